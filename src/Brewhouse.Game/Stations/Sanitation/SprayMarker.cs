using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// A ring where the spray would land right now, shown while its step is on and its tool is in the picture. Drag aiming turns the tool
/// rather than pointing it at the cursor, and the drops take a moment to fly: without a mark a player
/// cannot tell where a drag is taking the stream until it has already missed. The ring follows the
/// stream's path through the same gravity, so it sits where the middle of the spray comes down; it
/// faces the camera, and its material draws over everything, so a rim or the foam cannot hide it.
/// </summary>
public sealed class SprayMarker : Behaviour
{
    /// <summary>Step of the path search, as a frame of the spray's own flight at 60 fps.</summary>
    public const float PathStep = 1f / 60f;

    public ParticleEmitter spray = null!;
    public SanitizationStation station = null!;
    /// <summary>The step whose tool carries <see cref="spray"/>: the ring shows only then.</summary>
    public SanitizationStation.Step step;
    /// <summary>The drawn ring: a quad facing −z, turned to the camera every frame.</summary>
    public SceneObject ring = null!;
    /// <summary>Dimmer while the spray is off: it shows where a press would land, and brightens as it sprays.</summary>
    public float idleAlpha = 0.6f;

    /// <summary>After the tools have been pointed this frame (ScreenAim).</summary>
    public override int FrameOrder => 20;

    private Material? material;
    private Color colour;
    private Vector3 scale;
    private float pulse;

    /// <summary>Where the middle of the stream comes down, while the ring shows.</summary>
    public RayHit? Landing { get; private set; }

    protected override void OnFirstFrame()
    {
        material = ring.Find<MeshRenderer>()?.Material;
        if (material is not null) colour = material.Color;
        scale = ring.Transform.LocalScale;
        ring.Active = false;
    }

    protected override void OnFrame()
    {
        var gc = GameController.Instance;
        var cam = Runtime.MainCamera;
        bool on = gc is not null && gc.currentStation == GameController.Station.sanitation && station.currentStep == step
            && cam is not null && InView(cam, spray.Transform.Position);
        Landing = on ? LandingOf(spray, Physics.Gravity) : null;
        if (Landing is not { } hit || cam is null)
        {
            ring.Active = false;
            return;
        }
        ring.Active = true;
        var toCamera = Vector3.Normalize(cam.Transform.Position - hit.Point);
        ring.Transform.SetPositionAndRotation(hit.Point, KitchenKit.LookRotation(toCamera));
        pulse += Time.FrameTime;
        bool spraying = spray.EmissionEnabled;
        float beat = spraying ? 1f + 0.12f * FMath.Sin(pulse * 9f) : 1f;
        ring.Transform.LocalScale = scale * beat;
        if (material is not null) material.Color = colour with { A = colour.A * (spraying ? 1f : idleAlpha) };
    }

    // The tool comes in from behind the camera: until its nozzle is in the picture, a mark would
    // stand where nothing the player can see is aiming.
    private bool InView(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreen(world);
        return p.Z > 0f && p.X >= 0f && p.Y >= 0f && p.X <= Runtime.Screen.Width && p.Y <= Runtime.Screen.Height;
    }

    /// <summary>
    /// Where a drop leaving the middle of <paramref name="emitter"/>'s nozzle at its middle speed comes
    /// down on what the spray collides with, within its lifetime; none if it flies off first.
    /// </summary>
    public static RayHit? LandingOf(ParticleEmitter emitter, Vector3 gravity)
    {
        var t = emitter.Transform;
        var speed = emitter.StartSpeed;
        var v = t.Forward * ((speed.Min + speed.Max) * 0.5f);
        var g = gravity * emitter.GravityModifier;
        var p = t.Position;
        float life = emitter.StartLifetime.Max;
        // The aim asks this dozens of times a frame: the path first, then its casts among only the
        // colliders near it (each cast lies inside the path's box, so the hit is the same).
        var path = _path ??= new List<(Vector3 From, Vector3 Step)>();
        var near = _near ??= new List<Collider>();
        path.Clear();
        var box = new Bounds(p, p);
        for (float age = 0f; age < life; age += PathStep)
        {
            // The particles' own integration: speed first, then the move.
            v += g * PathStep;
            var d = v * PathStep;
            path.Add((p, d));
            p += d;
            box = box.Encapsulate(p);
        }
        Physics.CollidersIn(box.Expand(0.01f), near, emitter.CollidesWith);
        foreach (var (from, d) in path)
        {
            float len = d.Length();
            if (len > 1e-6f && Physics.RayCast(new Ray(from, d / len), out var hit, len, near, emitter.CollidesWith)) return hit;
        }
        return null;
    }

    [ThreadStatic] private static List<(Vector3 From, Vector3 Step)>? _path;
    [ThreadStatic] private static List<Collider>? _near;
}
