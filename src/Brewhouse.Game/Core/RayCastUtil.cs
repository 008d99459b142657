using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>Where a ray, or the ray through a screen point, meets a plane: the floor y = 0 or the wall z = 0.</summary>
public static class RayCastUtil
{
    private static readonly Plane3 yZeroPlane = new(MathUtil.UpAxis, 0f);
    private static readonly Plane3 zZeroPlane = new(new Vector3(0f, 0f, 1f), 0f);

    /// <summary>The point where the ray of <paramref name="cam"/> through a pixel meets <paramref name="p"/>.</summary>
    public static bool GetScreenToWorldPosition(Vector3 screenPosition, out Vector3 hit, Camera cam, Plane3 p)
    {
        if (!cam.IsLive())
        {
            hit = Vector3.Zero;
            return false;
        }
        var ray = cam.ScreenPointToRay(new Vector2(screenPosition.X, screenPosition.Y));
        return Intersect(ray, p, out hit);
    }

    public static bool YPlaneRaycast(Ray r, out Vector3 hit) => Intersect(r, yZeroPlane, out hit);

    public static bool ZPlaneRaycast(Ray r, out Vector3 hit) => Intersect(r, zZeroPlane, out hit);

    // Only crossings in front of the origin count; a ray along the plane never meets it.
    private static bool Intersect(Ray r, Plane3 p, out Vector3 hit)
    {
        hit = Vector3.Zero;
        float denom = Vector3.Dot(r.Direction, p.Normal);
        if (MathUtil.Approximately(denom, 0f)) return false;
        float enter = (-Vector3.Dot(r.Origin, p.Normal) - p.Distance) / denom;
        if (!(enter > 0f)) return false;
        hit = r.Origin + r.Direction * enter;
        return true;
    }
}
