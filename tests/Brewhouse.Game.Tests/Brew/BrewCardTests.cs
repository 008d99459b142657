/*
 * Loads the kitchen without a window and checks two parts of its interface: the layout of the end
 * card at several window sizes, and the journal line on the start screen. The layout test ends the
 * game at the pouring station, shows the card with a report of its own, then compares screen
 * rectangles with their containers and with each other. The small helpers at the end do that
 * rectangle arithmetic. The start screen test fills a journal in a temporary folder first, because
 * the scene gets it through its options at registration.
 */
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Brew;

public class BrewCardTests
{
    // The end card with "New best!" up, in a wide and in narrow windows: every
    // piece inside the card, the card inside the window, no two pieces on each other, the glass just
    // poured left in sight, and the card's own glass in the beer's colour.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(540, 960)]
    [InlineData(540, 1200)]
    [InlineData(1024, 400)]
    [InlineData(540, 720)]
    [InlineData(540, 400)]
    public void The_card_shows_whole_with_nothing_overlapping_and_the_poured_glass_in_sight(int width, int height)
    {
        var h = new HeadlessHost(new Runtime(0), frameTime: 1f / 60f, screenWidth: width, screenHeight: height);
        KitchenScene.Register(h.Runtime, new KitchenOptions { StartStation = GameController.Station.pourDrink });
        h.LoadScene(KitchenScene.BuildIndex);
        // LastBuilt is static, so it is read only after LoadScene has built this test's kitchen.
        var k = KitchenScene.LastBuilt!;
        h.Step(2);
        k.Controller.EndGame();
        h.Step(2);
        var card = k.BrewCard;
        // Calling Show directly settles the report and the new-best mark whatever the unplayed
        // game would have earned. A full sack of only the third malt goes with Beer.Dark, the
        // colour checked at the end.
        card.Show(BrewReport.From(new BrewMeasures { GrainsByMalt = new[] { 0, 0, Beer.FullSack } }, Beer.Dark), isNewBest: true);
        h.Step();

        var screen = new ScreenRect(0, 0, width, height);
        var cardRect = card.card.ScreenRect;
        AssertInside(cardRect, screen, "the card");
        // The badge is held to the window, not to the card, and stays out of the overlap pairs;
        // the check on the poured glass does count it as cover.
        var badge = card.card.Object.Transform.FindChild("Badge")!.Object.Find<UiElement>()!.ScreenRect;
        AssertInside(badge, screen, "the badge");

        // A small window's compact card leaves out the glass picture and the three lines.
        var pieces = new List<(string Name, ScreenRect Rect)>
        {
            ("title", Rect(card.title)),
            ("stars", card.stars.Select(Rect).Aggregate(With)),
            ("new best", card.newBest!.Find<UiElement>()!.ScreenRect),
            ("retry", k.RetryButton.Find<UiElement>()!.ScreenRect),
            ("quit", k.QuitButton.Find<UiElement>()!.ScreenRect),
        };
        // Beer and foam join into one rectangle, because the two parts of one picture may meet
        // without that being an overlap.
        if (card.glassBeer.Object.ActiveInTree) pieces.Add(("glass", With(Rect(card.glassBeer), Rect(card.glassFoam))));
        foreach (var line in new[] { card.best, card.costMost, card.tip }.Where(l => l.Object.ActiveInTree))
        {
            // The row holds both the caption and the text, and they go in as separate pieces, so a
            // caption running into its own text fails too.
            var row = line.Object.Transform.Parent!;
            pieces.Add(($"{row.Object.Name} caption", row.FindChild("Caption")!.Object.Find<UiElement>()!.ScreenRect));
            pieces.Add(($"{row.Object.Name} text", Rect(line)));
        }
        foreach (var (name, rect) in pieces) AssertInside(rect, cardRect, name);
        // Starting j at i + 1 compares each pair once and no piece with itself.
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.False(Overlap(pieces[i].Rect, pieces[j].Rect), $"{pieces[i].Name} {pieces[i].Rect} overlaps {pieces[j].Name} {pieces[j].Rect} on {width}x{height}");

        // Only the projected point of the glass's position is tested, not its outline. Value
        // throws when there is no such point, so that fails the test as well.
        var glass = AutoPlayer.ScreenOf(h.Runtime, k.Pouring.glass!.Position)!.Value;
        Assert.False(cardRect.Contains(glass) || badge.Contains(glass), $"the card covers the poured glass at {glass} on {width}x{height}");
        Assert.Equal(Beer.Dark, card.glassBeer.Color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_start_screen_tells_the_journal_only_once_there_were_brews(int brews)
    {
        var dir = Directory.CreateTempSubdirectory("brew-start-");
        try
        {
            var journal = BrewJournal.Open(Path.Combine(dir.FullName, BrewJournal.FileName), _ => { });
            // Ratings run 3, 4, 3 for three brews, which makes Brew 1 the best with 4, as the
            // expected line says.
            for (int i = 0; i < brews; i++) journal.Add(new BrewEntry { Name = $"Brew {i}", Rating = 3 + i % 2 });
            var h = new HeadlessHost(new Runtime(0), frameTime: 1f / 60f, screenWidth: 1280, screenHeight: 720);
            KitchenScene.Register(h.Runtime, new KitchenOptions { StartScreen = true, Journal = journal });
            h.LoadScene(KitchenScene.BuildIndex);
            h.Step();
            var texts = h.Runtime.Scenes.FindActive<Text>().Select(t => t.Content).ToList();
            Assert.Contains("New brew", texts);
            Assert.Equal(brews > 0 ? new[] { "3 brews so far. Best: Brew 1, rated 4 of 5" } : Array.Empty<string>(), texts.Where(t => t.Contains("so far")));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// The smallest rectangle around both. ScreenRect takes a size, not a far corner, hence the
    /// subtraction: spans 0 to 10 and 8 to 20 give X 0 and width 20.
    /// </summary>
    private static ScreenRect With(ScreenRect a, ScreenRect b)
    {
        var min = System.Numerics.Vector2.Min(a.Min, b.Min);
        var max = System.Numerics.Vector2.Max(a.Max, b.Max);
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The comparisons are strict, so pieces that only touch do not overlap: one ending at x = 100
    /// and one starting there pass.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    private static ScreenRect Rect(Component c) => c.Object.Find<UiElement>()!.ScreenRect;

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: in a window 1280 wide a right edge at
    /// 1280.4 passes and one at 1280.6 fails.
    /// </summary>
    private static void AssertInside(ScreenRect inner, ScreenRect outer, string name) =>
        Assert.True(inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f,
            $"{name} {inner} reaches out of {outer}");
}
