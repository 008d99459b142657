/*
 * Checks how BrewReport turns the measures of one brew into a card with faults, a rating, a best
 * and a costliest line, a tip and a beer name. One good brew is the base, and Case derives the
 * others by changing a few measures, so a change in the report comes from those measures. The
 * theories pass a case name or grain counts to BrewReport.From and compare the result. The last
 * test leaves the report aside and checks the colours Beer makes from a sack.
 */
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Brew;

public class BrewReportTests
{
    // A brew done well: a full sack of amber, the boil held in the band, a clean pour with a thin head
    // (so the line that went best is the boil's).
    private static readonly BrewMeasures Good = new()
    {
        StageSeconds = new[] { (GameController.Station.sanitation, 15f), (GameController.Station.prepMalt, 8f), (GameController.Station.stove, 7f) },
        Sanitised = true, SoapHits = 300, SoapMisses = 60, WaterHits = 80, WaterMisses = 40,
        GrainsByMalt = new[] { 0, Beer.FullSack, 0 },
        BoilInside = 10f,
        BottleFill = 1f, GlassFill = 0.95f, GlassHead = 0.2f,
    };

    /// <summary>
    /// Attribute arguments must be constants, so the theories give a name and this looks up the
    /// measures. The copies made by "with" are shallow: a case that does not replace an array
    /// shares it with Good, so the arrays must not be modified. An unlisted name throws and fails
    /// its row.
    /// </summary>
    private static BrewMeasures Case(string name) => name switch
    {
        "full sack" => Good,
        "started at bottling" => Good with { GrainsByMalt = null, Sanitised = false, BoilInside = 0f },
        "full sack of pale" => Good with { GrainsByMalt = new[] { Beer.FullSack, 0, 0 } },
        "full sack of dark" => Good with { GrainsByMalt = new[] { 0, 0, Beer.FullSack } },
        "empty sack" => Good with { GrainsByMalt = new[] { 0, 0, 0 } },
        "half sack" => Good with { GrainsByMalt = new[] { 0, Beer.FullSack / 2, 0 } },
        "boil in band" => Good with { BoilInside = 12f, BoilAbove = 0.5f },
        "boil mostly above" => Good with { BoilInside = 2f, BoilAbove = 8f },
        "boil mostly below" => Good with { BoilInside = 2f, BoilBelow = 8f },
        "unsteady boil" => Good with { BoilInside = 5f, BoilAbove = 5f },
        "overflowing glass" => Good with { OverflowSeconds = 6f },
        "a moment's spill" => Good with { OverflowSeconds = 3f },
        "bottle out a moment after full" => Good with { BottleFill = 1.4f },
        "bottle left in" => Good with { BottleFill = 1.8f },
        "empty sack and overflow" => Good with { GrainsByMalt = new[] { 0, 0, 0 }, OverflowSeconds = 6f },
        "everything wrong" => Good with
        {
            GrainsByMalt = new[] { 0, 0, 0 },
            BoilInside = 1f,
            BoilAbove = 9f,
            OverflowSeconds = 8f,
            SoapMisses = 900,
            StageSeconds = new[] { (GameController.Station.sanitation, 400f) },
        },
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The single faults show the prices: an empty sack or a boil mostly off the band (8 / (2 + 8)
    /// = 80 %) takes two points from five, a half sack, an unsteady boil or a long spill takes one,
    /// and an overfilled bottle is named without lowering the rating. Costs add up, so an empty
    /// sack with an overflow gives 5 - 2 - 1 = 2. With everything wrong the rating stops at 1.
    /// </summary>
    [Theory]
    [InlineData("full sack", null, 5, "Nothing: a clean brew from start to end")]
    [InlineData("boil in band", null, 5, "Nothing: a clean brew from start to end")]
    [InlineData("full sack of dark", null, 5, "Nothing: a clean brew from start to end")]
    [InlineData("empty sack", "Empty sack", 3, "The sack went to the stove empty")]
    [InlineData("half sack", "Thin sack", 4, "The sack was half full: a thin beer")]
    [InlineData("boil mostly above", "Boil too hot", 3, "The boil spent 80 % over the green band")]
    [InlineData("boil mostly below", "Boil too cool", 3, "The boil spent 80 % under the green band")]
    [InlineData("unsteady boil", "Unsteady boil", 4, "The heat left the band for 50 % of the boil")]
    [InlineData("overflowing glass", "Overflowing glass", 4, "The head spilled over the glass for 6.0 s")]
    // A head that spills for a moment as the glass tops up, and a siphon pulled out a moment after
    // "Full!", are how a careful person plays: they cost nothing.
    [InlineData("a moment's spill", null, 5, "Nothing: a clean brew from start to end")]
    [InlineData("bottle out a moment after full", null, 5, "Nothing: a clean brew from start to end")]
    [InlineData("bottle left in", "Overfilled bottle", 5, "The bottle ran over the neck")]
    [InlineData("empty sack and overflow", "Empty sack", 2, "The sack went to the stove empty")]
    [InlineData("everything wrong", "Empty sack", 1, "The sack went to the stove empty")]
    public void Each_fault_is_named_on_the_card_and_costs_its_points(string name, string? worst, int rating, string costMost)
    {
        var report = BrewReport.From(Case(name));
        Assert.Equal(rating, report.Rating);
        Assert.Equal(costMost, report.CostMost);
        // OrderByDescending keeps the order of equal costs, so on a tie the fault that stands
        // earlier in report.Faults is the one compared.
        if (worst is null) Assert.Empty(report.Faults);
        else Assert.Equal(worst, report.Faults.OrderByDescending(f => f.Cost).First().Name);
        // Every line the card shows fits its row.
        foreach (var line in new[] { report.Best, report.CostMost, report.Tip }.Concat(report.Faults.SelectMany(f => new[] { f.Line, f.Tip })))
            Assert.True(line.Length <= BrewReport.MaxLineChars, $"'{line}' is longer than a row of the card");
    }

    /// <summary>
    /// With a fault, the tip answers it. Without one, it moves on to another malt: pale leads to
    /// amber, amber to dark and dark to pale. The brew started at bottling has null grains and no
    /// time in the band, and gets WholeBrewTip instead.
    /// </summary>
    [Theory]
    [InlineData("empty sack", "Hold the lever down while the malt pours")]
    [InlineData("half sack", "Pull the lever further and hold it longer")]
    [InlineData("boil mostly above", "Let go as the heat reaches the green band")]
    [InlineData("overflowing glass", "Tilt the bottle less once the foam rises")]
    [InlineData("boil in band", "Try the dark malt for a brown ale")]
    [InlineData("full sack of pale", "Try the amber malt for a richer beer")]
    [InlineData("full sack of dark", "Try the pale malt for a light, crisp beer")]
    [InlineData("started at bottling", BrewReport.WholeBrewTip)]
    public void The_tip_mends_what_cost_the_most_or_suggests_another_malt(string name, string tip) =>
        Assert.Equal(tip, BrewReport.From(Case(name)).Tip);

    /// <summary>
    /// The share is the time in the band over the whole boil: 12 / (12 + 0.5) = 96 %. With 2 s of
    /// 10 s in the band, the boil falls behind the full sack.
    /// </summary>
    [Theory]
    [InlineData("boil in band", "The boil stayed in the green band: 96 %")]
    [InlineData("boil mostly above", "A full sack of malt")]
    public void The_best_line_is_the_best_thing_measured(string name, string best) =>
        Assert.Equal(best, BrewReport.From(Case(name)).Best);

    /// <summary>
    /// The largest count picks the malt and the total sets the strength. The expected values fit
    /// 0.6 + 4.6 * total / 150: 50 grains give 2.13, shown as 2.1, and 130 give 4.59, shown as 4.6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "Watery wort, 0.6 %")]
    [InlineData(150, 0, 0, "Pale ale, 5.2 %")]
    [InlineData(0, 150, 0, "Amber ale, 5.2 %")]
    [InlineData(0, 0, 150, "Brown ale, 5.2 %")]
    [InlineData(0, 40, 10, "Light amber ale, 2.1 %")]
    [InlineData(20, 10, 100, "Brown ale, 4.6 %")]
    public void The_beer_is_named_from_the_malt_that_made_most_of_it_and_its_strength(int pale, int amber, int dark, string beer) =>
        Assert.Equal(beer, BrewReport.From(Good with { GrainsByMalt = new[] { pale, amber, dark } }).Name);

    [Fact]
    public void Pale_amber_and_dark_sacks_give_beers_from_light_to_dark_and_an_empty_one_thin_wort()
    {
        static float Lightness(Color c) => c.R + c.G + c.B;
        var pale = Beer.ColorFromSack(new[] { Beer.FullSack, 0, 0 });
        var amber = Beer.ColorFromSack(new[] { 0, Beer.FullSack, 0 });
        var dark = Beer.ColorFromSack(new[] { 0, 0, Beer.FullSack });
        // The margin of 0.4 is on the sum of three channels, so colours that keep their order but
        // move too close together fail too.
        Assert.True(Lightness(pale) > Lightness(amber) + 0.4f && Lightness(amber) > Lightness(dark) + 0.4f, $"{pale} {amber} {dark}");
        Assert.Equal(Beer.ThinWort, Beer.ColorFromSack(new[] { 0, 0, 0 }));
        // A beer, not a juice: red over green over blue, none of them saturated orange.
        foreach (var c in new[] { pale, amber, dark })
            Assert.True(c.R >= c.G && c.G > c.B && c.R - c.B < 0.7f, $"{c} does not read as beer");
    }
}
