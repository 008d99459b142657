using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// All particle emitters of a runtime. Once per frame, after animation: every running emitter
/// simulates (age, gravity, motion, collisions, emission), then the hit reports of that update are
/// delivered. Reports go out only after every emitter has moved, so a behaviour that asks any
/// emitter for its collision events while handling a report sees that emitter's events of this update.
/// </summary>
public sealed class ParticleWorld
{
    private readonly Runtime _rt;
    private readonly List<ParticleEmitter> _emitters = new();
    private ParticleEmitter[] _snapshot = new ParticleEmitter[8];
    private readonly List<Behaviour> _receivers = new();

    // The colliders particles can hit this update, with their bounds computed once.
    internal CollisionTarget[] Targets = new CollisionTarget[16];
    internal int TargetCount;
    private int _stamp;

    internal ParticleWorld(Runtime rt)
    {
        _rt = rt;
        // A stream of its own, so that sprays never shift the game's random numbers.
        Random = new GameRandom(unchecked(rt.Random.Seed * 31 + 7919));
    }

    /// <summary>Every emitter in the scene (running or not).</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>The random numbers every emitter draws from.</summary>
    public GameRandom Random { get; }

    internal Runtime Runtime => _rt;

    internal void Register(ParticleEmitter e) => _emitters.Add(e);
    internal void Unregister(ParticleEmitter e) => _emitters.Remove(e);

    internal int NextStamp() => ++_stamp;

    internal void Update(float dt)
    {
        int n = _emitters.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new ParticleEmitter[Math.Max(n, _snapshot.Length * 2)];
        _emitters.CopyTo(_snapshot);

        CacheTargets();
        var gravity = _rt.Physics.Gravity;
        for (int i = 0; i < n; i++)
        {
            var e = _snapshot[i];
            e.BeginUpdate();
            if (!e.IsDestroyed && e.IsRunning) e.Simulate(dt, gravity, this);
        }
        for (int i = 0; i < n; i++)
        {
            var e = _snapshot[i];
            if (!e.IsDestroyed) e.DeliverReports(this);
        }
        Array.Clear(_snapshot, 0, n);
        for (int i = 0; i < TargetCount; i++) Targets[i].Collider = null!;
    }

    private void CacheTargets()
    {
        var colliders = _rt.Physics.Colliders;
        if (Targets.Length < colliders.Count) Targets = new CollisionTarget[Math.Max(colliders.Count, Targets.Length * 2)];
        int k = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c.IsDestroyed || !c.IsRunning) continue;
            Targets[k++] = new CollisionTarget { Collider = c, Bounds = c.WorldBounds, LayerBit = 1 << (c.Object.Layer & 31) };
        }
        TargetCount = k;
    }

    /// <summary>Calls the particle-hit hook of every running behaviour on <paramref name="target"/>.</summary>
    internal void Dispatch(SceneObject target, SceneObject other)
    {
        if (!target.IsLive() || !target.InScene) return;
        _receivers.Clear();
        var cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Behaviour b && b.Created && b.IsRunning) _receivers.Add(b);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (b.IsLive() && b.IsRunning) b.RunParticleHit(other);
        }
        _receivers.Clear();
    }
}

/// <summary>A collider as the particles see it during one update.</summary>
internal struct CollisionTarget
{
    public Collider Collider;
    public Bounds Bounds;
    public int LayerBit;
    /// <summary>The update stamp of the last emitter that reported a hit on it (one report per emitter and collider).</summary>
    public int Stamp;
}

/// <summary>A value drawn uniformly between two bounds (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
    public float Pick(GameRandom r) => Min == Max ? Min : r.Range(Min, Max);
}

public enum SimulationSpace { Local, World }

/// <summary>Where particles are born: a cone opening along the emitter's local −z, a sphere
/// (outwards), a box (along −z) or a single point (in every direction).</summary>
public enum EmitterShape { Cone, Sphere, Box, Point }

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct Burst(float Time, int Count);

/// <summary>One live particle, as read and written through an emitter. Positions and velocities are
/// in world space when the emitter simulates in world space, else relative to the emitter's position
/// and rotation (its scale is not applied).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float RemainingLifetime;
    public float StartLifetime;
    public float Size;
    public Color Color;

    /// <summary>0 at birth, 1 at the end of the life.</summary>
    public readonly float Age01 => StartLifetime <= 0f ? 1f : MathUtil.Clamp01(1f - RemainingLifetime / StartLifetime);
}

/// <summary>One particle hitting a collider, in world space.</summary>
public struct ParticleCollisionEvent
{
    public Vector3 Intersection;
    public Vector3 Normal;
    /// <summary>The particle's velocity as it arrived.</summary>
    public Vector3 Velocity;
    public Collider Collider;
}
