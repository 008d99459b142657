namespace Brewhouse.Game.Tests.Stations.Stove;

public class StovePlayerTests
{
    // The player reads the screen, not the stove: the stove below is not even switched on, yet the
    // shown slider is enough to make it heat; it keeps the fill inside the band as a careful person
    // does, letting go near the top and pressing again near the bottom, and stops when the slider goes.
    [Fact]
    public void It_holds_the_heat_inside_the_band_while_the_cook_slider_shows_and_stops_when_it_goes()
    {
        using var rig = new StoveRig(new StoveRig.Options { StartStep = StoveStation.Step.boil });
        var player = new AutoPlayer().AddPart(new StovePlayer());
        rig.Host.BeforeFrame += () => player.Tick(rig.Runtime);
        var pointer = rig.Runtime.Pointer;
        var slider = rig.Hud.cookSlider!;

        rig.Host.Step(10);
        Assert.False(pointer.Held); // nothing on screen asks for heat

        rig.Hud.SetActiveCookSlider(true);
        rig.Host.Step(20);
        Assert.True(pointer.Held);
        Assert.Equal(AutoPlayer.ScreenOf(rig.Runtime, rig.Surface.Transform.Position), pointer.Position);

        Assert.True(rig.Host.StepUntil(() => !pointer.Held, 600), "never let go");
        // (a frame of fall may already show when the release is seen)
        Assert.InRange(slider.NormalizedValue, StovePlayer.ReleaseAt - 0.02f, StoveStation.BoilBandHigh);
        Assert.True(rig.Host.StepUntil(() => pointer.Held, 600), "never pressed again");
        Assert.InRange(slider.NormalizedValue, StoveStation.BoilBandLow, StovePlayer.PressBelow + 0.02f);
        for (int i = 0; i < 180; i++)
        {
            rig.Host.Step();
            Assert.InRange(slider.NormalizedValue, StoveStation.BoilBandLow, StoveStation.BoilBandHigh);
        }

        rig.Hud.SetActiveCookSlider(false);
        rig.Host.Step(3);
        Assert.False(pointer.Held);
        rig.Host.Step(60);
        Assert.False(pointer.Held);
    }
}
