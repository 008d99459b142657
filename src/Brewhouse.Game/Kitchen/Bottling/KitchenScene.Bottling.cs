// The bottling station, built in code (station 6, centred at x = -18; "right" is right on screen,
// world -x, since the station cameras look towards +z):
//   - a fermenting bucket of beer on the left, a hose from it to the filling wand (the siphon),
//     which hangs left of the bottle until the player drags it into the bottle;
//   - the bottle in the middle: clear brown glass with the beer inside ("_Level"), the fill volume in
//     its body, the neck volume just above its mouth, the hidden crown cap on the neck;
//   - the hand capper standing right of the bottle; tapped, it lifts to a marker over the bottle;
//   - the label, hidden until the label step, then floating in front of the bottle until a touch.
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

public static partial class KitchenScene
{
    /// <summary>Layer of the capper's pick collider: what the capper tap may hit.</summary>
    public const int CapperLayer = 10;

    static partial void BuildBottling(Kitchen k)
    {
        BottlingBuilder.Build(k);
        BuildPouring(k);
    }

    private static class BottlingBuilder
    {
        private const GameController.Station Here = GameController.Station.bottleing;
        private const float BottleZ = 0f;

        private static Vector3 At(float right, float y, float z = BottleZ) => BottlingModels.At(Here, right, y, z);

        public static void Build(Kitchen k)
        {
            var rt = k.Runtime;
            k.RemovePlaceholder(Here);

            var stationObj = new SceneObject("BottlingStation", rt);
            stationObj.Transform.Position = KitchenLayout.StationCentre(Here);
            var station = stationObj.Add<BottlingStation>();
            k.Bottling = station;
            if (k.Controller is not null) k.Controller.bottleingStation = station;
            station.clickMask = LayerMask.Of(CapperLayer);

            var bottle = BuildBottle(k, station, stationObj.Transform);
            BuildSiphon(k, station);
            BuildCapper(k, station, bottle);
            BuildLabel(k, station, bottle);
        }

        private static Transform BuildBottle(Kitchen k, BottlingStation station, Transform parent)
        {
            var rt = k.Runtime;
            var bottle = new SceneObject("BeerBottle", rt);
            bottle.Transform.SetParent(parent, keepWorldPose: false);
            bottle.Transform.Position = At(0f, KitchenLayout.CounterTop);
            station.beerBottle = bottle.Transform;

            // The beer first: opaque, drawn before the glass round it.
            var beer = KitchenProps.Prop("BottleBeer", BottlingModels.BottleBeer(),
                BeerShader.CreateMaterial(BottlingModels.BottleFillBottom, BottlingModels.BottleFillTop, BottlingModels.BottleMaxTop, 0.02f, "Bottle Beer"),
                bottle.Transform, Vector3.Zero, rt);
            var beerRenderer = beer.Find<Renderer>()!;
            beerRenderer.Material!.SetFloat(PouringBeerStation.RimProperty, 1f); // a thin head on the beer in the bottle
            station.beerFillMR = beerRenderer;
            var glass = KitchenProps.Prop("BottleGlass", BottlingModels.Bottle(), GlassShader.CreateMaterial(BottlingModels.BottleGlass, "Bottle Glass"), bottle.Transform, Vector3.Zero, rt);
            KitchenProps.ContactShadow(bottle.Transform, 0.24f, 0.35f, rt);
            station.mrsToFlash = new[] { glass.Find<Renderer>()!, beerRenderer };

            // The fill volume: the body of the bottle, below the shoulder.
            var fill = BottlingModels.Child(bottle.Transform, "FillVolume", new Vector3(0f, 0.27f, 0f), rt);
            var fillBox = fill.Add<BoxCollider>();
            fillBox.IsTrigger = true;
            fillBox.Size = new Vector3(0.18f, 0.38f, 0.18f);
            fill.Add<SiphonBeer>().beerFillMR = beerRenderer;
            k.BottleFill = fill.Find<SiphonBeer>()!;

            // The neck volume, just over the mouth.
            var neck = BottlingModels.Child(bottle.Transform, "NeckVolume", new Vector3(0f, BottlingModels.BottleHeight + 0.04f, 0f), rt);
            var neckBox = neck.Add<BoxCollider>();
            neckBox.IsTrigger = true;
            neckBox.Size = new Vector3(0.08f, 0.05f, 0.12f);
            neck.Add<PlacementTrigger>();
            k.BottleNeck = neck;

            var cap = KitchenProps.Prop("Cap", BottlingModels.Cap(), Lit(new Color(0.95f, 0.74f, 0.25f), "Crown Cap"), bottle.Transform,
                new Vector3(0f, BottlingModels.BottleHeight - 0.012f, 0f), rt);
            cap.Active = false;
            station.cap = cap;
            return bottle.Transform;
        }

        private static void BuildSiphon(Kitchen k, BottlingStation station)
        {
            var rt = k.Runtime;
            var white = Lit(new Color(0.95f, 0.95f, 0.92f), "Bucket");
            var bucket = KitchenProps.Prop("FermentingBucket", BottlingModels.Bucket(), white, null, At(-0.95f, KitchenLayout.CounterTop, 0.3f), rt);
            KitchenProps.ContactShadow(bucket.Transform, BottlingModels.BucketRadius + 0.1f, 0.3f, rt);
            foreach (float side in new[] { -1f, 1f })
                KitchenProps.Prop("Bucket Band", MeshBuilder.Box(new Vector3(0.03f, 0.03f, 0.08f)), white, bucket.Transform,
                    new Vector3(side * (BottlingModels.BucketRadius + 0.01f), BottlingModels.BucketHeight - 0.06f, 0f), rt);
            // The beer in the bucket: a disc kept at its height by the liquid driver.
            var beerMat = BuiltinShaders.LitMaterial(new Color(0.86f, 0.52f, 0.12f), null, "Bucket Beer");
            var surface = KitchenProps.Prop("BucketBeer", BottlingModels.Disc(BottlingModels.BucketRadius - 0.022f, "Bucket Beer"), beerMat, bucket.Transform, new Vector3(0f, 0.3f, 0f), rt);
            surface.Add<BeerLiquid>().level = 0f;

            // The filling wand: a rigid tube, its tip (the collider) at its origin.
            var siphon = new SceneObject("Siphon", rt);
            siphon.Transform.Position = At(-0.38f, 1.42f);
            station.siphon = siphon;
            var tube = new Material(BuiltinShaders.LitTransparent, "Siphon Tube") { Color = new Color(0.9f, 0.95f, 0.95f, 0.75f) };
            KitchenProps.Prop("Wand", MeshBuilder.Cylinder(0.014f, 0.62f, 12), tube, siphon.Transform, Vector3.Zero, rt);
            KitchenProps.Prop("Wand Tip", MeshBuilder.Cylinder(0.02f, 0.05f, 12), Lit(new Color(0.85f, 0.2f, 0.18f), "Wand Tip"), siphon.Transform, Vector3.Zero, rt);
            var tip = BottlingModels.Child(siphon.Transform, "SiphonTip", new Vector3(0f, 0.03f, 0f), rt);
            tip.Tag = BottlingStation.SiphonTag;
            tip.Add<SphereCollider>().Radius = 0.025f;
            k.SiphonTip = tip.Transform;
            var top = BottlingModels.Child(siphon.Transform, "WandTop", new Vector3(0f, 0.62f, 0f), rt);

            // The hose from the bucket to the wand's top.
            var outlet = BottlingModels.Child(bucket.Transform, "BucketOutlet", new Vector3(-0.12f, BottlingModels.BucketHeight + 0.05f, -0.1f), rt);
            var hoseObj = new SceneObject("SiphonHose", rt);
            var hose = hoseObj.Add<HangingHose>();
            hose.from = outlet.Transform;
            hose.to = top.Transform;
            hose.sag = 0.05f;
            var piece = MeshBuilder.Cylinder(0.016f, 1f, 10, "Hose Piece");
            for (int i = 0; i < 14; i++)
                hose.pieces.Add(KitchenProps.Prop("Hose Piece", piece, tube, hoseObj.Transform, Vector3.Zero, rt).Transform);
        }

        private static void BuildCapper(Kitchen k, BottlingStation station, Transform bottle)
        {
            var rt = k.Runtime;
            var red = Lit(new Color(0.86f, 0.22f, 0.18f), "Capper Red");
            var steel = Lit(KitchenProps.Steel, "Capper Steel");
            var black = Lit(new Color(0.2f, 0.2f, 0.22f), "Capper Grip");

            // The capper's origin is its bell's mouth. It stands on the counter right of the bottle.
            var capper = new SceneObject("BottleCapper", rt) { Tag = BottlingStation.CapperTag, Layer = CapperLayer };
            capper.Transform.Position = At(0.72f, KitchenLayout.CounterTop);
            station.bottleCapper = capper;
            var box = capper.Add<BoxCollider>();
            box.Center = new Vector3(0f, 0.17f, 0f);
            box.Size = new Vector3(0.2f, 0.36f, 0.12f);

            // The moving part: bell and plunger go down as the handles are pressed.
            var press = BottlingModels.Child(capper.Transform, "Press", Vector3.Zero, rt);
            KitchenProps.Prop("Bell", BottlingModels.CapperBell(), steel, press.Transform, Vector3.Zero, rt);
            KitchenProps.Prop("Plunger", MeshBuilder.Cylinder(0.018f, 0.2f, 12), steel, press.Transform, new Vector3(0f, 0.12f, 0f), rt);
            KitchenProps.Prop("Body", MeshBuilder.Box(new Vector3(0.07f, 0.12f, 0.05f)), red, capper.Transform, new Vector3(0f, 0.2f, 0f), rt);
            foreach (var (name, side) in new[] { ("HandleL", 1f), ("HandleR", -1f) })
            {
                var hinge = BottlingModels.Child(capper.Transform, name, new Vector3(side * 0.03f, 0.24f, 0f), rt);
                hinge.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, side * 35f);
                KitchenProps.Prop("Lever", MeshBuilder.Box(new Vector3(0.025f, 0.2f, 0.03f)), red, hinge.Transform, new Vector3(0f, 0.1f, 0f), rt);
                KitchenProps.Prop("Grip", MeshBuilder.Cylinder(0.019f, 0.09f, 10), black, hinge.Transform, new Vector3(0f, 0.19f, 0f), rt);
            }
            var shadow = KitchenProps.ContactShadow(capper.Transform, 0.16f, 0.3f, rt);

            // "Capping" 0..1 presses: the bell goes down onto the cap, the handles swing out and down.
            var anim = capper.Add<AnimationController>();
            var pressClip = new AnimationClip("Capping", 1f)
                .Move("Press", Vector3.Zero, new Vector3(0f, -0.03f, 0f))
                .Rotate("HandleL", new Vector3(0f, 0f, 35f), new Vector3(0f, 0f, 75f))
                .Rotate("HandleR", new Vector3(0f, 0f, -35f), new Vector3(0f, 0f, -75f));
            anim.AddState("Capping", pressClip).DrivenBy(BottlingStation.CappingParameter);
            station.capperAnim = anim;

            var marker = new SceneObject("CapperStartPosition", rt);
            marker.Transform.Position = At(0.42f, 1.86f);
            station.capperStartPosition = marker.Transform;

            var seat = BottlingModels.Child(bottle, "CapperSeat", new Vector3(0f, BottlingModels.BottleHeight + 0.02f, 0f), rt);
            var rig = capper.Add<CapperRig>();
            rig.station = station;
            rig.neckVolume = k.BottleNeck;
            rig.capper = capper.Transform;
            rig.siphonTip = k.SiphonTip;
            rig.seat = seat.Transform;
            rig.shadow = shadow;
        }

        private static void BuildLabel(Kitchen k, BottlingStation station, Transform bottle)
        {
            var rt = k.Runtime;
            var label = BottlingModels.Child(bottle, "Label", Vector3.Zero, rt);
            var mat = BuiltinShaders.LitMaterial(Color.White, BottlingModels.LabelTexture(), "Label");
            var band = KitchenProps.Prop("LabelBand", BottlingModels.LabelBand(BottlingModels.BottleRadius + 0.004f, 0.12f, 0.36f), mat, label.Transform, Vector3.Zero, rt);
            var anim = band.Add<AnimationController>();
            // Waiting: the label floats in front of the bottle, a touch sticks it on.
            var waitPos = new Vector3(0f, 0.04f, -0.32f);
            var ready = new AnimationClip("Ready", 1.6f, looping: true)
                .Move("", (0f, waitPos), (0.8f, waitPos + new Vector3(0f, 0.03f, 0f)), (1.6f, waitPos))
                .Scale("", Vector3.One * 1.15f, Vector3.One * 1.15f);
            anim.AddState("Ready", ready);
            anim.AddState("Stick", new AnimationClip("Stick", 0.35f).Move("", waitPos, Vector3.Zero, ease: true).Scale("", Vector3.One * 1.15f, Vector3.One, ease: true));
            anim.AddTransition(BottlingStation.LabelTrigger, "Stick", "Ready");
            station.labelAnim = anim;
        }

        private static Material Lit(Color c, string name) => BottlingModels.Lit(c, name);
    }
}

// The bottling station's share of the kitchen's references.
public sealed partial class Kitchen
{
    public BottlingStation Bottling = null!;
    public SiphonBeer BottleFill = null!;
    public SceneObject BottleNeck = null!;
    public Transform SiphonTip = null!;
}
