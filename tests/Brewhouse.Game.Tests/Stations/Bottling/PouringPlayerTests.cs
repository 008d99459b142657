using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Bottling;

public class PouringPlayerTests
{
    // The built-in player fills the glass quickly, then tops it up while the head settles, so the foam
    // never runs over the rim and the brew's report finds nothing to say about the pour, at any rate.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void It_tops_the_glass_up_without_the_head_running_over(int fps)
    {
        var (h, k) = Load(GameController.Station.pourDrink, 1f / fps);
        var player = new AutoPlayer().AddPart(new PouringPlayer());
        h.BeforeFrame += () => player.Tick(h.Runtime);
        Assert.True(h.StepUntil(() => k.GameOverObject.Active, fps * 30), $"the glass stopped at {k.Pouring.fillAmount}");

        h.Step(); // the report is made on the frame the end screen shows
        var report = k.Brew.Report!;
        Assert.True(report.Measures.GlassFill > PouringBeerStation.FullAt);
        Assert.Equal(0f, report.Measures.OverflowSeconds);
        Assert.DoesNotContain(report.Faults, f => f.Name == "Overflowing glass");
        Assert.InRange(report.Measures.StageSeconds.Single().Seconds, 5f, 20f);
    }
}
