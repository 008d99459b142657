using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brewhouse.Engine;

// The step: take in what changed, advance the simulation in sub-steps no longer than
// MaxSimulationStep (forces applied before each), guard against tunnelling, write poses back, report volumes.
public sealed partial class PhysicsWorld
{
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
            if (TrimPairTable) PairTable.Trim(world.DynamicTree);
            world.Step(h, false);
            CatchTunnelling();
        }
        LastSimulationSteps = n;
        SyncOut();
        ClearForces();
        DetectVolumes(world);
    }

    /// <summary>Keeps the simulation's candidate-pair table sized to its pairs (see <see cref="PairTable"/>); off only to compare.</summary>
    internal bool TrimPairTable { get; set; } = true;

    private static float SmallestExtent(RigidBody rb)
    {
        float min = float.PositiveInfinity;
        foreach (var c in rb.Attached)
            if (!c.IsTrigger) min = FMath.Min(min, c.SmallestExtent(c.BuiltScale));
        return min;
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
}
