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
