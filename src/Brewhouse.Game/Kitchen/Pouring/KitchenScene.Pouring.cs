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

namespace Brewhouse.Game;

public static partial class KitchenScene
{
    /// <summary>Layer of the glass's collider: the only thing the beer stream hits.</summary>
    public const int GlassLayer = 12;

    static void BuildPouring(Kitchen k) => PouringBuilder.Build(k);

    private static class PouringBuilder
    {
        private const GameController.Station Here = GameController.Station.pourDrink;

        /// <summary>The pivot's space: a quarter of world size, turned so its +x is screen right.</summary>
        public const float SpaceScale = 0.25f;
        /// <summary>How far the pivot rises (world units) from standing to full tilt.</summary>
        public const float Lift = 0.58f;
        /// <summary>The grip's height above the bottle's base: the bottle hangs from its middle.</summary>
        private const float Grip = BottlingModels.BottleHeight * 0.5f;

        private static Vector3 At(float right, float y, float z = 0f) => BottlingModels.At(Here, right, y, z);

        public static void Build(Kitchen k)
        {
            var rt = k.Runtime;
            k.RemovePlaceholder(Here);

            var stationObj = new SceneObject("PouringStation", rt);
            stationObj.Transform.Position = KitchenLayout.StationCentre(Here);
            var station = stationObj.Add<PouringBeerStation>();
            k.Pouring = station;
            if (k.Controller is not null) k.Controller.pouringStation = station;

            // The lifted bottle swings well above the glass: this camera looks a little higher than
            // the others, so the bottle stays clear of the progress bar.
            if (k.CameraAnchors.TryGetValue(Here, out var anchor))
            {
                var centre = KitchenLayout.StationCentre(Here) + new Vector3(0f, 0.22f, 0f);
                anchor.Position = centre + KitchenLayout.CameraOffset;
                anchor.Rotation = KitchenLayout.LookRotation(centre + KitchenLayout.CameraTargetOffset - anchor.Position);
            }

            BuildGlass(k, station, stationObj.Transform);
            BuildBottle(k, station, stationObj.Transform);
            if (k.Controller is not null) k.Controller.starParticles = BuildStars(rt);
        }

        private static void BuildGlass(Kitchen k, PouringBeerStation station, Transform parent)
        {
            var rt = k.Runtime;
            var glass = new SceneObject("BeerGlass", rt);
            glass.Transform.SetParent(parent, keepWorldPose: false);
            glass.Transform.Position = At(-0.3f, KitchenLayout.CounterTop);
            station.glass = glass.Transform;

            var beer = KitchenProps.Prop("GlassBeer", BottlingModels.GlassBeer(),
                BeerShader.CreateMaterial(BottlingModels.GlassFillBottom, BottlingModels.GlassFillTop, BottlingModels.GlassMaxTop, BottlingModels.GlassFoamScale, "Glass Beer"),
                glass.Transform, Vector3.Zero, rt);
            station.beerMr = beer.Find<Renderer>()!;
            KitchenProps.Prop("GlassShell", BottlingModels.Glass(), GlassShader.CreateMaterial(BottlingModels.ClearGlass, "Beer Glass"), glass.Transform, Vector3.Zero, rt);
            KitchenProps.ContactShadow(glass.Transform, BottlingModels.GlassRadius + 0.1f, 0.25f, rt);

            // What the stream hits: a slab just under the rim; the drops end there, in the beer.
            var catcher = BottlingModels.Child(glass.Transform, "GlassCollider", new Vector3(0f, BottlingModels.GlassHeight - 0.06f, 0f), rt);
            catcher.Layer = GlassLayer;
            catcher.Add<BoxCollider>().Size = new Vector3(BottlingModels.GlassRadius * 1.7f, 0.04f, BottlingModels.GlassRadius * 1.7f);
            catcher.Add<BeerInGlass>();

            // Foam spilling over the rim of a full glass.
            var foam = BottlingModels.Child(glass.Transform, "FoamOverflow", new Vector3(0f, BottlingModels.GlassHeight, 0f), rt);
            foam.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f); // up
            var ps = foam.Add<ParticleEmitter>();
            ps.EmissionEnabled = false;
            ps.RateOverTime = 45f;
            ps.StartLifetime = new FloatRange(0.7f, 1.1f);
            ps.StartSpeed = new FloatRange(0.15f, 0.35f);
            ps.StartSize = new FloatRange(0.05f, 0.08f);
            ps.StartColor = new Color(1f, 0.98f, 0.92f);
            ps.GravityModifier = 0.25f;
            ps.SimulationSpace = SimulationSpace.World;
            ps.Shape = EmitterShape.Cone;
            ps.ShapeAngle = 70f;
            ps.ShapeRadius = BottlingModels.GlassRadius * 0.85f;
            ps.MaxParticles = 80;
            ps.CollisionEnabled = false;
            ps.SendCollisionReports = false;
            ps.Texture = BottlingModels.Blob();
            ps.EndSizeFactor = 0.7f;
            station.foamPS = ps;
        }

        private static void BuildBottle(Kitchen k, PouringBeerStation station, Transform parent)
        {
            var rt = k.Runtime;
            var space = new SceneObject("PourSpace", rt);
            space.Transform.SetParent(parent, keepWorldPose: false);
            space.Transform.Position = At(0.22f, KitchenLayout.CounterTop + Grip);
            space.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f);
            space.Transform.LocalScale = Vector3.One * SpaceScale;

            var rest = BottlingModels.Child(space.Transform, "EndPosition", Vector3.Zero, rt);
            station.endPosition = rest.Transform;
            var pivot = BottlingModels.Child(space.Transform, "BeerPivot", Vector3.Zero, rt);
            station.beerPivot = pivot.Transform;
            station.upDownMax = new Vector2(0f, Lift / SpaceScale);
            station.leftRightMax = new Vector2(-0.3f / SpaceScale, 0.3f / SpaceScale);
            station.rotationMax = 125f;

            // The bottle, back at world size, its glass renderer on the tilted object itself.
            var beer = BottlingModels.Child(pivot.Transform, "PourBottle", Vector3.Zero, rt);
            beer.Transform.LocalScale = Vector3.One / SpaceScale;
            station.beer = beer.Transform;
            var down = Matrix4x4.CreateTranslation(0f, -Grip, 0f);
            var glassMesh = MeshBuilder.Combine(new[] { (BottlingModels.Bottle(), down) }, name: "Pour Bottle");
            var r = beer.Add<MeshRenderer>();
            r.Mesh = glassMesh;
            r.SharedMaterial = GlassShader.CreateMaterial(BottlingModels.BottleGlass, "Pour Bottle Glass");

            var bottom = new Vector3(0f, -Grip, 0f);
            var liquidMat = BeerShader.CreateMaterial(BottlingModels.BottleFillBottom, BottlingModels.BottleFillTop, BottlingModels.BottleMaxTop, 0f, "Pour Bottle Beer");
            liquidMat.SetFloat(BeerShader.UseWorld, 1f);
            var liquid = KitchenProps.Prop("PourBottleBeer", BottlingModels.BottleBeer(), liquidMat, beer.Transform, bottom, rt);
            var level = liquid.Add<PourBottleBeer>();
            level.station = station;
            level.beer = liquid.Find<Renderer>()!;
            float R = BottlingModels.BottleRadius - 0.01f, n = BottlingModels.NeckRadius - 0.01f, H = BottlingModels.BottleHeight;
            level.insidePoints = new[]
            {
                new Vector3(R, 0.01f, 0f), new Vector3(-R, 0.01f, 0f), new Vector3(R, H * 0.55f, 0f), new Vector3(-R, H * 0.55f, 0f),
                new Vector3(n, H * 0.93f, 0f), new Vector3(-n, H * 0.93f, 0f),
            };

            var labelMat = BuiltinShaders.LitMaterial(Color.White, BottlingModels.LabelTexture(), "Label");
            KitchenProps.Prop("Label", BottlingModels.LabelBand(BottlingModels.BottleRadius + 0.004f, 0.12f, 0.36f), labelMat, beer.Transform, bottom, rt);
            var shadow = KitchenProps.ContactShadow(rest.Transform, 0.24f / SpaceScale, 0.35f, rt);
            shadow.Transform.LocalPosition = new Vector3(0f, (0.004f - Grip) / SpaceScale, 0f);

            // The stream, out of the mouth along the bottle; only the glass's collider stops it.
            var mouth = BottlingModels.Child(beer.Transform, "Stream", new Vector3(0f, BottlingModels.BottleHeight - Grip, 0f), rt);
            mouth.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f); // along the bottle's +y
            var ps = mouth.Add<ParticleEmitter>();
            ps.RateOverTime = 200f;
            ps.StartLifetime = 1f;
            ps.StartSpeed = new FloatRange(0.75f, 0.85f);
            ps.StartSize = new FloatRange(0.055f, 0.07f);
            ps.StartSizeMultiplier = 0f; // nothing shows until the bottle tilts
            ps.StartColor = new Color(0.97f, 0.64f, 0.16f, 0.95f);
            ps.GravityModifier = 1f;
            ps.SimulationSpace = SimulationSpace.World;
            ps.Shape = EmitterShape.Cone;
            ps.ShapeAngle = 2f;
            ps.ShapeRadius = 0.01f;
            ps.MaxParticles = 260;
            ps.CollisionEnabled = true;
            ps.CollidesWith = LayerMask.Of(GlassLayer);
            ps.Bounce = 0f;
            ps.LifetimeLoss = 1f;
            ps.SendCollisionReports = true;
            ps.FadeOut = false;
            ps.Texture = BottlingModels.Blob();
            station.beerPouring = ps;
        }

        /// <summary>Golden stars bursting towards the camera when the bottle is back.</summary>
        private static ParticleEmitter BuildStars(Runtime rt)
        {
            var template = SceneObject.Template("StarParticles", rt);
            var ps = template.Add<ParticleEmitter>();
            ps.Looping = false;
            ps.Duration = 1f;
            ps.PlayOnCreate = true;
            ps.RateOverTime = 0f;
            ps.Bursts = new List<Burst> { new(0f, 24), new(0.15f, 12) };
            ps.MaxParticles = 40;
            ps.StartLifetime = new FloatRange(1.1f, 1.7f);
            ps.StartSpeed = new FloatRange(0.35f, 0.8f);
            ps.StartSize = new FloatRange(0.05f, 0.1f);
            ps.StartColor = new Color(1f, 0.88f, 0.4f);
            ps.GravityModifier = 0.12f;
            ps.SimulationSpace = SimulationSpace.World;
            ps.Shape = EmitterShape.Sphere;
            ps.ShapeRadius = 0.1f;
            ps.CollisionEnabled = false;
            ps.SendCollisionReports = false;
            ps.Texture = HudArt.Star.Texture;
            ps.EndSizeFactor = 0.4f;
            return ps;
        }
    }
}

// The pouring station's share of the kitchen's references.
public sealed partial class Kitchen
{
    public PouringBeerStation Pouring = null!;
}
