using System.Numerics;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Bottling;

public class BottlingPlayerTests
{
    // Someone else takes the wand out of the half-full bottle and leaves it beside the glass, low or
    // high: the player brings it over the mouth again and fills the bottle (heading straight for the
    // inside from beside the bottle only pressed the wand against the glass, for good).
    [Theory]
    [InlineData(-0.2f, 0.2f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(-0.3f, 0.5f)]
    public void Taken_out_of_a_half_full_bottle_the_wand_goes_back_in_over_the_mouth(float side, float height)
    {
        var (h, k) = Load(GameController.Station.bottleing);
        var player = new AutoPlayer().AddPart(new BottlingPlayer());
        h.BeforeFrame += () => player.Tick(h.Runtime);
        var bottle = k.Bottling.beerBottle.Position;
        var siphon = k.Bottling.siphon.Transform;
        float Level() => k.BottleFill.Level;
        Assert.True(h.StepUntil(() => Level() > 0.4f, 60 * 20), "the player never filled");

        // Out of the neck upwards and to the side, then down beside the glass.
        var tipOffset = k.SiphonTip.Position - siphon.Position;
        siphon.Position = bottle + new Vector3(side, 1.2f, 0f) - tipOffset;
        h.Step();
        siphon.Position = bottle + new Vector3(side, height, 0f) - tipOffset;
        h.Step();
        float left = Level();
        Assert.True(left < SiphonBeer.FullEnough, $"the bottle is already full at {left}");

        Assert.True(h.StepUntil(() => k.Bottling.CurrentStep == BottlingStation.Step.capBottle, 60 * 30),
            $"the wand stayed at {k.SiphonTip.Position - bottle}, the bottle at {Level()}");
    }
}
