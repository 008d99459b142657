using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen;

/// <summary>
/// What a stage puts away stays away: once its station has been played, the props it is done with
/// (the tied malt sack, the stove's sack and spoon, the funnel, the used wand, the capper; the
/// airlock is not among them: it stays on the bucket's lid) are hidden, or out of the picture from every station's camera
/// place, whenever the camera rests at a later station: at every window shape, through whole runs
/// of the built-in player.
/// </summary>
public class KitchenPutAwayTests
{
    private static readonly (string Name, GameController.Station After, Func<KitchenParts, SceneObject?> Prop)[] PutAway =
    {
        ("the tied malt sack", GameController.Station.prepMalt, k => k.Malt.maltBag),
        ("the stove's sack", GameController.Station.stove, k => k.Stove.maltBag),
        ("the stirring spoon", GameController.Station.stove, k => k.Stove.Object.Find<StovePropsAway>()?.spoon),
        ("the funnel", GameController.Station.brewingContainer, k => k.BrewingContainer.funnel.Object),
        ("the used wand", GameController.Station.bottleing, k => k.Bottling.siphon),
        ("the capper", GameController.Station.bottleing, k => k.Bottling.bottleCapper),
    };

    // The safe band's runs: one from the sanitation and one from the brewing container play every stage, at five shapes.
    [Theory, MemberData(nameof(KitchenSafeBandTests.Runs), MemberType = typeof(KitchenSafeBandTests))]
    public void A_prop_put_away_is_hidden_or_out_of_the_picture_at_every_later_station(GameController.Station start, int width, int height)
    {
        var session = new GameSession(new RunOptions { Autoplay = true, Headless = true, StartAt = start }, new StringWriter());
        session.Runtime.Screen.Width = width;
        session.Runtime.Screen.Height = height;
        session.Start();
        var played = new HashSet<GameController.Station>();
        var faults = new SortedSet<string>();
        int checks = 0;
        for (int frame = 0; frame < 60 * 80 && !session.ShouldStop; frame++)
        {
            session.Frame(1f / 60f);
            var k = KitchenScene.LastBuilt!;
            var at = k.Controller.currentStation;
            if (frame % 3 != 0) continue;
            // At rest at a station: every station before it in the run is done with.
            if (!k.CameraAnchors.TryGetValue(at, out var anchor) || Vector3.Distance(k.MainCamera.Transform.Position, anchor.Position) > 0.05f) continue;
            played.Add(at);
            foreach (var (name, after, prop) in PutAway)
            {
                if (!played.Contains(after) || after >= at || prop(k) is not { } o) continue;
                checks++;
                // Not in this picture, nor in any station's picture from where the camera rests there.
                foreach (var (station, place) in k.CameraAnchors)
                    if (InPictureFrom(k.MainCamera, place, o, width, height)) faults.Add($"{name} shows at {station} (the camera resting at {at})");
            }
            if (k.GameOverObject.Active) break;
        }
        Assert.True(checks > 0, "no later station was reached");
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    // Whether the prop shows in the picture the camera takes from a station's place.
    private static bool InPictureFrom(Camera cam, Transform place, SceneObject prop, int width, int height)
    {
        var (pos, rot) = (cam.Transform.Position, cam.Transform.Rotation);
        cam.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        try { return Shows(cam, prop, width, height); }
        finally { cam.Transform.SetPositionAndRotation(pos, rot); }
    }

    // Any drawn vertex of the prop inside the window.
    private static bool Shows(Camera cam, SceneObject prop, int width, int height)
    {
        foreach (var r in prop.FindAllInChildren<MeshRenderer>())
        {
            if (!r.Object.ActiveInTree || !r.Visible || r.Mesh is null) continue;
            foreach (var v in r.Mesh.Vertices)
            {
                var s = cam.WorldToScreen(r.Transform.TransformPoint(v));
                if (s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height) return true;
            }
        }
        return false;
    }
}
