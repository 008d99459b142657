using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

// First-time players pressed on a piece and expected the spray there. A press takes the stream to the
// pointer: the mark glides under it and the piece is sprayed, with no drag at all.
public class KitchenSanitationPressAimTests
{
    private static Vector2 OnScreen(KitchenParts k, Vector3 world)
    {
        var v = k.MainCamera.WorldToScreen(world);
        return new Vector2(v.X, v.Y);
    }

    private static Vector2 MarkAt(KitchenParts k, bool hose) => OnScreen(k, (hose ? k.WaterAim : k.SoapAim).ring.Transform.Position);

    [Theory]
    [InlineData(false, "Pot")]
    [InlineData(false, "Bucket")]
    [InlineData(false, "Funnel")]
    [InlineData(false, "Spoon")]
    [InlineData(true, "Pot")]
    [InlineData(true, "Bucket")]
    [InlineData(true, "Funnel")]
    [InlineData(true, "Spoon")]
    // On its progress ring, which stands a little off the spoon's handle and over the bucket's opening.
    [InlineData(false, "Spoon", true)]
    [InlineData(true, "Spoon", true)]
    [InlineData(false, "Bucket", true)]
    [InlineData(true, "Bucket", true)]
    public void A_press_on_a_piece_sprays_that_piece(bool hose, string pieceName, bool onRing = false)
    {
        var (h, k, piece, counter) = SanitationShortcuts.CountingHitsOn(hose, pieceName);
        var b = piece.Find<Collider>()!.WorldBounds;
        var at = OnScreen(k, onRing ? h.Runtime.Scenes.FindActive<PieceProgressRing>().Single(r => r.piece == piece).at : (b.Min + b.Max) * 0.5f);

        h.Press(at.X, at.Y);
        h.StepSeconds(StationGlide + 0.05f);
        var mark = (hose ? k.WaterAim : k.SoapAim).Landing;
        Assert.True(mark is { } m && m.Collider.Object == piece.Object, $"the mark came down on {mark?.Collider.Object.Name ?? "nothing"}");
        // Under the pointer, or at the nearest spot of the piece the stream comes down on.
        Assert.True(Vector2.Distance(MarkAt(k, hose), at) < 60f, $"the mark stands at {MarkAt(k, hose)}, the press at {at}");
        counter.hits = 0;
        h.StepSeconds(0.7f);
        Assert.True(counter.hits >= 5, $"the {(hose ? "water" : "soap")} hit the {pieceName} {counter.hits} times");

        // From there a drag carries the mark with the pointer.
        var before = MarkAt(k, hose);
        for (int i = 1; i <= 10; i++) { h.Move(at.X + 6f * i, at.Y); h.Step(); }
        h.Step();
        var moved = MarkAt(k, hose) - before;
        Assert.InRange(moved.X, 60f * 0.6f, 60f * 1.5f);
    }

    private const float StationGlide = SanitizationStation.PressGlideSeconds;

    // The glide is spread over game time: the same press ends in the same aim at any frame rate, and
    // the press frame itself does not jump it.
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_glide_ends_in_the_same_place_at_any_frame_rate(float frameTime)
    {
        Vector2 Run(float dt, out float firstStep)
        {
            var (h, k) = Load(frameTime: dt);
            h.StepSeconds(2f);
            var start = MarkAt(k, false);
            var to = start + new Vector2(-250f, 30f);
            h.Press(to.X, to.Y);
            h.Step();
            firstStep = Vector2.Distance(MarkAt(k, false), start) / 250f;
            h.StepSeconds(0.3f);
            return MarkAt(k, false);
        }
        var reference = Run(1f / 60f, out _);
        var other = Run(frameTime, out float first);
        Assert.True(Vector2.Distance(reference, other) < 3f, $"{other} at {1f / frameTime:F0} fps, {reference} at 60");
        Assert.InRange(first, 0f, Math.Max(frameTime, 1f / 60f) / StationGlide + 0.05f);
    }

    // Pressed past every piece, into a corner or over the hint card, the mark still stays in the picture
    // and under the card, as a long drag keeps it.
    [Theory]
    [InlineData(false, 5, 715)]
    [InlineData(false, 1275, 5)]
    [InlineData(true, 5, 5)]
    [InlineData(true, 1275, 715)]
    public void A_press_far_off_keeps_the_mark_in_view(bool hose, int x, int y)
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.StepSeconds(2f);
        if (hose) SanitationShortcuts.StartEndlessRinsing(h, station);
        h.Press(x, y);
        h.StepSeconds(0.5f);
        var mark = hose ? k.WaterAim : k.SoapAim;
        var at = MarkAt(k, hose);
        float cardBottom = k.Hints.card.Find<UiElement>()!.ScreenRect.Y;
        Assert.True(mark.ring.Active, "the mark is hidden");
        Assert.InRange(at.X, 0f, 1280f);
        Assert.InRange(at.Y, 0f, cardBottom);
    }
}
