/*
 * Tests the animation controller and curves against poses worked out by hand. Most tests take a
 * Rig, add states built from short clips, step the headless host a set number of frames and
 * compare the resulting transforms. With frames of 0.25 seconds, the expected numbers follow from
 * counting steps. The first update of a state shows its starting pose, so n steps move the clip on
 * by n - 1 frames. The curve test needs no host and evaluates its curves directly.
 */
using System.Numerics;

namespace Brewhouse.Engine.Tests;

public class AnimationTests
{
    /// <summary>
    /// Builds a root with the chain Arm/Hand below it and puts the controller on the root. Clip
    /// paths are relative to that root: "" is the root itself and "Arm/Hand" the grandchild.
    /// </summary>
    private static (HeadlessHost Host, AnimationController Anim) Rig(float frameTime = 0.25f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var o = new SceneObject("rig");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(o.Transform, keepWorldPose: false);
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(arm.Transform, keepWorldPose: false);
        return (host, o.Add<AnimationController>());
    }

    /// <summary>
    /// Moves the root 10 units along x in one second, so each frame of 0.25 seconds adds 2.5.
    /// </summary>
    private static AnimationClip Slide(bool loop = false) =>
        new AnimationClip("Slide", 1f, loop).Move("", Vector3.Zero, new Vector3(10, 0, 0));

    /// <summary>
    /// The clip time is start + (frames - 1) × 0.25. Three frames from 0 give 0.5 s and x 5; nine
    /// give 2 s, held at the end; six with looping give 1.25 s, which wraps to 0.25 s and x 2.5. A
    /// looping start of 1.25 wraps in the same way.
    /// </summary>
    [Theory]
    // A state shows its starting pose on the first update, then advances by the scaled frame time.
    [InlineData(false, 0f, 1, 0f)]
    [InlineData(false, 0f, 3, 5f)]
    [InlineData(false, 0f, 9, 10f)]   // played once: holds the last pose
    [InlineData(true, 0f, 6, 2.5f)]   // looping: wraps round
    [InlineData(false, 0.5f, 1, 5f)]  // normalised start
    [InlineData(false, 0.5f, 2, 7.5f)]
    [InlineData(true, 1.25f, 1, 2.5f)]
    public void A_state_plays_once_or_loops_from_its_normalised_start(bool loop, float start, int frames, float x)
    {
        var (host, anim) = Rig();
        anim.AddState("Idle");
        anim.AddState("Slide", Slide(loop));
        anim.Play("Slide", 0, start);
        host.Step(frames);
        Assert.Equal(x, anim.Transform.LocalPosition.X, 3);
        Assert.Equal("Slide", anim.CurrentState());
    }

    [Fact]
    public void Time_scale_slows_playback_and_replaying_restarts()
    {
        var (host, anim) = Rig();
        anim.AddState("Slide", Slide());
        host.Step(2);
        Assert.Equal(2.5f, anim.Transform.LocalPosition.X, 3); // the first state of a layer starts by itself
        host.Runtime.Time.TimeScale = 0f;
        host.Step(3);
        Assert.Equal(2.5f, anim.Transform.LocalPosition.X, 3);
        // At half speed two frames add 2 × 0.125 = 0.25 s, which takes x from 2.5 to 5.
        host.Runtime.Time.TimeScale = 0.5f;
        host.Step(2);
        Assert.Equal(5f, anim.Transform.LocalPosition.X, 3);
        // Playing the state that is already current starts it over, and the next update shows its
        // first pose at x 0.
        anim.Play("Slide");
        host.Step();
        Assert.Equal(0f, anim.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Tracks_pose_named_children_by_path_and_a_missing_one_is_reported_once()
    {
        var (host, anim) = Rig();
        var clip = new AnimationClip("TurnKnob", 0.5f)
            .Rotate("Arm/Hand", Vector3.Zero, new Vector3(0, 0, 90))
            .Scale("Arm", Vector3.One, new Vector3(2, 2, 2))
            .Move("Arm/Nothing", Vector3.Zero, Vector3.One);
        anim.AddState("TurnKnob", clip);
        // Three steps reach 0, 0.25 and 0.5 s, the end of the clip, so both valid tracks must show
        // their final values even though a third finds no target.
        host.Step(3);
        var arm = anim.Transform.FindChild("Arm")!;
        var hand = arm.FindChild("Hand")!;
        Assert.Equal(new Vector3(2, 2, 2), arm.LocalScale);
        Assert.Equal(90f, hand.LocalEulerDegrees.Z, 2);
        Assert.Single(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("Arm/Nothing"));
    }

    [Fact]
    public void Triggers_take_their_transitions_and_wait_until_one_applies()
    {
        var (host, anim) = Rig();
        anim.AddState("Hidden");
        anim.AddState("Label", new AnimationClip("label", 1f).Move("", Vector3.Zero, new Vector3(0, 4, 0)));
        anim.AddState("Peel", new AnimationClip("peel", 1f).Move("", Vector3.One, Vector3.One));
        // This transition applies from Hidden alone; the next one names no source state and so
        // applies from any.
        anim.AddTransition("label", "Label", fromState: "Hidden");
        anim.AddTransition("peel", "Peel");
        host.Step();
        Assert.Equal("Hidden", anim.CurrentState());

        anim.SetTrigger("label");
        // The first step takes the transition and shows y 0; the other two add 1 each.
        host.Step(3);
        Assert.Equal("Label", anim.CurrentState());
        Assert.Equal(2f, anim.Transform.LocalPosition.Y, 3);
        anim.SetTrigger("label"); // no transition from Label: nothing restarts
        host.Step();
        Assert.Equal(3f, anim.Transform.LocalPosition.Y, 3);
        // An unused trigger stays set, whereas taking a transition clears it, as the check on
        // "peel" shows.
        Assert.True(anim.IsTriggerSet("label"));

        anim.SetTrigger("peel"); // from any state
        host.Step();
        Assert.Equal("Peel", anim.CurrentState());
        Assert.False(anim.IsTriggerSet("peel"));
    }

    [Fact]
    public void A_float_parameter_sets_the_pose_of_a_driven_state_and_layers_play_side_by_side()
    {
        var (host, anim) = Rig();
        // The parameter is the normalised position in the clip, not seconds: 0.25 of 80 degrees is
        // 20, however many frames pass. A value of 3 holds the pose at the end, yet GetFloat still
        // returns 3.
        anim.AddState("Lever", new AnimationClip("lever", 2f).Rotate("Arm", Vector3.Zero, new Vector3(80, 0, 0))).DrivenBy("animationState");
        anim.AddState("Still", layer: 1);
        anim.AddState("DispenseMalt", new AnimationClip("dispense", 0.5f).Move("Arm/Hand", new Vector3(0, -1, 0), Vector3.Zero), layer: 1).Then("Still");
        var arm = anim.Transform.FindChild("Arm")!;

        anim.SetFloat("animationState", 0.25f);
        host.Step(4);
        Assert.Equal(20f, arm.LocalEulerDegrees.X, 2); // not moved on by the clock
        anim.SetFloat("animationState", 3f);
        host.Step();
        Assert.Equal(80f, arm.LocalEulerDegrees.X, 2);
        Assert.Equal(3f, anim.GetFloat("animationState"));
        Assert.Equal(0f, anim.GetFloat("unknown"));

        // Without a layer argument the state is found on layer 1. Two steps show y -1 and then
        // -0.5; the third reaches the clip's end at 0.5 s and moves on to Still, while layer 0
        // keeps its own state.
        anim.Play("DispenseMalt");
        host.Step(2);
        Assert.Equal(-0.5f, arm.FindChild("Hand")!.LocalPosition.Y, 3);
        Assert.Equal("DispenseMalt", anim.CurrentState(1));
        host.Step();
        Assert.Equal("Still", anim.CurrentState(1));
        Assert.Equal("Lever", anim.CurrentState(0));

        anim.Play("DispenseMalt", layer: 0); // wrong layer: reported, nothing plays
        anim.Play("NoSuchState");
        Assert.Equal(2, host.LogLines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_cloned_controller_plays_its_own_copy()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        var tpl = SceneObject.Template("knob");
        var a = tpl.Add<AnimationController>();
        a.AddState("Slide", Slide());
        // The states were added to the template, and the clone must carry them along. Three steps
        // put the clone at x 5, while the template's own transform must not move.
        var clone = tpl.Clone(Vector3.Zero).Find<AnimationController>()!;
        host.Step(3);
        Assert.Equal(5f, clone.Transform.LocalPosition.X, 3);
        Assert.Equal(Vector3.Zero, tpl.Transform.LocalPosition);
    }

    [Theory]
    // Linear: straight between keys, held outside.
    [InlineData("linear", -1f, 0f)]
    [InlineData("linear", 0.5f, 5f)]
    [InlineData("linear", 2f, 10f)]
    // Ease in and out: flat tangents, so slow at both ends; the middle stays in the middle.
    [InlineData("ease", 0.25f, 1.5625f)]
    [InlineData("ease", 0.5f, 5f)]
    [InlineData("ease", 3f, 10f)]
    // Tangents: a bump out of two equal keys, from the out-slope of the first.
    [InlineData("bump", 0.5f, 0.25f)]
    [InlineData("bump", -2f, 0f)]
    // Three keys, the middle one as the segment boundary.
    [InlineData("three", 1f, 4f)]
    [InlineData("three", 1.5f, 2f)]
    [InlineData("step", 0.99f, 1f)]
    [InlineData("empty", 0.3f, 0f)]
    public void Curves_interpolate_between_keys_with_their_tangents_and_hold_their_ends(string kind, float t, float expected)
    {
        // Ease follows 3t² - 2t³, so t 0.25 gives 0.15625 of 10. Bump has only an out-slope of 2,
        // which adds 2(t³ - 2t² + t), or 0.25 at the middle. Through gets its keys out of order
        // and must sort them: 1.5 lies halfway from 4 to 0. An infinite out-slope holds the first
        // value up to the next key, and a curve without keys gives 0.
        var c = kind switch
        {
            "linear" => Curve.Linear(0f, 0f, 1f, 10f),
            "ease" => Curve.EaseInOut(0f, 0f, 1f, 10f),
            "bump" => new Curve(new CurveKey(0f, 0f, 0f, 2f), new CurveKey(1f, 0f)),
            "three" => Curve.Through((2f, 0f), (0f, 0f), (1f, 4f)),
            "step" => new Curve(new CurveKey(0f, 1f, 0f, float.PositiveInfinity), new CurveKey(1f, 5f)),
            _ => new Curve(),
        };
        Assert.Equal(expected, c.Evaluate(t), 4);
    }
}
