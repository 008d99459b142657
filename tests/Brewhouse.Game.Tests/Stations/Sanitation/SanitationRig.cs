using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

/// <summary>
/// A bare sanitation station: controller with flasher, input, progress bar, soap with its spray and
/// bubble child, hose with its rig, water and sparkle, and a few pieces of equipment with box colliders
/// side by side along x. Nothing is aimed anywhere in particular: tests deliver hits themselves.
/// </summary>
internal sealed class SanitationRig : IDisposable
{
    public readonly HeadlessHost Host;
    public GameController Controller = null!;
    public SanitizationStation Station = null!;
    public SanitizedObject[] Pieces = null!;
    public ParticleEmitter SoapFX = null!, Bubbles = null!, WaterFX = null!, Sparkle = null!;
    public SceneObject Soap = null!, Hose = null!;
    public Material FlashMat = null!;
    public int ProgressSteps;

    public static readonly Vector3 SoapStart = new(0, 1.5f, -1f);
    public static readonly Vector3 HoseStart = new(1f, 1.5f, -1f);
    public static readonly Vector3 HoseStartEuler = new(10f, 20f, 0f);

    public SanitationRig(int pieces = 3, int particlesToHit = 35,
        GameController.Station start = GameController.Station.sanitation, float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        GameEvents.ProgressStepped += CountProgress;
        Host.Runtime.Scenes.Register(0, "sanitation test", _ => Build(pieces, particlesToHit, start));
        Host.LoadScene(0);
    }

    private void CountProgress() => ProgressSteps++;

    // The game's singletons outlive a runtime: tear the scene down so the next rig registers its own.
    public void Dispose()
    {
        GameEvents.ProgressStepped -= CountProgress;
        foreach (var root in Host.Runtime.Scenes.Roots.ToArray()) root.DestroyNow();
    }

    private void Build(int pieceCount, int particlesToHit, GameController.Station start)
    {
        var shader = new Shader("rig-lit", "", "");
        FlashMat = new Material(shader, "flash");

        // Input first: the station then reads this frame's drag.
        new SceneObject("input").Add<InputManager>();

        var controllerObj = new SceneObject("controller");
        Controller = controllerObj.Add<GameController>();
        Controller.currentStation = start;
        var flasher = controllerObj.Add<Flasher>();
        flasher.flashMat = FlashMat;
        flasher.flashPs = SceneObject.Template("flash burst").Add<ParticleEmitter>();
        Controller.progressHandler = new SceneObject("progress").Add<ProgressHandler>();

        Soap = new SceneObject("soap");
        Soap.Transform.Position = SoapStart;
        SoapFX = Emitter("soap spray", null);
        Bubbles = Emitter("soap bubbles", SoapFX.Transform);
        Bubbles.SimulationSpace = SimulationSpace.World;
        Bubbles.MaxParticles = 64;
        Bubbles.StartLifetime = 1000f;

        Hose = new SceneObject("hose");
        Hose.Transform.Position = HoseStart;
        Hose.Transform.LocalEulerDegrees = HoseStartEuler;
        var rotate = new SceneObject("hose pivot").Transform;
        rotate.LocalEulerDegrees = new Vector3(-70f, 5f, 0f);
        var targetDummy = new SceneObject("target dummy").Transform;
        targetDummy.SetParent(rotate, false);
        targetDummy.LocalPosition = new Vector3(0, 0, -1);
        var aimDummy = new SceneObject("aim dummy").Transform;
        aimDummy.SetParent(rotate, false);
        aimDummy.LocalPosition = new Vector3(0, 0, -3);
        WaterFX = Emitter("water", null);
        // A single straight drop that dies where it lands, so a test knows the hit point.
        WaterFX.Shape = EmitterShape.Cone;
        WaterFX.ShapeAngle = 0f;
        WaterFX.ShapeRadius = 0f;
        WaterFX.StartSpeed = 6f;
        WaterFX.StartLifetime = 2f;
        WaterFX.LifetimeLoss = 1f;
        WaterFX.SimulationSpace = SimulationSpace.World;
        Sparkle = Emitter("sparkle", null);
        Sparkle.PlayOnCreate = false;

        var stationObj = new SceneObject("sanitation");
        Station = stationObj.Add<SanitizationStation>();
        Station.sensitivity = 1f;
        Station.soap = Soap;
        Station.soapFX = SoapFX;
        Station.hose = Hose;
        Station.hoseRotateDummy = rotate;
        Station.hoseTargetDummy = targetDummy;
        Station.hoseAimTargetDummy = aimDummy;
        Station.hoseTarget = new SceneObject("hose target").Transform;
        Station.hoseAimTarget = new SceneObject("hose aim target").Transform;
        Station.waterFX = WaterFX;
        Station.SparkleFX = Sparkle;
        Controller.sanitizationStation = Station;

        Pieces = new SanitizedObject[pieceCount];
        for (int i = 0; i < pieceCount; i++)
        {
            var o = new SceneObject($"piece {i}");
            o.Transform.Position = new Vector3(i * 1.5f - 1.5f, 1.3f, 0f);
            o.Add<BoxCollider>().Size = new Vector3(0.6f);
            o.Add<MeshRenderer>().Material = new Material(shader, "piece");
            Pieces[i] = o.Add<SanitizedObject>();
            Pieces[i].particlesToHit = particlesToHit;
        }
        Station.equipmentToSanitize = Pieces;
    }

    private static ParticleEmitter Emitter(string name, Transform? parent)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        var e = o.Add<ParticleEmitter>();
        // Tests emit and deliver hits themselves; nothing here sprays or collides on its own.
        e.RateOverTime = 0f;
        e.CollisionEnabled = false;
        e.GravityModifier = 0f;
        return e;
    }

    /// <summary>One collision report on a piece, as the engine delivers it.</summary>
    public void Hit(SanitizedObject piece, ParticleEmitter from) => piece.RunParticleHit(from.Object);

    public void HitAll(int times, ParticleEmitter from)
    {
        foreach (var p in Pieces)
            for (int i = 0; i < times; i++) Hit(p, from);
    }

    public void Soaped()
    {
        HitAll(Pieces.Length == 0 ? 0 : Math.Max(1, Pieces[0].particlesToHit), SoapFX);
        Host.Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Puts long-lived bubbles at these world points (replacing any there were).</summary>
    public void PlaceBubbles(params Vector3[] points)
    {
        var buffer = points.Select(p => new Particle { Position = p, RemainingLifetime = 1000f, StartLifetime = 1000f, Size = 0.1f, Color = Color.White }).ToArray();
        Bubbles.SetParticles(buffer, buffer.Length);
    }

    public Vector3[] BubblePositions()
    {
        var buffer = new Particle[Bubbles.MaxParticles];
        int n = Bubbles.GetParticles(buffer);
        return buffer.Take(n).Where(p => p.RemainingLifetime > 0f).Select(p => p.Position).ToArray();
    }

    /// <summary>The top centre of a piece's box, where <see cref="DropWaterOn"/> lands.</summary>
    public Vector3 TopOf(SanitizedObject piece) => piece.Transform.Position + new Vector3(0, 0.3f, 0);

    /// <summary>Drops one water particle straight down onto the top of a piece and steps until it lands.</summary>
    public void DropWaterOn(SanitizedObject piece)
    {
        WaterFX.CollisionEnabled = true;
        WaterFX.Transform.Position = TopOf(piece) + new Vector3(0, 0.5f, 0);
        WaterFX.Transform.Rotation = MathUtil.FromEuler(-90f, 0f, 0f); // local −z points down
        WaterFX.Emit(1);
        for (int i = 0; i < 30 && WaterFX.ParticleCount > 0; i++) Step();
        Assert.Equal(0, WaterFX.ParticleCount);
    }

    public bool DrawsFlash(SanitizedObject piece)
    {
        var r = piece.Object.Find<MeshRenderer>()!;
        // The flasher may work on its own instance of the flash material: compare by name.
        return r.SlotCount == 2 && r.DrawnMaterial(1).Name == FlashMat.Name;
    }
}
