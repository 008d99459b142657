/*
 * Answers bounds and ray queries for an oriented box from its transform, and builds the matching
 * box shape for the simulation. Both queries read Cached(), which recomputes when the transform or
 * shape version changes, so the setters must call GeometryChanged. RayCast works in unscaled local
 * units because the inverse matrix removes scale, whereas BuildShapes applies the scale itself.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brewhouse.Engine;

/// <summary>A box centred at <see cref="Center"/> (local units) with edge lengths <see cref="Size"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; GeometryChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; GeometryChanged(); } }

    public override Bounds WorldBounds
    {
        get
        {
            ref readonly var cache = ref Cached();
            return cache.Bounds;
        }
    }

    protected override Bounds ComputeLocalBounds() => Bounds.FromCenterSize(_center, _size);

    public override bool RayCast(Ray ray, out RayHit hit, float maxDistance)
    {
        hit = default;
        ref readonly var cache = ref Cached();
        if (!cache.Invertible) return false;
        var inv = cache.Inverse;
        var o = Vector3.Transform(ray.Origin, inv) - _center;
        // Left unnormalised, so that t means the same along the local and the world ray.
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var h = _size * 0.5f;
        // Starting at 0 makes an origin inside the box hit at distance 0, with axis still -1 and a
        // zero normal.
        float tMin = 0f, tMax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float ha = a == 0 ? h.X : a == 1 ? h.Y : h.Z;
            // A ray parallel to this slab can only hit if it starts between the faces; skipping
            // also avoids dividing by nearly zero.
            if (FMath.Abs(da) < 1e-12f) { if (oa < -ha || oa > ha) return false; continue; }
            // With size 1, origin x -3 and direction +x, t1 is 2.5 and t2 is 3.5, giving normal
            // -x.
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = a; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // The local parameter equals the world one: the map between the two spaces is affine.
        var worldPoint = ray.Origin + ray.Direction * tMin;
        float dist = (worldPoint - ray.Origin).Length();
        if (dist > maxDistance) return false;
        var localNormal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => Vector3.Zero };
        // The inverse transpose keeps the normal perpendicular to the face under non-uniform
        // scale.
        var n = axis < 0 ? Vector3.Zero : Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv)));
        hit = new RayHit { Point = worldPoint, Normal = n, Distance = dist, Collider = this };
        return true;
    }

    internal override float SmallestExtent(Vector3 scale) => Min3(Vector3.Abs(_size * scale));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, in Pose toHost)
    {
        // Abs handles mirrored scales; the centre below keeps the sign so its offset mirrors too.
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(MinExtent));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), _center * scale, Quaternion.Identity, toHost));
    }
}
