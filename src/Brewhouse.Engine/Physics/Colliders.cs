using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>A box centred at <see cref="Center"/> (local units) with edge lengths <see cref="Size"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds WorldBounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            var h = Size * 0.5f;
            var b = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
            for (int i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                b = b.Encapsulate(Vector3.Transform(corner, m));
            }
            return b;
        }
    }

    public override bool RayCast(Ray ray, out RayHit hit, float maxDistance)
    {
        hit = default;
        var m = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv) - Center;
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var h = Size * 0.5f;
        float tMin = 0f, tMax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float ha = a == 0 ? h.X : a == 1 ? h.Y : h.Z;
            if (FMath.Abs(da) < 1e-12f) { if (oa < -ha || oa > ha) return false; continue; }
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
        var n = axis < 0 ? Vector3.Zero : Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv)));
        hit = new RayHit { Point = worldPoint, Normal = n, Distance = dist, Collider = this };
        return true;
    }
}

/// <summary>A sphere centred at <see cref="Center"/> (local units); the radius scales with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * FMath.Max(FMath.Abs(s.X), FMath.Max(FMath.Abs(s.Y), FMath.Abs(s.Z)));
        }
    }

    public override Bounds WorldBounds => Bounds.FromCenterSize(WorldCenter, new Vector3(WorldRadius * 2f));

    public override bool RayCast(Ray ray, out RayHit hit, float maxDistance)
    {
        hit = default;
        var dir = Vector3.Normalize(ray.Direction);
        var c = WorldCenter;
        float r = WorldRadius;
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, dir);
        float cc = oc.LengthSquared() - r * r;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - FMath.Sqrt(disc);
        if (t < 0f) t = 0f; // starting inside hits at once
        if (t > maxDistance) return false;
        var p = ray.Origin + dir * t;
        hit = new RayHit { Point = p, Normal = t == 0f ? Vector3.Zero : Vector3.Normalize(p - c), Distance = t, Collider = this };
        return true;
    }
}
