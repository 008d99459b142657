using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen;

/// <summary>
/// The band of the progress bar stays clear of the action: at every shape of window, through whole
/// runs of the built-in player (a run from the sanitation and one from the brewing container play
/// every stage), no prop on the counter of the station being played shows on the bar, but the ones
/// below, which their stations still lift or park into it; each is to leave this list as its station
/// keeps it lower or puts it away (the framing keeps every station's designed picture under the bar).
/// </summary>
public class KitchenSafeBandTests
{
    private static readonly HashSet<string> StillReachTheBar = new()
    {
        "sanitation: Water Aim Ring",                                   // the rinse's mark, aimed high on the funnel
        "stove: Sack Body", "stove: Sack Tie",                          // the sack hung over the pot
        "brewingContainer: Funnel",                                     // drops in from above
        "brewingContainer: Pot Body", "brewingContainer: Pot Handle", "brewingContainer: Liquid", // the pot tipped over the funnel
        "brewingContainer: Chamber", "brewingContainer: Float", "brewingContainer: Stem",
        "brewingContainer: Water", "brewingContainer: Head", "brewingContainer: Handle",           // the airlock waiting above
        "bottleing: Wand", "bottleing: Wand Tip", "bottleing: Hose Piece", // the siphon's wand stood up out of the bucket
        "bottleing: Bell", "bottleing: Body", "bottleing: Grip", "bottleing: Lever", "bottleing: Plunger", // the capper lifted over the neck
        "pourDrink: PourBottle", "pourDrink: PourBottleBeer",           // the bottle lifted and tipped over the glass
    };

    public static TheoryData<GameController.Station, int, int> Runs()
    {
        var data = new TheoryData<GameController.Station, int, int>();
        foreach (var start in new[] { GameController.Station.sanitation, GameController.Station.brewingContainer })
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768), (540, 960), (1024, 400) })
                data.Add(start, w, h);
        return data;
    }

    [Theory, MemberData(nameof(Runs))]
    public void No_prop_of_the_station_at_play_shows_on_the_progress_bar(GameController.Station start, int width, int height)
    {
        var session = new GameSession(new RunOptions { Autoplay = true, Headless = true, StartAt = start }, new StringWriter());
        session.Runtime.Screen.Width = width;
        session.Runtime.Screen.Height = height;
        session.Start();
        var seen = new SortedSet<string>();
        for (int frame = 0; frame < 60 * 80 && !session.ShouldStop; frame++)
        {
            session.Frame(1f / 60f);
            if (frame % 3 != 0) continue;
            var k = KitchenScene.LastBuilt!;
            if (k.GameOverObject.Active) break;
            var bar = k.ProgressBarObject.Find<UiElement>()!;
            if (!k.ProgressBarObject.ActiveInTree) continue;
            // The action plays once the camera has come to the station (a glide passes on its way).
            if (!k.CameraAnchors.TryGetValue(k.Controller.currentStation, out var anchor)
                || Vector3.Distance(k.MainCamera.Transform.Position, anchor.Position) > 0.05f) continue;
            foreach (var name in OnTheBar(k, bar.ScreenRect)) seen.Add($"{k.Controller.currentStation}: {name}");
        }
        Assert.True(session.ShouldStop || KitchenScene.LastBuilt!.GameOverObject.Active,
            $"the run played to its end (stopped at {KitchenScene.LastBuilt!.Controller.currentStation})");
        seen.ExceptWith(StillReachTheBar);
        Assert.True(seen.Count == 0, string.Join(", ", seen));
    }

    // The props standing on the counter of the station being played whose picture reaches the bar.
    private static IEnumerable<string> OnTheBar(KitchenParts k, ScreenRect bar)
    {
        var cam = k.MainCamera;
        float cx = KitchenLayout.StationX(k.Controller.currentStation);
        foreach (var r in k.Runtime.Scenes.FindActive<MeshRenderer>())
        {
            if (!r.IsRunning || !r.Visible || r.Mesh is null) continue;
            var world = r.Transform.WorldMatrix;
            var b = r.Mesh.Bounds;
            var centre = Vector3.Transform(b.Center, world);
            // The room (counter, wall, floor, cupboards under the counter) and the neighbours' props.
            if (FMath.Abs(centre.X - cx) > KitchenLayout.StationSpacing / 2f || centre.Y < KitchenLayout.CounterTop - 0.05f) continue;
            if ((Vector3.Transform(b.Max, world) - Vector3.Transform(b.Min, world)).Length() > 2f * KitchenLayout.StationWidth) continue;
            foreach (var v in r.Mesh.Vertices)
            {
                var s = cam.WorldToScreen(Vector3.Transform(v, world));
                if (s.Z > 0f && bar.Contains(new Vector2(s.X, s.Y)))
                {
                    yield return r.Object.Name;
                    break;
                }
            }
        }
    }
}
