// The bottling station, built in code (models in BottlingModels, the capper rig and the hose in
// this folder). Station 6, centred at x = -18; "right" is right on screen, world -x, since the
// station cameras look towards +z:
//   - a bucket of beer on the left (the sealed fermenter when the run came through the cupboard), a hose from it to the filling wand (the siphon),
//     which hangs left of the bottle until the player drags it into the bottle;
//   - the bottle in the middle: brown-tinted clear glass with the beer inside ("_Level"), the fill
//     volume in its body, the neck volume just over its mouth, the hidden crown cap on the neck;
//   - the hand capper standing right of the bottle; tapped, it lifts to a marker over the bottle;
//   - the label, hidden until the label step, then floating in front of the bottle until a touch.
//
// Choices for play: the siphon goes in and out through the neck, and anything entering the neck
// volume counts as the capper arriving, so the capper rig keeps that volume off until the capper
// has been taken and the siphon is gone; once the capper is in, the rig seats it square on the neck.
// A drag moves the wand and the capper with the pointer on screen; while either is the player's to
// move it is kept on the free part of the screen (ToolInView), under the progress bar and over the
// hint, and the wand finds its way into the neck and never through the glass (WandGuide).
using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Stations.Bottling.BottlingModels;

namespace Brewhouse.Game.Stations.Bottling;

public static partial class BottlingScene
{
    /// <summary>Layer of the capper's pick collider: what the capper tap may hit.</summary>
    public const int CapperLayer = KitchenLayers.Capper;

    internal static void Build(KitchenParts k)
    {
        var kit = new KitchenKit(k, GameController.Station.bottleing);

        // The capper works over the bottle's mouth: this camera looks higher than the others, so
        // the capper's levers stay clear of the progress bar at the marker and on the neck.
        kit.LiftCamera(0.26f);

        var station = kit.PlaceStation<BottlingStation>("BottlingStation", out var stationObj);
        k.Bottling = station;
        if (k.Controller is not null) k.Controller.bottleingStation = station;
        station.clickMask = LayerMask.Of(CapperLayer);

        // ---- the bottle, its beer, its two volumes, the cap ----
        var bottle = kit.Place("BeerBottle", kit.OnCounter(), stationObj.Transform).Transform;
        station.beerBottle = bottle;
        // The beer first: opaque, drawn before the glass round it; filled gently, it shows no head.
        var beerMat = BeerShader.CreateMaterial(BottleFillBottom, BottleFillTop, BottleMaxTop, 0.02f, "Bottle Beer");
        var beer = kit.Prop("BottleBeer", BottleBeer(), beerMat, bottle).Find<Renderer>()!;
        BeerTint.Beer(k, beer);
        station.beerFillMR = beer;
        var glass = kit.Prop("BottleGlass", Bottle(), GlassShader.CreateMaterial(BottleGlass, "Bottle Glass"), bottle).Find<Renderer>()!;
        kit.Shadow(bottle, 0.24f, 0.35f);
        station.mrsToFlash = new[] { glass, beer };
        station.bottleGrip = InertGrip(kit, bottle.Object, new Vector3(0f, BottleHeight / 2f + 0.02f, 0f), new Vector3(2f * BottleRadius + 0.04f, BottleHeight + 0.04f, 2f * BottleRadius + 0.04f));

        // The inside from the foot well up into the neck: a wand held in the neck fills as surely as one
        // pushed deep, as "into the bottle" promises (a volume that stopped at the shoulder left a wand
        // held there waiting), and a short pull takes it out.
        var fill = kit.Child("FillVolume", bottle, new Vector3(0f, 0.05f + FillVolumeHeight / 2f, 0f));
        Trigger(fill, new Vector3(0.18f, FillVolumeHeight, 0.18f));
        k.BottleFill = fill.Add<SiphonBeer>();
        k.BottleFill.beerFillMR = beer;

        var neck = kit.Child("NeckVolume", bottle, new Vector3(0f, BottleHeight + 0.04f, 0f));
        Trigger(neck, new Vector3(0.08f, 0.05f, 0.12f));
        neck.Add<PlacementTrigger>();
        k.BottleNeck = neck;

        var cap = kit.Prop("Cap", Cap(), KitchenKit.Lit(new Color(0.95f, 0.74f, 0.25f), "Crown Cap"), bottle, new Vector3(0f, BottleHeight - 0.012f, 0f));
        cap.Active = false;
        station.cap = cap;

        // ---- the bucket, the siphon and its hose ----
        // A run that came through the brewing container and the cupboard bottles from the very
        // fermenter the player filled and sealed: lidded, see-through, its airlock still on, the hose
        // on its tap. Otherwise an open pail of beer.
        var bucketAt = kit.OnCounter(-0.95f, 0.3f);
        bool fermented = k.Options.StartStation is GameController.Station.brewingContainer or GameController.Station.fermentation;
        var (outlet, bucketBeer) = fermented ? Fermenter(kit, bucketAt) : Pail(kit, bucketAt);
        k.Brew.Tint(beer);
        k.Brew.Tint(bucketBeer);

        // The filling wand, its tip (the collider tagged "Siphon") at its origin.
        var siphon = kit.Place("Siphon", kit.At(-0.38f, 1.42f, 0f));
        station.siphon = siphon;
        var tube = HoseTube();
        Wand(kit, siphon.Transform, tube);
        var tip = kit.Child("SiphonTip", siphon.Transform, new Vector3(0f, 0.03f, 0f));
        tip.Tag = BottlingStation.SiphonTag;
        tip.Add<SphereCollider>().Radius = 0.025f;
        k.SiphonTip = tip.Transform;
        var guide = siphon.Add<WandGuide>();
        guide.wand = siphon.Transform;
        guide.tip = tip.Transform;
        guide.bottle = bottle;
        var filled = k.BottleFill;
        guide.level = () => filled.Level;
        var wandInView = siphon.Add<ToolInView>();
        wandInView.tool = siphon.Transform;
        wandInView.point = tip.Transform;
        wandInView.anchor = k.CameraAnchors[GameController.Station.bottleing];
        wandInView.guide = guide;
        wandInView.bar = ProgressBar(k);
        wandInView.holding = () => StationIs(k, GameController.Station.bottleing) && station.CurrentStep == BottlingStation.Step.fillBottle;
        station.siphonTip = tip.Transform;
        station.siphonGrip = InertGrip(kit, siphon, new Vector3(0f, WandLength / 2f, 0f), new Vector3(0.1f, WandLength + 0.06f, 0.1f));

        // Where the wand goes: a ring on the mouth while the wand is carried, green once the beer runs.
        var ringMat = new Material(BuiltinShaders.UnlitTransparent, "Mouth Ring") { Color = MouthRing.ShownColour };
        var mouthRing = stationObj.Add<MouthRing>();
        mouthRing.station = station;
        mouthRing.guide = guide;
        mouthRing.ring = kit.Prop("MouthRing", FlatRing(NeckRadius * 1.2f + 0.03f, 0.009f, "Mouth Ring"), ringMat, bottle, new Vector3(0f, BottleHeight + 0.01f, 0f));
        mouthRing.filling = () => SiphonFilling(k);
        mouthRing.wanting = () => filled.Level < SiphonBeer.FullEnough;

        var hose = kit.Place("SiphonHose", kit.Centre).Add<HangingHose>();
        hose.from = outlet;
        hose.to = kit.Child("WandTop", siphon.Transform, new Vector3(0f, WandLength, 0f)).Transform;
        hose.sag = 0.05f;
        var piece = MeshBuilder.Cylinder(0.016f, 1f, 10, "Hose Piece");
        for (int i = 0; i < 14; i++) hose.pieces.Add(kit.Prop("Hose Piece", piece, tube, hose.Transform).Transform);

        // Once used, the wand stands on the counter leaning on the pail's rim, the hose looped to its top
        // from the cane in the beer, as it would be left (lying loose on the counter it read as a stray
        // stick); the sealed fermenter has no rim to lean on, so there it lies on the counter by the tap.
        var stowed = fermented
            ? kit.Place("StowedSiphon", kit.OnCounter(-0.36f, -0.2f) + new Vector3(0f, 0.022f, 0f), stationObj.Transform, new Vector3(0f, -20f, -90f))
            : kit.Place("StowedSiphon", bucketAt + new Vector3(-(BucketRadius + 0.12f), 0f, -0.04f), stationObj.Transform, new Vector3(0f, 0f, -11f));
        Wand(kit, stowed.Transform, tube);
        var stow = stationObj.Add<SiphonStow>();
        stow.station = station;
        stow.tip = tip.Transform;
        stow.hose = hose;
        stow.stowed = stowed;
        stow.stowedTop = kit.Child("StowedTop", stowed.Transform, new Vector3(0f, WandLength, 0f)).Transform;

        // ---- the capper, its marker over the bottle, its rig ----
        var capper = kit.Place("BottleCapper", kit.OnCounter(0.72f, 0f));
        capper.Tag = BottlingStation.CapperTag;
        capper.Layer = CapperLayer;
        station.bottleCapper = capper;
        var pick = capper.Add<BoxCollider>();
        pick.Center = new Vector3(0f, 0.17f, 0f);
        pick.Size = new Vector3(0.2f, 0.36f, 0.12f);
        var capperShadow = Capper(kit, capper.Transform);
        var capperAnim = capper.Add<AnimationController>();
        capperAnim.AddState("Capping", CappingClip()).DrivenBy(BottlingStation.CappingParameter);
        station.capperAnim = capperAnim;
        // Tapped, the capper glides straight onto the neck, where it is in place at once: what is left is
        // one stroke down, which may go on from the tap without letting go (strangers lost time on the
        // second move, carrying it over from beside the bottle).
        station.capperStartPosition = kit.Place("CapperStartPosition", bottle.Position + new Vector3(0f, BottleHeight + 0.02f, 0f), stationObj.Transform).Transform;

        var rig = capper.Add<CapperRig>();
        rig.station = station;
        rig.neckVolume = neck;
        rig.capper = capper.Transform;
        rig.siphonTip = tip.Transform;
        rig.seat = kit.Child("CapperSeat", bottle, new Vector3(0f, BottleHeight + 0.02f, 0f)).Transform;
        rig.shadow = capperShadow;
        var resting = kit.Place("RestingCapper", capper.Transform.Position, stationObj.Transform);
        Capper(kit, resting.Transform);
        rig.resting = resting;
        var capperInView = capper.Add<ToolInView>();
        capperInView.tool = capper.Transform;
        capperInView.point = capper.Transform;
        capperInView.shownLength = 0.36f;
        capperInView.home = station.capperStartPosition;
        capperInView.anchor = k.CameraAnchors[GameController.Station.bottleing];
        capperInView.bar = ProgressBar(k);
        capperInView.holding = () => StationIs(k, GameController.Station.bottleing) && station.CurrentStep == BottlingStation.Step.capBottle
            && station.CapperClicked && !station.CapperInPlace;

        // ---- the label ----
        var label = kit.Child("Label", bottle);
        var labelAnim = kit.Prop("LabelBand", LabelMesh(), BeerTint.Label(k), label.Transform).Add<AnimationController>();
        LabelStates(labelAnim, BottlingStation.LabelTrigger);
        station.labelAnim = labelAnim;
        station.labelGrip = InertGrip(kit, labelAnim.Object, new Vector3(0f, 0.24f, 0f), new Vector3(2f * BottleRadius + 0.03f, 0.26f, 2f * BottleRadius + 0.03f));

        // ---- sound, from what shows: beer running while the wand is in the bottle, a glug as it
        // comes out, the capper's clack as the cap appears, a sparkle as the label sticks ----
        var sounds = k.Sounds;
        var cues = kit.Child("Bottling Sounds", stationObj.Transform).Transform;
        var running = SoundCue.While(cues, "Siphon fill", sounds.BeerStream, () => SiphonFilling(k), 0.9f);
        running.pitch = () => 0.85f + 0.35f * MathUtil.Clamp01(beer.Material!.GetFloat(SiphonBeer.LevelProperty));
        SoundCue.When(cues, "Siphon out", sounds.Glug, () => tip.Transform.Position.Y > bottle.Position.Y + BottleHeight + 1f);
        SoundCue.When(cues, "Cap on", sounds.CapPress, () => cap.Active);
        SoundCue.When(cues, "Label on", sounds.Sparkle, () => labelAnim.CurrentState() == "Stick", 0.75f);

        k.BottlingHintLine = KitchenScene.BuildHintLine(k, "Bottling Hint", () => BottlingHint(k));
    }

    /// <summary>The open pail of beer; returns the point the hose leaves from, over its rim, and the beer.</summary>
    private static (Transform, Renderer) Pail(KitchenKit kit, Vector3 at)
    {
        var white = KitchenKit.Lit(new Color(0.95f, 0.95f, 0.92f), "Bucket");
        var bucket = kit.PropAt("FermentingBucket", Bucket(), white, at);
        kit.Shadow(bucket.Transform, BucketRadius + 0.1f, 0.3f);
        foreach (float side in new[] { -1f, 1f })
            kit.Prop("Bucket Band", MeshBuilder.Box(new Vector3(0.03f, 0.03f, 0.08f)), white, bucket.Transform, new Vector3(side * (BucketRadius + 0.01f), BucketHeight - 0.06f, 0f));
        // The wire bail, laid back over the far rim from band to band: without it the pail read as a tub.
        var bail = new Vector3[9];
        for (int i = 0; i < bail.Length; i++)
        {
            float a = MathF.PI * i / (bail.Length - 1), up = MathF.Sin(a) * BucketRadius * 0.9f, tilt = 62f * MathF.PI / 180f;
            bail[i] = at + new Vector3((BucketRadius + 0.025f) * MathF.Cos(a), BucketHeight - 0.06f + up * MathF.Cos(tilt), up * MathF.Sin(tilt));
        }
        kit.Tube(bucket.Transform, bail, 0.006f, KitchenKit.Lit(new Color(0.62f, 0.64f, 0.66f), "Bucket Bail"), "Bucket Bail");
        // The beer in the bucket: a disc kept at its height by the liquid driver.
        var bucketBeerMat = KitchenKit.Lit(Beer.Default, "Bucket Beer");
        var bucketBeer = kit.Prop("BucketBeer", Disc(BucketRadius - 0.022f, "Bucket Beer"), bucketBeerMat, bucket.Transform);
        bucketBeer.Add<BeerLiquid>().level = 0f;
        // The hose draws through a short rigid cane standing in the beer, its top bent over the rim's height.
        var outlet = new Vector3(-0.12f, BucketHeight + 0.05f, -0.1f);
        kit.Prop("Bucket Cane", MeshBuilder.Cylinder(0.012f, outlet.Y - 0.03f, 10, "Bucket Cane"), HoseTube(), bucket.Transform, new Vector3(outlet.X, 0.03f, outlet.Z));
        return (kit.Child("BucketOutlet", bucket.Transform, outlet).Transform, bucketBeer.Find<Renderer>()!);
    }

    /// <summary>The sealed fermenter with its airlock and a tap low on the bottle's side; returns the tap's spout and the beer.</summary>
    private static (Transform, Renderer) Fermenter(KitchenKit kit, Vector3 at)
    {
        var bucket = kit.Place("FermentingBucket", at);
        var beer = FermentationModels.BuildBucket(kit, bucket.Transform, level: 0.9f);
        FermentationModels.BuildAirlock(kit, kit.Child("Airlock", bucket.Transform, new Vector3(0f, FermentationModels.LidTop + 0.004f, 0f)).Transform);
        kit.Shadow(bucket.Transform, FermentationModels.BucketBottomRadius + 0.1f, 0.35f);
        // The tap: a short spout out of the wall towards the bottle (screen right, world -x), a lever on top.
        float r = FermentationModels.BucketBottomRadius + 0.004f;
        var grey = KitchenKit.Lit(new Color(0.86f, 0.86f, 0.84f), "Fermenter Tap");
        var tap = kit.Child("Fermenter Tap", bucket.Transform, new Vector3(-r, 0.07f, -0.05f)).Transform;
        kit.Prop("Tap Body", MeshBuilder.Box(new Vector3(0.07f, 0.035f, 0.035f)), grey, tap, new Vector3(-0.03f, 0f, 0f));
        kit.Prop("Tap Lever", MeshBuilder.Box(new Vector3(0.015f, 0.05f, 0.02f)), KitchenKit.Lit(new Color(0.85f, 0.22f, 0.2f), "Tap Lever"), tap, new Vector3(-0.03f, 0.035f, 0f));
        return (kit.Child("BucketOutlet", tap, new Vector3(-0.07f, 0f, 0f)).Transform, beer);
    }

    private static UiElement? ProgressBar(KitchenParts k) =>
        k.HudObject?.Transform.FindDescendant("ProgressBar")?.Object.Find<UiElement>();

    private static bool StationIs(KitchenParts k, GameController.Station station) =>
        k.Controller.IsLive() && k.Controller.currentStation == station;

    /// <summary>
    /// A grip box for the hand cursor that the simulation never sees: on a switched-off child, so it
    /// cannot enter the bottle's volumes, where any collider counts (the station casts at it directly).
    /// </summary>
    private static BoxCollider InertGrip(KitchenKit kit, SceneObject tool, Vector3 center, Vector3 size)
    {
        var holder = kit.Child(tool.Name + " Grip", tool.Transform);
        holder.Active = false;
        var box = holder.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        return box;
    }

    /// <summary>Height of the bottle's fill volume, from just over its foot to high in the neck.</summary>
    public const float FillVolumeHeight = 0.67f;

    private static void Trigger(SceneObject o, Vector3 size)
    {
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
    }
}
