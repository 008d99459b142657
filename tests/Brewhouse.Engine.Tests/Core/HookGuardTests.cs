using System.Collections;

namespace Brewhouse.Engine.Tests;

/// <summary>Which behaviours get the frame and physics-step hooks, and the clock of the fixed steps.</summary>
public class HookGuardTests
{
    private sealed class StepClock : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnPhysicsStep() => Seen.Add($"step in={Time.InPhysicsStep}");
        protected override void OnFrame() => Seen.Add($"frame in={Time.InPhysicsStep}");
    }

    [Theory]
    [InlineData("behaviour disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    public void A_behaviour_that_stops_running_after_its_first_frame_gets_no_frame_or_step_hooks_until_it_runs_again(string how)
    {
        var host = new HeadlessHost(frameTime: 0.02f); // one physics step per frame
        var log = new List<string>();
        var parent = new SceneObject("parent");
        var o = new SceneObject("o");
        o.Transform.SetParent(parent.Transform);
        var j = Journal.On(o, log, "j");
        host.Step();
        Assert.Equal(new[] { "j:create", "j:first", "j:step", "j:frame" }, log);

        void Run(bool on)
        {
            switch (how)
            {
                case "behaviour disabled": j.Enabled = on; break;
                case "object inactive": o.Active = on; break;
                default: parent.Active = on; break;
            }
        }

        log.Clear();
        Run(false);
        host.Step(3);
        Assert.Empty(log);

        // Back on: the hooks resume without a second first frame; setting the same value twice changes nothing.
        Run(true);
        Run(true);
        host.Step();
        Assert.Equal(new[] { "j:step", "j:frame" }, log);
    }

    [Fact]
    public void The_physics_step_flag_is_up_during_step_hooks_and_down_for_frame_hooks_and_step_waits()
    {
        var host = new HeadlessHost(frameTime: 0.04f); // two steps a frame
        var clock = new SceneObject("clock").Add<StepClock>();
        host.Step();
        var afterStep = new List<bool>();
        IEnumerator AfterSteps()
        {
            for (int i = 0; i < 2; i++)
            {
                yield return Wait.PhysicsStep;
                afterStep.Add(host.Time.InPhysicsStep);
            }
        }
        clock.StartRoutine(AfterSteps());
        clock.Seen.Clear();
        host.Step();
        Assert.Equal(new[] { "step in=True", "step in=True", "frame in=False" }, clock.Seen);
        Assert.Equal(new[] { false, false }, afterStep);
        Assert.False(host.Time.InPhysicsStep);
    }

    [Theory]
    // physics step, frame time, frames, steps expected in total
    [InlineData(0.02f, 0.02f, 500, 500)]    // a frame exactly one step long: one step each, no drift
    [InlineData(0.25f, 0.25f, 40, 40)]      // exact in binary
    [InlineData(0.02f, 0.01f, 10, 5)]       // every other frame
    [InlineData(0.02f, 0.05f, 2, 5)]        // the remainder carries over
    [InlineData(0f, 0.02f, 10, 0)]          // a step of 0 runs none (rather than spinning)
    public void Fixed_steps_follow_the_scaled_clock_in_whole_steps(float step, float frame, int frames, int expected)
    {
        var host = new HeadlessHost(frameTime: frame);
        host.Time.PhysicsStep = step;
        var clock = new SceneObject("clock").Add<StepClock>();
        host.Step(frames);
        Assert.Equal(expected, clock.Seen.Count(s => s.StartsWith("step")));
    }

    [Fact]
    public void A_backlog_beyond_the_most_steps_per_frame_is_dropped_not_carried()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        host.Time.MaxPhysicsStepsPerFrame = 3;
        var clock = new SceneObject("clock").Add<StepClock>();
        host.Step(1, frameTime: 0.2f); // ten steps due
        Assert.Equal(3, clock.Seen.Count(s => s.StartsWith("step")));
        clock.Seen.Clear();
        host.Step();
        Assert.Single(clock.Seen, s => s.StartsWith("step"));
    }
}
