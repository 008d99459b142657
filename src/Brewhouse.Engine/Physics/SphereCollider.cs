/*
 * Derives the sphere's world centre and radius from the transform on each call and answers ray
 * casts from them, while the simulation's shape is built from the scale and host pose handed in.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brewhouse.Engine;

/// <summary>A sphere centred at <see cref="Center"/> (local units); the radius scales with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; GeometryChanged(); } }
    public float Radius { get => _radius; set { _radius = value; GeometryChanged(); } }

    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    public float WorldRadius => _radius * MaxAbs(Transform.LossyScale);

    public override Bounds WorldBounds => Bounds.FromCenterSize(WorldCenter, new Vector3(WorldRadius * 2f));

    public override bool RayCast(Ray ray, out RayHit hit, float maxDistance)
    {
        hit = default;
        // Too short to normalise: a zero direction would turn into NaN, so it counts as a miss.
        if (ray.Direction.LengthSquared() < 1e-24f) return false;
        var dir = Vector3.Normalize(ray.Direction);
        var c = WorldCenter;
        if (!RaySphere(ray.Origin, dir, c, WorldRadius, out float t)) return false;
        if (t > maxDistance) return false;
        var p = ray.Origin + dir * t;
        // Since dir has unit length, t is the distance in world units. A t of 0 means the ray
        // started inside, where no surface point gives a normal.
        hit = new RayHit { Point = p, Normal = t == 0f ? Vector3.Zero : Vector3.Normalize(p - c), Distance = t, Collider = this };
        return true;
    }

    internal override float SmallestExtent(Vector3 scale) => 2f * _radius * MaxAbs(scale);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, in Pose toHost)
    {
        // The radius follows the largest axis: 0.5 at scale (1, 2, 3) gives 1.5. MinExtent keeps a
        // zero radius or scale from producing an empty shape.
        float r = FMath.Max(_radius * MaxAbs(scale), MinExtent);
        into.Add(Place(new SphereShape(r), _center * scale, Quaternion.Identity, toHost));
    }
}
