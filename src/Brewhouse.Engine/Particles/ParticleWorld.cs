using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>All particle emitters of a runtime: simulation, collisions and hit reports once per frame.</summary>
public sealed class ParticleWorld
{
    private readonly Runtime _rt;
    internal ParticleWorld(Runtime rt) => _rt = rt;
    internal void Update(float dt) { }
}

/// <summary>A value drawn uniformly between two bounds (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
    public float Pick(GameRandom r) => Min == Max ? Min : r.Range(Min, Max);
}

public enum SimulationSpace { Local, World }
public enum EmitterShape { Cone, Sphere, Box, Point }

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct Burst(float Time, int Count);

/// <summary>One live particle, as read and written through an emitter. Positions are in world space
/// when the emitter simulates in world space, else relative to the emitter.</summary>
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

/// <summary>
/// Emits, moves and draws particles. Settings mirror what a designer tunes: main settings, emission,
/// shape, collision, sub-emitters and looks.
/// </summary>
public sealed class ParticleEmitter : Component
{
    // main settings
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public float StartSizeMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public float GravityModifier { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;
    public bool PlayOnCreate { get; set; } = true;

    // emission
    public bool EmissionEnabled { get; set; } = true;
    public float RateOverTime { get; set; } = 10f;
    public List<Burst> Bursts { get; set; } = new();

    // shape (emits along the emitter's local −z for a cone)
    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // collision with colliders
    public bool CollisionEnabled { get; set; }
    public float Bounce { get; set; } = 0.3f;
    /// <summary>Fraction of the start lifetime lost on each hit (1 kills the particle).</summary>
    public float LifetimeLoss { get; set; }
    public LayerMask CollidesWith { get; set; } = LayerMask.All;
    /// <summary>Report hits to the behaviours on both objects.</summary>
    public bool SendCollisionReports { get; set; } = true;

    /// <summary>Emitter (a template) whose burst is born at each collision point.</summary>
    public ParticleEmitter? CollisionSubEmitter { get; set; }
    public int SubEmitterBurst { get; set; } = 1;

    // looks
    public Texture2D? Texture { get; set; }
    /// <summary>Alpha fades out over the last part of the life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Size multiplier at the end of the life (1 keeps the size).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public bool Additive { get; set; }

    public bool IsPlaying { get; private set; }
    public int ParticleCount => 0;

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
    public void Clear() { }
    public void Emit(int count) { }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many.</summary>
    public int GetParticles(Particle[] buffer) => 0;

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>.
    /// A particle whose remaining lifetime is 0 disappears at the next update.</summary>
    public void SetParticles(Particle[] buffer, int count) { }

    /// <summary>This frame's hits of this emitter's particles on <paramref name="other"/>; fills <paramref name="events"/>.</summary>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> events) { events.Clear(); return 0; }
}
