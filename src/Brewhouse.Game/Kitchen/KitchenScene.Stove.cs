// The stove station, built in code. Where things stand (world units, see KitchenLayout):
//   - the station is centred at x = -6 on the counter top (y = 1.0); "right" below means right on
//     screen, which is world -x (the station cameras look towards +z);
//   - a cream cooktop with one working knob on its front; the brew pot on its burner, its inside
//     (bottom and walls) as colliders, the liquid surface as a disc inside it;
//   - the malt sack waits just above the top of the frame (where the malt station's carry ends),
//     drops into the pot from a point above it and is lifted back up and out of the frame;
//   - two hops bowls and a yeast packet, parked out of view behind the camera until they pour;
//   - the hose gun right of the pot, the stirring spoon waiting right of the frame.
//
// Choices for play: the scene lists two hops bowls, so the second one tips its hops into the pot on
// the first frame of the scene and the stove begins at the sack: the pot is filled with water in the
// scene (its amount starts at the goal), so the player's part at the stove is the heat. The hose is
// still rigged and sprays into the pot when the stove is started at its water step.
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

public static partial class KitchenScene
{
    /// <summary>Layer of the yeast packets' colliders: what a tap at the yeast step may pick.</summary>
    public const int YeastLayer = 9;

    static partial void BuildStove(Kitchen k) => StoveBuilder.Build(k);

    private static class StoveBuilder
    {
        private const GameController.Station Here = GameController.Station.stove;

        public const float CooktopTop = 1.08f;
        public const float PotRadius = 0.42f, PotHeight = 0.5f, PotWall = 0.03f;
        public const float PotZ = 0.05f;
        public const float SackRadius = 0.19f;
        public const float WaterGoal = 0.3f;

        private static Vector3 At(float right, float y, float z) =>
            new(KitchenLayout.StationX(Here) - right, y, z);

        private static Material Lit(Color c, string name) => BuiltinShaders.LitMaterial(c, null, name);

        public static void Build(Kitchen k)
        {
            var rt = k.Runtime;
            k.RemovePlaceholder(Here);

            var stoveObj = new SceneObject("Stove", rt);
            stoveObj.Transform.Position = KitchenLayout.StationCentre(Here);
            var stove = stoveObj.Add<StoveStation>();
            k.Stove = stove;
            if (k.Controller is not null) k.Controller.stoveStation = stove;

            stove.currentStep = StoveStation.Step.fillWater;
            stove.sensitivity = 1.2f;
            stove.beerColor = new Color(0.8f, 0.48f, 0.12f);

            BuildCooktop(k, stove, stoveObj.Transform);
            BuildPot(k, stove);
            BuildSack(k, stove);
            BuildHose(k, stove);
            BuildHops(k, stove);
            BuildYeast(k, stove);
            BuildStirTool(k, stove);
            BuildSteam(k, stove);

            var start = stoveObj.Add<StoveSceneStart>();
            start.stove = stove;
        }

        // ---- cooktop, knob, flame -------------------------------------------------------------

        private static void BuildCooktop(Kitchen k, StoveStation stove, Transform parent)
        {
            var rt = k.Runtime;
            var enamel = Lit(new Color(0.95f, 0.91f, 0.83f), "Enamel");
            var trim = Lit(new Color(0.86f, 0.8f, 0.7f), "Enamel Trim");
            var iron = Lit(new Color(0.22f, 0.21f, 0.2f), "Cast Iron");

            var top = KitchenProps.Prop("Cooktop", MeshBuilder.Box(new Vector3(1.5f, 0.08f, 1.0f)), enamel, null, At(0f, 1.04f, PotZ), rt);
            top.Transform.SetParent(parent, keepWorldPose: true);
            KitchenProps.Prop("Control Strip", MeshBuilder.Box(new Vector3(1.5f, 0.07f, 0.05f)), trim, top.Transform, new Vector3(0f, 0.005f, -0.52f), rt);

            // Burner grate under the pot, and a second, cold burner beside it so the top reads as a stove.
            var grate = MeshBuilder.Lathe(new[] { new Vector2(0.25f, 0f), new Vector2(0.4f, 0f), new Vector2(0.4f, 0.012f), new Vector2(0.25f, 0.012f), new Vector2(0.25f, 0f) }, 36, name: "Burner");
            KitchenProps.Prop("Burner", grate, iron, top.Transform, new Vector3(0f, 0.04f, 0f), rt);
            var small = MeshBuilder.Lathe(new[] { new Vector2(0.1f, 0f), new Vector2(0.17f, 0f), new Vector2(0.17f, 0.01f), new Vector2(0.1f, 0.01f), new Vector2(0.1f, 0f) }, 24, name: "Small Burner");
            KitchenProps.Prop("Small Burner", small, iron, top.Transform, new Vector3(0.55f, 0.04f, 0.2f), rt);

            // The knob the HUD turns on the first press: a brass disc facing the camera, with a notch.
            var knob = new SceneObject("StoveKnob", rt) { Tag = StoveStation.KnobTag };
            knob.Transform.Position = At(0.45f, 1.045f, PotZ - 0.545f);
            knob.Transform.SetParent(parent, keepWorldPose: true);
            var brass = Lit(KitchenProps.Brass, "Knob");
            var cap = KitchenProps.Prop("Knob Cap", MeshBuilder.Cylinder(0.05f, 0.04f, 24), brass, knob.Transform, Vector3.Zero, rt);
            cap.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
            KitchenProps.Prop("Knob Notch", MeshBuilder.Box(new Vector3(0.012f, 0.04f, 0.012f)), iron, knob.Transform, new Vector3(0f, 0.022f, -0.043f), rt);
            knob.Add<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.06f);
            var knobAnim = knob.Add<AnimationController>();
            knobAnim.AddState("Off", new AnimationClip("Off", 0f).Rotate("", Vector3.Zero, Vector3.Zero));
            knobAnim.AddState("TurnKnob", new AnimationClip("TurnKnob", 0.35f).Rotate("", Vector3.Zero, new Vector3(0f, 0f, -110f), ease: true));
            knobAnim.AddState("TurnKnobBack", new AnimationClip("TurnKnobBack", 0.35f).Rotate("", new Vector3(0f, 0f, -110f), Vector3.Zero, ease: true));
            stove.stoveKnobAnim = knobAnim;

            // A dummy knob for the cold burner.
            var dummy = KitchenProps.Prop("Knob Cap 2", MeshBuilder.Cylinder(0.05f, 0.04f, 24), brass, parent, Vector3.Zero, rt);
            dummy.Transform.Position = At(0.62f, 1.045f, PotZ - 0.545f);
            dummy.Transform.Rotation = MathUtil.FromEuler(-90f, 0f, 0f);

            // Flames round the foot of the pot, lit while the knob is turned: soft teardrops, a hot
            // yellow core in an orange glow.
            var glow = new Material(BuiltinShaders.UnlitTransparent, "Flame") { Color = new Color(1f, 0.55f, 0.15f, 0.8f) };
            var core = BuiltinShaders.UnlitMaterial(new Color(1f, 0.86f, 0.4f), null, "Flame Core");
            var drop = MeshBuilder.Sphere(0.03f, 10, 8, "Flame");
            var flames = new SceneObject("Flames", rt);
            flames.Transform.Position = At(0f, CooktopTop + 0.005f, PotZ);
            flames.Transform.SetParent(parent, keepWorldPose: true);
            var ring = new SceneObject("FlameRing", rt);
            ring.Transform.SetParent(flames.Transform, keepWorldPose: false);
            for (int i = 0; i < 16; i++)
            {
                float a = (i + 0.5f) / 16f * 2f * FMath.PI;
                var at = new Vector3(FMath.Cos(a), 0f, FMath.Sin(a)) * (PotRadius + 0.03f) + new Vector3(0f, 0.03f, 0f);
                var outer = KitchenProps.Prop("Flame", drop, glow, ring.Transform, at, rt);
                outer.Transform.LocalScale = new Vector3(1f, 2f, 1f);
                var inner = KitchenProps.Prop("Flame Core", drop, core, outer.Transform, new Vector3(0f, -0.008f, 0f), rt);
                inner.Transform.LocalScale = new Vector3(0.5f, 0.55f, 0.5f);
            }
            var flame = flames.Add<StoveFlame>();
            flame.knob = knob.Transform;
            flame.flames = ring.Transform;
            ring.Active = false;
        }

        // ---- pot, its inside, the liquid ------------------------------------------------------

        private static void BuildPot(Kitchen k, StoveStation stove)
        {
            var rt = k.Runtime;
            var steel = Lit(KitchenProps.Steel, "Pot Steel");
            var pot = KitchenProps.Prop("BrewPot", MeshBuilder.Pot(PotRadius, PotHeight, PotWall), steel, null, At(0f, CooktopTop, PotZ), rt);
            pot.Add<Pot>();
            var handle = Lit(new Color(0.56f, 0.58f, 0.6f), "Pot Handle");
            foreach (float side in new[] { -1f, 1f })
                KitchenProps.Prop("Pot Handle", MeshBuilder.Box(new Vector3(0.09f, 0.03f, 0.14f)), handle, pot.Transform, new Vector3(side * (PotRadius + 0.04f), PotHeight - 0.09f, 0f), rt);
            KitchenProps.ContactShadow(pot.Transform, PotRadius + 0.12f, 0.35f, rt);

            float inner = PotRadius - PotWall;
            float bottom = CooktopTop + PotWall;

            // The inside: the bottom takes the water's hits and carries the pot contents; the walls keep
            // the sack and the hops in.
            var inside = new SceneObject("PotInside", rt);
            inside.Transform.Position = At(0f, bottom - 0.05f, PotZ);
            inside.Add<BoxCollider>().Size = new Vector3(inner * 2f, 0.1f, inner * 2f);
            for (int i = 0; i < 8; i++)
            {
                var wall = new SceneObject("PotWall", rt);
                wall.Transform.SetParent(pot.Transform, keepWorldPose: false);
                float a = i * 45f;
                wall.Transform.LocalRotation = MathUtil.FromEuler(0f, a, 0f);
                wall.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, PotHeight * 0.5f + 0.03f, -(inner + 0.03f)), MathUtil.FromEuler(0f, a, 0f));
                wall.Add<BoxCollider>().Size = new Vector3(2f * inner * FMath.Tan(22.5f * MathUtil.Deg2Rad) + 0.02f, PotHeight, 0.06f);
            }

            // The liquid: a disc that rises from the bottom to the water level of a full pot.
            float discRadius = inner - 0.006f;
            var disc = MeshBuilder.Lathe(new[]
            {
                new Vector2(discRadius, 0f), new Vector2(discRadius * 0.8f, 0f), new Vector2(discRadius * 0.6f, 0f),
                new Vector2(discRadius * 0.4f, 0f), new Vector2(discRadius * 0.2f, 0f), new Vector2(0f, 0f),
            }, 48, name: "Liquid");
            var surface = KitchenProps.Prop("BeerPlane", disc, WortShader.CreateMaterial(discRadius), null, At(0f, bottom + 0.01f, PotZ), rt);
            stove.beerPlane = surface;

            var contents = inside.Add<InsidePot>();
            contents.beerLevel = surface;
            contents.waterLevelGoal = WaterGoal;
            // Filled in the scene: the first frame already finds the pot full (see the note at the top).
            contents.waterLevelAmount = WaterGoal;
            contents.waterPerParticle = 0.004f;
            contents.waterColor = new Color(0.78f, 0.9f, 0.97f);
            k.PotContents = contents;
        }

        // ---- the malt sack --------------------------------------------------------------------

        private static void BuildSack(Kitchen k, StoveStation stove)
        {
            var rt = k.Runtime;
            var drop = new SceneObject("BagDropPosition", rt);
            drop.Transform.Position = At(0f, 1.95f, PotZ);
            stove.bagDropPosition = drop.Transform;

            var sack = new SceneObject("MaltBag", rt);
            sack.Transform.Position = At(-0.15f, 2.75f, PotZ);
            // A tied bag: round belly, gathered neck, a tuft above the string. Its belly is the collider.
            var burlap = Lit(new Color(0.88f, 0.74f, 0.52f), "Burlap");
            float r = SackRadius;
            var bag = MeshBuilder.Lathe(new[]
            {
                new Vector2(0f, -r), new Vector2(r * 0.7f, -r * 0.96f), new Vector2(r * 0.98f, -r * 0.5f), new Vector2(r * 1.02f, r * 0.05f),
                new Vector2(r * 0.85f, r * 0.6f), new Vector2(r * 0.45f, r * 1.0f), new Vector2(r * 0.22f, r * 1.2f),
                new Vector2(r * 0.22f, r * 1.32f), new Vector2(r * 0.42f, r * 1.55f), new Vector2(r * 0.3f, r * 1.62f), new Vector2(0f, r * 1.5f),
            }, 20, name: "Malt Sack");
            KitchenProps.Prop("Sack Body", bag, burlap, sack.Transform, Vector3.Zero, rt);
            KitchenProps.Prop("Sack Tie", MeshBuilder.Cylinder(r * 0.26f, r * 0.12f, 14), Lit(new Color(0.72f, 0.3f, 0.22f), "Sack Tie"), sack.Transform, new Vector3(0f, r * 1.2f, 0f), rt);
            sack.Add<SphereCollider>().Radius = SackRadius;
            var body2 = sack.Add<RigidBody>();
            body2.IsKinematic = true;
            body2.Mass = 1.5f;
            body2.LinearDrag = 2f; // it sinks into the wort rather than dropping like a stone
            stove.maltBag = sack;

            var splash = SceneObject.Template("MaltBagSplash", rt);
            // The sack reaches the liquid about a third of a second after it is released.
            splash.Transform.Position = new Vector3(0f, -SackRadius * 0.8f, 0f);
            splash.Transform.Rotation = MathUtil.FromEuler(90f, 0f, 0f);
            var ps = splash.Add<ParticleEmitter>();
            ps.Looping = false;
            ps.Duration = 1f;
            ps.PlayOnCreate = true;
            ps.RateOverTime = 0f;
            ps.Bursts = new List<Burst> { new(0.3f, 46), new(0.36f, 20) };
            ps.StartLifetime = new FloatRange(0.5f, 0.85f);
            ps.StartSpeed = new FloatRange(1.4f, 2.8f);
            ps.StartSize = new FloatRange(0.05f, 0.09f);
            ps.StartColor = new Color(0.92f, 0.97f, 1f, 0.95f);
            ps.GravityModifier = 1f;
            ps.SimulationSpace = SimulationSpace.World;
            ps.Shape = EmitterShape.Cone;
            ps.ShapeAngle = 40f;
            ps.ShapeRadius = SackRadius * 1.1f;
            ps.CollisionEnabled = false;
            ps.SendCollisionReports = false;
            ps.EndSizeFactor = 0.6f;
            stove.maltBagSplash = ps;
        }

        // ---- the hose -------------------------------------------------------------------------

        private static void BuildHose(Kitchen k, StoveStation stove)
        {
            var rt = k.Runtime;
            var hose = new SceneObject("StoveHose", rt);
            hose.Transform.Position = At(1.0f, 1.72f, 0.05f);
            stove.hose = hose;

            var pivot = new SceneObject("HoseRotate", rt);
            pivot.Transform.SetParent(hose.Transform, keepWorldPose: false);
            stove.hoseRotateDummy = pivot.Transform;

            // The gun itself points at the pot from the pivot's resting pose, so the first drag turns it
            // from where it is.
            var gun = new SceneObject("HoseGun", rt);
            gun.Transform.SetParent(pivot.Transform, keepWorldPose: false);
            // Aimed over the pot: the jet falls into it in an arc.
            gun.Transform.LocalRotation = KitchenLayout.LookRotation(At(0f, 1.9f, PotZ) - hose.Transform.Position);
            var green = Lit(new Color(0.35f, 0.62f, 0.42f), "Hose Gun");
            var barrel = KitchenProps.Prop("Barrel", MeshBuilder.Cylinder(0.035f, 0.26f, 14), green, gun.Transform, Vector3.Zero, rt);
            barrel.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
            KitchenProps.Prop("Grip", MeshBuilder.Box(new Vector3(0.05f, 0.15f, 0.06f)), green, gun.Transform, new Vector3(0f, -0.08f, 0.03f), rt);
            var tip = KitchenProps.Prop("Nozzle", MeshBuilder.Cylinder(0.02f, 0.05f, 12), Lit(KitchenProps.Brass, "Nozzle"), gun.Transform, new Vector3(0f, 0f, -0.26f), rt);
            tip.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
            GripVolume(gun, new Vector3(0f, -0.04f, -0.12f), new Vector3(0.11f, 0.24f, 0.44f));
            stove.gripMask = LayerMask.Of(ToolGripLayer);

            // The hose itself: from under the gun's grip, in a sag, back to a tap on the wall.
            var rubber = Lit(new Color(0.3f, 0.52f, 0.36f), "Hose");
            var tap = At(1.1f, 1.12f, KitchenLayout.WallZ - 0.05f);
            var grip = hose.Transform.Position + new Vector3(0f, -0.16f, 0.06f);
            var path = new[]
            {
                grip, grip + new Vector3(0f, -0.22f, 0.2f), Vector3.Lerp(grip, tap, 0.5f) + new Vector3(0f, -0.42f, 0f),
                tap + new Vector3(0f, -0.2f, -0.25f), tap,
            };
            Tube(hose.Transform, path, 0.022f, rubber, rt);
            KitchenProps.Prop("Wall Tap", MeshBuilder.Box(new Vector3(0.08f, 0.08f, 0.06f)), Lit(KitchenProps.Brass, "Tap"), null, tap, rt);

            var water = new SceneObject("StoveWater", rt) { Tag = InsidePot.WaterTag };
            water.Transform.SetParent(gun.Transform, keepWorldPose: false);
            water.Transform.LocalPosition = new Vector3(0f, 0f, -0.31f);
            var fx = water.Add<ParticleEmitter>();
            fx.Looping = true;
            fx.Duration = 1f;
            fx.RateOverTime = 90f;
            fx.StartLifetime = new FloatRange(0.8f, 1.1f);
            fx.StartSpeed = new FloatRange(2.6f, 3.2f);
            fx.StartSize = new FloatRange(0.035f, 0.055f);
            fx.StartColor = new Color(0.7f, 0.86f, 1f, 0.85f);
            fx.GravityModifier = 1f;
            fx.SimulationSpace = SimulationSpace.World;
            fx.Shape = EmitterShape.Cone;
            fx.ShapeAngle = 4f;
            fx.ShapeRadius = 0.01f;
            fx.CollisionEnabled = true;
            fx.LifetimeLoss = 1f;
            fx.Bounce = 0f;
            fx.MaxParticles = 200;
            stove.waterFX = fx;

            var targetDummy = new SceneObject("HoseTargetDummy", rt);
            targetDummy.Transform.SetParent(gun.Transform, keepWorldPose: false);
            targetDummy.Transform.LocalPosition = new Vector3(0f, -0.12f, 0.06f);
            var aimDummy = new SceneObject("HoseAimTargetDummy", rt);
            aimDummy.Transform.SetParent(gun.Transform, keepWorldPose: false);
            aimDummy.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
            stove.hoseTargetDummy = targetDummy.Transform;
            stove.hoseAimTargetDummy = aimDummy.Transform;
            stove.hoseTarget = new SceneObject("HoseTarget", rt).Transform;
            stove.hoseAimTarget = new SceneObject("HoseAimTarget", rt).Transform;
            stove.hoseTarget.Position = targetDummy.Transform.Position;
            stove.hoseAimTarget.Position = aimDummy.Transform.Position;
        }

        /// <summary>A bendy tube through <paramref name="points"/> (world), made of straight pieces under <paramref name="parent"/>.</summary>
        private static void Tube(Transform parent, Vector3[] points, float radius, Material material, Runtime rt)
        {
            var smooth = new List<Vector3>();
            for (int i = 0; i + 1 < points.Length; i++)
                for (int j = 0; j < 4; j++)
                {
                    // Catmull-Rom through the points, so the pieces follow a soft curve.
                    var p0 = points[Math.Max(0, i - 1)]; var p1 = points[i]; var p2 = points[i + 1]; var p3 = points[Math.Min(points.Length - 1, i + 2)];
                    float t = j / 4f, t2 = t * t, t3 = t2 * t;
                    smooth.Add(0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3));
                }
            smooth.Add(points[^1]);
            for (int i = 0; i + 1 < smooth.Count; i++)
            {
                var a = smooth[i];
                var d = smooth[i + 1] - a;
                float len = d.Length();
                if (len < 1e-4f) continue;
                var piece = KitchenProps.Prop("Hose Piece", MeshBuilder.Cylinder(radius, len + radius, 8), material, null, a, rt);
                var dir = d / len;
                var axis = Vector3.Cross(MathUtil.UpAxis, dir);
                float angle = FMath.Acos(Math.Clamp(Vector3.Dot(MathUtil.UpAxis, dir), -1f, 1f));
                piece.Transform.Rotation = axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
                piece.Transform.SetParent(parent, keepWorldPose: true);
            }
        }

        // ---- hops and yeast -------------------------------------------------------------------

        private static void BuildHops(Kitchen k, StoveStation stove)
        {
            var rt = k.Runtime;
            var pour = new SceneObject("HobsPourTransform", rt);
            pour.Transform.Position = At(-0.22f, 1.82f, PotZ - 0.02f);
            pour.Transform.Rotation = MathUtil.FromEuler(0f, 0f, 118f); // tips towards the pot, on screen to the right
            stove.hobsPourTransform = pour.Transform;
            stove.hobsClickMask = LayerMask.None;

            var bowlMesh = MeshBuilder.Lathe(new[]
            {
                new Vector2(0f, 0f), new Vector2(0.07f, 0f), new Vector2(0.13f, 0.05f), new Vector2(0.15f, 0.09f),
                new Vector2(0.138f, 0.09f), new Vector2(0.12f, 0.056f), new Vector2(0.065f, 0.014f), new Vector2(0f, 0.014f),
            }, 28, name: "Hops Bowl");
            var bowlMat = Lit(new Color(0.93f, 0.86f, 0.74f), "Bowl");
            var hopMat = Lit(new Color(0.56f, 0.74f, 0.3f), "Hops");
            var hopMesh = MeshBuilder.Sphere(0.03f, 8, 6, "Hop");

            var places = new[] { At(-0.62f, KitchenLayout.CounterTop, -0.5f), At(-0.95f, KitchenLayout.CounterTop, -0.3f) };
            for (int b = 0; b < places.Length; b++)
            {
                var bowl = KitchenProps.Prop($"HopsBowl{b}", bowlMesh, bowlMat, null, places[b], rt);
                for (int i = 0; i < 7; i++)
                {
                    float a = i / 7f * 2f * FMath.PI;
                    var local = i == 0 ? new Vector3(0f, 0.05f, 0f) : new Vector3(FMath.Cos(a) * 0.065f, 0.058f, FMath.Sin(a) * 0.065f);
                    var hop = KitchenProps.Prop("Hop", hopMesh, hopMat, bowl.Transform, local, rt);
                    hop.Transform.LocalScale = new Vector3(1f, 1.25f, 1f);
                    hop.Add<SphereCollider>().Radius = 0.03f;
                    var body = hop.Add<RigidBody>();
                    body.Mass = 0.05f;
                    body.CollisionDetection = CollisionDetection.Continuous;
                }
                stove.hobsList.Add(bowl.Add<HobsBowl>());
            }
        }

        private static void BuildYeast(Kitchen k, StoveStation stove)
        {
            var rt = k.Runtime;
            var pour = new SceneObject("YeastPourTransform", rt);
            pour.Transform.Position = At(0.2f, 1.85f, PotZ - 0.02f);
            pour.Transform.Rotation = MathUtil.FromEuler(0f, 0f, -130f);
            stove.yeastPourTransform = pour.Transform;
            stove.yeastClickMask = LayerMask.Of(YeastLayer);
            stove.stirClickMask = LayerMask.None;

            var paper = Lit(new Color(0.96f, 0.9f, 0.72f), "Yeast Packet");
            var label = Lit(new Color(0.85f, 0.45f, 0.3f), "Yeast Label");
            var grain = Lit(new Color(0.9f, 0.82f, 0.6f), "Yeast");
            var packet = new SceneObject("YeastPacket", rt) { Layer = YeastLayer };
            packet.Transform.Position = At(0.8f, KitchenLayout.CounterTop + 0.09f, -0.45f);
            KitchenProps.Prop("Packet", MeshBuilder.Box(new Vector3(0.13f, 0.17f, 0.03f)), paper, packet.Transform, Vector3.Zero, rt);
            KitchenProps.Prop("Label", MeshBuilder.Box(new Vector3(0.1f, 0.06f, 0.005f)), label, packet.Transform, new Vector3(0f, 0f, -0.017f), rt);
            packet.Add<BoxCollider>().Size = new Vector3(0.13f, 0.17f, 0.03f);
            var grainMesh = MeshBuilder.Sphere(0.014f, 6, 4, "Yeast Grain");
            for (int i = 0; i < 5; i++)
            {
                var g = KitchenProps.Prop("Yeast Grain", grainMesh, grain, packet.Transform, new Vector3(-0.04f + i * 0.02f, 0.07f, 0f), rt);
                g.Add<SphereCollider>().Radius = 0.014f;
                var body = g.Add<RigidBody>();
                body.Mass = 0.01f;
                body.CollisionDetection = CollisionDetection.Continuous;
            }
            var yeast = packet.Add<YeastPacket>();

            var stream = new SceneObject("YeastStream", rt);
            stream.Transform.SetParent(packet.Transform, keepWorldPose: false);
            stream.Transform.LocalPosition = new Vector3(0f, 0.09f, 0f);
            stream.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f); // out of the packet's open top
            var ps = stream.Add<ParticleEmitter>();
            ps.EmissionEnabled = false;
            ps.RateOverTime = 60f;
            ps.StartLifetime = new FloatRange(0.5f, 0.7f);
            ps.StartSpeed = new FloatRange(0.3f, 0.6f);
            ps.StartSize = new FloatRange(0.015f, 0.025f);
            ps.StartColor = new Color(0.92f, 0.84f, 0.62f);
            ps.GravityModifier = 1f;
            ps.SimulationSpace = SimulationSpace.World;
            ps.ShapeAngle = 10f;
            ps.ShapeRadius = 0.02f;
            ps.FadeOut = false;
            yeast.pourPS = ps;
            stove.yeastList.Add(yeast);
        }

        // ---- the stirring spoon ----------------------------------------------------------------

        private static void BuildStirTool(Kitchen k, StoveStation stove)
        {
            var rt = k.Runtime;
            var tool = new SceneObject("StirTool", rt);
            tool.Transform.Position = At(0f, CooktopTop + PotWall, PotZ);
            var spoon = new SceneObject("Spoon", rt);
            spoon.Transform.SetParent(tool.Transform, keepWorldPose: false);
            var wood = Lit(new Color(0.82f, 0.62f, 0.4f), "Spoon Wood");
            KitchenProps.Prop("Handle", MeshBuilder.Cylinder(0.02f, 0.9f, 10), wood, spoon.Transform, new Vector3(0f, 0.04f, 0f), rt);
            var head = KitchenProps.Prop("Head", MeshBuilder.Sphere(0.07f, 12, 8), wood, spoon.Transform, new Vector3(0f, 0.05f, 0f), rt);
            head.Transform.LocalScale = new Vector3(0.8f, 0.45f, 1.3f);

            var away = new Vector3(-2.9f, 1.3f, -0.4f);
            var awayTilt = new Vector3(0f, 0f, 40f);
            var lean = new Vector3(-12f, 0f, 22f);
            const float r = 0.16f, y = 0.08f;
            Vector3 Round(float turn) => new(FMath.Cos(turn * 2f * FMath.PI) * r, y, FMath.Sin(turn * 2f * FMath.PI) * r);

            var anim = tool.Add<AnimationController>();
            anim.AddState("Away", new AnimationClip("Away", 0f).Move("Spoon", away, away).Rotate("Spoon", awayTilt, awayTilt));
            anim.AddState("MoveIn", new AnimationClip("MoveIn", 0.6f).Move("Spoon", away, Round(0f), ease: true).Rotate("Spoon", awayTilt, lean, ease: true));

            // The stir is asked for a frame after the move-in starts, so it brings the spoon in itself.
            const float inTime = 0.5f, turn = 0.5f;
            var keys = new List<(float, Vector3)> { (0f, away), (inTime, Round(0f)) };
            for (int i = 1; i <= 24; i++) keys.Add((inTime + turn * i / 8f, Round(i / 8f)));
            var stir = new AnimationClip("StirFast", inTime + turn * 3f).Move("Spoon", keys.ToArray()).Rotate("Spoon", (0f, awayTilt), (inTime, lean), (inTime + turn * 3f, lean));
            anim.AddState("StirFast", stir).Then("Stirring");
            var slowKeys = new List<(float, Vector3)>();
            for (int i = 0; i <= 8; i++) slowKeys.Add((1.2f * i / 8f, Round(i / 8f)));
            anim.AddState("Stirring", new AnimationClip("Stirring", 1.2f, looping: true).Move("Spoon", slowKeys.ToArray()).Rotate("Spoon", lean, lean));
            stove.stirTool = anim;
        }

        // ---- steam -----------------------------------------------------------------------------

        private static void BuildSteam(Kitchen k, StoveStation stove)
        {
            var rt = k.Runtime;
            var steam = new SceneObject("Steam", rt);
            steam.Transform.Position = At(0f, CooktopTop + PotHeight - 0.05f, PotZ);
            steam.Transform.Rotation = MathUtil.FromEuler(90f, 0f, 0f); // emit upwards
            var ps = steam.Add<ParticleEmitter>();
            ps.EmissionEnabled = false;
            ps.RateOverTime = 16f;
            ps.StartLifetime = new FloatRange(1.4f, 2.2f);
            ps.StartSpeed = new FloatRange(0.25f, 0.45f);
            ps.StartSize = new FloatRange(0.14f, 0.24f);
            ps.StartColor = new Color(1f, 1f, 1f, 0.38f);
            ps.GravityModifier = -0.015f;
            ps.SimulationSpace = SimulationSpace.World;
            ps.Shape = EmitterShape.Cone;
            ps.ShapeAngle = 12f;
            ps.ShapeRadius = PotRadius * 0.7f;
            ps.EndSizeFactor = 2.6f;
            ps.MaxParticles = 80;
            var s = steam.Add<StoveSteam>();
            s.stove = stove;
            s.steam = ps;
        }
    }
}

// The stove's share of the kitchen's references.
public sealed partial class Kitchen
{
    public StoveStation Stove = null!;
    public InsidePot PotContents = null!;
}
