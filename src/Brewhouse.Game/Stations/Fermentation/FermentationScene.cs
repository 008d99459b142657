// The brewing container and fermentation stations, built in code (models in FermentationModels, the
// cupboard's door pair in CupboardDoors). Where things stand (world units, see
// KitchenLayout); "right" means right on screen, which is world -x:
//   - brewing container (x = -9): the cooled pot on a silicone trivet left of the fermenting bucket; the
//     bucket (translucent, so the beer shows as it rises) with its lid, the funnel in the lid's
//     grommet; the station's own pot lifts to a hold point beside the funnel, tips over it, swings
//     back and sets down on the trivet; the airlock waits on the counter beside the bucket and hops into
//     the grommet. Its camera stands closer than the others and looks a little higher, at the pour.
//   - fermentation (x = -12): a wooden cupboard against the wall on the right, two doors on the door
//     layer, the sealed bucket on the counter to its left; the bucket's animation carries it round in
//     front of the doors' swing and in. The doors open together and close together.
using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Stations.Fermentation.FermentationModels;

namespace Brewhouse.Game.Stations.Fermentation;

public static partial class FermentationScene
{
    /// <summary>Layer of the cupboard doors: what the fermentation station's tap may pick.</summary>
    public const int CupboardDoorLayer = KitchenLayers.CupboardDoor;

    /// <summary>How far the brew pot tips to pour, and how it hangs beside the funnel (degrees about z).</summary>
    private const float PourTilt = 82f, HoldTilt = 10f;

    /// <summary>How far the cupboard doors swing open (degrees): square to the front, so they stay within its width.</summary>
    private const float DoorSwing = 90f;

    internal static void Build(KitchenParts k)
    {
        BuildBrewingContainer(new KitchenKit(k, GameController.Station.brewingContainer));
        BuildFermentationCupboard(new KitchenKit(k, GameController.Station.fermentation));
        if (k.Controller is not null) BuildTapHint(k);
    }

    public const string PourHint = "Tap to pour the wort into the bucket";
    public const string SealHint = "Tap to fit the airlock";
    public const string OpenHint = "Tap the cupboard to open it";
    public const string CloseHint = "Tap the cupboard to close it";
    public const string DayHint = "Fermenting: day {0} of {1}";
    public const string FermentedHint = "Fermented! On to bottling";

    /// <summary>
    /// The line under the picture at these two stations, where a tap anywhere (or on a door) moves
    /// things on and nothing else on screen says so; it hides once the tap has been taken.
    /// </summary>
    private static void BuildTapHint(KitchenParts k)
    {
        var bc = k.BrewingContainer;
        var cupboard = k.CupboardDoors;
        var airlock = bc.brewingContainerAirlock.Find<AnimationController>();
        var lapse = k.Fermentation.Object.Find<FermentationTimeLapse>();
        bool poured = false;
        string? Line()
        {
            switch (k.Controller.currentStation)
            {
                case GameController.Station.brewingContainer:
                    // The stream starting shows the fill tap was taken (the step stays at fill until the pot is home);
                    // the airlock going on shows the lid tap was.
                    if (bc.pourPs.EmissionEnabled) poured = true;
                    if (bc.currentStep == BrewingContainerStation.Step.fill && !poured) return PourHint;
                    if (bc.currentStep == BrewingContainerStation.Step.addLid && airlock?.CurrentState() != BrewingContainerStation.AirLockState) return SealHint;
                    return null;
                case GameController.Station.fermentation:
                    if (lapse?.Day > 0) return lapse.Finished ? FermentedHint : string.Format(DayHint, lapse.Day, lapse.days);
                    if (!cupboard.Opened) return OpenHint;
                    return cupboard.Stored && !cupboard.CloseAsked ? CloseHint : null;
                default:
                    return null;
            }
        }
        k.FermentationHintLine = KitchenScene.BuildHintLine(k, "Fermentation Hint", Line);
    }

    private static void BuildBrewingContainer(KitchenKit kit)
    {
        var k = kit.Kitchen;
        var station = kit.PlaceStation<BrewingContainerStation>("BrewingContainerStation", out var stationObj);
        var parent = stationObj.Transform;
        station.currentStep = BrewingContainerStation.Step.waiting;
        station.insidePosSource = k.PotContents;
        k.BrewingContainer = station;
        if (k.Controller is not null) k.Controller.brewingContainerStation = station;

        // ---- the bucket, its beer, the funnel and the airlock ----
        var bucket = kit.Place("BrewingContainer", kit.OnCounter(0.3f, 0.2f), parent);
        station.beerMR = BuildBucket(kit, bucket.Transform, level: 0f);
        KitchenScene.GripVolume(bucket, new Vector3(0f, LidTop / 2f, 0f), new Vector3(2f * BucketTopRadius + 0.04f, LidTop + 0.04f, 2f * BucketTopRadius + 0.04f));
        station.gripMask = LayerMask.Of(KitchenScene.ToolGripLayer);
        kit.Shadow(bucket.Transform, BucketBottomRadius + 0.1f, 0.35f);
        var lidTop = bucket.Transform.Position + new Vector3(0f, LidTop, 0f);

        var funnel = kit.PropAt("Funnel", Funnel(), KitchenKit.Lit(FunnelRed, "Funnel"), lidTop - new Vector3(0f, FunnelSink, 0f), parent);
        station.funnel = funnel.Transform;
        var mouth = funnel.Transform.Position + new Vector3(0f, FunnelHeight, 0f);

        var airlock = kit.Place("BrewingContainerAirlock", lidTop + new Vector3(0f, 0.004f, 0f), parent);
        BuildAirlock(kit, kit.Child("Airlock", airlock.Transform).Transform);
        var airlockAnim = airlock.Add<AnimationController>();
        // It waits standing on the counter right of the bucket, then hops up in an arc and into the grommet.
        var waiting = new Vector3(-0.46f, -LidTop + 0.018f, -0.12f);
        airlockAnim.AddState("Waiting", new AnimationClip("Waiting", 0f).Move("Airlock", waiting, waiting));
        airlockAnim.AddState(BrewingContainerStation.AirLockState, new AnimationClip(BrewingContainerStation.AirLockState, 0.7f)
            .Move("Airlock", (0f, waiting), (0.22f, new Vector3(-0.3f, 0.22f, -0.08f)), (0.4f, new Vector3(0f, 0.1f, 0f)), (0.5f, new Vector3(0f, -0.012f, 0f)), (0.7f, Vector3.Zero))
            .Scale("Airlock", (0f, Vector3.One), (0.45f, Vector3.One), (0.52f, new Vector3(1.12f, 0.86f, 1.12f)), (0.7f, Vector3.One)));
        station.brewingContainerAirlock = airlock;

        // The second stream runs from the funnel's spout down into the bucket, seen through its wall.
        var inStream = kit.Place("PourPs2", lidTop - new Vector3(0f, FunnelSink + 0.01f, 0f), parent);
        inStream.Transform.Rotation = KitchenKit.LookRotation(-MathUtil.UpAxis);
        station.pourPs2 = KitchenKit.AddEmitter(inStream, WortStream with { StartLifetime = new FloatRange(0.2f, 0.26f), StartSize = new FloatRange(0.026f, 0.036f) });
        k.Brew.Tint(station.pourPs2);
        var inRibbon = StreamRibbon.Attach(kit, station.pourPs2, Wort, "Funnel Ribbon");
        // A touch wider than its drops: the stream is seen through the bucket's wall and must still read.
        inRibbon.widthFactor = 1.25f;

        // ---- the scene's pot on its trivet, and the station's own pot ----
        var trivet = kit.PropAt("Trivet", Trivet(), KitchenKit.Lit(Color.White, "Trivet"), kit.OnCounter(-0.62f, 0.12f), parent);
        kit.Shadow(trivet.Transform, PotRadius + 0.1f, 0.3f);
        var potAt = trivet.Transform.Position + new Vector3(0f, TrivetHeight, 0f);

        var otherPot = kit.Place("OtherPot", potAt, parent);
        BuildPot(kit, otherPot.Transform);
        PotLiquid(kit, otherPot.Transform, PotLiquidFullHeight);
        station.otherPot = otherPot;

        var myPot = kit.Place("MyPot", potAt, parent);
        BuildPot(kit, myPot.Transform);
        KitchenScene.GripVolume(myPot, new Vector3(0f, PotHeight / 2f, 0f), new Vector3(2f * PotRadius + 0.16f, PotHeight + 0.04f, 2f * PotRadius + 0.04f));
        // The liquid's parent space is scaled so that the stove's water goal, as a local height, fills this pot.
        float goal = k.PotContents is { waterLevelGoal: > 0f } c ? c.waterLevelGoal : PotLiquidFullHeight;
        station.liquidLevel = PotLiquid(kit, myPot.Transform, goal);
        station.myPot = myPot;
        // Its shadow stays on the counter under it wherever it is carried.
        var potShadow = kit.Shadow(parent, PotRadius + 0.06f, 0.35f);
        var follow = stationObj.Add<GroundShadow>();
        follow.caster = myPot.Transform;
        follow.shadow = potShadow;
        follow.shadowRenderer = potShadow.Find<Renderer>()!;
        follow.groundY = KitchenLayout.CounterTop;
        follow.radius = PotRadius + 0.04f;
        follow.strength = 0.5f;
        var drain = myPot.Add<PotDrain>();
        drain.liquid = station.liquidLevel.Child(0).Object;
        drain.bucketBeer = station.beerMR;
        drain.depth = goal * 0.92f;

        // The first stream leaves from the lip on the side that tips down, falling straight down at the pour.
        var tilt = MathUtil.FromEuler(0f, 0f, PourTilt);
        var lip = new Vector3(-(PotRadius + PotWall * 1.2f), PotHeight, 0f);
        var outStream = kit.Child("PourPs", myPot.Transform, lip + new Vector3(-0.01f, 0f, 0f));
        outStream.Transform.LocalRotation = KitchenKit.LookRotation(Vector3.Transform(-MathUtil.UpAxis, Quaternion.Inverse(tilt)));
        station.pourPs = KitchenKit.AddEmitter(outStream, WortStream with { StartLifetime = new FloatRange(0.26f, 0.3f), StartSize = new FloatRange(0.04f, 0.06f) });
        k.Brew.Tint(station.pourPs);
        var outRibbon = StreamRibbon.Attach(kit, station.pourPs, Wort, "Pot Ribbon");
        outRibbon.widthFactor = 1.1f;
        k.Brew.Tint(station.beerMR);
        k.Brew.Tint(inRibbon.ribbon);
        k.Brew.Tint(outRibbon.ribbon);
        k.Brew.Tint(PotLiquidOf(otherPot.Transform), StoveStation.BeerColorProperty);
        k.Brew.Tint(station.liquidLevel.Child(0).Object.Find<Renderer>()!, StoveStation.BeerColorProperty);

        // Hold beside the funnel; pour with the lip just over the funnel's mouth.
        var hold = kit.Place("PourHoldPosition", new Vector3(bucket.Transform.Position.X + 0.66f, KitchenLayout.CounterTop + 0.36f, bucket.Transform.Position.Z), parent, new Vector3(0f, 0f, HoldTilt));
        station.pourHoldPosition = hold.Transform;
        var pour = kit.Place("PourPosition", mouth + new Vector3(0.02f, 0.06f, 0f) - Vector3.Transform(lip, tilt), parent, new Vector3(0f, 0f, PourTilt));
        station.pourPosition = pour.Transform;

        // Closer than the other stations and looking a little higher: the pour happens above the counter.
        kit.FrameCamera(new Vector3(0f, 1.5f, -3.05f), new Vector3(0f, 0.54f, 0.3f));
    }

    private static void BuildFermentationCupboard(KitchenKit kit)
    {
        var k = kit.Kitchen;
        var station = kit.PlaceStation<FermantationStation>("FermantationStation", out var stationObj);
        var parent = stationObj.Transform;
        station.cupboardDoorMask = LayerMask.Of(CupboardDoorLayer);
        k.Fermentation = station;
        if (k.Controller is not null) k.Controller.fermantationStation = station;

        // ---- the cupboard and its doors, each hinged on its outer edge ----
        const float w = CupboardWidth, d = CupboardDepth;
        var front = kit.OnCounter(0.32f, KitchenLayout.WallZ - d);
        var carcass = kit.PropAt("Cupboard", CupboardCarcass(), KitchenKit.Lit(Color.White, "Cupboard"), front, parent);
        kit.Shadow(carcass.Transform, w * 0.62f, 0.32f);
        var doorMat = KitchenKit.Lit(Color.White, "Cupboard Door");
        var pane = DoorPane(DoorWidth, DoorHeight);
        var glass = PaneGlass();
        var doors = new List<AnimationController>();
        foreach (float side in new[] { 1f, -1f })
        {
            // side +1: the door on the left of the screen (world +x).
            var door = kit.Place(side > 0 ? "CupboardDoorLeft" : "CupboardDoorRight", front + new Vector3(side * (w / 2f - 0.004f), 0.035f, -0.018f), parent);
            door.Layer = CupboardDoorLayer;
            kit.Prop("Leaf", DoorLeaf(DoorWidth, DoorHeight, -side), doorMat, door.Transform);
            kit.Prop("Pane", pane, glass, door.Transform, new Vector3(-side * DoorWidth / 2f, DoorHeight / 2f, 0f));
            var box = door.Add<BoxCollider>();
            box.Center = new Vector3(-side * DoorWidth / 2f, DoorHeight / 2f, 0f);
            box.Size = new Vector3(DoorWidth, DoorHeight, 0.04f);
            var open = new Vector3(0f, -side * DoorSwing, 0f);
            var anim = door.Add<AnimationController>();
            anim.AddState("Closed", new AnimationClip("Closed", 0f).Rotate("", Vector3.Zero, Vector3.Zero));
            anim.AddState(FermantationStation.DoorOpenState, new AnimationClip(FermantationStation.DoorOpenState, 0.6f).Rotate("", Vector3.Zero, open, ease: true));
            anim.AddState(CupboardDoors.CloseState, new AnimationClip(CupboardDoors.CloseState, 0.5f).Rotate("", open, Vector3.Zero, ease: true));
            doors.Add(anim);
        }

        // The cupboard's open front, on the door layer just inside the doors' plane: with the doors
        // swung open, a tap into the cupboard closes it as a tap on a door does (shut doors stand in
        // front of it and take the opening tap). It is one of the pair's "doors", whose opening and
        // closing show nothing of their own.
        var opening = kit.Place("CupboardOpening", front + new Vector3(0f, CupboardHeight / 2f, 0.03f), parent);
        opening.Layer = CupboardDoorLayer;
        opening.Add<BoxCollider>().Size = new Vector3(w - 0.12f, CupboardHeight - 0.12f, 0.02f);
        var front0 = opening.Add<AnimationController>();
        foreach (var state in new[] { "Closed", FermantationStation.DoorOpenState, CupboardDoors.CloseState })
            front0.AddState(state, new AnimationClip(state, 0f));
        doors.Add(front0);

        // ---- the sealed bucket, and its way round in front of the doors' swing and straight in ----
        var start = kit.OnCounter(-0.88f, -0.2f);
        var bucket = kit.Place("BeerFermentationContainer", start);
        k.Brew.Tint(BuildBucket(kit, bucket.Transform, level: 1f));
        var airlock = kit.Child("Airlock", bucket.Transform, new Vector3(0f, LidTop + 0.004f, 0f)).Transform;
        BuildAirlock(kit, airlock);
        kit.Shadow(bucket.Transform, BucketBottomRadius + 0.1f, 0.35f);

        var lifted = start + new Vector3(0f, 0.12f, 0f);
        var before = new Vector3(front.X, KitchenLayout.CounterTop + 0.14f, start.Z);
        var inside = new Vector3(front.X, KitchenLayout.CounterTop + 0.062f, front.Z + d / 2f - 0.01f);
        var containerAnim = bucket.Add<AnimationController>();
        containerAnim.AddState("Waiting", new AnimationClip("Waiting", 0f).Move("", start, start));
        containerAnim.AddState(FermantationStation.StoreState, new AnimationClip(FermantationStation.StoreState, 2.1f)
            .Move("", (0f, start), (0.45f, lifted), (1.2f, before), (1.8f, inside + new Vector3(0f, 0.06f, 0f)), (2.1f, inside))
            .Rotate("", (0f, Vector3.Zero), (0.45f, new Vector3(0f, 0f, -4f)), (1.2f, new Vector3(4f, 0f, 0f)), (2.1f, Vector3.Zero)));
        station.containerAnim = containerAnim;

        var pair = stationObj.Add<CupboardDoors>();
        pair.doors = doors;
        pair.container = containerAnim;
        pair.doorMask = station.cupboardDoorMask;
        k.CupboardDoors = pair;

        // ---- the wait, shown once the doors are shut ----
        var lapse = stationObj.Add<FermentationTimeLapse>();
        lapse.doors = pair;
        lapse.airlockFloat = FindChild(airlock, "Float");
        lapse.bubbles = kit.Emitter("Airlock Bubbles", airlock, AirlockBubbles, new Vector3(0f, AirlockTop, 0f));
        lapse.bubbles.Transform.Rotation = KitchenKit.LookRotation(MathUtil.UpAxis);
        lapse.top = kit.Child("Cupboard Top", carcass.Transform, new Vector3(0f, CupboardHeight + 0.1f, -0.1f)).Transform;

        // Further back and looking higher than the others: the cupboard stands tall on the counter.
        kit.FrameCamera(new Vector3(0f, 1.45f, -3.0f), new Vector3(0f, 0.55f, 0.4f));
    }

    private static Renderer PotLiquidOf(Transform pot) => pot.FindDescendant("Liquid")!.Object.Find<Renderer>()!;

    private static Transform FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.Child(i).Object.Name == name) return parent.Child(i);
        throw new InvalidOperationException($"no child {name} under {parent.Object.Name}");
    }

    /// <summary>The liquid disc under a level transform (returned), in a space where <paramref name="goal"/> as a local height is a full pot.</summary>
    private static Transform PotLiquid(KitchenKit kit, Transform pot, float goal)
    {
        var space = kit.Child("LiquidSpace", pot, new Vector3(0f, PotWall, 0f));
        space.Transform.LocalScale = new Vector3(1f, PotLiquidFullHeight / goal, 1f);
        var level = kit.Child("LiquidLevel", space.Transform, new Vector3(0f, goal, 0f));
        var liquid = PotLiquidMaterial();
        var disc = kit.Prop("Liquid", LiquidDisc(), liquid, level.Transform);
        kit.Kitchen.Brew.Tint(disc.Find<Renderer>()!, StoveStation.BeerColorProperty);
        return level.Transform;
    }
}
