// The brewing container and fermentation stations, built in code. Where things stand (world units,
// see KitchenLayout); "right" means right on screen, which is world -x:
//   - brewing container (x = -9): the cooled pot on a cork trivet left of the fermenting bucket; the
//     bucket (translucent, so the beer shows as it rises) with its lid, the funnel in the lid's
//     grommet; the station's own pot lifts to a hold point beside the funnel, tips over it, swings
//     back and sets down on the trivet; the airlock waits far above the frame and drops into the
//     grommet. Its camera stands closer than the others and looks a little higher, at the pour.
//   - fermentation (x = -12): a wooden cupboard against the wall on the right, two doors on the door
//     layer, the sealed bucket on the counter to its left; the bucket's animation carries it round in
//     front of the cupboard and in. The doors open together and close together (CupboardDoors).
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

public static partial class KitchenScene
{
    /// <summary>Layer of the cupboard doors: what the fermentation station's tap may pick.</summary>
    public const int CupboardDoorLayer = 12;

    static partial void BuildFermentation(Kitchen k)
    {
        BrewingContainerBuilder.Build(k);
        FermentationBuilder.Build(k);
    }

    private static class BrewingContainerBuilder
    {
        private const GameController.Station Here = GameController.Station.brewingContainer;
        public const float PourTilt = 82f, HoldTilt = 10f;

        private static Vector3 At(float right, float y, float z) => new(KitchenLayout.StationX(Here) - right, y, z);

        public static void Build(Kitchen k)
        {
            var rt = k.Runtime;
            k.RemovePlaceholder(Here);

            var stationObj = new SceneObject("BrewingContainerStation", rt);
            stationObj.Transform.Position = KitchenLayout.StationCentre(Here);
            var station = stationObj.Add<BrewingContainerStation>();
            station.currentStep = BrewingContainerStation.Step.waiting;
            station.insidePosSource = k.PotContents;
            k.BrewingContainer = station;
            if (k.Controller is not null) k.Controller.brewingContainerStation = station;

            // ---- the bucket, its beer, the funnel and the airlock ----
            var bucketAt = At(0.3f, KitchenLayout.CounterTop, 0.2f);
            var bucket = new SceneObject("BrewingContainer", rt);
            bucket.Transform.Position = bucketAt;
            station.beerMR = FermentationModels.BuildBucket(bucket.Transform, rt, level: 0f);
            KitchenProps.ContactShadow(bucket.Transform, FermentationModels.BucketBottomRadius + 0.1f, 0.35f, rt);
            var lidTop = bucketAt + new Vector3(0f, FermentationModels.LidTop, 0f);

            var funnel = FermentationModels.Part("Funnel", FermentationModels.Funnel(), FermentationModels.Lit(FermentationModels.FunnelRed, "Funnel"),
                stationObj.Transform, Vector3.Zero, rt);
            funnel.Transform.Position = lidTop - new Vector3(0f, FermentationModels.FunnelSink, 0f);
            station.funnel = funnel.Transform;
            var mouth = funnel.Transform.Position + new Vector3(0f, FermentationModels.FunnelHeight, 0f);

            var airlock = new SceneObject("BrewingContainerAirlock", rt);
            airlock.Transform.Position = lidTop + new Vector3(0f, 0.004f, 0f);
            var airlockBody = new SceneObject("Airlock", rt);
            airlockBody.Transform.SetParent(airlock.Transform, keepWorldPose: false);
            FermentationModels.BuildAirlock(airlockBody.Transform, rt);
            var airlockAnim = airlock.Add<AnimationController>();
            var up = new Vector3(0f, 1.6f, 0f);
            airlockAnim.AddState("Waiting", new AnimationClip("Waiting", 0f).Move("Airlock", up, up));
            airlockAnim.AddState(BrewingContainerStation.AirLockState, new AnimationClip(BrewingContainerStation.AirLockState, 0.7f)
                .Move("Airlock", (0f, new Vector3(0f, 0.5f, 0f)), (0.4f, new Vector3(0f, 0.02f, 0f)), (0.5f, new Vector3(0f, -0.012f, 0f)), (0.7f, Vector3.Zero))
                .Scale("Airlock", (0f, Vector3.One), (0.45f, Vector3.One), (0.52f, new Vector3(1.12f, 0.86f, 1.12f)), (0.7f, Vector3.One)));
            station.brewingContainerAirlock = airlock;

            var inStream = new SceneObject("PourPs2", rt);
            inStream.Transform.Position = lidTop - new Vector3(0f, FermentationModels.FunnelSink + 0.01f, 0f);
            inStream.Transform.Rotation = KitchenLayout.LookRotation(-Vector3.UnitY);
            station.pourPs2 = Stream(inStream, 0.2f, 0.26f, 0.026f, 0.036f, rt);
            station.pourPs2.EmissionEnabled = false;

            // ---- the scene's pot on its trivet, and the station's own pot ----
            var potAt = At(-0.62f, KitchenLayout.CounterTop, 0.12f);
            var trivet = FermentationModels.Part("Trivet", MeshBuilder.Cylinder(FermentationModels.PotRadius + 0.04f, 0.014f, 36),
                FermentationModels.Lit(new Color(0.78f, 0.6f, 0.42f), "Cork"), stationObj.Transform, Vector3.Zero, rt);
            trivet.Transform.Position = potAt;
            KitchenProps.ContactShadow(trivet.Transform, FermentationModels.PotRadius + 0.1f, 0.3f, rt);
            float trivetTop = 0.014f;

            var otherPot = new SceneObject("OtherPot", rt);
            otherPot.Transform.Position = potAt + new Vector3(0f, trivetTop, 0f);
            FermentationModels.BuildPot(otherPot.Transform, rt);
            PotLiquid(otherPot.Transform, rt, null, FermentationModels.PotLiquidFullHeight);
            station.otherPot = otherPot;

            var myPot = new SceneObject("MyPot", rt);
            myPot.Transform.Position = otherPot.Transform.Position;
            FermentationModels.BuildPot(myPot.Transform, rt);
            // The liquid's parent space is scaled so that the stove's water goal, as a local height, fills this pot.
            float goal = k.PotContents is { waterLevelGoal: > 0f } c ? c.waterLevelGoal : FermentationModels.PotLiquidFullHeight;
            station.liquidLevel = PotLiquid(myPot.Transform, rt, goal, FermentationModels.PotLiquidFullHeight);
            station.myPot = myPot;

            // The stream leaves from the lip on the side that tips down, falling straight down at the pour.
            var tilt = MathUtil.FromEuler(0f, 0f, PourTilt);
            var lip = new Vector3(-(FermentationModels.PotRadius + FermentationModels.PotWall * 1.2f), FermentationModels.PotHeight, 0f);
            var outStream = new SceneObject("PourPs", rt);
            outStream.Transform.SetParent(myPot.Transform, keepWorldPose: false);
            outStream.Transform.LocalPosition = lip + new Vector3(-0.01f, 0f, 0f);
            outStream.Transform.LocalRotation = KitchenLayout.LookRotation(Vector3.Transform(-Vector3.UnitY, Quaternion.Inverse(tilt)));
            station.pourPs = Stream(outStream, 0.26f, 0.3f, 0.04f, 0.06f, rt);

            // Hold beside the funnel; pour with the lip just over the funnel's mouth.
            var hold = new SceneObject("PourHoldPosition", rt).Transform;
            hold.SetParent(stationObj.Transform, keepWorldPose: false);
            hold.Position = new Vector3(bucketAt.X + 0.66f, KitchenLayout.CounterTop + 0.5f, bucketAt.Z);
            hold.Rotation = MathUtil.FromEuler(0f, 0f, HoldTilt);
            station.pourHoldPosition = hold;
            var pour = new SceneObject("PourPosition", rt).Transform;
            pour.SetParent(stationObj.Transform, keepWorldPose: false);
            pour.Position = mouth + new Vector3(0.02f, 0.06f, 0f) - Vector3.Transform(lip, tilt);
            pour.Rotation = tilt;
            station.pourPosition = pour;

            // Closer than the other stations and looking a little higher: the pour happens above the counter.
            if (k.CameraAnchors.TryGetValue(Here, out var anchor))
            {
                var centre = KitchenLayout.StationCentre(Here);
                anchor.Position = centre + new Vector3(0f, 1.35f, -2.75f);
                anchor.Rotation = KitchenLayout.LookRotation(centre + new Vector3(0f, 0.38f, 0.3f) - anchor.Position);
            }
        }

        /// <summary>The liquid disc under a level transform (returned) in a space where <paramref name="goal"/> is a full pot.</summary>
        private static Transform PotLiquid(Transform pot, Runtime rt, float? goal, float fullHeight)
        {
            var space = new SceneObject("LiquidSpace", rt);
            space.Transform.SetParent(pot, keepWorldPose: false);
            space.Transform.LocalPosition = new Vector3(0f, FermentationModels.PotWall, 0f);
            space.Transform.LocalScale = new Vector3(1f, fullHeight / (goal ?? fullHeight), 1f);
            var level = new SceneObject("LiquidLevel", rt);
            level.Transform.SetParent(space.Transform, keepWorldPose: false);
            level.Transform.LocalPosition = new Vector3(0f, goal ?? fullHeight, 0f);
            float r = FermentationModels.PotRadius - FermentationModels.PotWall - 0.004f;
            var m = WortShader.CreateMaterial(r);
            m.SetColor(StoveStation.BeerColorProperty, FermentationModels.Wort);
            m.SetFloat(InsidePot.AlphaAddProperty, 0.75f);
            FermentationModels.Part("Liquid", FermentationModels.LiquidDisc(r), m, level.Transform, Vector3.Zero, rt);
            return level.Transform;
        }

        private static ParticleEmitter Stream(SceneObject at, float lifeMin, float lifeMax, float sizeMin, float sizeMax, Runtime rt)
        {
            var ps = at.Add<ParticleEmitter>();
            ps.Looping = true;
            ps.RateOverTime = 240f;
            ps.StartLifetime = new FloatRange(lifeMin, lifeMax);
            ps.StartSpeed = new FloatRange(0.35f, 0.6f);
            ps.StartSize = new FloatRange(sizeMin, sizeMax);
            ps.StartColor = FermentationModels.Wort;
            ps.GravityModifier = 1f;
            ps.SimulationSpace = SimulationSpace.World;
            ps.Shape = EmitterShape.Cone;
            ps.ShapeAngle = 5f;
            ps.ShapeRadius = 0.015f;
            ps.CollisionEnabled = false;
            ps.SendCollisionReports = false;
            ps.FadeOut = false;
            ps.EndSizeFactor = 0.8f;
            ps.MaxParticles = 160;
            return ps;
        }
    }

    private static class FermentationBuilder
    {
        private const GameController.Station Here = GameController.Station.fermentation;
        public const float DoorSwing = 110f;

        private static Vector3 At(float right, float y, float z) => new(KitchenLayout.StationX(Here) - right, y, z);

        public static void Build(Kitchen k)
        {
            var rt = k.Runtime;
            k.RemovePlaceholder(Here);

            var stationObj = new SceneObject("FermantationStation", rt);
            stationObj.Transform.Position = KitchenLayout.StationCentre(Here);
            var station = stationObj.Add<FermantationStation>();
            station.cupboardDoorMask = LayerMask.Of(CupboardDoorLayer);
            k.Fermentation = station;
            if (k.Controller is not null) k.Controller.fermantationStation = station;

            // ---- the cupboard and its doors ----
            const float w = FermentationModels.CupboardWidth, h = FermentationModels.CupboardHeight, d = FermentationModels.CupboardDepth;
            var front = At(0.32f, KitchenLayout.CounterTop, KitchenLayout.WallZ - d);
            FermentationModels.Part("Cupboard", FermentationModels.CupboardCarcass(), FermentationModels.Lit(Color.White, "Cupboard"), stationObj.Transform, Vector3.Zero, rt)
                .Transform.Position = front;

            float leaf = w / 2f - 0.012f, leafHeight = h - 0.07f;
            var doorMat = FermentationModels.Lit(Color.White, "Cupboard Door");
            var doors = new List<AnimationController>();
            foreach (float side in new[] { 1f, -1f })
            {
                // side +1: the door on the left of the screen (world +x), hinged on its outer edge.
                var door = new SceneObject(side > 0 ? "CupboardDoorLeft" : "CupboardDoorRight", rt) { Layer = CupboardDoorLayer };
                door.Transform.SetParent(stationObj.Transform, keepWorldPose: false);
                door.Transform.Position = front + new Vector3(side * (w / 2f - 0.004f), 0.035f, -0.018f);
                FermentationModels.Part("Leaf", FermentationModels.DoorLeaf(leaf, leafHeight, -side), doorMat, door.Transform, Vector3.Zero, rt);
                var box = door.Add<BoxCollider>();
                box.Center = new Vector3(-side * leaf / 2f, leafHeight / 2f, 0f);
                box.Size = new Vector3(leaf, leafHeight, 0.04f);
                var open = new Vector3(0f, -side * DoorSwing, 0f);
                var anim = door.Add<AnimationController>();
                anim.AddState("Closed", new AnimationClip("Closed", 0f).Rotate("", Vector3.Zero, Vector3.Zero));
                anim.AddState(FermantationStation.DoorOpenState, new AnimationClip(FermantationStation.DoorOpenState, 0.6f).Rotate("", Vector3.Zero, open, ease: true));
                anim.AddState(CupboardDoors.CloseState, new AnimationClip(CupboardDoors.CloseState, 0.5f).Rotate("", open, Vector3.Zero, ease: true));
                doors.Add(anim);
            }

            // ---- the sealed bucket, and its way into the cupboard ----
            var start = At(-0.88f, KitchenLayout.CounterTop, -0.3f);
            var bucket = new SceneObject("BeerFermentationContainer", rt);
            bucket.Transform.Position = start;
            FermentationModels.BuildBucket(bucket.Transform, rt, level: 1f);
            var airlock = new SceneObject("Airlock", rt);
            airlock.Transform.SetParent(bucket.Transform, keepWorldPose: false);
            airlock.Transform.LocalPosition = new Vector3(0f, FermentationModels.LidTop + 0.004f, 0f);
            FermentationModels.BuildAirlock(airlock.Transform, rt);
            KitchenProps.ContactShadow(bucket.Transform, FermentationModels.BucketBottomRadius + 0.1f, 0.35f, rt);

            var lifted = start + new Vector3(0f, 0.12f, 0f);
            // Round in front of the open doors' swing, then straight in through the opening.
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

            // Further back and looking higher than the others: the cupboard stands tall on the counter.
            if (k.CameraAnchors.TryGetValue(Here, out var anchor))
            {
                var centre = KitchenLayout.StationCentre(Here);
                anchor.Position = centre + new Vector3(0f, 1.45f, -3.0f);
                anchor.Rotation = KitchenLayout.LookRotation(centre + new Vector3(0f, 0.55f, 0.4f) - anchor.Position);
            }
        }
    }
}

// The brewing container and fermentation stations' share of the kitchen's references.
public sealed partial class Kitchen
{
    public BrewingContainerStation BrewingContainer = null!;
    public FermantationStation Fermentation = null!;
    public CupboardDoors CupboardDoors = null!;
}
