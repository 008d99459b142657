using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

// However far a drag runs on, at any window shape the mark stays in the window, below the hint card
// (and so below the progress bar over it), where the player can see it.
public class KitchenSanitationMarkInViewTests
{
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(540, 960, false)]
    [InlineData(1024, 400, false)]
    [InlineData(1280, 720, true)]
    [InlineData(540, 960, true)]
    [InlineData(1024, 400, true)]
    public void A_long_drag_any_way_leaves_the_mark_in_view(int width, int height, bool hose)
    {
        var h = new HeadlessHost(new Runtime(0), screenWidth: width, screenHeight: height);
        KitchenScene.Register(h.Runtime, new KitchenOptions { StartStation = GameController.Station.sanitation });
        h.LoadScene(KitchenScene.BuildIndex);
        var k = KitchenScene.LastBuilt!;
        var station = k.Sanitation;
        h.StepSeconds(2f);
        if (hose) SanitationShortcuts.StartEndlessRinsing(h, station);
        var mark = hose ? k.WaterAim : k.SoapAim;
        float cardBottom = k.Hints.card.Find<UiElement>()!.ScreenRect.Y;
        var centre = new Vector2(width / 2f, height / 2f);
        var faults = new List<string>();
        foreach (var dir in new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            var to = centre + new Vector2(dir.Item1, dir.Item2) * 2000f;
            h.Press(centre.X, centre.Y);
            h.Step();
            for (int i = 1; i <= 20; i++) { var p = Vector2.Lerp(centre, to, i / 20f); h.Move(p.X, p.Y); h.Step(); }
            h.Step();
            var at = k.MainCamera.WorldToScreen(mark.ring.Transform.Position);
            if (!mark.ring.Active || at.X < 0f || at.X > width || at.Y < 0f || at.Y > cardBottom)
                faults.Add($"{dir}: mark {(mark.ring.Active ? "at" : "hidden, last at")} {at}");
            // Back to where it started, for the next direction.
            for (int i = 19; i >= 0; i--) { var p = Vector2.Lerp(centre, to, i / 20f); h.Move(p.X, p.Y); h.Step(); }
            h.Release(centre.X, centre.Y);
            h.Step();
        }
        Assert.True(faults.Count == 0, $"card bottom {cardBottom}: " + string.Join("; ", faults));
    }
}
