namespace Brewhouse.Game.Tests.Brew;

public class BrewColourTests
{
    // The built-in player picks the asked malt, pours and ties the sack; the grains counted in it give
    // the beer, and the one colour reaches the stove, the bottle, the glass and the pour's stream.
    [Theory]
    [InlineData(MaltType.pale)]
    [InlineData(MaltType.amber)]
    [InlineData(MaltType.dark)]
    public void The_malt_in_the_sack_colours_the_beer_from_the_pot_to_the_glass(MaltType malt)
    {
        var session = new GameSession(new RunOptions { Headless = true, Autoplay = true, MaxSeconds = 40f, StartAt = GameController.Station.prepMalt, AutoplayMalt = malt }, TextWriter.Null);
        session.Start();
        while (!session.ShouldStop && GameController.Instance!.currentStation == GameController.Station.prepMalt) session.Frame(1f / 60f);
        var k = KitchenScene.LastBuilt!;
        session.Frame(1f / 60f);

        var grains = k.Brew.Measures().GrainsByMalt!;
        Assert.True(grains[(int)malt] >= Beer.FullSack * 0.9f, $"grains {string.Join("/", grains)}");
        Assert.Equal(grains.Sum(), grains[(int)malt]);
        var beer = Beer.ColorFromSack(grains);
        Assert.Equal(beer, k.Brew.BeerColor);
        Assert.Equal(beer, k.Stove.beerColor);
        Assert.Equal(beer, k.Pouring.beerMr.Material!.GetColor(BeerShader.ColorProperty).WithAlpha(1f));
        Assert.Equal(beer, k.Pouring.beerPouring.StartColor.WithAlpha(1f));
        Assert.Equal(beer, k.BottleFill.beerFillMR.Material!.GetColor(BeerShader.ColorProperty).WithAlpha(1f));
        session.Finish(0);
    }
}
