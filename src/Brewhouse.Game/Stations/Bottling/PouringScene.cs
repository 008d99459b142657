// The pouring station, built in code (station 7, centred at x = -21; "right" is right on screen,
// world -x):
//   - the beer glass left of the middle, its beer ("_Level", "_Rim" for the head), the collider the
//     stream hits just under its rim, and the foam that spills over a full glass;
//   - the filled, labelled bottle standing right of the glass. It hangs from a pivot that the drag
//     moves in a small space of its own: that space is turned half round (its +x is screen right)
//     and scaled to a quarter, so a drag of about a sixth of the screen lifts the bottle from the
//     counter to full tilt over the glass. Lifting tilts it towards the glass; past 50 degrees it pours;
//   - the star burst the controller clones when the bottle is back.
using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Stations.Bottling.BottlingModels;

namespace Brewhouse.Game.Stations.Bottling;

public static partial class PouringScene
{
    /// <summary>Layer of the glass's collider: the only thing the beer stream hits.</summary>
    public const int GlassLayer = KitchenLayers.Glass;

    /// <summary>The pivot's space: a quarter of world size, turned so its +x is screen right.</summary>
    public const float PourSpaceScale = 0.25f;
    /// <summary>How far the bottle's grip rises (world units) from standing to full tilt.</summary>
    public const float PourLift = 0.58f;

    internal static void Build(KitchenParts k)
    {
        var kit = new KitchenKit(k, GameController.Station.pourDrink);
        const float grip = BottleHeight * 0.5f; // the bottle hangs from its middle

        // The lifted bottle swings well above the glass: this camera looks a little higher than the
        // others, so the bottle stays clear of the progress bar.
        kit.LiftCamera(0.3f);

        var station = kit.PlaceStation<PouringBeerStation>("PouringStation", out var stationObj);
        k.Pouring = station;
        if (k.Controller is not null) k.Controller.pouringStation = station;

        // ---- the glass, its beer, what the stream hits, the overflow ----
        var glass = kit.Place("BeerGlass", kit.OnCounter(-0.3f, 0f), stationObj.Transform).Transform;
        station.glass = glass;
        var beerMat = BeerShader.CreateMaterial(GlassFillBottom, GlassFillTop, GlassMaxTop, GlassFoamScale, "Glass Beer");
        station.beerMr = kit.Prop("GlassBeer", GlassBeer(), beerMat, glass).Find<Renderer>()!;
        BeerTint.Beer(k, station.beerMr);
        // The end card stands clear of this glass, wherever the window's framing draws it.
        if (k.GameOverObject?.Find<EndCardPlacement>() is { } placement) placement.glass = station.beerMr;
        kit.Prop("GlassShell", Glass(), GlassShader.CreateMaterial(ClearGlass, "Beer Glass"), glass);
        kit.Shadow(glass, GlassRadius + 0.1f, 0.25f);

        // A slab just under the rim: the drops end there, in the beer.
        var catcher = kit.Child("GlassCollider", glass, new Vector3(0f, GlassHeight - 0.06f, 0f));
        catcher.Layer = GlassLayer;
        catcher.Add<BoxCollider>().Size = new Vector3(GlassRadius * 1.7f, 0.04f, GlassRadius * 1.7f);
        catcher.Add<BeerInGlass>();

        station.foamPS = kit.Emitter("FoamOverflow", glass, EmitterPresets.Stream with
        {
            RateOverTime = 45f,
            StartLifetime = new(0.7f, 1.1f),
            StartSpeed = new(0.15f, 0.35f),
            StartSize = new(0.05f, 0.08f),
            StartColor = new Color(1f, 0.98f, 0.92f),
            GravityModifier = 0.25f,
            ShapeAngle = 70f,
            ShapeRadius = GlassRadius * 0.85f,
            MaxParticles = 80,
            SendCollisionReports = false,
            Texture = Blob(),
            EndSizeFactor = 0.7f,
        }, new Vector3(0f, GlassHeight, 0f), new Vector3(90f, 0f, 0f));
        var onGlass = station.foamPS.Object.Add<FoamOnGlass>();
        onGlass.foam = station.foamPS;
        onGlass.glass = glass;

        // ---- the bottle on its pivot ----
        var space = kit.Place("PourSpace", kit.At(0.22f, KitchenLayout.CounterTop + grip, 0f), stationObj.Transform, new Vector3(0f, 180f, 0f));
        space.Transform.LocalScale = Vector3.One * PourSpaceScale;
        var rest = kit.Child("EndPosition", space.Transform);
        station.endPosition = rest.Transform;
        var pivot = kit.Child("BeerPivot", space.Transform);
        station.beerPivot = pivot.Transform;
        station.upDownMax = new Vector2(0f, PourLift / PourSpaceScale);
        station.leftRightMax = new Vector2(-0.3f / PourSpaceScale, 0.3f / PourSpaceScale);
        station.rotationMax = 125f;
        var shadow = kit.Shadow(rest.Transform, 0.24f / PourSpaceScale, 0.35f);
        shadow.Transform.LocalPosition = new Vector3(0f, (0.004f - grip) / PourSpaceScale, 0f);

        // The bottle, back at world size, its glass drawn by the tilted object itself (the flash takes it).
        var bottle = kit.Child("PourBottle", pivot.Transform);
        bottle.Transform.LocalScale = Vector3.One / PourSpaceScale;
        station.beer = bottle.Transform;
        KitchenScene.GripVolume(bottle, Vector3.Zero, new Vector3(2f * BottleRadius + 0.04f, BottleHeight + 0.04f, 2f * BottleRadius + 0.04f));
        station.gripMask = LayerMask.Of(KitchenScene.ToolGripLayer);
        var r = bottle.Add<MeshRenderer>();
        r.Mesh = MeshBuilder.Combine(new[] { (Bottle(), Matrix4x4.CreateTranslation(0f, -grip, 0f)) }, name: "Pour Bottle");
        r.SharedMaterial = GlassShader.CreateMaterial(BottleGlass, "Pour Bottle Glass");
        var bottom = new Vector3(0f, -grip, 0f);
        kit.Prop("Label", LabelMesh(), BeerTint.Label(k), bottle.Transform, bottom, new Vector3(0f, 180f, 0f)); // its badge to the camera (the pivot space is turned)

        // The beer in it keeps level as the bottle tilts and sinks as the glass fills.
        var liquidMat = BeerShader.CreateMaterial(BottleFillBottom, BottleFillTop, BottleMaxTop, 0f, "Pour Bottle Beer");
        liquidMat.SetFloat(BeerShader.UseWorld, 1f);
        var liquid = kit.Prop("PourBottleBeer", BottleBeer(), liquidMat, bottle.Transform, bottom);
        BeerTint.Beer(k, liquid.Find<Renderer>()!);
        var level = liquid.Add<PourBottleBeer>();
        level.station = station;
        level.beer = liquid.Find<Renderer>()!;
        level.insidePoints = PourBottleInside();

        // The stream out of the mouth along the bottle; only the glass's collider stops it.
        station.beerPouring = kit.Emitter("Stream", bottle.Transform, EmitterPresets.Jet with
        {
            RateOverTime = 200f,
            StartLifetime = 1f,
            StartSpeed = new(0.75f, 0.85f),
            StartSize = new(0.055f, 0.07f),
            StartSizeMultiplier = 0f, // nothing shows until the bottle tilts
            // The drops themselves are not drawn: the ribbon along their path is the stream.
            StartColor = Color.Clear,
            GravityModifier = 1f,
            ShapeAngle = 2f,
            MaxParticles = 260,
            CollidesWith = LayerMask.Of(GlassLayer),
            Bounce = 0f,
            Texture = Blob(),
        }, new Vector3(0f, BottleHeight - grip, 0f), new Vector3(90f, 0f, 0f));
        k.Brew.Tint(station.beerPouring);
        var ribbon = StreamRibbon.Attach(kit, station.beerPouring, BeerShader.Body, "Pour Ribbon");
        ribbon.widthFactor = 0.75f;
        k.Brew.Tint(station.beerMr);
        k.Brew.Tint(level.beer);
        k.Brew.Tint(ribbon.ribbon);

        // ---- sound, from what shows: a glug as the stream starts, the stream while it runs, the
        // head fizzing while it stands high ----
        var sounds = k.Sounds;
        var cues = kit.Child("Pouring Sounds", stationObj.Transform).Transform;
        var stream = station.beerPouring;
        SoundCue.When(cues, "Pour glug", sounds.Glug, () => stream.StartSizeMultiplier > 0.05f);
        SoundCue.While(cues, "Pour stream", sounds.BeerStream, () => stream.StartSizeMultiplier > 0.02f).level = () => 0.5f + 0.5f * stream.StartSizeMultiplier;
        float Head() => station.beerMr.Material!.GetFloat(PouringBeerStation.RimProperty);
        SoundCue.While(cues, "Head fizz", sounds.Fizz, () => Head() > 0.2f).level = () => 0.6f + 0.4f * MathUtil.Clamp01(Head() / 1.5f);

        k.PouringHintLine = KitchenScene.BuildHintLine(k, "Pouring Hint", () => BottlingScene.PouringHint(k));

        // ---- the stars the controller throws when the bottle is back ----
        // They are born two units in front of the glass, under the camera's view (and cloned with no
        // turn), so they float up into it: a cloud of stars rising between the player and the glass.
        if (k.Controller is not null)
            k.Controller.starParticles = kit.EmitterTemplate("StarParticles", EmitterPresets.OneShot with
            {
                Bursts = new[] { new Burst(0f, 28), new Burst(0.2f, 16) },
                MaxParticles = 50,
                StartLifetime = new(2f, 2.6f),
                StartSpeed = new(0.2f, 0.6f),
                StartSize = new(0.035f, 0.06f),
                StartColor = new Color(1f, 0.88f, 0.4f),
                GravityModifier = -0.18f,
                Shape = EmitterShape.Sphere,
                ShapeRadius = 0.3f,
                Texture = HudArt.Star.Texture,
                EndSizeFactor = 0.8f,
            });
    }
}
