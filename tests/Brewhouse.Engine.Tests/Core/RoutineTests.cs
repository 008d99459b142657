/*
 * Tests of the routine scheduler, the clocks it waits on and delayed calls by name. Most tests
 * take a host and an owning behaviour from Make, start an enumerator on the owner, and then step
 * the host a counted number of frames. A routine runs to its first yield inside StartRoutine and
 * goes on during later steps, so the frame counts are taken from the moment of starting.
 */
using System.Collections;

namespace Brewhouse.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Returns the host with one frame already run, so the owner's first frame is past and the
    /// clocks do not start at zero: with 0.05 s frames, two physics steps are done and 0.01 s is
    /// left over.
    /// </summary>
    private static (HeadlessHost Host, Behaviour Owner) Make(float frameTime = 0.1f)
    {
        var h = new HeadlessHost(frameTime: frameTime);
        var owner = new SceneObject("owner").Add<Host>();
        h.Step(); // first frame done
        return (h, owner);
    }

    /// <summary>
    /// Waits once and then reports. A bad wait makes StartRoutine itself throw, since the first
    /// yield is reached there.
    /// </summary>
    private static IEnumerator Once(object? wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// Puts the wait behind a plain one-frame yield, so the scheduler meets it during a Step and
    /// not inside StartRoutine.
    /// </summary>
    private static IEnumerator AfterOneFrame(object wait, Action done)
    {
        yield return null;
        yield return wait;
        done();
    }

    // "yield return 1" or "yield return 0.5f" reads like a wait but is none: it must fail at once,
    // naming what was yielded, and not pass for a one-frame wait.
    [Theory]
    [InlineData(1, "System.Int32")]
    [InlineData(0.5f, "System.Single")]
    [InlineData("soon", "System.String")]
    public void Yielding_something_the_scheduler_does_not_know_fails_loudly_naming_its_type(object wait, string typeName)
    {
        var (h, owner) = Make();
        bool done = false;
        var atStart = Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Once(wait, () => done = true)));
        Assert.Contains(typeName, atStart.Message);

        owner.StartRoutine(AfterOneFrame(wait, () => done = true));
        var later = Assert.Throws<InvalidOperationException>(() => h.Step());
        Assert.Contains(typeName, later.Message);
        // An error raised during a step is far from the call that started the routine, so its
        // message must name the owner's type too.
        Assert.Contains(nameof(Host), later.Message);

        h.Step(3); // the failed routines are gone; the game goes on
        Assert.False(done);
        Assert.Equal(0, h.Runtime.Routines.Count);
    }

    [Theory]
    // wait, time scale, frames after which it must have resumed (none before)
    [InlineData("next", 1f, 1)]
    [InlineData("seconds 1", 1f, 10)]
    [InlineData("seconds 1", 0.5f, 20)]
    [InlineData("real 1", 0.5f, 10)]
    [InlineData("real 1", 0f, 10)]
    public void Waits_resume_after_the_right_number_of_frames(string wait, float timeScale, int frames)
    {
        var (h, owner) = Make();
        h.Time.TimeScale = timeScale;
        object? w = wait switch
        {
            "next" => null,
            "seconds 1" => Wait.Seconds(1f),
            _ => Wait.RealSeconds(1f),
        };
        // The callback reads frame at the moment it runs, so resumedAt holds the number of the
        // step that resumed the routine, and -1 means not yet. The loop allows five extra frames,
        // so a late resume shows as a wrong number and not as an endless run.
        int resumedAt = -1, frame = 0;
        owner.StartRoutine(Once(w, () => resumedAt = frame));
        for (frame = 1; frame <= frames + 5 && resumedAt < 0; frame++) h.Step();
        Assert.Equal(frames, resumedAt);
    }

    [Fact]
    public void Scaled_seconds_hold_at_time_scale_zero_and_go_on_when_it_rises()
    {
        var (h, owner) = Make();
        bool done = false;
        owner.StartRoutine(Once(Wait.Seconds(0.5f), () => done = true));
        // The wait was started at full speed, so this shows that a wait under way follows later
        // changes of scale. The hundred frames add nothing; five more of 0.1 s then make up the
        // 0.5 s.
        h.Time.TimeScale = 0f;
        h.Step(100);
        Assert.False(done);
        h.Time.TimeScale = 1f;
        h.Step(5);
        Assert.True(done);
    }

    [Fact]
    public void End_of_frame_comes_after_the_frame_hooks_of_the_same_frame_and_physics_waits_once_per_step()
    {
        var (h, owner) = Make(frameTime: 0.05f); // 0.05 s frames, 0.02 s steps: 2 or 3 steps a frame
        var stamps = new List<(long Frame, float PhysicsTime)>();
        IEnumerator PerStep()
        {
            for (int i = 0; i < 5; i++)
            {
                yield return Wait.PhysicsStep;
                stamps.Add((h.Time.FrameCount, h.Time.PhysicsTime));
            }
        }
        owner.StartRoutine(PerStep());
        // The first of these frames has 0.01 + 0.05 = 0.06 s to spend and runs three steps, the
        // second runs two, which makes the five stamps.
        h.Step(2);
        Assert.Equal(5, stamps.Count);
        // Two steps (0.04 s) were done in Make, so the first stamp is at 0.06 and the last at
        // 0.14.
        for (int i = 0; i < 5; i++) Assert.Equal(0.04f + 0.02f * (i + 1), stamps[i].PhysicsTime, 4);

        long endFrame = -1;
        owner.StartRoutine(Once(Wait.EndOfFrame, () => endFrame = h.Time.FrameCount));
        // The routine was started between frames and must finish within this one step; one frame
        // later, endFrame would still be -1.
        h.Step();
        Assert.Equal(h.Time.FrameCount, endFrame);
    }

    [Fact]
    public void A_routine_can_wait_for_a_nested_enumerator_or_another_routine_and_stops_with_its_owner()
    {
        var (h, owner) = Make();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return Wait.Seconds(0.3f);
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            // Yielding the enumerator runs it as part of this routine, while the StartRoutine
            // below makes a separate routine and waits for that. Both must hold Outer back until
            // the 0.3 s have passed.
            yield return Inner();
            log.Add("outer after nested");
            var other = owner.StartRoutine(Inner());
            yield return other;
            log.Add("outer after routine");
        }
        owner.StartRoutine(Outer());
        h.Step(10);
        Assert.Equal(new[] { "inner", "inner done", "outer after nested", "inner", "inner done", "outer after routine" }, log);

        log.Clear();
        var r = owner.StartRoutine(Inner());
        // The routine has logged its first line and is waiting; destroying the owner must end it,
        // so the second line never comes.
        owner.Object.DestroyNow();
        h.Step(10);
        Assert.Equal(new[] { "inner" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Stop_ends_one_routine_and_stop_all_ends_the_owners_routines_only()
    {
        var (h, owner) = Make();
        var other = new SceneObject("other").Add<Host>();
        int a = 0, b = 0, c = 0;
        // Ticks once on starting and then once a frame. The first counter is stopped before any
        // frame and stays at 1, while the others reach 1 + 3 = 4; after StopAllRoutines only the
        // other owner's goes on, to 7.
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var ra = owner.StartRoutine(Count(() => a++));
        owner.StartRoutine(Count(() => b++));
        other.StartRoutine(Count(() => c++));
        owner.StopRoutine(ra);
        h.Step(3);
        Assert.Equal((1, 4, 4), (a, b, c));
        owner.StopAllRoutines();
        h.Step(3);
        Assert.Equal((1, 4, 7), (a, b, c));
    }

    [Fact]
    public void Clocks_advance_by_the_clamped_frame_time_and_the_scale()
    {
        var h = new HeadlessHost(frameTime: 0.1f);
        var t = h.Time;
        h.Step(10);
        Assert.Equal(1f, t.Time, 4);
        Assert.Equal(1f, t.UnscaledTime, 4);
        t.TimeScale = 0.5f;
        // Ten frames at half speed add 0.5 s to the scaled clock and 1 s to the unscaled one,
        // giving 1.5 and 2.
        h.Step(10);
        Assert.Equal(1.5f, t.Time, 4);
        Assert.Equal(2f, t.UnscaledTime, 4);
        Assert.Equal(0.05f, t.FrameTime, 5);
        Assert.Equal(0.1f, t.UnscaledFrameTime, 5);
        Assert.Equal(1.5f, t.PhysicsTime, 2); // whole steps of scaled time

        // A stall counts as at most MaxFrameTime; a negative frame time as none.
        t.TimeScale = 1f;
        h.Step(1, frameTime: 3f);
        Assert.Equal(1.5f + t.MaxFrameTime, t.Time, 4);
        h.Step(1, frameTime: -1f);
        Assert.Equal(1.5f + t.MaxFrameTime, t.Time, 4);
        // The stalled frame and the negative one both count as frames: 10 + 10 + 1 + 1.
        Assert.Equal(22, t.FrameCount);

        t.TimeScale = -3f;
        Assert.Equal(0f, t.TimeScale);
    }

    [Fact]
    public void Invoke_later_calls_by_name_after_scaled_seconds_unless_cancelled_or_destroyed()
    {
        var (h, _) = Make();
        var log = new List<string>();
        // Added during play, so the creation hook has already written to the journal's own list
        // before Into is set. The step and the clear then leave the shared log empty for the
        // pings.
        var j = new SceneObject("j").Add<Journal>();
        j.Into = log;
        j.Label = "j";
        h.Step();
        log.Clear();
        h.Time.TimeScale = 0.5f;
        j.InvokeLater(nameof(Journal.Ping), 0.5f);
        // Half a scaled second at half speed is ten frames of 0.1 s, so nothing may have come
        // after nine.
        h.Step(9);
        Assert.DoesNotContain("j:ping", log);
        h.Step();
        Assert.Single(log, "j:ping");

        // The first call is cancelled by name. The second is due after two frames at half speed,
        // but the object goes at the end of the first, so the log still holds the one earlier
        // ping.
        j.InvokeLater(nameof(Journal.Ping), 0.1f);
        j.CancelInvocations(nameof(Journal.Ping));
        j.InvokeLater(nameof(Journal.Ping), 0.1f);
        j.Object.Destroy();
        h.Step(10);
        Assert.Single(log, "j:ping");
        // The name is checked when the call is scheduled, so a misspelt one fails here and not a
        // second later.
        Assert.Throws<MissingMethodException>(() => new SceneObject("x").Add<Host>().InvokeLater("NoSuchMethod", 1f));
    }
}
