/*
 * Checks how ProgressHandler moves a progress bar and lights a row of icons, in a scene stepped by
 * hand in frames of 0.125 s. Every test builds a Rig, which sets up the bar, runs the first frame
 * and counts GameEvents.ProgressStepped; the test then calls ProgressToNextStep and steps the host
 * so that the bar can travel. The first icon is lit from the start, so one step is worth 1 /
 * (steps - 1) of the bar: 0.25 with five icons, 1/7 with eight. A step of the default 0.5 s takes
 * four frames.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Flow;

public class ProgressHandlerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameScene Scene = new(frameTime: 0.125f);
        public readonly Sprite On = new(new Texture2D(4, 4), "on");
        public readonly Sprite Off = new(new Texture2D(4, 4), "off");
        public ProgressHandler Bar = null!;
        public Slider Slider = null!;
        public Image Template = null!;
        public UiElement Group = null!;
        public int Raised;
        private readonly Action _count;

        /// <summary>
        /// The first frame has already run when the constructor returns, so a test starts with the
        /// icons built. With stepBeforeFirstFrame the step is asked for ahead of that frame.
        /// </summary>
        public Rig(int steps, float progressTime = 0.5f, bool stepBeforeFirstFrame = false)
        {
            // Kept in a field so that Dispose can remove this same delegate. A lambda written out
            // again there would be a different one, and the rig would stay subscribed to the
            // static event after its test.
            _count = () => Raised++;
            GameEvents.ProgressStepped += _count;
            Scene.Build(() =>
            {
                var canvas = new SceneObject("HUD");
                canvas.Add<Canvas>();
                Slider = GameScene.NewSlider(canvas, "bar");
                Group = GameScene.Ui(canvas, "icons", new Vector2(400, 40));
                Group.Object.Add<RowLayout>().Spacing = 10;
                Template = GameScene.Ui(canvas, "icon", new Vector2(40, 40)).Object.Add<Image>();
                Bar = Slider.Object.Add<ProgressHandler>();
                Bar.progressBar = Slider;
                Bar.iconTemp = Template;
                Bar.iconGroup = Group;
                Bar.onIcon = On;
                Bar.offIcon = Off;
                Bar.progressSteps = steps;
                Bar.progressTime = progressTime;
            });
            if (stepBeforeFirstFrame) Bar.ProgressToNextStep();
            Scene.Host.Step();
        }

        /// <summary>
        /// Counts the lit icons wherever they stand in the row; LitPattern also shows which ones
        /// they are.
        /// </summary>
        public int Lit => Bar.ProgressIcons.Count(i => i.Sprite == On);
        public bool[] LitPattern => Bar.ProgressIcons.Select(i => i.Sprite == On).ToArray();

        public void Dispose()
        {
            GameEvents.ProgressStepped -= _count;
            Scene.Dispose();
        }
    }

    [Fact]
    public void First_frame_builds_a_row_of_icons_with_the_first_lit_and_hides_the_template()
    {
        using var rig = new Rig(steps: 5);
        Assert.Equal(5, rig.Bar.ProgressIcons.Count);
        Assert.Equal(new[] { true, false, false, false, false }, rig.LitPattern);
        Assert.Equal(0f, rig.Slider.Value);
        Assert.False(rig.Template.Object.Active);
        Assert.All(rig.Bar.ProgressIcons, i => Assert.Same(rig.Group.Transform, i.Transform.Parent));
        // The row places them side by side, left to right.
        var xs = rig.Bar.ProgressIcons.Select(i => i.Object.Find<UiElement>()!.CanvasRect.X).ToArray();
        Assert.Equal(xs.OrderBy(x => x), xs);
        // Icons 40 wide with a spacing of 10 start 50 apart.
        Assert.Equal(50f, xs[1] - xs[0], 3);
        // Lighting the first icon while the row is built is not a step, so the event stays silent.
        Assert.Equal(0, rig.Raised);
    }

    [Fact]
    public void Each_step_moves_the_bar_one_increment_and_lights_the_next_icon_when_it_arrives()
    {
        using var rig = new Rig(steps: 5);
        var h = rig.Scene.Host;
        rig.Bar.ProgressToNextStep();
        Assert.Equal(1, rig.Raised);
        // Two frames are 0.25 s of the 0.5 s step, so the bar has covered half of its 0.25
        // increment.
        h.Step(2);
        Assert.Equal(0.125f, rig.Slider.Value, 5);           // half-way through the step
        Assert.Equal(1, rig.Lit);                            // the icon waits for the end
        h.Step(2);
        Assert.Equal(0.25f, rig.Slider.Value, 5);
        Assert.Equal(2, rig.Lit);

        // Four frames finish a step and the fifth is spare, so no two steps overlap here. Together
        // with the step above, 4 x 0.25 fills the bar.
        for (int i = 0; i < 3; i++) { rig.Bar.ProgressToNextStep(); h.Step(5); }
        Assert.Equal(1f, rig.Slider.Value, 5);
        Assert.Equal(5, rig.Lit);
        Assert.Equal(4, rig.Raised);
    }

    [Fact]
    public void Steps_beyond_the_last_icon_move_on_without_failing()
    {
        using var rig = new Rig(steps: 5);
        var h = rig.Scene.Host;
        // The full run calls seven times; with five icons the last three find none to light.
        for (int i = 0; i < 7; i++) { rig.Bar.ProgressToNextStep(); h.Step(5); }
        Assert.Equal(7, rig.Raised);
        Assert.Equal(5, rig.Lit);
        // Progress runs on past a full bar, 7 x 0.25 = 1.75, while the slider's own value stops at
        // 1.
        Assert.Equal(1.75f, rig.Bar.Progress, 4);
        Assert.Equal(1f, rig.Slider.Value);                  // the slider shows a full bar
        Assert.Equal(8, rig.Bar.ProgressCount);
    }

    [Fact]
    public void Overlapping_steps_still_end_at_the_full_value_of_both()
    {
        using var rig = new Rig(steps: 5, progressTime: 1f);
        var h = rig.Scene.Host;
        rig.Bar.ProgressToNextStep();
        h.Step(4);                                           // half a second in
        rig.Bar.ProgressToNextStep();
        var values = new List<float>();
        // The older step has 0.5 s left and the newer one a full second, so these 1.5 s outlast
        // both. The value is kept after each frame because a dip on the way would not show in the
        // end value.
        for (int i = 0; i < 12; i++) { h.Step(); values.Add(rig.Slider.Value); }
        Assert.Equal(0.5f, rig.Slider.Value, 5);             // two full increments of 0.25
        Assert.Equal(new[] { true, true, true, false, false }, rig.LitPattern);
        Assert.Equal(values.OrderBy(v => v), values);        // never dragged back by the older step
    }

    [Fact]
    public void A_step_asked_for_before_the_first_frame_is_not_lost()
    {
        using var rig = new Rig(steps: 5, stepBeforeFirstFrame: true);
        rig.Scene.Host.Step(5);
        Assert.Equal(0.25f, rig.Slider.Value, 5);
        Assert.Equal(new[] { true, true, false, false, false }, rig.LitPattern);
        Assert.Equal(5, rig.Bar.ProgressIcons.Count);
    }

    [Fact]
    public void Eight_icons_light_one_per_step_of_the_full_run_and_end_full()
    {
        using var rig = new Rig(steps: 8);
        for (int i = 0; i < 7; i++)
        {
            rig.Bar.ProgressToNextStep();
            rig.Scene.Host.Step(5);
            // One icon is lit before any step, so pass i ends with i + 2 lit: two with the bar at
            // 1/7 after the first pass, eight with it at 7/7 after the last.
            Assert.Equal(i + 2, rig.Lit);
            Assert.Equal((i + 1) / 7f, rig.Slider.Value, 4);
        }
    }
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_progress_time_of_zero_or_less_finishes_the_step_at_once(float progressTime)
    {
        using var rig = new Rig(steps: 5, progressTime: progressTime);
        rig.Bar.ProgressToNextStep();
        Assert.Equal(0.25f, rig.Slider.Value, 5);            // before any frame
        Assert.Equal(new[] { true, true, false, false, false }, rig.LitPattern);
        // Further frames must add nothing: the step ended inside the call and leaves no movement
        // running.
        rig.Scene.Host.Step(3);
        Assert.Equal(0.25f, rig.Slider.Value, 5);
        Assert.Equal(1, rig.Raised);
    }

    [Theory]
    [InlineData(0f)]    // the newer step finishes at once
    [InlineData(0.25f)] // the newer step is quicker than the older one
    public void A_newer_step_that_finishes_first_is_not_dragged_back_by_an_older_one_still_running(float newerTime)
    {
        using var rig = new Rig(steps: 5, progressTime: 1f);
        var h = rig.Scene.Host;
        rig.Bar.ProgressToNextStep();
        // Two frames take the older step 0.25 s into its 1 s, so it has six frames left, while the
        // newer one needs none or two. The older step is therefore still running after the newer
        // has ended, which is when it could pull the bar back.
        h.Step(2);
        rig.Bar.progressTime = newerTime;
        rig.Bar.ProgressToNextStep();
        var values = new List<float>();
        for (int i = 0; i < 12; i++) { h.Step(); values.Add(rig.Slider.Value); }
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.Equal(0.5f, rig.Slider.Value, 5);
        Assert.Equal(new[] { true, true, true, false, false }, rig.LitPattern);
    }
}
