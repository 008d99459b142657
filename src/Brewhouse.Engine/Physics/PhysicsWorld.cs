using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brewhouse.Engine;

/// <summary>What a ray cast hit.</summary>
public struct RayHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit (zero when the ray starts inside the shape).</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    /// <summary>Texture coordinate of the hit on the collider's mesh (mesh colliders only).</summary>
    public Vector2 TextureCoord;
    public Transform Transform => Collider.Transform;
}

/// <summary>
/// The rigid-body world of a runtime, simulated by Jitter2. Once per fixed step (after the behaviours'
/// physics-step hooks) <see cref="Step"/> takes in whatever was moved through transforms, activated,
/// deactivated, added or destroyed; advances the simulation; writes dynamic poses back to their
/// transforms; and reports trigger volumes. Ray casts are analytic against the colliders' current
/// transforms, so they are exact between steps too.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime _rt;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly VolumeFilter _volumeFilter;
    private JitterWorld? _jitter;
    private int _nextColliderId;

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _volumeFilter = new VolumeFilter(_shapeOwners);
    }

    /// <summary>Every collider in the scene (running or not); particles test against the running ones.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Every rigid body in the scene (running or not).</summary>
    public IReadOnlyList<RigidBody> RigidBodies => _bodies;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>
    /// Longest single simulation step. The simulation is tuned for steps of 1/60 s or less, and small
    /// fast bodies slip through walls on longer ones, so a fixed step of 1/50 s runs as two of 1/100 s.
    /// </summary>
    public float MaxSimulationStep { get; set; } = 1f / 60f;

    /// <summary>Bodies thinner than this (world units) get continuous collision under <see cref="CollisionDetection.Auto"/>.</summary>
    public float ContinuousBelowSize { get; set; } = 0.3f;

    /// <summary>Simulation steps run by the last <see cref="Step"/>.</summary>
    public int LastSimulationSteps { get; private set; }

    internal World Jitter => (_jitter ??= new JitterWorld()).World;

    // ---- registry ------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        c.Id = ++_nextColliderId;
        c.ResetSimulationState();
        _colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        DetachShapes(c);
        _colliders.Remove(c);
    }

    internal void RegisterBody(RigidBody rb) => _bodies.Add(rb);

    internal void UnregisterBody(RigidBody rb)
    {
        RemoveHost(rb);
        _bodies.Remove(rb);
    }

    // ---- the step ----------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        if (_colliders.Count == 0 && _bodies.Count == 0 && _jitter is null) return;
        var world = Jitter;
        // Both setters may wake every body: touch them only on a change.
        JVector gravity = Gravity;
        if (world.Gravity != gravity) world.Gravity = gravity;

        bool anyVolume = SyncIn(world, dt);
        IBroadPhaseFilter? filter = anyVolume ? _volumeFilter : null;
        if (world.BroadPhaseFilter != filter) world.BroadPhaseFilter = filter;

        int n = Math.Max(1, (int)FMath.Ceiling(dt / FMath.Max(MaxSimulationStep, 1e-4f) - 1e-4f));
        float h = dt / n;
        PrepareBodies(h);
        for (int i = 0; i < n; i++)
        {
            if (i > 0) ApplyForces(h);
            RememberFastBodies();
            world.Step(h, false);
            CatchTunnelling();
        }
        LastSimulationSteps = n;
        SyncOut();
        ClearForces();
        DetectVolumes(world);
    }

    /// <summary>Takes in what changed since the last step; true when any trigger volume is in the world.</summary>
    private bool SyncIn(World world, float dt)
    {
        // Bodies first, so that colliders find their hosts.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsRunning) { if (rb.Host is not null) RemoveHost(rb); continue; }
            if (rb.Host is null) CreateHost(world, rb);
        }

        bool anyVolume = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsRunning) { if (c.Host is not null) DetachShapes(c); continue; }
            if (c.IsTrigger) anyVolume = true;
            var owner = c.Object.FindInAncestors<RigidBody>();
            if (owner is not null && owner.Host is null) CreateHost(world, owner);
            if (c.Host is null || owner != c.Owner)
            {
                DetachShapes(c);
                AttachShapes(world, c, owner);
                continue;
            }
            int version = c.Transform.Version;
            if (version == c.SeenTransformVersion && c.ShapeVersion == c.BuiltShapeVersion) continue;
            var scale = c.Transform.LossyScale;
            var toHost = owner is null ? Pose.Identity : RelativePose(c.Transform, owner.Transform);
            if (c.ShapeVersion != c.BuiltShapeVersion || scale != c.BuiltScale || !toHost.NearlyEquals(c.BuiltToHost))
            {
                DetachShapes(c);
                AttachShapes(world, c, owner);
                continue;
            }
            if (owner is null)
            {
                // A static collider follows its transform.
                c.Host!.Position = c.Transform.Position;
                c.Host.Orientation = c.Transform.Rotation;
            }
            c.SeenTransformVersion = version;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Host is { } host) SyncBody(rb, host, dt);
        }

        _walls.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Host is not null && !c.IsTrigger && (c.Owner is null || c.Owner.IsKinematic)) _walls.Add(c);
        }
        return anyVolume;
    }

    private void SyncBody(RigidBody rb, Jitter2.Dynamics.RigidBody host, float dt)
    {
        var motion = rb.DesiredMotion;
        if (host.MotionType != motion)
        {
            host.MotionType = motion;
            rb.MassDirty = true;
            rb.MarkVelocityPending();
        }
        if (rb.MassDirty && motion == MotionType.Dynamic)
        {
            SetMass(rb, host);
            rb.MassDirty = false;
        }
        if (host.AffectedByGravity != rb.UseGravity) host.AffectedByGravity = rb.UseGravity;
        bool ccd = motion == MotionType.Dynamic && rb.CollisionDetection switch
        {
            CollisionDetection.Continuous => true,
            CollisionDetection.Discrete => false,
            _ => SmallestExtent(rb) < ContinuousBelowSize,
        };
        if (host.EnableCcd != ccd) host.EnableCcd = ccd;

        rb.DrivenThisStep = false;
        int version = rb.Transform.Version;
        if (version != rb.WrittenVersion)
        {
            var pos = rb.Transform.Position;
            var rot = rb.Transform.Rotation;
            Vector3 from = host.Position;
            if (motion == MotionType.Kinematic && rb.WrittenVersion != -1 && Vector3.Distance(from, pos) < KinematicTeleportDistance)
            {
                // Moved by its transform: reach the new pose over the step, pushing what is in the way.
                host.Velocity = (pos - from) / dt;
                host.AngularVelocity = AngularVelocityBetween(host.Orientation, rot, dt);
                rb.DrivenThisStep = true;
            }
            else
            {
                host.Position = pos;
                host.Orientation = rot;
                rb.Previous = rb.Current = new Pose(pos, rot);
            }
            rb.WrittenVersion = version;
        }
        if (!rb.DrivenThisStep)
        {
            if (motion == MotionType.Kinematic)
            {
                host.Velocity = rb.KinematicVelocity;
                host.AngularVelocity = rb.KinematicAngularVelocity;
            }
            else rb.ApplyPendingVelocity(host);
        }
    }

    /// <summary>A kinematic body moved further than this in one step is placed, not swept.</summary>
    private const float KinematicTeleportDistance = 1f;

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * FMath.Atan2(sin, dq.W);
        return axis / sin * (angle / dt);
    }

    private static float SmallestExtent(RigidBody rb)
    {
        float min = float.PositiveInfinity;
        foreach (var c in rb.Attached)
            if (!c.IsTrigger) min = FMath.Min(min, c.SmallestExtent(c.BuiltScale));
        return min;
    }

    private static void SetMass(RigidBody rb, Jitter2.Dynamics.RigidBody host)
    {
        bool plain = host.Shapes.Count > 0;
        foreach (var c in rb.Attached) if (c.IsMesh) plain = false;
        if (plain)
        {
            try { host.SetMassInertia(rb.Mass); return; }
            catch (ArgumentException) { }
        }
        // Triangles carry no volume: give such a body the inertia of a unit ball of its mass.
        var inertia = JSymmetricMatrix.CreateScale(new JVector(0.4f * rb.Mass * 0.25f));
        host.SetMassInertia(inertia, rb.Mass, false);
    }

    private void PrepareBodies(float h)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Host is not { } host || host.MotionType != MotionType.Dynamic) continue;
            // Drag as a per-step loss: v ← v / (1 + drag·h).
            float damping = rb.LinearDrag <= 0f ? 0f : MathUtil.Clamp01(1f - 1f / (1f + rb.LinearDrag * h));
            if (damping != rb.AppliedDamping)
            {
                host.Damping = (damping, host.Damping.Item2);
                rb.AppliedDamping = damping;
            }
        }
        ApplyForces(h);
    }

    /// <summary>
    /// A force acts as a velocity change of F·h/m before each simulation step. (The simulation's own
    /// force accumulator lands one step late, so a force added for one fixed step would spill into the next.)
    /// </summary>
    private void ApplyForces(float h)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Host is not { } host || host.MotionType != MotionType.Dynamic) continue;
            var f = rb.PendingForce;
            if (f == Vector3.Zero) continue;
            if (!host.IsActive) host.SetActivationState(true);
            Vector3 v = host.Velocity;
            host.Velocity = v + f * (h / rb.Mass);
        }
    }

    private void ClearForces()
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].TakeForce(out _);
    }

    /// <summary>Writes simulated poses back to the transforms.</summary>
    private void SyncOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Host is not { } host) continue;
            bool simulated = host.MotionType == MotionType.Dynamic
                || (host.MotionType == MotionType.Kinematic && !rb.DrivenThisStep && rb.KinematicMoves);
            if (!simulated) continue;
            var pose = new Pose(host.Position, host.Orientation);
            rb.Previous = rb.Current;
            rb.Current = pose;
            if (!host.IsActive && rb.Transform.Version == rb.WrittenVersion && pose.NearlyEquals(rb.Previous)) continue;
            rb.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            rb.WrittenVersion = rb.Transform.Version;
        }
    }

    /// <summary>After the frame's physics steps: interpolated bodies show the pose between their last two steps.</summary>
    internal void AfterSteps()
    {
        if (_bodies.Count == 0) return;
        var t = _rt.Time;
        float alpha = t.PhysicsStep > 0f ? MathUtil.Clamp01((float)(t.Accumulator / t.PhysicsStep)) : 1f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Interpolate || rb.Host is not { } host || rb.Transform.Version != rb.WrittenVersion) continue;
            if (host.MotionType != MotionType.Dynamic && !(host.MotionType == MotionType.Kinematic && rb.KinematicMoves)) continue;
            var pos = Vector3.Lerp(rb.Previous.Position, rb.Current.Position, alpha);
            var rot = Quaternion.Slerp(rb.Previous.Rotation, rb.Current.Rotation, alpha);
            rb.Transform.SetPositionAndRotation(pos, rot);
            rb.WrittenVersion = rb.Transform.Version;
        }
    }

    // ---- bodies and shapes in the simulation ---------------------------------------------------

    // ---- the last guard against tunnelling -----------------------------------------------------

    private readonly List<Collider> _walls = new();
    private readonly List<RigidBody> _fast = new();

    /// <summary>Continuous bodies that may cross a wall in the coming simulation step, and where they start.</summary>
    private void RememberFastBodies()
    {
        _fast.Clear();
        if (_walls.Count == 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Host is not { } host || !host.EnableCcd || !host.IsActive) continue;
            rb.StepStart = host.Position;
            _fast.Add(rb);
        }
    }

    /// <summary>
    /// Continuous collision catches nearly every crossing, but not all (a grain squeezed by a pile, a
    /// wall thinner than a step). A body whose centre went through a static or kinematic surface in
    /// the last simulation step is put back on the near side, its motion into the surface removed.
    /// </summary>
    private void CatchTunnelling()
    {
        foreach (var rb in _fast)
        {
            var host = rb.Host!;
            Vector3 end = host.Position;
            var move = end - rb.StepStart;
            float len = move.Length();
            float radius = 0.5f * SmallestExtent(rb);
            if (!(len > 1e-5f)) continue;
            var ray = new Ray(rb.StepStart, move / len);
            if (!NearestWallHit(ray, len, host, out var hit) || hit.Distance <= 0f || hit.Normal == Vector3.Zero) continue;
            host.Position = hit.Point + hit.Normal * FMath.Min(radius, hit.Distance);
            Vector3 v = host.Velocity;
            float into = Vector3.Dot(v, hit.Normal);
            if (into < 0f) host.Velocity = v - hit.Normal * into;
        }
    }

    private bool NearestWallHit(Ray ray, float maxDistance, Jitter2.Dynamics.RigidBody self, out RayHit best)
    {
        best = default;
        bool found = false;
        var inv = new Vector3(1f / ray.Direction.X, 1f / ray.Direction.Y, 1f / ray.Direction.Z);
        foreach (var c in _walls)
        {
            if (c.Host == self || !RayMeetsBox(ray.Origin, inv, c.WorldBounds, found ? best.Distance : maxDistance)) continue;
            if (c.RayCastBothSides(ray, out var h, found ? best.Distance : maxDistance) && (!found || h.Distance < best.Distance))
            {
                best = h;
                found = true;
            }
        }
        return found;
    }

    private static void CreateHost(World world, RigidBody rb)
    {
        var host = world.CreateRigidBody();
        host.Tag = rb;
        host.Position = rb.Transform.Position;
        host.Orientation = rb.Transform.Rotation;
        host.MotionType = rb.DesiredMotion;
        rb.Host = host;
        rb.MassDirty = true;
        rb.AppliedDamping = -1f;
        rb.WrittenVersion = rb.Transform.Version;
        rb.Previous = rb.Current = new Pose(rb.Transform.Position, rb.Transform.Rotation);
        rb.MarkVelocityPending();
    }

    private void RemoveHost(RigidBody rb)
    {
        if (rb.Host is not { } host) return;
        foreach (var c in rb.Attached)
        {
            foreach (var s in c.Shapes) _shapeOwners.Remove(s);
            c.Shapes.Clear();
            c.Host = null;
            c.Owner = null;
        }
        rb.Attached.Clear();
        if (_jitter is { } j && !j.World.IsDisposed) j.World.Remove(host);
        rb.Host = null;
        rb.ForgetMotion();
    }

    private void AttachShapes(World world, Collider c, RigidBody? owner)
    {
        var scale = c.Transform.LossyScale;
        var toHost = owner is null ? Pose.Identity : RelativePose(c.Transform, owner.Transform);
        _shapeScratch.Clear();
        c.BuildShapes(_shapeScratch, scale, toHost);
        Jitter2.Dynamics.RigidBody host;
        if (owner is null)
        {
            host = world.CreateRigidBody();
            host.Tag = c;
            host.Position = c.Transform.Position;
            host.Orientation = c.Transform.Rotation;
            if (_shapeScratch.Count > 0) host.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
            host.MotionType = MotionType.Static;
        }
        else
        {
            host = owner.Host!;
            if (_shapeScratch.Count > 0) host.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
            owner.Attached.Add(c);
            owner.MassDirty = true;
        }
        foreach (var s in _shapeScratch)
        {
            c.Shapes.Add(s);
            _shapeOwners[s] = c;
        }
        c.Host = host;
        c.Owner = owner;
        c.BuiltScale = scale;
        c.BuiltToHost = toHost;
        c.BuiltShapeVersion = c.ShapeVersion;
        c.SeenTransformVersion = c.Transform.Version;
    }

    private void DetachShapes(Collider c)
    {
        if (c.Host is not { } host) { c.Shapes.Clear(); return; }
        foreach (var s in c.Shapes) _shapeOwners.Remove(s);
        bool alive = _jitter is { } j && !j.World.IsDisposed;
        if (c.Owner is null)
        {
            if (alive) _jitter!.World.Remove(host);
        }
        else
        {
            if (alive && c.Shapes.Count > 0 && host.IsValid) host.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.Owner.Attached.Remove(c);
            c.Owner.MassDirty = true;
        }
        c.Shapes.Clear();
        c.Host = null;
        c.Owner = null;
    }

    /// <summary>Pose of <paramref name="t"/> in the frame of <paramref name="body"/> (position without the body's scale).</summary>
    private static Pose RelativePose(Transform t, Transform body)
    {
        if (t == body) return Pose.Identity;
        var inv = Quaternion.Inverse(body.Rotation);
        return new Pose(Vector3.Transform(t.Position - body.Position, inv), Quaternion.Normalize(inv * t.Rotation));
    }

    // ---- ray casts -------------------------------------------------------------------------------

    /// <summary>
    /// The nearest hit along <paramref name="ray"/> within <paramref name="maxDistance"/> among the running
    /// colliders on the layers of <paramref name="mask"/> (all when null); trigger volumes only when asked.
    /// </summary>
    public bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, bool hitTriggers = false)
    {
        hit = default;
        if (!(maxDistance >= 0f) || ray.Direction.LengthSquared() < 1e-24f) return false;
        var dir = Vector3.Normalize(ray.Direction);
        var unit = new Ray(ray.Origin, dir);
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger && !hitTriggers) continue;
            if (mask is { } m && !m.Contains(c.Object.Layer)) continue;
            if (!c.IsRunning) continue;
            var b = c.WorldBounds;
            if (!RayMeetsBox(unit.Origin, inv, b, best)) continue;
            if (c.RayCast(unit, out var h, best) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                best = h.Distance;
                found = true;
            }
        }
        return found;
    }

    private static bool RayMeetsBox(Vector3 o, Vector3 inv, in Bounds b, float maxT)
    {
        var t1 = (b.Min - o) * inv;
        var t2 = (b.Max - o) * inv;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        float enter = FMath.Max(FMath.Max(tmin.X, tmin.Y), FMath.Max(tmin.Z, 0f));
        float exit = FMath.Min(FMath.Min(tmax.X, tmax.Y), FMath.Min(tmax.Z, maxT));
        return !(enter > exit + 1e-5f);
    }

    /// <summary>Keeps trigger volumes out of contacts; volumes are found by <see cref="DetectVolumes"/> instead.</summary>
    private sealed class VolumeFilter(Dictionary<RigidBodyShape, Collider> owners) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is RigidBodyShape sa && owners.TryGetValue(sa, out var ca) && ca.IsTrigger) return false;
            if (b is RigidBodyShape sb && owners.TryGetValue(sb, out var cb) && cb.IsTrigger) return false;
            return true;
        }
    }

    /// <summary>Owns the simulation's unmanaged memory and frees it with the runtime.</summary>
    private sealed class JitterWorld
    {
        public readonly World World = new()
        {
            SubstepCount = 1,
            CcdVelocityThreshold = 0.5f,
        };

        ~JitterWorld()
        {
            if (!World.IsDisposed) World.Dispose();
        }
    }
}

/// <summary>Static entry points on the current runtime's physics world.</summary>
public static class Physics
{
    private static PhysicsWorld World => (Runtime.Current ?? throw new InvalidOperationException("No runtime is current.")).Physics;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, bool hitTriggers = false) =>
        World.RayCast(ray, out hit, maxDistance, mask, hitTriggers);
}
