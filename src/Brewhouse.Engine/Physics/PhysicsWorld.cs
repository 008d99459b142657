using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Brewhouse.Engine;

/// <summary>
/// The rigid-body world of a runtime, simulated by Jitter2. Once per fixed step (after the behaviours'
/// physics-step hooks) <see cref="Step"/> takes in whatever was moved through transforms, activated,
/// deactivated, added or destroyed; advances the simulation; writes dynamic poses back to their
/// transforms; and reports trigger volumes. Ray casts are analytic against the colliders' current
/// transforms, so they are exact between steps too. The phases stand in their own files:
/// PhysicsWorld.Sync.cs, .Step.cs, .Tunnelling.cs, .RayCasts.cs and .Volumes.cs.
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

    /// <summary>
    /// Frees the simulation's unmanaged memory now instead of when the collector gets to it; the
    /// world is empty from then on and a later step starts a fresh one.
    /// </summary>
    internal void Dispose()
    {
        if (_jitter is not { } j) return;
        _jitter = null;
        _shapeOwners.Clear();
        foreach (var c in _colliders) c.ResetSimulationState();
        foreach (var rb in _bodies)
        {
            rb.Host = null;
            rb.Attached.Clear();
            rb.MassDirty = true;
            rb.WrittenVersion = -1;
            rb.AppliedDamping = -1f;
        }
        if (!j.World.IsDisposed) j.World.Dispose();
        GC.SuppressFinalize(j);
    }

    /// <summary>Owns the simulation's unmanaged memory and frees it with the runtime.</summary>
    private sealed class JitterWorld
    {
        // The regular solver walks contacts in the order of a hash seeded afresh in every process, so
        // the same game in two processes drifts apart within seconds; this order is the same every run.
        public readonly World World = new()
        {
            SubstepCount = 1,
            CcdVelocityThreshold = 0.5f,
            SolveMode = SolveMode.Deterministic,
        };

        ~JitterWorld()
        {
            if (!World.IsDisposed) World.Dispose();
        }
    }
}
