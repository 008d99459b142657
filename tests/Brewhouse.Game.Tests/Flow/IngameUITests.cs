using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Flow;

public class IngameUITests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameScene Scene;
        public IngameUI Hud = null!;
        public Slider Slider = null!;
        public SceneObject WellDone = null!, Perfect = null!;

        public Rig(float frameTime = 0.125f)
        {
            Scene = new(frameTime: frameTime);
            Scene.Build(() =>
            {
                new SceneObject("GameController").Add<GameController>();
                var canvas = new SceneObject("HUD");
                canvas.Add<Canvas>();
                Hud = canvas.Add<IngameUI>();
                Slider = GameScene.NewSlider(canvas, "cook", FillDirection.BottomToTop);
                WellDone = GameScene.Ui(canvas, "wellDone", new Vector2(300, 100)).Object;
                Perfect = GameScene.Ui(canvas, "perfect", new Vector2(300, 100)).Object;
                Hud.cookSlider = Slider;
                Hud.wellDone = WellDone;
                Hud.perfect = Perfect;
            });
            Scene.Host.Step();
        }

        public HeadlessHost H => Scene.Host;

        /// <summary>The slider's change in one frame of this rig: its amount per 1/60 s, times the 60ths a frame lasts.</summary>
        public float PerFrame => Hud.Amount * (H.FrameTime * 60f);
        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void First_frame_hides_slider_and_popups_and_input_waits_for_the_slider()
    {
        using var rig = new Rig();
        Assert.False(rig.Slider.Object.Active);
        Assert.False(rig.WellDone.Active);
        Assert.False(rig.Perfect.Active);

        // While hidden the slider ignores the pointer entirely.
        rig.H.Press(10, 10); rig.H.Step(5);
        Assert.Equal(0f, rig.Hud.sliderValue);
        Assert.False(rig.Hud.KnobTurned);
        rig.H.Release(10, 10); rig.H.Step();
    }

    [Fact]
    public void Holding_rises_by_amount_per_sixtieth_to_just_past_one_and_releasing_falls_to_just_below_zero()
    {
        using var rig = new Rig();
        rig.Hud.SetActiveCookSlider();
        Assert.True(rig.Slider.Object.Active);

        rig.H.Press(900, 100);
        rig.H.Step(10);
        Assert.Equal(10 * rig.PerFrame, rig.Hud.sliderValue, 5);
        Assert.Equal(rig.Hud.sliderValue, rig.Slider.Value, 5);
        rig.H.Step(250);
        Assert.InRange(rig.Hud.sliderValue, 1f, 1f + rig.PerFrame + 1e-5f);
        Assert.Equal(1f, rig.Slider.Value);                     // the slider itself stays in range

        rig.H.Release(900, 100);
        rig.H.Step();
        float afterRelease = rig.Hud.sliderValue;
        rig.H.Step();
        Assert.Equal(afterRelease - rig.PerFrame, rig.Hud.sliderValue, 5);
        rig.H.Step(250);
        Assert.InRange(rig.Hud.sliderValue, -rig.PerFrame - 1e-5f, 0f);
        Assert.Equal(0f, rig.Slider.Value);
    }

    // The rate was written per frame at 60 fps: a second of holding heats as much at any frame rate.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_second_of_holding_raises_the_slider_as_far_at_any_frame_rate(int fps)
    {
        using var rig = new Rig(1f / fps);
        rig.Hud.SetActiveCookSlider();
        rig.H.Press(900, 100);
        rig.H.Step(fps);
        Assert.Equal(60 * rig.Hud.Amount, rig.Hud.sliderValue, 4);
        rig.H.Release(900, 100);
        rig.H.Step(fps / 2);
        Assert.Equal(30 * rig.Hud.Amount, rig.Hud.sliderValue, 4);
    }

    // A paused game must not change: the slider's input counts frames, so at a time scale of 0 a
    // hold begun before the pause would otherwise keep heating (or cooling) the pot.
    [Theory]
    [InlineData(true)]   // still held when the game resumes: the rise goes on from where it stood
    [InlineData(false)]  // let go during the pause: it falls from where it stood
    public void A_paused_game_keeps_the_heat_and_a_release_in_the_pause_still_counts(bool heldThrough)
    {
        using var rig = new Rig();
        rig.Hud.SetActiveCookSlider();
        rig.H.Press(900, 100);
        rig.H.Step(20);
        float before = rig.Hud.sliderValue;
        Assert.Equal(20 * rig.PerFrame, before, 5);

        rig.H.Time.TimeScale = 0f;
        Assert.True(rig.Hud.IsPaused);
        rig.H.Step(16);                                          // two seconds of pause
        if (!heldThrough) rig.H.Release(900, 100);
        rig.H.Step(16);
        Assert.Equal(before, rig.Hud.sliderValue);
        Assert.Equal(before, rig.Slider.Value, 5);

        rig.H.Time.TimeScale = 1f;
        rig.H.Step();
        Assert.Equal(before + (heldThrough ? 1 : -1) * rig.PerFrame, rig.Hud.sliderValue, 5);
        if (heldThrough) rig.H.Release(900, 100);
        rig.H.Step();
    }

    [Fact]
    public void Press_and_release_in_one_frame_count_as_a_release_and_the_knob_turns_once()
    {
        using var rig = new Rig();
        rig.Hud.SetActiveCookSlider();
        rig.H.Press(100, 100); rig.H.Step(20);
        rig.H.Release(100, 100); rig.H.Step();
        float v = rig.Hud.sliderValue;

        rig.H.Press(100, 100); rig.H.Release(100, 100); rig.H.Step();
        Assert.Equal(v - rig.PerFrame, rig.Hud.sliderValue, 5);
        rig.H.Step();
        Assert.Equal(v - 2 * rig.PerFrame, rig.Hud.sliderValue, 5);
        Assert.True(rig.Hud.KnobTurned);

        // Hidden, the value stays where it was; shown again, the knob does not turn a second time.
        rig.Hud.SetActiveCookSlider(false);
        float held = rig.Hud.sliderValue;
        rig.H.Step(10);
        Assert.Equal(held, rig.Hud.sliderValue);
        Assert.False(rig.Slider.Object.Active);
        rig.Hud.SetActiveCookSlider(true);
        rig.H.Press(100, 100); rig.H.Step();
        Assert.Equal(1, rig.Hud.KnobTurns);
        rig.H.Release(100, 100); rig.H.Step();
    }

    [Fact]
    public void Popups_hide_two_and_a_half_seconds_after_the_first_show()
    {
        using var rig = new Rig();
        rig.Hud.SetActivePerfect();                               // t = 0.125
        Assert.True(rig.Perfect.Active);
        rig.H.Step(8);                                            // one second later
        rig.Hud.SetActivePerfect();
        rig.H.Step(11);                                           // 2.5 s after the first, less a frame
        Assert.True(rig.Perfect.Active);
        rig.H.Step();
        Assert.False(rig.Perfect.Active);                         // the first hide, not the second

        // Hiding by hand does not cancel the hide already planned for a show.
        rig.Hud.SetActiveWellDone();
        rig.H.Step(4);
        rig.Hud.SetActiveWellDone(false);
        rig.H.Step(4);
        rig.Hud.SetActiveWellDone();
        rig.H.Step(12);
        Assert.False(rig.WellDone.Active);

        // Frozen time holds a popup up.
        rig.Hud.SetActiveWellDone();
        rig.Scene.Runtime.Time.TimeScale = 0f;
        rig.H.Step(100);
        Assert.True(rig.WellDone.Active);
        rig.Scene.Runtime.Time.TimeScale = 1f;
        rig.H.Step(21);
        Assert.False(rig.WellDone.Active);
    }
}
