using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen;

/// <summary>
/// The end card stands beside the poured glass and the bottle that poured it, inside the window with
/// its badge, at any window shape; a small window gets the compact card, a roomy one the full report.
/// </summary>
public class KitchenEndCardTests
{
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1024, 768, true)]
    [InlineData(540, 960, false)]
    [InlineData(1024, 400, true)]
    [InlineData(540, 720, true)]
    [InlineData(540, 400, true)]
    public void The_end_card_leaves_the_glass_and_bottle_in_sight_and_stays_in_the_window(int width, int height, bool compact)
    {
        var h = new HeadlessHost(screenWidth: width, screenHeight: height);
        KitchenScene.Register(h.Runtime, new KitchenOptions { StartStation = GameController.Station.pourDrink });
        h.LoadScene(KitchenScene.BuildIndex);
        var k = KitchenScene.LastBuilt!;
        h.Step();
        var anchor = k.CameraAnchors[GameController.Station.pourDrink];
        k.MainCamera.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        k.Controller.EndGame();
        h.Step();

        var cardObject = k.GameOverObject.Transform.Children.Single(c => c.Object.Name == "Card").Object;
        var card = cardObject.Find<UiElement>()!.ScreenRect;
        var badge = cardObject.Transform.Children.Single(c => c.Object.Name == "Badge").Object.Find<UiElement>()!.ScreenRect;
        foreach (var (part, r) in new[] { ("card", card), ("badge", badge) })
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Max.X <= width && r.Max.Y <= height, $"the {part} {r} leaves the {width}x{height} window");
        Assert.Equal(compact, k.GameOverObject.Find<Brewhouse.Game.Kitchen.Hud.EndCardPlacement>()!.Compact);
        // Retry stays whole on the card in either form.
        var retry = k.RetryButton.Object.Find<UiElement>()!.ScreenRect;
        Assert.True(retry.X >= card.X && retry.Max.X <= card.Max.X && retry.Y >= card.Y && retry.Max.Y <= card.Max.Y, $"Retry {retry} off the card {card}");

        // The beer in the glass and the bottle: their corners and middles.
        var bottle = k.Pouring.beer.Object.FindInChildren<MeshRenderer>()!;
        foreach (var r in new Renderer[] { k.Pouring.beerMr, bottle })
        {
            var b = r.Mesh!.Bounds;
            foreach (var corner in Corners(b).Append(b.Center))
            {
                var s = k.MainCamera.WorldToScreen(r.Transform.TransformPoint(corner));
                var p = new Vector2(s.X, s.Y);
                Assert.False(card.Contains(p) || badge.Contains(p), $"the card {card} hides {r.Object.Name} at {p} in a {width}x{height} window");
            }
        }
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }
}
