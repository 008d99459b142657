using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// A piece of equipment at the sanitation station. It counts as soaped after enough particle hits,
/// and as clean once water reaches it while no soap bubble is left alive (water pops the bubbles near
/// where it lands). It flashes once when it turns clean.
/// </summary>
public sealed class SanitizedObject : Behaviour
{
    // Bubbles closer than this to where the water lands are popped.
    private const float PopRadius = 2f;
    private const float FlashSeconds = 0.5f;

    public int particlesToHit = 35;
    public bool isSoaped;
    public bool isClean;

    // Reference frames (1/60 s) of reports: there is one report per emitter per frame, so counting
    // reports would soap a piece twice as fast at 120 fps as at 60.
    private float particlesHit;
    private ReportCredit reports = new();

    /// <summary>How far along the soaping is, 0 to 1: the hits counted so far over those needed.</summary>
    public float SoapShare => particlesToHit <= 0 ? 1f : Math.Min(1f, particlesHit / particlesToHit);

    // High first: into a bucket or a funnel, or the upper wall of a pot, is where most of a spray lands.
    private static readonly float[] LookHeights = { 0.85f, 0.6f, 0.4f, 0.2f };

    /// <summary>
    /// Where the bulk of the piece is, seen from above (the spoon's bowl rather than the middle of its
    /// handle): the middle of its mesh's points, else of its collider's box.
    /// </summary>
    public Vector3 Middle
    {
        get
        {
            var mesh = Find<MeshRenderer>()?.Mesh;
            if (mesh is not null && mesh.Vertices.Length > 0)
            {
                var sum = Vector3.Zero;
                foreach (var v in mesh.Vertices) sum += v;
                return Transform.TransformPoint(sum / mesh.Vertices.Length);
            }
            var b = Find<Collider>()?.WorldBounds;
            return b is { } box ? (box.Min + box.Max) * 0.5f : Transform.Position;
        }
    }

    /// <summary>
    /// The spots of this piece that a straight look from <paramref name="from"/> meets before anything
    /// else (of <paramref name="mask"/>), looking at its middle at a few heights, high first.
    /// </summary>
    public IEnumerable<Vector3> SpotsSeenFrom(Vector3 from, LayerMask mask)
    {
        if (Find<Collider>() is not { } collider) yield break;
        var b = collider.WorldBounds;
        var mid = Middle;
        foreach (float h in LookHeights)
        {
            var p = new Vector3(mid.X, b.Min.Y + (b.Max.Y - b.Min.Y) * h, mid.Z);
            var d = p - from;
            float len = d.Length();
            if (len < 1e-4f) continue;
            if (Physics.RayCast(new Ray(from, d / len), out var hit, len + 1f, mask) && ReferenceEquals(hit.Collider.Object, Object))
                yield return hit.Point;
        }
    }
    private SanitizationStation? ss;
    private ParticleEmitter? soapBubbles;
    private ParticleEmitter? mainParticlesystem;
    private Particle[] particles = Array.Empty<Particle>();
    private List<ParticleCollisionEvent> collisionEvents = new();

    protected override void OnFirstFrame()
    {
        ss = GameController.Instance?.sanitizationStation;
        if (ss is null) return;
        // All pieces share the station's bubbles: the emitter on the spray's first child.
        var soapFX = ss.soapFX.Transform;
        soapBubbles = soapFX.ChildCount > 0 ? soapFX.Child(0).Object.Find<ParticleEmitter>() : null;
        mainParticlesystem = ss.waterFX;
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        collisionEvents = new();
        reports = new();
    }

    // One report counts once, however many particles it carries and whichever emitter sent it.
    protected override void OnParticleHit(SceneObject other)
    {
        if (!isSoaped) particlesHit += reports.Next(Time, other);
        isSoaped = particlesHit >= particlesToHit;

        if (ss is null || mainParticlesystem is null) return;
        int n = mainParticlesystem.GetCollisionEvents(Object, collisionEvents);
        if (ss.currentStep != SanitizationStation.Step.rinsing) return;

        int count = 0;
        if (soapBubbles is not null)
        {
            particles = new Particle[soapBubbles.MaxParticles];
            count = soapBubbles.GetParticles(particles);
            for (int i = 0; i < n; i++)
            {
                var hitPoint = collisionEvents[i].Intersection;
                for (int j = 0; j < count; j++)
                    if (Vector3.Distance(particles[j].Position, hitPoint) < PopRadius)
                        particles[j].RemainingLifetime = 0f;
            }
            soapBubbles.SetParticles(particles, count);
        }

        // Bubbles popped just now still count: the piece cleans on a later report.
        if (count > 0) return;

        if (!isClean)
        {
            var renderer = Find<MeshRenderer>();
            if (renderer is not null) Flasher.Instance?.Flash(renderer, FlashSeconds);
        }
        isClean = true;
    }
}
