using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brewhouse.Engine;

// Between the scene and the simulation: what moved, was switched on or off, added or destroyed goes
// in before a step (bodies, their shapes, their mass); simulated poses come out after it.
public sealed partial class PhysicsWorld
{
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
                if (owner is null && !c.IsTrigger && c.ShapeVersion == c.BuiltShapeVersion) { _rescaled.Add(c); continue; }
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

        // Once every body has its shapes, so that one made this step next to the collider counts.
        foreach (var c in _rescaled)
            if (MovingBodyNear(c, dt))
            {
                DetachShapes(c);
                AttachShapes(world, c, null);
            }
        _rescaled.Clear();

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

    /// <summary>
    /// Whether a body that moves could meet static collider <paramref name="c"/> (its shapes as the
    /// simulation holds them or as they would be rebuilt now) within this step. A static collider
    /// that only changed its scale is rebuilt only then: a piece of kit that swells for a moment to
    /// show it changed would otherwise take all its triangles out of the simulation and put them back
    /// every frame of the swell, for a shape nothing touches. Until then the ray casts and particles,
    /// which read the transform, see it at its new scale already; the shapes follow before any body
    /// comes within reach of them, so no contact ever meets the stale ones.
    /// </summary>
    private bool MovingBodyNear(Collider c, float dt)
    {
        var b = c.WorldBounds;
        var reach = new Bounds(Vector3.Min(b.Min, c.BuiltBounds.Min), Vector3.Max(b.Max, c.BuiltBounds.Max)).Expand(StaleShapeMargin);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Host is not { } host || host.MotionType == MotionType.Static || rb.Attached.Count == 0) continue;
            // However it moves this step: by its velocity, or placed by its transform up to a teleport away.
            float travel = host.Velocity.Length() * dt * 2f + KinematicTeleportDistance;
            var near = reach.Expand(travel);
            foreach (var a in rb.Attached)
                if (near.Intersects(a.WorldBounds) || near.Contains(host.Position)) return true;
        }
        return false;
    }

    /// <summary>Static colliders of this step whose scale alone changed (see <see cref="MovingBodyNear"/>).</summary>
    private readonly List<Collider> _rescaled = new();

    /// <summary>Distance beyond a stale static shape's bounds at which a moving body has it rebuilt (the simulation's contact margins are a fraction of this).</summary>
    private const float StaleShapeMargin = 0.5f;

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
        c.BuiltBounds = c.WorldBounds;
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
}
