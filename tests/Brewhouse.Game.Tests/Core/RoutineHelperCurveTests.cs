/*
 * Checks lerps whose fraction passes through a curve, then what a scene unload does to running
 * routines. Tests build a one-scene host with Make, start routines between frames, advance the
 * host with Step and compare the recorded values. The frame time of 0.125 s is exact in binary, so
 * a 0.5 s lerp takes four frames with no rounding drift. The unload test also shares a static log
 * with a behaviour that starts its own lerp while the replacement scene comes up.
 */
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Core;

/// <summary>Lerps shaped by a curve, and what becomes of the helper's routines when a scene unloads.</summary>
public class RoutineHelperCurveTests
{
    // Half of the way at the end: a value that only the curve can produce.
    private static Curve HalfWay() => Curve.Linear(0f, 0f, 1f, 0.5f);

    /// <summary>
    /// The optional build callback runs on each load of scene 0, not just the first, so a test can
    /// change what a reload creates.
    /// </summary>
    private static HeadlessHost Make(Action<Runtime>? build = null)
    {
        var h = new HeadlessHost(frameTime: 0.125f);
        h.Runtime.Scenes.Register(0, "s", rt => { new SceneObject("scenery"); build?.Invoke(rt); });
        h.LoadScene(0);
        h.Step();
        return h;
    }

    [Fact]
    public void A_curve_lerp_hands_on_the_curve_at_each_fraction_from_its_start_to_its_value_at_one()
    {
        var h = Make();
        var seen = new List<string>();
        // Rising past 1: only the part from 0 to 1 is the lerp's.
        var curve = Curve.Linear(0f, 10f, 2f, 50f);
        RoutineHelper.Lerp(0.5f, curve, v => seen.Add(v.ToString("0.0")), () => seen.Add("done"));
        h.Step(6);
        // The curve climbs 20 per unit, so fractions 0, 0.25, 0.5, 0.75 and 1 give 10 to 30 in
        // steps of 5. The curve's own end value of 50 must not appear.
        Assert.Equal(new[] { "10.0", "15.0", "20.0", "25.0", "30.0", "done" }, seen);
    }

    [Fact]
    public void A_curve_lerp_whose_last_frame_overshoots_still_ends_on_the_curve_at_one()
    {
        var h = Make();
        var seen = new List<float>();
        var curve = Curve.Linear(0f, 10f, 2f, 50f);
        bool done = false;
        RoutineHelper.Lerp(0.3f, curve, seen.Add, () => done = true); // 0.42, 0.83, then 1.25 of the way
        h.Step(4);
        Assert.True(done);
        Assert.Equal(30f, seen[^1], 4);
        // Without clamping, the last fraction of 1.25 would read 35 from the curve and break this
        // range.
        Assert.All(seen, v => Assert.InRange(v, 10f, 30f));
    }

    [Theory]
    [InlineData(1)] // returning delegate, completion without the end value
    [InlineData(3)] // returning delegate, completion given the end value
    [InlineData(5)] // delegate applying the value itself, completion without the end value
    [InlineData(7)] // delegate applying the value itself, completion given the end value
    public void Every_typed_curve_lerp_shapes_its_values_by_the_curve_and_completes_once_after_the_last(int overload)
    {
        var h = Make();
        var seen = new List<string>();
        RoutineHelper.LerpDelegate<float> lerp = (a, b, t) => a + (b - a) * t;
        // This delegate gets the shaped fraction and records the value itself, so both delegate
        // kinds produce the same list and can share one expectation.
        RoutineHelper.LerpDelegateNoReturn<float> apply = (a, b, t) => seen.Add((a + (b - a) * t).ToString("0.0"));
        Action<float> show = v => seen.Add(v.ToString("0.0"));
        Action done = () => seen.Add("done");
        Action<float> doneWith = end => seen.Add($"done {end:0}");
        switch (overload)
        {
            case 1: RoutineHelper.Lerp(0f, 100f, 0.5f, HalfWay(), lerp, show, done); break;
            case 3: RoutineHelper.Lerp(0f, 100f, 0.5f, HalfWay(), lerp, show, doneWith); break;
            case 5: RoutineHelper.Lerp(0f, 100f, 0.5f, HalfWay(), apply, done); break;
            default: RoutineHelper.Lerp(0f, 100f, 0.5f, HalfWay(), apply, doneWith); break;
        }
        h.Step(8);
        // Completion receives the end argument, 100, although the curve stops at 0.5 and the last
        // value shown is 50.
        var end = overload is 3 or 7 ? "done 100" : "done";
        Assert.Equal(new[] { "0.0", "12.5", "25.0", "37.5", "50.0", end }, seen);
    }

    [Fact]
    public void The_curve_lerps_refuse_a_missing_curve_or_function_at_the_call()
    {
        Make();
        RoutineHelper.LerpDelegate<float> lerp = (a, b, t) => a + (b - a) * t;
        Assert.Throws<ArgumentNullException>(() => RoutineHelper.Lerp(0f, 1f, 1f, null!, lerp, _ => { }));
        // The cast says which delegate type the null stands for, and with it the overload under
        // test. No frame is stepped, so the exception has to come from the call and not from the
        // running routine.
        Assert.Throws<ArgumentNullException>(() => RoutineHelper.Lerp(0f, 1f, 1f, HalfWay(), (RoutineHelper.LerpDelegate<float>)null!, _ => { }));
        Assert.Throws<ArgumentNullException>(() => RoutineHelper.Lerp(0f, 1f, 1f, null!, (RoutineHelper.LerpDelegateNoReturn<float>?)null));
    }

    /// <summary>
    /// Starts a lerp from its creation hook, the earliest moment for the new scene, to show that
    /// clearing the old scene's routines does not take this one along.
    /// </summary>
    private sealed class LerpOnCreate : Behaviour
    {
        /// <summary>
        /// Thread-static, so a test on another thread has its own log. The test must set it before
        /// the reload and clear it afterwards.
        /// </summary>
        [ThreadStatic] public static List<string>? Log;
        protected override void OnCreate() =>
            RoutineHelper.Lerp(0.25f, HalfWay(), _ => { }, () => Log?.Add("new scene's lerp done"));
    }

    [Fact]
    public void A_scene_unload_stops_every_lerp_and_call_of_the_old_scene_and_the_new_scene_starts_its_own()
    {
        var log = new List<string>();
        LerpOnCreate.Log = log;
        try
        {
            bool withStarter = false;
            // The lambda reads the flag when it runs: the first load sees false and adds no
            // starter, the reload sees true.
            var h = Make(_ => { if (withStarter) new SceneObject("starter").Add<LerpOnCreate>(); });
            var updates = 0;
            RoutineHelper.Lerp(1f, HalfWay(), _ => updates++, () => log.Add("old curve lerp done"));
            RoutineHelper.Lerp(1f, _ => updates++, () => log.Add("old lerp done"));
            // Two frames, or 0.25 s, pass before the unload, so this call is still pending then.
            // Real time is used to cover that clock as well.
            RoutineHelper.DelayedCall(0.5f, () => log.Add("old call"), unscaledTime: true);
            h.Step();

            withStarter = true;
            h.Runtime.Scenes.Load(0);
            h.Step(); // the old scene's last frame: its lerps still see its end
            int before = updates;
            // Twenty frames are 2.5 s, longer than any of the old routines needed, so a survivor
            // would have updated or logged by now.
            h.Step(20);
            Assert.Equal(before, updates);
            Assert.Equal(new[] { "new scene's lerp done" }, log);
        }
        finally { LerpOnCreate.Log = null; }
    }
}
