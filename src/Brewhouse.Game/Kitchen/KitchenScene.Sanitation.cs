// The first station: soap the equipment, then rinse it.
//   - four pieces stand on the counter of station 0 (x = 0): a steel pot in the middle, a bucket to
//     its left on screen (+x), a funnel to its right (−x), a long wooden spoon lying in front;
//   - the spray bottle is held low on the right of the picture, the hose nozzle low on the left;
//   - both tools are aimed by turning them about their nozzle. They sit in mounts turned upside down
//     and backwards, so that the station's aim rule (drag up lowers the x angle, drag right raises the
//     y angle) moves the spray up and right on screen with the pointer, the way a player expects;
//   - the station hides its `soap` object on the first frame. The bottle the player sees and its spray
//     are therefore kept outside `soap` and follow its pose every frame (FollowPose): the station still
//     aims and parks `soap`, the player sees the bottle do it;
//   - soap only collides with the equipment (its layer), and every soap drop that lands leaves a bubble
//     there through the spray's collision sub-emitter; the bubbles live until rinsed away. Soap that
//     misses falls through the counter top and is gone, so no bubble can end up where water never pops it.
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

public static partial class KitchenScene
{
    /// <summary>Layer of the sanitation equipment: what the soap and the water collide with.</summary>
    public const int SanitationEquipmentLayer = 8;

    /// <summary>
    /// Layer of the grip volumes on the tools the player takes (the soap bottle, both hose guns): trigger
    /// boxes round each tool that only the cursor's pick rays see, never particles or bodies.
    /// </summary>
    public const int ToolGripLayer = 14;

    /// <summary>A grip volume round a tool, in the tool's own frame.</summary>
    internal static void GripVolume(SceneObject tool, Vector3 center, Vector3 size)
    {
        var box = tool.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        tool.Layer = ToolGripLayer;
    }

    /// <summary>Degrees of turn per unit of drag (viewport widths), before the per-frame factors.</summary>
    public const float SanitationSensitivity = 45f;

    /// <summary>
    /// Size of each piece's splat map: every painted hit copies the whole map twice, so it stays small;
    /// at <see cref="SplatLayout.WorldPerUv"/> a texel is about 2 cm of surface.
    /// </summary>
    public static readonly Int2 SanitationSplatMapSize = new(128, 128);

    /// <summary>Collision reports a piece needs to count as soaped.</summary>
    public const int SanitationParticlesToHit = 40;

    private static readonly Vector3 SoapNozzle = new(-0.62f, 1.6f, -1.25f);
    private static readonly Vector3 HoseGrip = new(0.62f, 1.6f, -1.25f);

    static partial void BuildSanitation(Kitchen k)
    {
        var rt = k.Runtime;
        const GameController.Station here = GameController.Station.sanitation;
        k.RemovePlaceholder(here);
        var root = new SceneObject("Sanitation", rt).Transform;
        var equipmentMask = LayerMask.Of(SanitationEquipmentLayer);

        // ---- the equipment ----
        // Each piece shows where the water has been through its own splat map (see the Cleaner below).
        var pieces = new List<SanitizedObject>
        {
            Equipment(root, "Pot", PaintedLathe(MeshBuilder.Pot(0.32f, 0.4f)),
                WetSurfaceShader.CreateMaterial(KitchenProps.Steel, "Pot", new Color(0.8f, 0.85f, 0.93f), 1f),
                KitchenLayout.OnCounter(here, 0f, 0.35f), 0f, 0.6f),
            Equipment(root, "Bucket", Bucket(),
                WetSurfaceShader.CreateMaterial(new Color(0.45f, 0.66f, 0.86f), "Bucket", new Color(0.78f, 0.84f, 0.92f), 0.85f),
                KitchenLayout.OnCounter(here, 0.98f, 0.3f), 0f, 0.36f),
            Equipment(root, "Funnel", PaintedLathe(MeshBuilder.Funnel(0.24f, 0.42f, 0.035f, 0.012f)),
                WetSurfaceShader.CreateMaterial(KitchenProps.Terracotta, "Funnel", new Color(0.72f, 0.7f, 0.76f), 0.75f),
                KitchenLayout.OnCounter(here, -0.95f, 0.3f), 0f, 0.3f),
            Equipment(root, "Spoon", Spoon(),
                WetSurfaceShader.CreateMaterial(KitchenProps.Honey, "Spoon", new Color(0.72f, 0.68f, 0.7f), 0.7f),
                KitchenLayout.OnCounter(here, 0.05f, -0.42f), 12f, 0f),
        };

        // ---- the soap bottle ----
        // The hidden object the station aims and parks; a mount turned upside down and backwards gives
        // it the aim directions described at the top of this file.
        var soapMount = new SceneObject("Soap Mount", rt);
        soapMount.Transform.SetParent(root, false);
        soapMount.Transform.Position = SoapNozzle;
        soapMount.Transform.Rotation = MathUtil.FromEuler(180f, 0f, 0f);
        var soap = new SceneObject("Soap", rt);
        soap.Transform.SetParent(soapMount.Transform, false);
        // Aimed at the pot to begin with: a first press already soaps something.
        soap.Transform.LocalEulerDegrees = new Vector3(6f, -17f, 0f);
        soap.Add<SoapContorller>();

        var bottle = new SceneObject("Spray Bottle", rt);
        bottle.Transform.SetParent(root, false);
        var follow = bottle.Add<FollowPose>();
        follow.target = soap.Transform;
        follow.Transform.SetPositionAndRotation(soap.Transform.Position, soap.Transform.Rotation);
        SprayBottleModel(bottle.Transform, rt);
        // Round the body and the head; the model hangs upside down in this frame (see the model).
        GripVolume(bottle, new Vector3(0f, 0.235f, 0.08f), new Vector3(0.26f, 0.52f, 0.32f));

        var soapFxObj = new SceneObject("Soap Spray", rt);
        soapFxObj.Transform.SetParent(bottle.Transform, false);
        var soapFX = soapFxObj.Add<ParticleEmitter>();
        soapFX.Shape = EmitterShape.Cone;
        soapFX.ShapeAngle = 6f;
        soapFX.ShapeRadius = 0.01f;
        soapFX.StartSpeed = new FloatRange(3.2f, 3.8f);
        soapFX.StartLifetime = 1.4f;
        soapFX.StartSize = new FloatRange(0.04f, 0.07f);
        soapFX.StartColor = new Color(1f, 0.86f, 0.95f, 0.9f);
        soapFX.GravityModifier = 0.25f;
        soapFX.SimulationSpace = SimulationSpace.World;
        soapFX.RateOverTime = 70f;
        soapFX.MaxParticles = 300;
        soapFX.EmissionEnabled = false;
        soapFX.CollisionEnabled = true;
        soapFX.CollidesWith = equipmentMask;
        soapFX.LifetimeLoss = 1f;
        soapFX.FadeOut = false;

        // The bubbles: the spray's first child, fed by the spray's landings, kept until rinsed.
        var bubblesObj = new SceneObject("Soap Bubbles", rt);
        bubblesObj.Transform.SetParent(soapFxObj.Transform, false);
        var bubbles = bubblesObj.Add<ParticleEmitter>();
        bubbles.SimulationSpace = SimulationSpace.World;
        bubbles.Shape = EmitterShape.Sphere;
        bubbles.ShapeRadius = 0.035f;
        bubbles.StartSpeed = 0f;
        bubbles.StartLifetime = 900f;
        bubbles.StartSize = new FloatRange(0.07f, 0.14f);
        bubbles.StartColor = new Color(1f, 1f, 1f, 0.95f);
        bubbles.RateOverTime = 0f;
        bubbles.MaxParticles = 700;
        bubbles.Texture = BubbleTexture();
        bubbles.FadeOut = false;
        soapFX.CollisionSubEmitter = bubbles;
        soapFX.SubEmitterBurst = 1;

        // ---- the hose ----
        // The hose object slides in and out; its rig turns inside it. The nozzle model follows the two
        // targets, which the station places at the dummies every rinsing frame.
        var hoseAim = new Vector3(8f, 17f, 0f);
        var hose = new SceneObject("Hose", rt);
        hose.Transform.SetParent(root, false);
        hose.Transform.Position = HoseGrip;
        hose.Transform.LocalEulerDegrees = hoseAim;
        var hoseMount = new SceneObject("Hose Mount", rt);
        hoseMount.Transform.SetParent(hose.Transform, false);
        // Mount × pivot = the same upside-down, backwards frame as the soap's.
        hoseMount.Transform.LocalRotation = Quaternion.Conjugate(hose.Transform.LocalRotation) * MathUtil.FromEuler(180f, 0f, 0f);
        var pivot = new SceneObject("Hose Rotate Dummy", rt).Transform;
        pivot.SetParent(hoseMount.Transform, false);
        pivot.LocalEulerDegrees = hoseAim;
        var targetDummy = new SceneObject("Hose Target Dummy", rt).Transform;
        targetDummy.SetParent(pivot, false);
        targetDummy.LocalPosition = new Vector3(0f, 0f, 0.28f);
        var aimDummy = new SceneObject("Hose Aim Target Dummy", rt).Transform;
        aimDummy.SetParent(pivot, false);
        aimDummy.LocalPosition = new Vector3(0f, 0f, -1.6f);

        // The targets wait where the dummies will be while the hose is parked (they move only while rinsing).
        var parked = new Vector3(0f, 0f, -9f);
        var hoseTarget = new SceneObject("Hose Target", rt).Transform;
        hoseTarget.SetParent(root, false);
        hoseTarget.Position = targetDummy.Position + parked;
        var hoseAimTarget = new SceneObject("Hose Aim Target", rt).Transform;
        hoseAimTarget.SetParent(root, false);
        hoseAimTarget.Position = aimDummy.Position + parked;

        var nozzle = new SceneObject("Hose Nozzle", rt);
        nozzle.Transform.SetParent(root, false);
        var nozzleRig = nozzle.Add<HoseNozzle>();
        nozzleRig.grip = hoseTarget;
        nozzleRig.aim = hoseAimTarget;
        nozzle.Transform.Position = hoseTarget.Position;
        nozzle.Transform.Rotation = HoseNozzle.LookRotation(Vector3.Normalize(hoseAimTarget.Position - hoseTarget.Position));
        NozzleModel(nozzle.Transform, rt);
        GripVolume(nozzle, new Vector3(0f, -0.04f, -0.175f), new Vector3(0.14f, 0.26f, 0.58f));
        BuildHoseTube(root, nozzle.Transform, rt);

        var waterObj = new SceneObject("Water Jet", rt);
        waterObj.Transform.SetParent(nozzle.Transform, false);
        waterObj.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.43f);
        var waterFX = waterObj.Add<ParticleEmitter>();
        waterFX.Shape = EmitterShape.Cone;
        waterFX.ShapeAngle = 3.5f;
        waterFX.ShapeRadius = 0.015f;
        waterFX.StartSpeed = new FloatRange(4.2f, 4.8f);
        waterFX.StartLifetime = 1.2f;
        waterFX.StartSize = new FloatRange(0.05f, 0.09f);
        waterFX.StartColor = new Color(0.55f, 0.8f, 1f, 0.85f);
        waterFX.GravityModifier = 0.3f;
        waterFX.SimulationSpace = SimulationSpace.World;
        waterFX.RateOverTime = 90f;
        waterFX.MaxParticles = 400;
        waterFX.CollisionEnabled = true;
        waterFX.CollidesWith = equipmentMask;
        waterFX.LifetimeLoss = 1f;
        waterFX.FadeOut = false;

        var splashObj = new SceneObject("Water Splash", rt);
        splashObj.Transform.SetParent(root, false);
        var splash = splashObj.Add<ParticleEmitter>();
        splash.SimulationSpace = SimulationSpace.World;
        splash.Shape = EmitterShape.Sphere;
        splash.ShapeRadius = 0.02f;
        splash.StartSpeed = new FloatRange(0.6f, 1.3f);
        splash.StartLifetime = new FloatRange(0.25f, 0.4f);
        splash.StartSize = new FloatRange(0.025f, 0.045f);
        splash.StartColor = new Color(0.8f, 0.92f, 1f, 0.9f);
        splash.GravityModifier = 1f;
        splash.RateOverTime = 0f;
        splash.MaxParticles = 300;
        waterFX.CollisionSubEmitter = splash;
        waterFX.SubEmitterBurst = 1;

        // Where the water hits, the piece turns wet: the jet paints each piece's splat map.
        var cleaner = waterObj.Add<Cleaner>();
        foreach (var piece in pieces)
            cleaner.splatData.Add(new SplatData
            {
                go = piece.Object,
                splatMapper = new SplatMapper { splatMapSize = SanitationSplatMapSize, drawShader = SplatShaders.Draw },
            });
        k.SanitationCleaner = cleaner;

        // ---- the sparkle when all is clean ----
        var sparkleObj = new SceneObject("Sanitation Sparkle", rt);
        sparkleObj.Transform.SetParent(root, false);
        sparkleObj.Transform.Position = KitchenLayout.OnCounter(here, 0f, 0.2f) + new Vector3(0f, 0.45f, 0f);
        var sparkle = sparkleObj.Add<ParticleEmitter>();
        sparkle.PlayOnCreate = false;
        sparkle.Looping = false;
        sparkle.Duration = 1.2f;
        sparkle.Shape = EmitterShape.Box;
        sparkle.ShapeBoxSize = new Vector3(2.4f, 0.6f, 0.9f);
        sparkle.SimulationSpace = SimulationSpace.World;
        sparkle.StartSpeed = new FloatRange(-0.5f, 0.2f); // along the box's −z: drift a little either way
        sparkle.StartLifetime = new FloatRange(0.9f, 1.7f);
        sparkle.StartSize = new FloatRange(0.14f, 0.28f);
        sparkle.StartColor = new Color(1f, 0.93f, 0.55f, 1f);
        sparkle.GravityModifier = -0.04f;
        sparkle.RateOverTime = 0f;
        sparkle.Bursts = new List<Burst> { new(0f, 45), new(0.25f, 30), new(0.5f, 20) };
        sparkle.MaxParticles = 200;
        sparkle.Additive = true;
        sparkle.EndSizeFactor = 0.2f;
        sparkle.Texture = StarTexture();

        // ---- the station ----
        var stationObj = new SceneObject("Sanitization Station", rt);
        stationObj.Transform.SetParent(root, false);
        var station = stationObj.Add<SanitizationStation>();
        station.sensitivity = SanitationSensitivity;
        station.soap = soap;
        station.soapFX = soapFX;
        station.hose = hose;
        station.hoseTarget = hoseTarget;
        station.hoseTargetDummy = targetDummy;
        station.hoseRotateDummy = pivot;
        station.hoseAimTarget = hoseAimTarget;
        station.hoseAimTargetDummy = aimDummy;
        station.waterFX = waterFX;
        station.SparkleFX = sparkle;
        station.equipmentToSanitize = pieces.ToArray();
        station.gripMask = LayerMask.Of(ToolGripLayer);
        station.currentStep = SanitizationStation.Step.soaping;
        if (k.Controller is not null) k.Controller.sanitizationStation = station;
        k.Sanitation = station;
    }

    private static SanitizedObject Equipment(Transform parent, string name, Mesh mesh, Material material, Vector3 position, float yaw, float shadowRadius)
    {
        var rt = parent.Object.Runtime;
        var o = KitchenProps.Prop(name, mesh, material, parent, Vector3.Zero, rt);
        o.Transform.Position = position;
        o.Transform.LocalEulerDegrees = new Vector3(0f, yaw, 0f);
        o.Layer = SanitationEquipmentLayer;
        var collider = o.Add<MeshCollider>();
        collider.Mesh = mesh;
        // Inside walls count: soap that drops into the pot soaps the pot.
        collider.HitBackFaces = true;
        if (shadowRadius > 0f) KitchenProps.ContactShadow(o.Transform, shadowRadius, runtime: rt);
        var piece = o.Add<SanitizedObject>();
        piece.particlesToHit = SanitationParticlesToHit;
        return piece;
    }

    // A lathe turned so that its seam (u = 0, at local +x) faces the wall, where a splat cut off by it
    // is never seen, with its texture coordinates laid out for painting.
    private static Mesh PaintedLathe(Mesh lathe)
    {
        var mesh = MeshBuilder.Combine(new[] { (lathe, SeamToBack) }, name: lathe.Name);
        return SplatLayout.For(mesh).Lathe().Apply();
    }

    private static readonly Matrix4x4 SeamToBack = Matrix4x4.CreateRotationY(-FMath.PI * 0.5f);

    // A plastic bucket: tapered, with a rolled rim and a wire handle.
    private static Mesh Bucket()
    {
        float r0 = 0.2f, r1 = 0.27f, h = 0.42f, w = 0.015f;
        var body = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, 0f), new Vector2(r0, 0f), new Vector2(r1, h - 0.03f), new Vector2(r1 + 0.025f, h - 0.015f),
            new Vector2(r1 + 0.01f, h), new Vector2(r1 - w, h), new Vector2(r0 - w, w), new Vector2(0f, w),
        }, 36, MeshBuilder.DefaultCreaseDegrees, "Bucket");
        var parts = new List<(Mesh, Matrix4x4)> { (body, SeamToBack) };
        // The handle: a half ring of short bars over the top.
        var bar = MeshBuilder.Box(new Vector3(0.012f, 0.07f, 0.012f));
        const int n = 12;
        for (int i = 0; i <= n; i++)
        {
            float a = FMath.PI * i / n;
            var p = new Vector3(FMath.Cos(a) * (r1 + 0.02f), h + FMath.Sin(a) * 0.26f, 0f);
            var m = Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(p);
            parts.Add((bar, m));
        }
        var bucket = MeshBuilder.Combine(parts, name: "Bucket");
        // The handle unrolls into one strip along its arc: the angle round the arc's middle × its mean
        // radius one way; across, the wire's thickness both in and out of the arc's plane.
        float rx = r1 + 0.02f, ry = 0.26f, handleRadius = (rx + ry) * 0.5f;
        return SplatLayout.For(bucket)
            .Lathe(0, body.Vertices.Length)
            .Project(body.Vertices.Length, -1, (p, _) =>
            {
                float a = FMath.Atan2((p.Y - h) / ry, p.X / rx);
                if (a < -0.5f * FMath.PI) a += 2f * FMath.PI; // the arc runs from 0 to π without a wrap
                float outwards = (new Vector2(p.X / rx, (p.Y - h) / ry).Length() - 1f) * handleRadius;
                return new Vector2(a * handleRadius, p.Z + outwards);
            })
            .Apply();
    }

    // A long wooden spoon lying flat: a handle and a shallow oval bowl.
    private static Mesh Spoon()
    {
        var handle = MeshBuilder.Box(new Vector3(0.66f, 0.04f, 0.065f));
        var bowl = MeshBuilder.Sphere(0.12f, 18, 9);
        var spoon = MeshBuilder.Combine(new (Mesh, Matrix4x4)[]
        {
            (handle, Matrix4x4.CreateTranslation(-0.2f, 0.035f, 0f)),
            (bowl, Matrix4x4.CreateScale(1.35f, 0.4f, 0.95f) * Matrix4x4.CreateTranslation(0.25f, 0.045f, 0f)),
        }, name: "Spoon");
        // It lies flat and is seen and hit from above and in front. The handle unfolds round its length
        // (top, front and back face in one piece, the ends folded out from the top; its underside rests
        // on the counter and shares the top's texture space). The bowl unrolls from its top: each point
        // goes in its own direction as far as it lies over the surface from the top.
        var hs = new Vector3(0.33f, 0.02f, 0.0325f);
        var bowlCentre = new Vector3(0.25f, 0.045f, 0f);
        var bowlAxes = new Vector3(1.35f, 0.4f, 0.95f) * 0.12f;
        return SplatLayout.For(spoon)
            .Project(0, handle.Vertices.Length, (p, n) =>
            {
                var q = p - new Vector3(-0.2f, 0.035f, 0f);
                float below = hs.Y - q.Y;
                float x = q.X, z = q.Z;
                if (n.Z < -0.5f) z = -hs.Z - below;
                else if (n.Z > 0.5f) z = hs.Z + below;
                else if (n.X < -0.5f) x = -hs.X - below;
                else if (n.X > 0.5f) x = hs.X + below;
                return new Vector2(x, z);
            })
            .Project(handle.Vertices.Length, -1, (p, _) =>
            {
                var q = (p - bowlCentre) / bowlAxes;
                float down = FMath.Acos(Math.Clamp(q.Y / FMath.Max(q.Length(), 1e-6f), -1f, 1f));
                float round = FMath.Atan2(q.Z, q.X);
                // Length of the way from the top down to here, over the flattened bowl.
                const int steps = 24;
                float way = 0f;
                var prev = new Vector3(0f, bowlAxes.Y, 0f);
                for (int i = 1; i <= steps; i++)
                {
                    float a = down * i / steps;
                    var at = new Vector3(bowlAxes.X * FMath.Sin(a) * FMath.Cos(round), bowlAxes.Y * FMath.Cos(a), bowlAxes.Z * FMath.Sin(a) * FMath.Sin(round));
                    way += Vector3.Distance(at, prev);
                    prev = at;
                }
                float heading = FMath.Atan2(prev.Z, prev.X);
                return new Vector2(FMath.Cos(heading), FMath.Sin(heading)) * way;
            })
            .Apply();
    }

    // The spray bottle the player holds, built round its nozzle tip (the origin), the nozzle along
    // local −z. In the follower's frame up is −y (the mount is upside down), so the model is turned over.
    private static void SprayBottleModel(Transform follower, Runtime rt)
    {
        var model = new SceneObject("Spray Bottle Model", rt).Transform;
        model.SetParent(follower, false);
        model.LocalRotation = MathUtil.FromEuler(0f, 0f, 180f);
        var body = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, 0f), new Vector2(0.1f, 0f), new Vector2(0.115f, 0.03f), new Vector2(0.115f, 0.24f),
            new Vector2(0.09f, 0.3f), new Vector2(0.045f, 0.33f), new Vector2(0.045f, 0.37f), new Vector2(0f, 0.37f),
        }, 28, MeshBuilder.DefaultCreaseDegrees, "Spray Bottle");
        var bodyColor = new Color(0.3f, 0.78f, 0.76f);
        var headColor = new Color(0.97f, 0.97f, 0.95f);
        KitchenProps.Prop("Bottle Body", body, BuiltinShaders.LitMaterial(bodyColor, null, "Spray Bottle"), model, new Vector3(0f, -0.47f, 0.12f), rt);
        var white = BuiltinShaders.LitMaterial(headColor, null, "Spray Head");
        KitchenProps.Prop("Spray Head", MeshBuilder.Box(new Vector3(0.08f, 0.09f, 0.17f)), white, model, new Vector3(0f, -0.04f, 0.07f), rt);
        KitchenProps.Prop("Spray Nozzle", MeshBuilder.Box(new Vector3(0.035f, 0.035f, 0.04f)), white, model, new Vector3(0f, -0.03f, -0.015f), rt);
        var trigger = KitchenProps.Prop("Spray Trigger", MeshBuilder.Box(new Vector3(0.03f, 0.1f, 0.025f)), white, model, new Vector3(0f, -0.12f, 0.01f), rt);
        trigger.Transform.LocalEulerDegrees = new Vector3(-15f, 0f, 0f);
        // A label band so the bottle reads as soap.
        KitchenProps.Prop("Bottle Label", MeshBuilder.Cylinder(0.118f, 0.1f, 28), BuiltinShaders.LitMaterial(new Color(1f, 0.84f, 0.35f), null, "Soap Label"), model, new Vector3(0f, -0.37f, 0.12f), rt);
    }

    // The spray gun on the end of the hose: grip at the origin, barrel along local −z.
    private static void NozzleModel(Transform nozzle, Runtime rt)
    {
        var brass = BuiltinShaders.LitMaterial(KitchenProps.Brass, null, "Nozzle Brass");
        var green = BuiltinShaders.LitMaterial(new Color(0.35f, 0.66f, 0.32f), null, "Nozzle Grip");
        var barrel = KitchenProps.Prop("Nozzle Barrel", MeshBuilder.Cylinder(0.035f, 0.4f, 16), brass, nozzle, new Vector3(0f, 0.02f, 0f), rt);
        barrel.Transform.LocalEulerDegrees = new Vector3(-90f, 0f, 0f); // the cylinder's +y along −z
        var tip = KitchenProps.Prop("Nozzle Tip", MeshBuilder.Cone(0.05f, 0.07f, 16), brass, nozzle, new Vector3(0f, 0.02f, -0.36f), rt);
        tip.Transform.LocalEulerDegrees = new Vector3(90f, 0f, 0f); // apex back towards the grip: a flared mouth
        var grip = KitchenProps.Prop("Nozzle Grip", MeshBuilder.Cylinder(0.03f, 0.17f, 12), green, nozzle, new Vector3(0f, 0.02f, 0.02f), rt);
        grip.Transform.LocalEulerDegrees = new Vector3(160f, 0f, 0f); // hangs down and a little back
        var cuff = KitchenProps.Prop("Nozzle Cuff", MeshBuilder.Cylinder(0.045f, 0.05f, 12), brass, nozzle, new Vector3(0f, 0.02f, 0.02f), rt);
        cuff.Transform.LocalEulerDegrees = new Vector3(90f, 0f, 0f);
    }

    private static void BuildHoseTube(Transform root, Transform nozzle, Runtime rt)
    {
        var tubeObj = new SceneObject("Hose Tube", rt);
        tubeObj.Transform.SetParent(root, false);
        var tube = tubeObj.Add<HoseTube>();
        tube.end = nozzle;
        tube.endOffset = new Vector3(0f, -0.14f, 0.07f); // the foot of the grip
        tube.startOffset = new Vector3(0.35f, -1.5f, -0.9f);
        tube.sag = 0.25f;
        tube.thickness = 0.06f;
        var mesh = MeshBuilder.Cylinder(0.5f, 1f, 12, "Hose Segment");
        // The cylinder stands on y = 0; centre it so a segment can be placed by its middle.
        var centred = MeshBuilder.Combine(new[] { (mesh, Matrix4x4.CreateTranslation(0f, -0.5f, 0f)) }, name: "Hose Segment");
        var green = BuiltinShaders.LitMaterial(new Color(0.38f, 0.72f, 0.36f), null, "Hose");
        var segments = new Transform[14];
        for (int i = 0; i < segments.Length; i++)
        {
            var s = new SceneObject($"Hose Segment {i}", rt);
            s.Add<MeshRenderer>().Mesh = centred;
            s.Find<MeshRenderer>()!.Material = green;
            segments[i] = s.Transform;
        }
        tube.segments = segments;
    }

    // A soap bubble: a clear middle, a bright rim and a small highlight.
    private static Texture2D BubbleTexture()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "Soap Bubble");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = FMath.Sqrt(dx * dx + dy * dy);
                float rim = MathUtil.Clamp01(1f - FMath.Abs(d - 0.82f) / 0.16f);
                float fill = d < 0.9f ? 0.28f : 0f;
                float hx = dx + 0.35f, hy = dy - 0.35f;
                float highlight = MathUtil.Clamp01(1f - FMath.Sqrt(hx * hx + hy * hy) / 0.22f);
                float a = MathUtil.Clamp01(FMath.Max(fill, FMath.Max(rim * 0.95f, highlight)));
                if (d > 1f) a = 0f;
                var tint = Color.Lerp(new Color(0.8f, 0.9f, 1f), new Color(1f, 0.85f, 0.98f), MathUtil.Clamp01((dx + 1f) * 0.5f));
                t.SetPixel(x, y, new Color(tint.R, tint.G, tint.B, a));
            }
        t.Apply();
        return t;
    }

    // A soft four-pointed star for the sparkle.
    private static Texture2D StarTexture()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "Sparkle Star");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = FMath.Abs(x - c) / c, dy = FMath.Abs(y - c) / c;
                float ray = MathUtil.Clamp01(1f - dx * 6f) * MathUtil.Clamp01(1f - dy) + MathUtil.Clamp01(1f - dy * 6f) * MathUtil.Clamp01(1f - dx);
                float glow = MathUtil.Clamp01(1f - FMath.Sqrt(dx * dx + dy * dy) * 2.2f);
                float a = MathUtil.Clamp01(ray + glow * glow);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}

// The sanitation station's share of the kitchen's references.
public sealed partial class Kitchen
{
    public SanitizationStation Sanitation = null!;

    /// <summary>The water jet's painter: it wets the equipment where the water hits.</summary>
    public Cleaner SanitationCleaner = null!;
}
