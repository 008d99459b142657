using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>All particle emitters of a runtime (placeholder until the particle system lands).</summary>
public sealed class ParticleWorld
{
    private readonly Runtime _rt;
    internal ParticleWorld(Runtime rt) => _rt = rt;
    internal void Update(float dt) { }
}

/// <summary>One live particle, as read and written through an emitter.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float RemainingLifetime;
    public float StartLifetime;
    public float Size;
    public Color Color;
}

/// <summary>One particle hitting a collider.</summary>
public struct ParticleCollisionEvent
{
    public Vector3 Intersection;
    public Vector3 Normal;
    public Vector3 Velocity;
    public Collider Collider;
}

public sealed class ParticleEmitter : Component
{
    public bool EmissionEnabled { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;
    public float StartSizeMultiplier { get; set; } = 1f;
    public bool IsPlaying { get; private set; }
    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
    public void Clear() { }
    public int GetParticles(Particle[] buffer) => 0;
    public void SetParticles(Particle[] buffer, int count) { }
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> events) { events.Clear(); return 0; }
}
