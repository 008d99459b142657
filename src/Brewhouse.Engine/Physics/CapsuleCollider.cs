using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brewhouse.Engine;

/// <summary>Which local axis a capsule's length runs along.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>
/// A capsule centred at <see cref="Center"/>: a segment along <see cref="Direction"/> swept by a sphere of
/// <see cref="Radius"/>; <see cref="Height"/> is the full length from cap to cap (local units). The radius
/// scales with the larger of the two cross axes, the height with the length axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public Vector3 Center { get => _center; set { _center = value; GeometryChanged(); } }
    public float Radius { get => _radius; set { _radius = value; GeometryChanged(); } }
    public float Height { get => _height; set { _height = value; GeometryChanged(); } }
    public CapsuleAxis Direction { get => _direction; set { _direction = value; GeometryChanged(); } }

    private Vector3 LocalAxis => _direction switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => MathUtil.UpAxis };

    private (float Radius, float HalfSegment) Scaled(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float axisScale = _direction switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        float crossScale = _direction switch { CapsuleAxis.X => FMath.Max(s.Y, s.Z), CapsuleAxis.Z => FMath.Max(s.X, s.Y), _ => FMath.Max(s.X, s.Z) };
        float r = _radius * crossScale;
        float half = FMath.Max(0f, _height * axisScale * 0.5f - r);
        return (r, half);
    }

    /// <summary>The two end points of the core segment and the radius, in world space.</summary>
    public (Vector3 A, Vector3 B, float Radius) WorldSegment
    {
        get
        {
            var (r, half) = Scaled(Transform.LossyScale);
            var c = Transform.TransformPoint(_center);
            var axis = Vector3.Transform(LocalAxis, Transform.Rotation);
            return (c - axis * half, c + axis * half, r);
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var (a, b, r) = WorldSegment;
            return new Bounds(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    public override bool RayCast(Ray ray, out RayHit hit, float maxDistance)
    {
        hit = default;
        if (ray.Direction.LengthSquared() < 1e-24f) return false;
        var d = Vector3.Normalize(ray.Direction);
        var (a, b, r) = WorldSegment;
        var o = ray.Origin;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= r * r)
        {
            hit = new RayHit { Point = o, Normal = Vector3.Zero, Distance = 0f, Collider = this };
            return true;
        }
        float best = float.PositiveInfinity;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            // The side: a ray against the infinite cylinder, kept where it lands between the caps.
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float disc = qb * qb - qa * qc;
            if (qa > 1e-12f && disc >= 0f)
            {
                float t = (-qb - FMath.Sqrt(disc)) / qa;
                float y = baoa + t * bard;
                if (t >= 0f && y > 0f && y < baba) best = t;
            }
        }
        if (RaySphere(o, d, a, r, out float ta) && ta < best) best = ta;
        if (RaySphere(o, d, b, r, out float tb) && tb < best) best = tb;
        if (!(best <= maxDistance)) return false;
        var p = o + d * best;
        var n = p - ClosestOnSegment(p, a, b);
        hit = new RayHit { Point = p, Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -d, Distance = best, Collider = this };
        return true;
    }

    internal override float SmallestExtent(Vector3 scale) => 2f * Scaled(scale).Radius;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, in Pose toHost)
    {
        var (r, half) = Scaled(scale);
        // The engine's capsule runs along its local y; turn it onto the chosen axis.
        var turn = _direction switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, FMath.PI * 0.5f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, FMath.PI * 0.5f),
            _ => Quaternion.Identity,
        };
        into.Add(Place(new CapsuleShape(FMath.Max(r, MinExtent), FMath.Max(half * 2f, MinExtent)), _center * scale, turn, toHost));
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = MathUtil.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }
}
