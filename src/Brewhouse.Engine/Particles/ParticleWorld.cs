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
