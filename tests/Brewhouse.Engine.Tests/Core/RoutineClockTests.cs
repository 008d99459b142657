using System.Collections;

namespace Brewhouse.Engine.Tests;

/// <summary>Which clock a wait counts on, when exactly it is due, and waiting for another routine.</summary>
public class RoutineClockTests
{
    private sealed class Owner : Behaviour
    {
        public Action? OnFrameDo;
        protected override void OnFrame()
        {
            var a = OnFrameDo;
            OnFrameDo = null;
            a?.Invoke();
        }
    }

    private static IEnumerator Once(object? wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    // Half speed for two seconds first, so that the scaled clock (1 s) is well behind the real one (2 s).
    [InlineData(false, 0.5f, 8)]  // half a scaled second at half speed: one real second
    [InlineData(true, 0.5f, 4)]   // half a real second
    [InlineData(false, 0f, -1)]   // scaled time frozen: never
    [InlineData(true, 0f, 4)]
    public void A_wait_counts_from_now_on_its_own_clock_whatever_the_other_clock_reads(bool real, float scale, int frames)
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        var owner = new SceneObject("o").Add<Owner>();
        host.Time.TimeScale = 0.5f;
        host.Step(16);
        Assert.Equal(1f, host.Time.Time);
        Assert.Equal(2f, host.Time.UnscaledTime);

        host.Time.TimeScale = scale;
        int resumedAt = -1, frame = 0;
        owner.StartRoutine(Once(real ? Wait.RealSeconds(0.5f) : Wait.Seconds(0.5f), () => resumedAt = frame));
        for (frame = 1; frame <= 20 && resumedAt < 0; frame++) host.Step();
        Assert.Equal(frames, resumedAt);
    }

    [Fact]
    public void A_wait_is_due_on_the_frame_its_clock_reaches_the_time_not_one_later()
    {
        var host = new HeadlessHost(frameTime: 0.25f); // exact in binary: the clock lands on the time itself
        var owner = new SceneObject("o").Add<Owner>();
        host.Step();
        long scaled = -1, real = -1;
        owner.StartRoutine(Once(Wait.Seconds(0.5f), () => scaled = host.Time.FrameCount));
        owner.StartRoutine(Once(Wait.RealSeconds(0.5f), () => real = host.Time.FrameCount));
        host.Step(3);
        Assert.Equal(3, scaled);
        Assert.Equal(3, real);
    }

    [Fact]
    public void A_routine_started_in_a_frame_hook_waits_for_the_next_frame_even_with_no_time_to_wait()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var owner = new SceneObject("o").Add<Owner>();
        host.Step();
        var resumed = new List<string>();
        owner.OnFrameDo = () =>
        {
            owner.StartRoutine(Once(null, () => resumed.Add($"next {host.Time.FrameCount}")));
            owner.StartRoutine(Once(Wait.Seconds(0f), () => resumed.Add($"zero {host.Time.FrameCount}")));
        };
        host.Step();
        Assert.Empty(resumed);
        host.Step();
        Assert.Equal(new[] { "next 3", "zero 3" }, resumed);
    }

    [Fact]
    public void A_routine_that_first_waits_for_another_resumes_the_frame_after_that_one_ends()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var owner = new SceneObject("o").Add<Owner>();
        host.Step();
        var log = new List<string>();
        IEnumerator Worker()
        {
            for (int i = 0; i < 3; i++) { log.Add($"work {i}"); yield return null; }
        }
        IEnumerator Waiter(Routine other)
        {
            yield return other; // the very first yield: the routine must still be kept
            log.Add($"after work {other.IsRunning}");
        }
        var work = owner.StartRoutine(Worker());
        var wait = owner.StartRoutine(Waiter(work));
        Assert.True(wait.IsRunning);
        Assert.Equal(2, host.Runtime.Routines.Count);
        host.Step(2);
        Assert.Equal(new[] { "work 0", "work 1", "work 2" }, log);
        Assert.True(work.IsRunning);
        host.Step();
        Assert.False(work.IsRunning); // it ran off its end this frame
        host.Step();
        Assert.Equal(new[] { "work 0", "work 1", "work 2", "after work False" }, log);
        Assert.False(wait.IsRunning);

        // Waiting for a routine that has already ended goes on at the next frame.
        var late = owner.StartRoutine(Waiter(work));
        Assert.True(late.IsRunning);
        host.Step();
        Assert.False(late.IsRunning);
        Assert.Equal("after work False", log[^1]);
    }
}
