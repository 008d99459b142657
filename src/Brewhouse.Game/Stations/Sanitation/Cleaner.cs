using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// Sits on a painting emitter: wherever its particles hit a listed object, it finds the texture
/// coordinate of the hit on the object's mesh collider and stamps a red splat there.
/// </summary>
public sealed class Cleaner : Behaviour
{
    /// <summary>Units out from the surface where the probe ray starts.</summary>
    private const float ProbeLift = 0.1f;
    private const float ProbeLength = 2f;
    private const float SplatSize = 2f;

    /// <summary>The objects this emitter paints.</summary>
    public List<SplatData> splatData = new();

    /// <summary>The emitter on this object (found on the first frame).</summary>
    public ParticleEmitter? part;

    /// <summary>The collision events of the latest report.</summary>
    public List<ParticleCollisionEvent> collisionEvents = new();

    protected override void OnFirstFrame()
    {
        foreach (var data in splatData)
        {
            if (data?.splatMapper is null || !data.go.IsLive()) continue;
            // The renderer's own instance, so that every object gets its own "_Splat" binding.
            // An object without a renderer has nothing to show a map on: it stays unpainted.
            var renderer = data.go.Find<Renderer>();
            if (renderer is null) continue;
            data.splatMapper.Init(renderer.Material);
        }
        part = Find<ParticleEmitter>();
        collisionEvents = new List<ParticleCollisionEvent>();
    }

    protected override void OnParticleHit(SceneObject other)
    {
        SplatData? data = null;
        foreach (var d in splatData)
            if (d is not null && d.go == other) { data = d; break; }
        if (part is null) return;

        int n = part.GetCollisionEvents(other, collisionEvents);
        for (int i = 0; i < n && i < collisionEvents.Count; i++)
        {
            var e = collisionEvents[i];
            if (e.Collider is null) continue;
            var ray = new Ray(e.Intersection + e.Normal * ProbeLift, -e.Normal);
            if (!e.Collider.RayCast(ray, out var hit, ProbeLength)) continue;
            // An object with no entry (or an entry with no painter) ends the report unpainted.
            if (data?.splatMapper is null) return;
            data.splatMapper.SplatAtCoordinate(hit.TextureCoord, Color.Red, SplatSize);
        }
    }
}
