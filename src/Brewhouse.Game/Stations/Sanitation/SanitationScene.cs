// The first station: soap the equipment, then rinse it. What stands where (models in SanitationModels,
// the followers beside them):
//   - four pieces stand on the counter of station 0 (x = 0): a steel pot in the middle, a bucket to
//     its left on screen (+x), a funnel to its right (−x), a long wooden spoon lying in front;
//   - the spray bottle is held low on the right of the picture, the hose nozzle low left of the middle,
//     close enough to the middle that a drag of about a quarter of the window takes the stream from
//     the pot to either side piece. The nozzle stands high enough that the gun and its green hose show
//     over the picture's lower edge (held lower, strangers never saw a hose, only water from below),
//     and its mount is tilted down by as much, so the spoon in front stays within the aim's reach;
//   - both tools are aimed by turning them about their nozzle. They sit in mounts turned upside down
//     and backwards, so that the station's aim rule (drag up lowers the x angle, drag right raises the
//     y angle) moves the spray up and right on screen with the pointer, the way a player expects;
//   - the station hides its `soap` object on the first frame. The bottle the player sees and its spray
//     are therefore kept outside `soap` and follow its pose every frame (FollowPose): the station still
//     aims and parks `soap`, the player sees the bottle do it;
//   - soap and water collide with the equipment (its layer) and with the counter top, the wall behind
//     it and the cabinet doors below its front edge (the miss layer): a stream that misses lands and
//     splashes on the wood, the tiles or the doors, so a player sees the miss. Every soap drop that
//     lands on a piece not yet rinsed clean leaves a bubble there (SoapLandings); the bubbles live
//     until rinsed away. A drop anywhere else only splashes, so no bubble can end up where water
//     never pops it, and nothing there counts a hit;
//   - a mark shows where each tool's stream comes down (SprayMarker), and each piece keeps its foam
//     drawn until the water reaches it (PieceStateSign).
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

public static partial class SanitationScene
{
    /// <summary>Layer of the sanitation equipment: what the soap and the water collide with.</summary>
    public const int SanitationEquipmentLayer = KitchenLayers.SanitationEquipment;

    /// <summary>Layer of the counter top and wall at the sanitation station, as the soap and the water see them.</summary>
    public const int SanitationMissLayer = KitchenLayers.SanitationMiss;

    /// <summary>Degrees of turn per unit of drag (viewport widths), before the per-frame factors.</summary>
    public const float SanitationSensitivity = 75f;

    /// <summary>
    /// Size of each piece's splat map: every painted hit copies the whole map twice, so it stays small;
    /// at <see cref="SplatLayout.WorldPerUv"/> a texel is about 2 cm of surface.
    /// </summary>
    public static readonly Int2 SanitationSplatMapSize = new(128, 128);

    /// <summary>Collision reports a piece needs to count as soaped.</summary>
    public const int SanitationParticlesToHit = 40;

    /// <summary>
    /// Reports the slim pieces need: the funnel and the spoon catch a small share of a spray that the pot
    /// or the bucket catches whole, so a player aiming by hand took many times as long over them.
    /// </summary>
    public const int SanitationSlimParticlesToHit = 20;

    /// <summary>
    /// How far the station may turn its hidden pivots, in degrees of x and y angle: as drags, about
    /// 230 px up or down and 460 px either way in a 1280×720 window, out to the counter's front edge
    /// and past every piece but no further than the counter runs, so a drag that runs on past them has
    /// little to undo when it comes back and the stream never leaves the counter's end.
    /// </summary>
    public static readonly Vector2 SanitationAimLimit = new(60f, 45f);

    private static readonly Vector3 SoapNozzle = new(-0.62f, 1.6f, -1.25f);
    private static readonly Vector3 HoseGrip = new(0.45f, 1.47f, -1.5f);

    internal static void Build(KitchenParts k)
    {
        var kit = new KitchenKit(k, GameController.Station.sanitation);
        k.RemovePlaceholder(kit.Station);
        var root = new SceneObject("Sanitation", kit.Runtime).Transform;
        var equipmentMask = LayerMask.Of(SanitationEquipmentLayer);
        var sprayMask = LayerMask.Of(SanitationEquipmentLayer, SanitationMissLayer);

        // ---- where a miss lands ----
        // The wood and the tiles as the spray sees them; nothing on them listens to the hits. They come
        // before the pieces, and the top lies a hair under the wood's, so that a drop landing just where
        // a piece stands on the counter counts for the piece.
        const float minX = -3.5f, maxX = 3.9f, missWidth = maxX - minX; // world x about the station, well past where a stream can land
        const float counterDepth = KitchenLayout.WallZ - KitchenLayout.CounterFrontZ;
        MissSurface(kit, root, "Counter Top (spray)", new Vector3(missWidth, 0.06f, counterDepth),
            new Vector3(kit.X + (minX + maxX) / 2f, KitchenLayout.CounterTop - 0.032f, KitchenLayout.CounterFrontZ + counterDepth / 2f));
        // The cabinet doors below the counter's front edge: at the aim's lowest corners the stream clears
        // the edge, and should still be seen to come down somewhere.
        MissSurface(kit, root, "Cabinet Front (spray)", new Vector3(missWidth, KitchenLayout.CounterTop - 0.06f, 0.06f),
            new Vector3(kit.X + (minX + maxX) / 2f, (KitchenLayout.CounterTop - 0.06f) / 2f, KitchenLayout.CounterFrontZ + 0.1f));
        MissSurface(kit, root, "Wall (spray)", new Vector3(missWidth, 2.5f, 0.06f),
            new Vector3(kit.X + (minX + maxX) / 2f, KitchenLayout.CounterTop + 1.25f, KitchenLayout.WallZ - 0.005f + 0.03f));

        // ---- the equipment ----
        // Each piece shows where the water has been through its own splat map (see the Cleaner below).
        var pieces = new List<SanitizedObject>
        {
            Equipment(kit, root, "Pot", SanitationModels.PaintedLathe(MeshBuilder.Pot(0.32f, 0.4f)),
                WetSurfaceShader.CreateMaterial(KitchenProps.Steel, "Pot", new Color(0.8f, 0.85f, 0.93f), 1f),
                kit.OnCounter(0f, 0.35f), 0f, 0.6f),
            Equipment(kit, root, "Bucket", SanitationModels.Bucket(),
                WetSurfaceShader.CreateMaterial(new Color(0.45f, 0.66f, 0.86f), "Bucket", new Color(0.78f, 0.84f, 0.92f), 0.85f),
                kit.OnCounter(-0.98f, 0.3f), 0f, 0.36f),
            Equipment(kit, root, "Funnel", SanitationModels.PaintedLathe(MeshBuilder.Funnel(0.24f, 0.42f, 0.035f, 0.012f)),
                WetSurfaceShader.CreateMaterial(KitchenProps.Terracotta, "Funnel", new Color(0.72f, 0.7f, 0.76f), 0.75f),
                kit.OnCounter(0.95f, 0.3f), 0f, 0.3f),
            Equipment(kit, root, "Spoon", SanitationModels.Spoon(),
                WetSurfaceShader.CreateMaterial(KitchenProps.Honey, "Spoon", new Color(0.72f, 0.68f, 0.7f), 0.7f),
                kit.OnCounter(-0.05f, -0.42f), 12f, 0f),
        };

        // ---- the soap bottle ----
        // The hidden object the station aims and parks; a mount turned upside down and backwards gives
        // it the aim directions described at the top of this file. Aimed at the pot to begin with: a
        // first press already soaps something.
        var soapMount = kit.Child("Soap Mount", root, SoapNozzle, new Vector3(180f, 0f, 0f));
        var soap = kit.Child("Soap", soapMount.Transform, localEulerDegrees: new Vector3(6f, -17f, 0f));
        soap.Add<SoapContorller>();

        var bottle = kit.Child("Spray Bottle", root);
        bottle.Transform.SetPositionAndRotation(soap.Transform.Position, soap.Transform.Rotation);
        SanitationModels.SprayBottle(kit, bottle.Transform);
        // Round the body and the head; the model hangs upside down in this frame (see the model).
        KitchenScene.GripVolume(bottle, new Vector3(0f, 0.235f, 0.08f), new Vector3(0.26f, 0.52f, 0.32f));

        var soapFX = kit.Emitter("Soap Spray", bottle.Transform, EmitterPresets.Jet with
        {
            ShapeAngle = 6f,
            StartSpeed = new(3.2f, 3.8f),
            StartLifetime = 1.4f,
            StartSize = new(0.04f, 0.07f),
            StartColor = new Color(1f, 0.86f, 0.95f, 0.9f),
            GravityModifier = 0.25f,
            RateOverTime = 70f,
            MaxParticles = 300,
            EmissionEnabled = false,
            CollidesWith = sprayMask,
        });
        // The bubbles: the spray's first child, fed by the spray's landings on the pieces, kept until
        // rinsed. However long one piece is sprayed, the next still gets its soap: a full emitter gives up
        // its oldest bubble for each new one (so the count stays full, and the rinse still has them all to pop).
        var landings = soapFX.Object.Add<SoapLandings>();
        landings.bubblesOn = equipmentMask;
        landings.bubbles = kit.Emitter("Soap Bubbles", soapFX.Transform, BubblePreset with { MaxParticles = 700, RecycleOldestWhenFull = true });
        foreach (var piece in pieces) piece.Find<PieceStateSign>()!.bubbles = landings.bubbles;
        // A miss: a few pink droplets jump off the counter and are gone.
        landings.splash = kit.Emitter("Soap Splash", root, EmitterPresets.Splash with
        {
            StartSpeed = new(0.4f, 0.9f),
            StartLifetime = new(0.2f, 0.35f),
            StartSize = new(0.03f, 0.05f),
            StartColor = new Color(1f, 0.8f, 0.93f, 0.9f),
            MaxParticles = 200,
        });
        landings.splashPerDrop = 2;

        // ---- the hose ----
        // The hose object slides in and out; its rig turns inside it, in the same upside-down frame as
        // the soap's. The nozzle follows the two targets, which the station places at the dummies every
        // rinsing frame; they wait far back while the hose is parked.
        var hose = HoseRig.Build(kit, new HoseRigSpec
        {
            Name = "Hose", Position = HoseGrip, AimDegrees = new Vector3(20f, 12f, 0f), UpsideDown = true,
            TargetDummyAt = new Vector3(0f, 0f, 0.28f), AimDummyAt = new Vector3(0f, 0f, -1.6f),
            ParkOffset = new Vector3(0f, 0f, -9f), NozzleFollowsTargets = true,
        }, root);
        SanitationModels.HoseGun(kit, hose.Nozzle);
        KitchenScene.GripVolume(hose.Nozzle.Object, new Vector3(0f, -0.04f, -0.175f), new Vector3(0.14f, 0.26f, 0.58f));
        // From the foot of the grip, down and out of the picture.
        hose.HangingTube(root, endOffset: new Vector3(0f, -0.14f, 0.07f), startOffset: new Vector3(0.35f, -1.5f, -0.9f),
            sag: 0.25f, thickness: 0.06f, color: new Color(0.38f, 0.72f, 0.36f));

        var waterFX = hose.Water("Water Jet", EmitterPresets.Jet with
        {
            ShapeAngle = 3.5f,
            ShapeRadius = 0.015f,
            StartSpeed = new(4.2f, 4.8f),
            StartLifetime = 1.2f,
            StartSize = new(0.05f, 0.09f),
            StartColor = new Color(0.55f, 0.8f, 1f, 0.85f),
            GravityModifier = 0.3f,
            RateOverTime = 90f,
            MaxParticles = 400,
            CollidesWith = sprayMask,
        }, new Vector3(0f, 0.02f, -0.43f));
        waterFX.CollisionSubEmitter = kit.Emitter("Water Splash", root, EmitterPresets.Splash with
        {
            StartSpeed = new(0.6f, 1.3f),
            StartLifetime = new(0.25f, 0.4f),
            StartSize = new(0.025f, 0.045f),
            StartColor = new Color(0.8f, 0.92f, 1f, 0.9f),
            MaxParticles = 300,
        });
        waterFX.SubEmitterBurst = 1;

        // Where the water hits, the piece turns wet: the jet paints each piece's splat map.
        var cleaner = waterFX.Object.Add<Cleaner>();
        foreach (var piece in pieces)
            cleaner.splatData.Add(new SplatData
            {
                go = piece.Object,
                splatMapper = new SplatMapper { splatMapSize = SanitationSplatMapSize, drawShader = SplatShaders.Draw },
            });
        k.SanitationCleaner = cleaner;

        // ---- the sparkle when all is clean ----
        var sparkle = kit.Emitter("Sanitation Sparkle", root, EmitterPresets.OneShot with
        {
            PlayOnCreate = false,
            Duration = 1.2f,
            Shape = EmitterShape.Box,
            ShapeBoxSize = new Vector3(2.4f, 0.6f, 0.9f),
            StartSpeed = new(-0.5f, 0.2f), // along the box's −z: drift a little either way
            StartLifetime = new(0.9f, 1.7f),
            StartSize = new(0.14f, 0.28f),
            StartColor = new Color(1f, 0.93f, 0.55f, 1f),
            GravityModifier = -0.04f,
            Bursts = new Burst[] { new(0f, 45), new(0.25f, 30), new(0.5f, 20) },
            MaxParticles = 200,
            Additive = true,
            EndSizeFactor = 0.2f,
            Texture = SanitationModels.StarTexture(),
        }, kit.OnCounter(0f, 0.2f) + new Vector3(0f, 0.45f, 0f));

        // ---- what the player sees aim ----
        // The bottle stands where the station keeps `soap` and the nozzle where it keeps the hose's grip
        // target; both point their stream where the station's turn, read back as the drag that made it,
        // lies on the picture (ScreenAim), starting at the pot.
        // The pot's front, not its middle: the nozzles cannot reach the inside just over the front rim.
        var home = kit.OnCounter(0f, 0.05f) + new Vector3(0f, 0.22f, 0f);
        var soapAim = bottle.Add<ScreenAim>();
        (soapAim.turn, soapAim.anchor, soapAim.spray, soapAim.home) = (soap.Transform, soap.Transform, soapFX, home);
        soapAim.sensitivity = SanitationSensitivity;
        var frontEdge = new Vector3(kit.X, KitchenLayout.CounterTop, KitchenLayout.CounterFrontZ);
        soapAim.frontEdge = frontEdge;
        hose.Nozzle.Object.Find<HoseNozzle>()!.Enabled = false;
        var waterAim = hose.Nozzle.Object.Add<ScreenAim>();
        (waterAim.turn, waterAim.anchor, waterAim.spray, waterAim.home) = (hose.Pivot, hose.Target, waterFX, home);
        waterAim.sensitivity = SanitationSensitivity;
        waterAim.frontEdge = frontEdge;
        soapAim.ceiling = waterAim.ceiling = k.Hints.card.Find<UiElement>();

        // ---- the station ----
        var station = kit.Child("Sanitization Station", root).Add<SanitizationStation>();
        station.sensitivity = SanitationSensitivity;
        station.aimLimit = SanitationAimLimit;
        station.soap = soap;
        station.soapFX = soapFX;
        station.hose = hose.Hose;
        station.hoseTarget = hose.Target;
        station.hoseTargetDummy = hose.TargetDummy;
        station.hoseRotateDummy = hose.Pivot;
        station.hoseAimTarget = hose.AimTarget;
        station.hoseAimTargetDummy = hose.AimDummy;
        station.waterFX = waterFX;
        station.SparkleFX = sparkle;
        station.equipmentToSanitize = pieces.ToArray();
        station.gripMask = LayerMask.Of(KitchenScene.ToolGripLayer);
        (station.soapAim, station.hoseAim) = (soapAim, waterAim);
        station.currentStep = SanitizationStation.Step.soaping;

        (soapAim.station, soapAim.step) = (station, SanitizationStation.Step.soaping);
        (waterAim.station, waterAim.step) = (station, SanitizationStation.Step.rinsing);
        var away = station.Object.Add<ToolsAway>();
        (away.station, away.hose) = (station, hose.Hose.Transform);

        // ---- how far along each piece is ----
        foreach (var piece in pieces)
        {
            var ring = piece.Object.Add<PieceProgressRing>();
            ring.piece = piece;
            ring.station = station;
            var b = piece.Find<MeshCollider>()!.Mesh!.Bounds;
            var p = piece.Transform.TransformPoint(b.Center);
            // On the piece's body, drawn over it: a ring reads as a target, so aiming at it must hit
            // the piece (standing over the pieces, strangers sprayed the rings and missed the kit).
            // The spoon lies flat: its ring sits just over the handle's middle.
            ring.at = piece.Object.Name == "Spoon" ? p + new Vector3(0f, 0.03f, 0f) : p;
            var mat = new Material(BuiltinShaders.UnlitOverlay, piece.Object.Name + " Progress");
            ring.ring = kit.Prop(piece.Object.Name + " Progress Ring", _ringQuad.Value, mat, root);
        }

        // ---- where each spray lands ----
        k.SoapAim = AimMarker(kit, root, "Soap Aim", soapFX, station, SanitizationStation.Step.soaping, new Color(0.9f, 0.16f, 0.56f, 1f));
        k.WaterAim = AimMarker(kit, root, "Water Aim", waterFX, station, SanitizationStation.Step.rinsing, new Color(0.35f, 0.72f, 1f, 1f));
        if (k.Controller is not null) k.Controller.sanitizationStation = station;
        k.Sanitation = station;
    }

    // Soap bubbles, where the soap has landed on a piece; they stay until rinsed.
    private static EmitterPreset BubblePreset => EmitterPresets.Stuck with
    {
        ShapeRadius = 0.035f,
        StartSize = new(0.07f, 0.14f),
        StartColor = new Color(1f, 1f, 1f, 0.95f),
        Texture = _bubbleTexture.Value,
    };

    private static readonly Lazy<Texture2D> _bubbleTexture = new(SanitationModels.BubbleTexture);

    // A mark where the spray's stream comes down (SprayMarker), drawn over everything: it still shows
    // when the stream lands inside the pot, behind its rim, or under a froth of bubbles.
    private static SprayMarker AimMarker(KitchenKit kit, Transform parent, string name, ParticleEmitter spray, SanitizationStation station, SanitizationStation.Step step, Color colour)
    {
        var mat = new Material(BuiltinShaders.UnlitOverlay, name) { Color = colour };
        mat.MainTexture = _aimRing.Value;
        var ring = kit.Prop(name + " Ring", _aimQuad.Value, mat, parent);
        var marker = kit.Child(name, parent).Add<SprayMarker>();
        marker.spray = spray;
        marker.station = station;
        marker.step = step;
        marker.ring = ring;
        return marker;
    }

    private static readonly Lazy<Texture2D> _aimRing = new(SanitationModels.AimRingTexture);
    private static readonly Lazy<Mesh> _ringQuad = new(() => MeshBuilder.Quad(new Vector2(0.17f, 0.17f), "Progress Ring"));
    private static readonly Lazy<Mesh> _aimQuad = new(() => MeshBuilder.Quad(new Vector2(0.26f, 0.26f), "Aim Ring"));

    // A stretch of counter or wall that stops the spray: a box of the miss layer, nothing drawn.
    private static void MissSurface(KitchenKit kit, Transform parent, string name, Vector3 size, Vector3 world)
    {
        var o = kit.Place(name, world, parent);
        o.Layer = SanitationMissLayer;
        o.Add<BoxCollider>().Size = size;
    }

    // A piece to clean: on the equipment layer, hit by soap and water on its mesh, inside walls included
    // (soap that drops into the pot soaps the pot).
    private static SanitizedObject Equipment(KitchenKit kit, Transform parent, string name, Mesh mesh, Material material, Vector3 position, float yaw, float shadowRadius)
    {
        var o = kit.Prop(name, mesh, material, parent, position, new Vector3(0f, yaw, 0f));
        o.Layer = SanitationEquipmentLayer;
        var collider = o.Add<MeshCollider>();
        collider.Mesh = mesh;
        collider.HitBackFaces = true;
        if (shadowRadius > 0f) kit.Shadow(o.Transform, shadowRadius);
        var piece = o.Add<SanitizedObject>();
        piece.particlesToHit = name is "Funnel" or "Spoon" ? SanitationSlimParticlesToHit : SanitationParticlesToHit;

        // What the player sees of its state: a foamy tint once soaped, a glint now and then once clean.
        var b = mesh.Bounds;
        var sign = o.Add<PieceStateSign>();
        sign.piece = piece;
        sign.glint = kit.Emitter("Clean Glint", o.Transform, EmitterPresets.Stream with
        {
            Shape = EmitterShape.Box,
            ShapeBoxSize = b.Size * 0.8f,
            StartSpeed = 0f,
            RateOverTime = 1.6f,
            StartLifetime = new(0.5f, 0.8f),
            StartSize = new(0.1f, 0.17f),
            StartColor = new Color(1f, 0.97f, 0.8f, 1f),
            MaxParticles = 8,
            Additive = true,
            EndSizeFactor = 0.15f,
            Texture = SanitationModels.StarTexture(),
        }, b.Center);
        sign.suds = kit.Emitter("Lingering Suds", o.Transform, BubblePreset with { MaxParticles = 60 });
        return piece;
    }
}
