using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen;

/// <summary>The end card stands beside the poured glass, inside the window, at any window shape.</summary>
public class KitchenEndCardTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(540, 960)]
    [InlineData(1024, 400)]
    public void The_end_card_leaves_the_glass_in_sight_and_stays_in_the_window(int width, int height)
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

        var card = k.GameOverObject.Transform.Children.Single(c => c.Object.Name == "Card").Object.Find<UiElement>()!.ScreenRect;
        Assert.True(card.X >= 0f && card.Y >= 0f && card.Max.X <= width && card.Max.Y <= height, $"card {card} leaves the {width}x{height} window");
        // The beer in the glass: its lowest, highest and middle points.
        var bounds = k.Pouring.beerMr.Mesh!.Bounds;
        foreach (var corner in new[] { bounds.Min, bounds.Max, bounds.Center })
        {
            var s = k.MainCamera.WorldToScreen(k.Pouring.beerMr.Transform.TransformPoint(corner));
            Assert.False(card.Contains(new System.Numerics.Vector2(s.X, s.Y)), $"the card {card} hides the glass at {s} in a {width}x{height} window");
        }
    }
}
