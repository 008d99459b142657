/*
 * Checks the routine helper's lerps and delayed calls: the values they report, the clock they
 * follow, how they stop and how they behave across a reload. Make loads a scene holding one
 * InFrame hook and runs a frame before returning both. Code placed in the hook's field runs inside
 * the next frame, while code called from the test body runs between frames, and the two starts
 * give different first values. Time then moves only through Step, so expected values follow from
 * the frame count and frame time.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Core;

/// <summary>Runs a test's code inside a frame hook, once.</summary>
public sealed class InFrame : Behaviour
{
    public Action? next;
    protected override void OnFrame()
    {
        var a = next;
        // Cleared before the call, so an action that sets the field again is kept for the
        // following frame and not wiped.
        next = null;
        a?.Invoke();
    }
}

public class RoutineHelperTests
{
    private static (HeadlessHost Host, InFrame Hook) Make(float frameTime = 0.1f)
    {
        var h = new HeadlessHost(frameTime: frameTime);
        h.Runtime.Scenes.Register(0, "s", _ => new SceneObject("hook").Add<InFrame>());
        h.LoadScene(0);
        h.Step();
        return (h, h.Runtime.Scenes.FindActive<InFrame>()[0]);
    }

    [Fact]
    public void A_lerp_started_in_a_frame_sees_zero_twice_then_rising_values_and_exactly_one_before_completion()
    {
        var (h, hook) = Make();
        var seen = new List<string>();
        hook.next = () => RoutineHelper.Lerp(1f, v => seen.Add(v.ToString("0.00")), () => seen.Add("done"));
        h.Step(12);
        // Ten frames of 0.1 s carry the fraction from 0 to 1. The extra zero belongs to a start
        // inside a frame; a start between frames reports it once.
        Assert.Equal(new[] { "0.00", "0.00", "0.10", "0.20", "0.30", "0.40", "0.50", "0.60", "0.70", "0.80", "0.90", "1.00", "done" }, seen);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void At_time_scale_zero_a_scaled_lerp_holds_and_an_unscaled_one_finishes(bool unscaled, bool finishes)
    {
        var (h, _) = Make();
        h.Time.TimeScale = 0f;
        var values = new List<float>();
        bool done = false;
        RoutineHelper.Lerp(0.5f, values.Add, () => done = true, unscaledTime: unscaled);
        // Twenty frames are 2 s of real time, four times the duration, so an unfinished lerp is
        // held by the time scale and not by a short wait.
        h.Step(20);
        Assert.Equal(finishes, done);
        if (!finishes) Assert.All(values, v => Assert.Equal(0f, v));
        else Assert.Equal(1f, values[^1]);
    }

    [Theory]
    [InlineData(false, 40)] // 2 scaled seconds at half speed: 4 real seconds of 0.1 s frames
    [InlineData(true, 20)]
    public void A_delayed_call_counts_scaled_or_real_seconds(bool unscaled, int frames)
    {
        var (h, _) = Make();
        h.Time.TimeScale = 0.5f;
        int calledAt = -1, frame = 0;
        RoutineHelper.DelayedCall(2f, () => calledAt = frame, unscaled);
        // The counter is raised after each Step, so a call made during the nth frame records n.
        // The limit of 60 ends the loop if the call never comes, leaving -1 to fail the
        // comparison.
        for (frame = 1; frame <= 60 && calledAt < 0; frame++) h.Step();
        Assert.Equal(frames, calledAt);
    }

    [Fact]
    public void A_physics_step_lerp_resumes_once_per_step_on_the_physics_clock()
    {
        var (h, _) = Make(frameTime: 0.1f); // five 0.02 s steps a frame
        var values = new List<float>();
        RoutineHelper.Lerp(0.1f, values.Add, fixedUpdate: true);
        h.Step();
        // The zero comes from the start and the other five values from the five physics steps of a
        // single frame, 0.02 s of 0.1 s each. Rounding removes the error of adding up floats.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f }, values.Select(v => (float)Math.Round(v, 3)));
    }

    [Fact]
    public void Stopping_a_lerp_or_everything_prevents_every_later_call()
    {
        var (h, _) = Make();
        var calls = new List<string>();
        var lerp = RoutineHelper.Lerp(1f, _ => calls.Add("update"), () => calls.Add("complete"));
        RoutineHelper.DelayedCall(1f, () => calls.Add("delayed"));
        h.Step(2);
        RoutineHelper.StopRoutine(lerp);
        // Only updates can have been logged so far, as 0.2 s have passed and both completions are
        // due at 1 s.
        int updates = calls.Count;
        h.Step(3);
        Assert.Equal(updates, calls.Count); // the delayed call is not due yet
        RoutineHelper.StopAllRoutines();
        // Two more seconds take the clock well past the moment when both the lerp and the delayed
        // call would have ended.
        h.Step(20);
        Assert.Equal(updates, calls.Count);
        Assert.DoesNotContain("complete", calls);
        Assert.DoesNotContain("delayed", calls);
    }

    [Fact]
    public void The_typed_lerp_without_return_moves_an_object_and_hands_the_end_value_to_completion()
    {
        var (h, _) = Make();
        var thing = new SceneObject("thing");
        Vector3? completedWith = null;
        RoutineHelper.Lerp(Vector3.Zero, new Vector3(2, 4, 0), 0.5f,
            (a, b, t) => thing.Transform.Position = Vector3.Lerp(a, b, t),
            (Vector3 end) => completedWith = end);
        h.Step(3);
        // A fraction of 0.6 on the way from 0 to 2 gives 1.2.
        Assert.Equal(1.2f, thing.Transform.Position.X, 4); // started between frames: 0.3 s of 0.5 s
        h.Step(5);
        // Compared without tolerance: the last fraction must be exactly 1, not a sum of frame
        // times close to it.
        Assert.Equal(new Vector3(2, 4, 0), thing.Transform.Position);
        Assert.Equal(new Vector3(2, 4, 0), completedWith);

        var values = new List<float>();
        // The -1 lies outside the range from 10 to 20, so it marks completion in the same list and
        // shows that it follows the end value.
        RoutineHelper.Lerp(10f, 20f, 0.2f, (a, b, t) => a + (b - a) * t, values.Add, () => values.Add(-1f));
        h.Step(4);
        Assert.Equal(10f, values[0]);
        // One frame is 0.1 s of 0.2 s, half of the way from 10 to 20.
        Assert.Equal(15f, values[1], 3);
        Assert.Equal(new[] { 20f, -1f }, values.TakeLast(2));
    }

    [Fact]
    public void Missing_required_functions_are_refused_at_the_call_and_a_non_positive_duration_ends_at_once()
    {
        var (h, _) = Make();
        Assert.Throws<ArgumentNullException>(() => RoutineHelper.Lerp(1f, (Curve?)null, _ => { }));
        Assert.Throws<ArgumentNullException>(() => RoutineHelper.Lerp(0f, 1f, 1f, (RoutineHelper.LerpDelegate<float>)null!, _ => { }));

        var values = new List<float>();
        bool done = false;
        // Zero length still reports both ends, 0 and then 1, before completing, so a caller that
        // prepares at 0 and settles at 1 needs no special case.
        RoutineHelper.Lerp(0f, values.Add, () => done = true);
        h.Step();
        Assert.Equal(new[] { 0f, 1f }, values);
        Assert.True(done);
    }

    [Fact]
    public void The_host_survives_a_reload_but_its_routines_stop_with_the_scene_that_started_them()
    {
        var (h, _) = Make();
        var seen = new List<string>();
        var before = new SceneObject("before scene object");
        // If this call outlived its scene it would log one of the two words, so either one in the
        // list means a routine leaked across the reload.
        RoutineHelper.DelayedCall(0.5f, () => seen.Add(before.IsLive() ? "live" : "destroyed"));
        var host = RoutineHelper.Instance;
        Assert.Equal("RoutineHelper", host.Object.Name);

        h.Runtime.Scenes.Load(0);
        // The requested load takes effect during this frame, so the call started next belongs to
        // the new scene.
        h.Step();
        RoutineHelper.DelayedCall(0.2f, () => seen.Add("after reload"));
        // One second covers both delays, 0.5 s and 0.2 s. The old call is missing because it was
        // stopped, not because it was not yet due.
        h.Step(10);
        Assert.Same(host, RoutineHelper.Instance);
        Assert.True(host.IsLive());
        Assert.Equal(new[] { "after reload" }, seen);
        Assert.Single(h.Runtime.Scenes.FindActive<RoutineHelper>());
    }
}
