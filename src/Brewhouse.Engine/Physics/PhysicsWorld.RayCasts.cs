using System.Numerics;

namespace Brewhouse.Engine;

// Ray casts: analytic against the colliders' current transforms, so they are exact between steps too.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest hit along <paramref name="ray"/> within <paramref name="maxDistance"/> among the running
    /// colliders on the layers of <paramref name="mask"/> (all when null); trigger volumes only when asked.
    /// </summary>
    public bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, bool hitTriggers = false) =>
        RayCastAmong(_colliders, ray, out hit, maxDistance, mask, hitTriggers);

    /// <summary>
    /// <see cref="RayCast(Ray, out RayHit, float, LayerMask?, bool)"/> tried on <paramref name="candidates"/> only:
    /// the same hit whenever they hold every collider of <see cref="CollidersIn"/> for a box that contains
    /// the whole ray up to <paramref name="maxDistance"/>. A path of many short casts inside one small box
    /// (a drop's flight) so asks a handful of colliders instead of the scene's every one.
    /// </summary>
    public bool RayCast(Ray ray, out RayHit hit, float maxDistance, List<Collider> candidates, LayerMask? mask = null, bool hitTriggers = false) =>
        RayCastAmong(candidates, ray, out hit, maxDistance, mask, hitTriggers);

    /// <summary>
    /// The colliders a ray cast with these settings could hit inside <paramref name="region"/>, in the
    /// order a cast tries them (into <paramref name="into"/>, cleared first).
    /// </summary>
    public void CollidersIn(in Bounds region, List<Collider> into, LayerMask? mask = null, bool hitTriggers = false)
    {
        into.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger && !hitTriggers) continue;
            if (mask is { } m && !m.Contains(c.Object.Layer)) continue;
            if (!c.WorldBounds.Intersects(region) || !c.IsRunning) continue;
            into.Add(c);
        }
    }

    private static bool RayCastAmong(List<Collider> colliders, Ray ray, out RayHit hit, float maxDistance, LayerMask? mask, bool hitTriggers)
    {
        hit = default;
        if (!(maxDistance >= 0f) || ray.Direction.LengthSquared() < 1e-24f) return false;
        var dir = Vector3.Normalize(ray.Direction);
        var unit = new Ray(ray.Origin, dir);
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && !hitTriggers) continue;
            if (mask is { } m && !m.Contains(c.Object.Layer)) continue;
            // The box first: it is cached and misses most colliders, where whether one is running
            // walks its ancestors. Both only filter, so the order changes no hit.
            var b = c.WorldBounds;
            if (!RayMeetsBox(unit.Origin, inv, b, best)) continue;
            if (!c.IsRunning) continue;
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
}
