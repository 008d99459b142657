using System.Numerics;

namespace Brewhouse.Engine;

// The last guard against tunnelling: a fast body whose centre crossed a static or kinematic surface
// in a simulation step is put back on the near side.
public sealed partial class PhysicsWorld
{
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
}
