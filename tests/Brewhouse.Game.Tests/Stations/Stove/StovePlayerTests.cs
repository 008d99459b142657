namespace Brewhouse.Game.Tests.Stations.Stove;

public class StovePlayerTests
{
    // The player reads the screen, not the stove: the stove below is not even switched on, yet the
    // shown slider is enough to make it heat, and a wort that starts to colour to make it let go.
    [Fact]
    public void It_heats_while_the_cook_slider_shows_holding_the_pot_and_lets_go_when_the_wort_colours()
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
        Assert.InRange(slider.NormalizedValue, 0.05f, StovePlayer.ReleaseAt);

        rig.SurfaceMaterial.SetColor(StoveStation.BeerColorProperty, StoveRig.Beer);
        rig.Host.Step(2);
        Assert.False(pointer.Held); // let go short of the band's middle: the boil is on
        rig.Host.Step(30);
        Assert.False(pointer.Held); // and no second press while the wort boils
        Assert.True(slider.NormalizedValue < StovePlayer.ReleaseAt);
    }
}
