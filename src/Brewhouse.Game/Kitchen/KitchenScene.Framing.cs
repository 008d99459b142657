using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

public static partial class KitchenScene
{
    /// <summary>
    /// What each station's action uses, relative to the station's centre on the counter top (x along
    /// world x, so negative is right on screen; y up from the counter; z towards the wall): the props
    /// where the player works them and where they go while the stage plays. The camera fits this box in
    /// any window (see <see cref="StationFraming"/>); a station without one keeps its anchor as built.
    /// </summary>
    public static Bounds StationBox(GameController.Station station) => station switch
    {
        // The equipment along the counter, the soap bottle held before it and the hose above it.
        GameController.Station.sanitation => new(new(-2.15f, -0.05f, -1.6f), new(2.15f, 1.0f, 1.0f)),
        // The towers on the right, the sack on the left, the tied sack lifted before it flies.
        GameController.Station.prepMalt => new(new(-2.2f, 0f, -0.6f), new(0.85f, 1.4f, 1.2f)),
        // The cooktop and the pot, the sack hanging over it, the spoon, the bowls beside it.
        GameController.Station.stove => new(new(-2.2f, 0f, -0.55f), new(2.15f, 1.45f, 0.6f)),
        // The pot tipped over the funnel on the bucket.
        GameController.Station.brewingContainer => new(new(-0.7f, 0f, -0.45f), new(1.15f, 1.55f, 0.55f)),
        // The cupboard with its doors swung open.
        GameController.Station.fermentation => new(new(-1.3f, 0f, -0.55f), new(1.3f, 1.15f, 1.5f)),
        // The fermenter, the bottle, the siphon and the capper over the neck.
        GameController.Station.bottleing => new(new(-0.9f, 0f, -0.5f), new(1.4f, 1.45f, 0.7f)),
        // The glass and the bottle lifted and tipped over it.
        GameController.Station.pourDrink => new(new(-0.7f, 0f, -0.3f), new(0.6f, 1.35f, 0.3f)),
        // No station of its own: only the room's stand-ins stand there.
        _ => new(new(-1.25f, 0f, -0.5f), new(1.25f, 0.8f, 0.5f)),
    };

    /// <summary>Room along the counter kept beside a station's props for their moves.</summary>
    private const float PropRoom = 0.25f;

    private static Bounds WorldBounds(MeshRenderer r)
    {
        var m = r.Mesh!.Bounds;
        var world = r.Transform.WorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = Vector3.Transform(new Vector3((i & 1) == 0 ? m.Min.X : m.Max.X, (i & 2) == 0 ? m.Min.Y : m.Max.Y, (i & 4) == 0 ? m.Min.Z : m.Max.Z), world);
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        return new Bounds(min, max);
    }

    // The pouring bottle slides across the glass between its station's limits: both ends of that
    // slide must stay in the picture (a narrow window frames only what stands on the counter).
    private static IEnumerable<Bounds> DragReach(KitchenParts k, GameController.Station station)
    {
        if (station != GameController.Station.pourDrink || k.Pouring is not { } p) yield break;
        if (p.beer.Object.FindInChildren<MeshRenderer>() is not { Mesh: not null } r) yield break;
        var b = WorldBounds(r);
        var along = p.beerPivot.Parent is { } parent ? parent : p.beerPivot;
        foreach (float x in new[] { p.leftRightMax.X, p.leftRightMax.Y })
        {
            // The limits are in the pour space's own units: its scale, not only its turn, brings them to the world's.
            var d = along.TransformDirection(new Vector3(x - p.beerPivot.LocalPosition.X, 0f, 0f) * along.LossyScale);
            yield return new Bounds(b.Min + d, b.Max + d);
        }
    }

    /// <summary>The camera anchors fitted to the window's shape; built after every station has posed its anchor.</summary>
    static partial void BuildFraming(KitchenParts k)
    {
        if (k.MainCamera is null) return;
        var framing = new SceneObject("Station Framing", k.Runtime).Add<StationFraming>();
        framing.camera = k.MainCamera;
        framing.bar = k.ProgressBarObject?.Find<UiElement>();
        var props = k.Runtime.Scenes.FindActive<MeshRenderer>()
            .Where(r => r.Mesh is not null && r.Visible).Select(WorldBounds)
            .Where(b => b.Size.X < KitchenLayout.StationWidth && b.Min.Y >= KitchenLayout.CounterTop - 0.1f).ToList();
        foreach (var station in Enum.GetValues<GameController.Station>())
        {
            var b = StationBox(station);
            var centre = KitchenLayout.StationCentre(station);
            var box = new Bounds(centre + b.Min, centre + b.Max);
            // Along the counter the box takes no more than what stands there (a little room kept for the
            // props' moves), so a narrow window frames the props, not the whole box.
            var inside = props.Where(p => box.Contains(p.Center)).ToList();
            if (inside.Count > 0)
            {
                float lo = FMath.Max(box.Min.X, inside.Min(p => p.Min.X) - PropRoom);
                float hi = FMath.Min(box.Max.X, inside.Max(p => p.Max.X) + PropRoom);
                // A prop the player drags along the counter takes its whole reach.
                foreach (var reach in DragReach(k, station))
                    (lo, hi) = (FMath.Min(lo, reach.Min.X - PropRoom), FMath.Max(hi, reach.Max.X + PropRoom));
                box = new Bounds(box.Min with { X = lo }, box.Max with { X = hi });
            }
            framing.boxes[station] = box;
        }
        foreach (var (station, anchor) in k.CameraAnchors) framing.anchors[station] = anchor;
        // What comes and goes through the top of the picture by itself shows only under the bar.
        var under = framing.Object.Add<UnderTheBar>();
        under.bar = framing.bar;
        if (k.BrewingContainer?.funnel is { } funnel) under.props.Add(funnel.Object);
        if (k.Bottling?.bottleCapper is { } capper) under.props.Add(capper);
        // The stirring spoon swings in from high on the right, past the bar's end in a short window.
        if (k.Stove?.stirTool is { } stir && stir.Transform.ChildCount > 0) under.props.Add(stir.Transform.Child(0).Object);
        // The used wand is laid down before it rises into the bar; held high over the bottle's mouth, it
        // leans its top towards the bucket instead of into the bar.
        foreach (var stow in k.Runtime.Scenes.FindActive<Stations.Bottling.SiphonStow>())
        {
            stow.bar = framing.bar;
            under.props.Add(stow.hose.Object);
            if (stow.station.siphon.Find<Stations.Bottling.ToolInView>() is { } held)
                under.leaners.Add(new UnderTheBar.Leaner { tool = stow.station.siphon.Transform, held = stow.tip, far = stow.hose.to, towards = stow.hose.from, holding = held.holding });
        }
        BuildSideShade(k, framing);
        // The end card keeps clear of the bottle standing beside the poured glass, too.
        if (k.GameOverObject?.Find<Hud.EndCardPlacement>() is { } placement && k.Pouring?.beer.Object.FindInChildren<MeshRenderer>() is { } bottle)
            placement.bottle = bottle;
        // The framing takes the place of the lens's widening in narrow windows.
        k.MainCamera.FitWidthAspect = 0f;
        k.Framing = framing;
    }

    // The warm shadow beside the station in windows wider than it needs: over the kitchen, under the HUD.
    private static void BuildSideShade(KitchenParts k, StationFraming framing)
    {
        var root = new SceneObject("Side Shade", k.Runtime);
        HudCanvas(root, -1);
        root.Add<UiElement>();
        var shade = root.Add<SideShade>();
        shade.framing = framing;
        shade.controller = k.Controller;
        UiElement Part(string name, Sprite? sprite)
        {
            var e = UiChild(root, name);
            var image = e.Object.Add<Image>();
            image.Sprite = sprite;
            image.Color = SideShade.Shadow;
            return e;
        }
        shade.leftSolid = Part("Left Shade", null);
        shade.leftEdge = Part("Left Shade Edge", new Sprite(SideShade.EdgeTexture(fullAtLeft: true), "Side Shade Edge"));
        shade.rightSolid = Part("Right Shade", null);
        shade.rightEdge = Part("Right Shade Edge", new Sprite(SideShade.EdgeTexture(fullAtLeft: false), "Side Shade Edge"));
        k.SideShade = shade;
    }
}

// The framing's share of the kitchen's references.
public sealed partial class KitchenParts
{
    public StationFraming? Framing;
    public SideShade? SideShade;
}
