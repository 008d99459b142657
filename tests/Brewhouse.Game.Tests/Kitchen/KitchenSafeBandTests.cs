using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen;

/// <summary>
/// The band of the progress bar stays clear of the action: at every shape of window, through whole
/// runs of the built-in player (a run from the sanitation and one from the brewing container play
/// every stage), no prop on the counter of the station being played shows on the bar: not one the
/// player lifts, not one the station lifts away or drops in (the framing keeps every station's
/// designed picture under the bar, and what passes through the picture's top shows only under it).
/// Every stage is also watched object by object, every few frames from its first to its last: nothing
/// it acts on (the pieces and their rings, the marks, the towers, the sacks, the pots, the funnel, the
/// airlock, the cupboard, the wand, the capper, the bottles, the glass) enters the bar, at five shapes.
/// </summary>
public class KitchenSafeBandTests
{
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

    public static TheoryData<GameController.Station, int, int> Stages()
    {
        var d = new TheoryData<GameController.Station, int, int>();
        foreach (var st in new[]
                 {
                     GameController.Station.sanitation, GameController.Station.prepMalt, GameController.Station.stove, GameController.Station.brewingContainer,
                     GameController.Station.fermentation, GameController.Station.bottleing, GameController.Station.pourDrink,
                 })
            foreach (var (w, hgt) in new[] { (1280, 720), (1920, 1080), (1024, 768), (540, 960), (1024, 400) })
                d.Add(st, w, hgt);
        return d;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void No_action_object_enters_the_progress_bar(GameController.Station start, int width, int height)
    {
        var h = new HeadlessHost(new Runtime(0), screenWidth: width, screenHeight: height);
        KitchenScene.Register(h.Runtime, new KitchenOptions { StartStation = start });
        h.LoadScene(KitchenScene.BuildIndex);
        var k = KitchenScene.LastBuilt!;
        var player = new AutoPlayer().AddPart(new SanitationPlayer()).AddPart(new MaltPlayer()).AddPart(new StovePlayer())
            .AddPart(new BrewingContainerPlayer()).AddPart(new FermentationPlayer()).AddPart(new BottlingPlayer()).AddPart(new PouringPlayer());
        h.BeforeFrame += () => player.Tick(h.Runtime);
        var bar = h.Runtime.Scenes.Roots.SelectMany(r => r.FindAllInChildren<UiElement>()).Single(e => e.Object.Name == "ProgressBar").ScreenRect;

        var watched = new List<(string Name, Func<Bounds?> Where)>();
        foreach (var piece in k.Sanitation.equipmentToSanitize)
        {
            watched.Add((piece.Object.Name, () => piece.Find<Collider>()!.WorldBounds));
            var ring = piece.Find<PieceProgressRing>()!.ring;
            watched.Add((piece.Object.Name + " ring", () => ring.ActiveInTree ? Bounds.FromCenterSize(ring.Transform.Position, new Vector3(0.17f)) : null));
        }
        foreach (var mark in new[] { k.SoapAim, k.WaterAim })
            watched.Add((mark.Object.Name, () => mark.ring.ActiveInTree ? Bounds.FromCenterSize(mark.ring.Transform.Position, new Vector3(0.26f)) : null));
        foreach (var tower in k.MaltTowers)
            watched.Add((tower.Object.Name, () => tower.Find<Collider>()?.WorldBounds));
        watched.Add(("malt sack", () => k.Malt.sackOpen.ActiveInTree ? k.Malt.sackOpen.FindAllInChildren<Collider>().FirstOrDefault()?.WorldBounds : null));
        watched.Add(("stove sack", () => k.Stove.maltBag.ActiveInTree ? k.Stove.maltBag.Find<Collider>()!.WorldBounds : null));
        // The later stages: everything drawn that each acts on, as it stands every frame (what the
        // station hides, or shows only under the bar, is not drawn there).
        foreach (var (stage, o) in new (GameController.Station, SceneObject)[]
                 {
                     (GameController.Station.brewingContainer, k.BrewingContainer.myPot), (GameController.Station.brewingContainer, k.BrewingContainer.funnel.Object),
                     (GameController.Station.brewingContainer, k.BrewingContainer.brewingContainerAirlock),
                     (GameController.Station.fermentation, k.CupboardDoors.doors[0].Object), (GameController.Station.fermentation, k.CupboardDoors.doors[^1].Object),
                     (GameController.Station.fermentation, k.CupboardDoors.container.Object),
                     (GameController.Station.bottleing, k.Bottling.siphon), (GameController.Station.bottleing, k.Bottling.bottleCapper),
                     (GameController.Station.bottleing, k.Bottling.beerBottle.Object), (GameController.Station.bottleing, k.Bottling.labelAnim.Object),
                     (GameController.Station.pourDrink, k.Pouring.beer.Object), (GameController.Station.pourDrink, k.Pouring.glass!.Object),
                 })
            if (stage == start)
                foreach (var r in o.FindAllInChildren<MeshRenderer>())
                    watched.Add(($"{o.Name}: {r.Object.Name}", () => r.Object.ActiveInTree && r.Visible && r.Mesh is not null ? DrawnBounds(r) : null));

        var cam = k.MainCamera;
        var faults = new HashSet<string>();
        int frame = 0, seen = 0;
        h.StepUntil(() =>
        {
            if (++frame % 6 == 0 && k.Controller.currentStation == start)
                foreach (var (name, where) in watched)
                    if (where() is { } b && OnScreen(cam, b, width, height) is { } r)
                    {
                        seen++;
                        if (Overlap(r, bar)) faults.Add($"{name} at {k.Controller.currentStation}");
                    }
            return k.Controller.currentStation != start || k.GameOverObject.Active;
        }, 60 * 30);
        Assert.True(start != k.Controller.currentStation || k.GameOverObject.Active, $"{start} never ended");
        Assert.True(seen > 0, "nothing watched was on screen");
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    private static Bounds DrawnBounds(MeshRenderer r)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in r.Mesh!.Vertices)
        {
            var w = r.Transform.TransformPoint(v);
            (min, max) = (Vector3.Min(min, w), Vector3.Max(max, w));
        }
        return new Bounds(min, max);
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    // The screen rectangle of a world box (its eight corners), clipped to the window; null when off it or behind the camera.
    private static ScreenRect? OnScreen(Camera cam, Bounds b, int width, int height)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = cam.WorldToScreen(c);
            if (p.Z <= 0f) return null;
            (minX, minY, maxX, maxY) = (MathF.Min(minX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxX, p.X), MathF.Max(maxY, p.Y));
        }
        if (maxX < 0f || maxY < 0f || minX > width || minY > height) return null;
        return new ScreenRect(minX, minY, maxX - minX, maxY - minY);
    }
}
