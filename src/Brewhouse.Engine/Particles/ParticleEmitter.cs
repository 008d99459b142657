using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// Emits, moves and draws particles. Settings mirror what a designer tunes: main settings, emission,
/// shape, collision, sub-emitters and looks.
/// <para>Playback: <see cref="Play"/> starts a cycle of <see cref="Duration"/> seconds (repeated when
/// <see cref="Looping"/>); while playing, the rate and the bursts emit unless <see cref="EmissionEnabled"/>
/// is off. Particles alive keep moving whatever the playback: <see cref="Stop"/> only ends emission,
/// <see cref="Clear"/> removes them. An emitter simulates while its object runs in the scene;
/// a template never does, and a clone of a template with <see cref="PlayOnCreate"/> starts playing
/// at its first update.</para>
/// <para>Each update, in this order: particles whose remaining lifetime is 0 or less (for instance
/// after <see cref="SetParticles"/>) are removed; the others age, fall under gravity, move and collide;
/// then new particles are born. A particle born in an update first moves in the next one.</para>
/// </summary>
public sealed class ParticleEmitter : Component
{
    // Where a bounced particle is put back, off the surface, so that it does not start inside.
    private const float SurfaceOffset = 1e-3f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private List<ParticleCollisionEvent> _events = new();
    // The objects hit this update, in the order of their first hit: one report each.
    private List<SceneObject> _hitObjects = new();
    private ParticleEmitter? _subInstance;
    private bool _playing;
    private bool _cycleDone;
    private bool _startPending;
    private float _cycleTime;
    private float _rateCarry;
    private bool _registered;

    // main settings
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    /// <summary>Scales the size of particles born from now on.</summary>
    public float StartSizeMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the runtime's physics gravity (0: no gravity).</summary>
    public float GravityModifier { get; set; }
    public int MaxParticles { get; set; } = 1000;
    /// <summary>
    /// When the emitter is full, a new particle takes the place of the oldest one alive instead of not
    /// being born; off, a full emitter emits nothing until particles die.
    /// </summary>
    public bool RecycleOldestWhenFull { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;
    public bool PlayOnCreate { get; set; } = true;

    // emission
    /// <summary>Off: no new particles from the rate or the bursts; live ones carry on and the emitter stays playing.</summary>
    public bool EmissionEnabled { get; set; } = true;
    public float RateOverTime { get; set; } = 10f;
    public List<Burst> Bursts { get; set; } = new();

    // shape (emits along the emitter's local −z for a cone)
    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    /// <summary>Half opening angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // collision with colliders
    public bool CollisionEnabled { get; set; }
    /// <summary>Share of the speed into the surface that is kept, reversed, after a hit.</summary>
    public float Bounce { get; set; } = 0.3f;
    /// <summary>Share of the whole speed lost on each hit (0 keeps it, 1 stops the particle).</summary>
    public float Dampen { get; set; }
    /// <summary>Fraction of the start lifetime lost on each hit (1 kills the particle).</summary>
    public float LifetimeLoss { get; set; }
    public LayerMask CollidesWith { get; set; } = LayerMask.All;
    /// <summary>Report hits to the behaviours on both objects.</summary>
    public bool SendCollisionReports { get; set; } = true;

    /// <summary>
    /// Emitter that receives <see cref="SubEmitterBurst"/> particles at each collision point. A live
    /// emitter in the scene (best simulating in world space) gets them directly; a template is cloned
    /// into the scene once, on the first hit, and the clone gets them.
    /// </summary>
    public ParticleEmitter? CollisionSubEmitter { get; set; }
    public int SubEmitterBurst { get; set; } = 1;

    // looks
    public Texture2D? Texture { get; set; }
    /// <summary>Alpha fades out over the last part of the life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Size multiplier at the end of the life (1 keeps the size).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public bool Additive { get; set; }

    /// <summary>Playing: the cycle runs (emitting unless emission is off), or a finished one-shot cycle still has particles alive.</summary>
    public bool IsPlaying => _playing;
    public int ParticleCount => _count;

    /// <summary>The live particles, without a copy (renderers read this every frame). Valid until the next update or write.</summary>
    public ReadOnlySpan<Particle> LiveParticles => new(_particles, 0, _count);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    // ---- playback -----------------------------------------------------------------------------

    /// <summary>Starts a cycle from its beginning, unless one is running already.</summary>
    public void Play()
    {
        _startPending = false;
        if (_playing && !_cycleDone) return;
        _playing = true;
        _cycleDone = false;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Ends emission; live particles live out their lives.</summary>
    public void Stop()
    {
        _startPending = false;
        _playing = false;
        _cycleDone = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles from the shape now, whatever the playback.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !Object.InScene) return;
        GetPose(out var pos, out var rot);
        EmitFrom(count, pos, rot, Runtime.Particles.Random);
    }

    /// <summary>Emits <paramref name="count"/> particles at a world point (the shape's spread and directions, centred there).</summary>
    public void EmitAt(Vector3 worldPosition, int count)
    {
        if (count <= 0 || !Object.InScene) return;
        GetPose(out _, out var rot);
        EmitFrom(count, worldPosition, rot, Runtime.Particles.Random);
    }

    // ---- live particles -----------------------------------------------------------------------

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(_count, buffer.Length);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>
    /// (at most <see cref="MaxParticles"/>). A particle whose remaining lifetime is 0 disappears at the next update.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Clamp(count, 0, Math.Min(buffer.Length, Math.Max(0, MaxParticles)));
        EnsureCapacity(n);
        Array.Copy(buffer, _particles, n);
        _count = n;
    }

    /// <summary>This update's hits of this emitter's particles on <paramref name="other"/>; fills <paramref name="events"/>.</summary>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        events.Clear();
        if (other is null) return 0;
        foreach (var e in _events)
            if (e.Collider.IsLive() && ReferenceEquals(e.Collider.Object, other)) events.Add(e);
        return events.Count;
    }

    /// <summary>Every hit of this update, on any collider.</summary>
    public IReadOnlyList<ParticleCollisionEvent> CollisionEvents => _events;

    // ---- scene membership ---------------------------------------------------------------------

    internal override void OnEnterScene()
    {
        if (_registered) return;
        _registered = true;
        Runtime.Particles.Register(this);
        // Decided at the first update, so that scene code may still set PlayOnCreate after adding.
        _startPending = true;
    }

    internal override void OnLeaveScene()
    {
        if (!_registered) return;
        _registered = false;
        Runtime.Particles.Unregister(this);
        if (_subInstance.IsLive() && _subInstance.Object.IsLive()) _subInstance.Object.Destroy();
        _subInstance = null;
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        var o = (ParticleEmitter)original;
        _particles = Array.Empty<Particle>();
        _count = 0;
        _events = new List<ParticleCollisionEvent>();
        _hitObjects = new List<SceneObject>();
        Bursts = new List<Burst>(o.Bursts);
        _subInstance = null;
        _playing = false;
        _cycleDone = false;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _registered = false;
        _startPending = false;
    }

    // ---- the update ---------------------------------------------------------------------------

    internal void BeginUpdate()
    {
        _events.Clear();
        _hitObjects.Clear();
    }

    internal void Simulate(float dt, Vector3 gravity, ParticleWorld world)
    {
        if (_startPending)
        {
            _startPending = false;
            if (PlayOnCreate) Play();
        }

        GetPose(out var pos, out var rot);
        bool local = SimulationSpace == SimulationSpace.Local;
        var g = gravity * (GravityModifier * dt);
        if (local) g = Vector3.Transform(g, Quaternion.Conjugate(rot));
        bool collide = CollisionEnabled && world.TargetCount > 0 && dt > 0f;
        int stamp = collide ? world.NextStamp() : 0;
        int mask = CollidesWith.Bits;

        var ps = _particles;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = ps[i];
            if (p.RemainingLifetime <= 0f) continue; // written dead: gone before it moves again
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 1e-6f) continue;
            p.Velocity += g;
            var to = p.Position + p.Velocity * dt;
            if (collide) Collide(ref p, to, local, pos, rot, mask, stamp, world);
            else p.Position = to;
            if (p.RemainingLifetime <= 0f) continue;
            ps[w++] = p;
        }
        _count = w;

        RunEmission(dt, pos, rot, world.Random);
        if (_playing && _cycleDone && _count == 0) _playing = false;
    }

    private void Collide(ref Particle p, Vector3 to, bool local, Vector3 pos, Quaternion rot, int mask, int stamp, ParticleWorld world)
    {
        var from = p.Position;
        Vector3 wFrom = from, wTo = to;
        if (local)
        {
            wFrom = pos + Vector3.Transform(from, rot);
            wTo = pos + Vector3.Transform(to, rot);
        }
        var seg = wTo - wFrom;
        float len = seg.Length();
        if (len < 1e-7f) { p.Position = to; return; }
        var dir = seg / len;
        var segMin = Vector3.Min(wFrom, wTo);
        var segMax = Vector3.Max(wFrom, wTo);

        var targets = world.Targets;
        int n = world.TargetCount;
        int best = -1;
        float bestDist = len;
        RayHit bestHit = default;
        var ray = new Ray(wFrom, dir);
        for (int i = 0; i < n; i++)
        {
            ref var t = ref targets[i];
            if ((t.LayerBit & mask) == 0) continue;
            var b = t.Bounds;
            if (b.Min.X > segMax.X || b.Max.X < segMin.X || b.Min.Y > segMax.Y || b.Max.Y < segMin.Y
                || b.Min.Z > segMax.Z || b.Max.Z < segMin.Z) continue;
            if (!t.Collider.RayCast(ray, out var hit, bestDist)) continue;
            // A particle that starts inside a collider passes out of it rather than sticking.
            if (hit.Normal == Vector3.Zero || hit.Distance > bestDist) continue;
            best = i;
            bestDist = hit.Distance;
            bestHit = hit;
        }
        if (best < 0) { p.Position = to; return; }

        var n0 = bestHit.Normal;
        var v = local ? Vector3.Transform(p.Velocity, rot) : p.Velocity;
        ref var target = ref targets[best];
        _events.Add(new ParticleCollisionEvent { Intersection = bestHit.Point, Normal = n0, Velocity = v, Collider = target.Collider });
        // The stamp spares a search for every further hit on a collider already counted.
        if (target.Stamp != stamp)
        {
            target.Stamp = stamp;
            var hitObject = target.Collider.Object;
            if (!_hitObjects.Contains(hitObject)) _hitObjects.Add(hitObject);
        }

        float vn = Vector3.Dot(v, n0);
        if (vn < 0f) v -= (1f + Bounce) * vn * n0;
        if (Dampen > 0f) v *= 1f - MathUtil.Clamp01(Dampen);
        var at = bestHit.Point + n0 * SurfaceOffset;
        if (local)
        {
            var inv = Quaternion.Conjugate(rot);
            p.Position = Vector3.Transform(at - pos, inv);
            p.Velocity = Vector3.Transform(v, inv);
        }
        else
        {
            p.Position = at;
            p.Velocity = v;
        }
        if (LifetimeLoss > 0f) p.RemainingLifetime -= LifetimeLoss * p.StartLifetime;

        if (SubEmitterBurst > 0 && CollisionSubEmitter is not null)
            ResolveSubEmitter()?.EmitAt(bestHit.Point, SubEmitterBurst);
    }

    private ParticleEmitter? ResolveSubEmitter()
    {
        var sub = CollisionSubEmitter;
        if (!sub.IsLive() || ReferenceEquals(sub, this)) return null;
        if (sub.Object.InScene) return sub;
        if (!sub.Object.IsTemplate) return null;
        if (_subInstance.IsLive() && _subInstance.Object.InScene) return _subInstance;
        var clone = sub.Object.Clone(sub.Object.Transform.Position, sub.Object.Transform.Rotation);
        _subInstance = clone.Find<ParticleEmitter>();
        return _subInstance;
    }

    /// <summary>
    /// One report per object hit this update, whatever number of its colliders the particles hit:
    /// the object's behaviours hear of this emitter, this emitter's behaviours of the object, and
    /// <see cref="GetCollisionEvents"/> hands either side the events on all its colliders.
    /// </summary>
    internal void DeliverReports(ParticleWorld world)
    {
        if (!SendCollisionReports || _hitObjects.Count == 0) return;
        var self = Object;
        for (int i = 0; i < _hitObjects.Count; i++)
        {
            var other = _hitObjects[i];
            if (!other.IsLive()) continue;
            world.Dispatch(other, self);
            if (self.IsLive()) world.Dispatch(self, other);
        }
    }

    private void RunEmission(float dt, Vector3 pos, Quaternion rot, GameRandom random)
    {
        if (!_playing || _cycleDone || dt <= 0f) return;
        float duration = FMath.Max(Duration, 1e-3f);
        float remaining = dt;
        while (remaining > 0f)
        {
            if (_cycleTime >= duration - 1e-6f) // also when the duration was shortened mid-cycle
            {
                if (!Looping) { _cycleTime = duration; _cycleDone = true; break; }
                _cycleTime = 0f;
            }
            float step = FMath.Min(remaining, duration - _cycleTime);
            float a = _cycleTime, b = _cycleTime + step;
            if (EmissionEnabled)
            {
                _rateCarry += FMath.Max(0f, RateOverTime) * step;
                int k = (int)FMath.Min(_rateCarry, 1e6f);
                _rateCarry = FMath.Min(_rateCarry - k, 1f);
                if (k > 0) EmitFrom(k, pos, rot, random);
                for (int i = 0; i < Bursts.Count; i++)
                {
                    var burst = Bursts[i];
                    if (burst.Time >= a && burst.Time < b && burst.Count > 0) EmitFrom(burst.Count, pos, rot, random);
                }
            }
            _cycleTime = b;
            remaining -= step;
        }
        if (!Looping && _cycleTime >= duration - 1e-6f)
        {
            _cycleTime = duration;
            _cycleDone = true;
        }
    }

    private void EmitFrom(int count, Vector3 origin, Quaternion rot, GameRandom r)
    {
        int max = Math.Max(0, MaxParticles);
        int room = max - _count;
        if (count > room)
        {
            if (RecycleOldestWhenFull && max > 0)
            {
                // Particles keep their birth order, so the oldest lead the array: drop as many as needed.
                count = Math.Min(count, max);
                int drop = Math.Min(_count, _count + count - max);
                Array.Copy(_particles, drop, _particles, 0, _count - drop);
                _count -= drop;
            }
            else count = Math.Max(0, room);
        }
        if (count <= 0) return;
        EnsureCapacity(_count + count);
        bool local = SimulationSpace == SimulationSpace.Local;
        // In local space the particle lives relative to the emitter: bring the birth point there.
        Vector3 localOrigin = Vector3.Zero;
        if (local)
        {
            GetPose(out var pos, out _);
            localOrigin = Vector3.Transform(origin - pos, Quaternion.Conjugate(rot));
        }
        for (int i = 0; i < count; i++)
        {
            SampleShape(r, out var offset, out var dir);
            float speed = StartSpeed.Pick(r);
            float life = FMath.Max(1e-4f, StartLifetime.Pick(r));
            ref var p = ref _particles[_count++];
            if (local)
            {
                p.Position = localOrigin + offset;
                p.Velocity = dir * speed;
            }
            else
            {
                p.Position = origin + Vector3.Transform(offset, rot);
                p.Velocity = Vector3.Transform(dir, rot) * speed;
            }
            p.StartLifetime = life;
            p.RemainingLifetime = life;
            p.Size = StartSize.Pick(r) * StartSizeMultiplier;
            p.Color = StartColor;
        }
    }

    private void SampleShape(GameRandom r, out Vector3 offset, out Vector3 dir)
    {
        switch (Shape)
        {
            case EmitterShape.Cone:
            {
                // A point on the base disc; the further out, the more the direction leans outwards.
                float ang = r.Range(0f, 2f * FMath.PI);
                float rad = FMath.Sqrt(r.Value());
                float cx = FMath.Cos(ang) * rad, cy = FMath.Sin(ang) * rad;
                float tan = FMath.Tan(Math.Clamp(ShapeAngle, 0f, 89.9f) * MathUtil.Deg2Rad);
                offset = new Vector3(cx * ShapeRadius, cy * ShapeRadius, 0f);
                dir = Vector3.Normalize(new Vector3(cx * tan, cy * tan, -1f));
                break;
            }
            case EmitterShape.Sphere:
            {
                var v = r.InsideUnitSphere();
                offset = v * ShapeRadius;
                float l = v.Length();
                dir = l > 1e-5f ? v / l : RandomDirection(r);
                break;
            }
            case EmitterShape.Box:
                offset = new Vector3(r.Range(-0.5f, 0.5f) * ShapeBoxSize.X, r.Range(-0.5f, 0.5f) * ShapeBoxSize.Y, r.Range(-0.5f, 0.5f) * ShapeBoxSize.Z);
                dir = -Vector3.UnitZ;
                break;
            default:
                offset = Vector3.Zero;
                dir = RandomDirection(r);
                break;
        }
    }

    private static Vector3 RandomDirection(GameRandom r)
    {
        float z = r.Range(-1f, 1f);
        float a = r.Range(0f, 2f * FMath.PI);
        float s = FMath.Sqrt(FMath.Max(0f, 1f - z * z));
        return new Vector3(s * FMath.Cos(a), s * FMath.Sin(a), z);
    }

    private void GetPose(out Vector3 pos, out Quaternion rot)
    {
        pos = Transform.Position;
        rot = Transform.Rotation;
    }

    private void EnsureCapacity(int n)
    {
        if (_particles.Length >= n) return;
        int cap = Math.Max(n, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(n, MaxParticles)));
        Array.Resize(ref _particles, cap);
    }
}
