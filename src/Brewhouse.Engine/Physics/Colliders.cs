/*
 * Gives objects box, sphere, capsule and triangle-mesh collision geometry, with analytic ray
 * casts, world bounds and conversion to Jitter2 shapes. Boxes and meshes take the ray into local
 * space through the inverse from the base class's Cached(), while spheres and capsules scale their
 * dimensions into world space and intersect there. BuildShapes works from a scale and pose passed
 * in and appends to the caller's list. Geometry setters call GeometryChanged to tell the base
 * class of an edit. A mesh collider builds a MeshRayTree when first cast against, keeps it until
 * the mesh or its version changes, and turns the triangle found into a world-space hit.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brewhouse.Engine;

/// <summary>A box centred at <see cref="Center"/> (local units) with edge lengths <see cref="Size"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>
    /// Assigning the field alone would leave the base class unaware of the edit, so GeometryChanged
    /// has to follow the assignment.
    /// </summary>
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

    /// <summary>
    /// Slab test in local space: each axis gives the span of t in which the ray lies between two
    /// opposite faces, and the box is hit where the three spans overlap. For an untransformed unit
    /// box at the origin and a ray from x = -2 along +X, t1 = 1.5 and t2 = 2.5, so the hit is at
    /// 1.5 with normal (-1, 0, 0).
    /// </summary>
    public override bool RayCast(Ray ray, out RayHit hit, float maxDistance)
    {
        hit = default;
        ref readonly var cache = ref Cached();
        // Without an inverse, as under a zero scale, the ray cannot be carried into local space,
        // so the cast is a miss.
        if (!cache.Invertible) return false;
        var inv = cache.Inverse;
        var o = Vector3.Transform(ray.Origin, inv) - _center;
        // The direction keeps its transformed length; normalising it here would break the match
        // between local and world t.
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var h = _size * 0.5f;
        // Starting tMin at 0 rules out faces behind the origin. If a successful cast never raises
        // it, the origin is in or on the box: axis stays -1 and the hit has distance 0 and a zero
        // normal.
        float tMin = 0f, tMax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float ha = a == 0 ? h.X : a == 1 ? h.Y : h.Z;
            // A ray parallel to this pair of faces would divide by almost zero. It either stays
            // between them, so the axis sets no limit, or can never get in.
            if (FMath.Abs(da) < 1e-12f) { if (oa < -ha || oa > ha) return false; continue; }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            float s = -1f;
            // With a negative direction the ray meets the positive face first; the swap keeps t1
            // as the entry time and flips the normal's sign to match.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = a; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // The local parameter equals the world one: the map between the two spaces is affine.
        var worldPoint = ray.Origin + ray.Direction * tMin;
        // tMin counts lengths of ray.Direction, which need not be 1: direction (2, 0, 0) with tMin
        // 0.75 is a distance of 1.5. The limit is therefore checked against the measured length.
        float dist = (worldPoint - ray.Origin).Length();
        if (dist > maxDistance) return false;
        var localNormal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => Vector3.Zero };
        // The inverse transpose keeps a normal perpendicular to its face under non-uniform scale,
        // which the plain matrix would not.
        var n = axis < 0 ? Vector3.Zero : Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv)));
        hit = new RayHit { Point = worldPoint, Normal = n, Distance = dist, Collider = this };
        return true;
    }

    internal override float SmallestExtent(Vector3 scale) => Min3(Vector3.Abs(_size * scale));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, in Pose toHost)
    {
        // Abs copes with mirroring scales, and MinExtent gives a flat box some thickness on every
        // axis. The centre below keeps the signed scale, because mirroring does move it to the
        // other side.
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(MinExtent));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), _center * scale, Quaternion.Identity, toHost));
    }
}

/// <summary>A sphere centred at <see cref="Center"/> (local units); the radius scales with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; GeometryChanged(); } }
    public float Radius { get => _radius; set { _radius = value; GeometryChanged(); } }

    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>
    /// Taking one factor for all axes keeps the shape a true sphere: radius 0.5 under scale (1, -3,
    /// 2) becomes 1.5.
    /// </summary>
    public float WorldRadius => _radius * MaxAbs(Transform.LossyScale);

    public override Bounds WorldBounds => Bounds.FromCenterSize(WorldCenter, new Vector3(WorldRadius * 2f));

    public override bool RayCast(Ray ray, out RayHit hit, float maxDistance)
    {
        hit = default;
        // Normalising a zero direction would give NaN, so a direction this short is a miss.
        if (ray.Direction.LengthSquared() < 1e-24f) return false;
        var dir = Vector3.Normalize(ray.Direction);
        var c = WorldCenter;
        if (!RaySphere(ray.Origin, dir, c, WorldRadius, out float t)) return false;
        if (t > maxDistance) return false;
        var p = ray.Origin + dir * t;
        // dir has unit length, so t is already the world distance. A hit at t = 0 gets a zero
        // normal, as a box cast that starts inside does.
        hit = new RayHit { Point = p, Normal = t == 0f ? Vector3.Zero : Vector3.Normalize(p - c), Distance = t, Collider = this };
        return true;
    }

    internal override float SmallestExtent(Vector3 scale) => 2f * _radius * MaxAbs(scale);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, in Pose toHost)
    {
        // Follows the same radius rule as WorldRadius, but from the scale passed in, and with
        // MinExtent as the floor.
        float r = FMath.Max(_radius * MaxAbs(scale), MinExtent);
        into.Add(Place(new SphereShape(r), _center * scale, Quaternion.Identity, toHost));
    }
}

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

    /// <summary>
    /// Turns the local sizes into a scaled radius and half the core segment, which is what remains
    /// of the half height once a cap is taken off. The defaults at scale 1 give r = 0.5 and half =
    /// 0.5. Scale (2, 1, 1) along Y gives r = 1 and half = max(0, 1 - 1) = 0, so a capsule too
    /// short for its radius becomes a sphere.
    /// </summary>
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
            // The axis is only rotated, since half already contains the scale; the full transform
            // would apply it twice.
            var axis = Vector3.Transform(LocalAxis, Transform.Rotation);
            return (c - axis * half, c + axis * half, r);
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var (a, b, r) = WorldSegment;
            // The box around the segment, pushed out by r on every axis, encloses both end spheres
            // and so the whole capsule at any rotation.
            return new Bounds(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    /// <summary>
    /// Treats the capsule as a cylinder side plus two end spheres in world space and keeps the
    /// smallest entry t among them.
    /// </summary>
    public override bool RayCast(Ray ray, out RayHit hit, float maxDistance)
    {
        hit = default;
        if (ray.Direction.LengthSquared() < 1e-24f) return false;
        var d = Vector3.Normalize(ray.Direction);
        var (a, b, r) = WorldSegment;
        var o = ray.Origin;
        // The tests further down look for a point of entry, so an origin inside or on the surface
        // must be answered first.
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= r * r)
        {
            hit = new RayHit { Point = o, Normal = Vector3.Zero, Distance = 0f, Collider = this };
            return true;
        }
        float best = float.PositiveInfinity;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        // A core segment shrunk to a point has no side, and the end spheres alone decide.
        if (baba > 1e-12f)
        {
            // The side: a ray against the infinite cylinder, kept where it lands between the caps.
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            // Coefficients of qa*t² + 2*qb*t + qc = 0, multiplied through by baba so that the axis
            // needs no normalising. For a = (0, -0.5, 0), b = (0, 0.5, 0), r = 0.5 and a ray from
            // (-2, 0, 0) along +X: qa = 1, qb = -2, qc = 3.75, disc = 0.25, t = 1.5.
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float disc = qb * qb - qa * qc;
            // qa falls to zero when the ray runs parallel to the axis, where it cannot enter
            // through the side; a negative disc means it passes the cylinder by.
            if (qa > 1e-12f && disc >= 0f)
            {
                float t = (-qb - FMath.Sqrt(disc)) / qa;
                // y is the hit's offset from a projected onto ba, so the range 0 to baba runs
                // exactly from a to b.
                float y = baoa + t * bard;
                if (t >= 0f && y > 0f && y < baba) best = t;
            }
        }
        // Whole spheres are tested although half of each is buried in the body. A ray from outside
        // crosses the outer surface before it reaches a buried half, so the smaller t still wins.
        if (RaySphere(o, d, a, r, out float ta) && ta < best) best = ta;
        if (RaySphere(o, d, b, r, out float tb) && tb < best) best = tb;
        if (!(best <= maxDistance)) return false;
        var p = o + d * best;
        // The direction from the nearest core point to the hit serves side and caps alike. With a
        // zero radius the two points coincide, and the reversed ray direction is used instead.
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
        // Jitter's capsule length covers only the straight part between the cap centres, hence
        // half * 2 and not the full height. MinExtent keeps that part above zero when half is 0.
        // The turn for X points the shape's y at -X, which makes no difference because both ends
        // are alike.
        into.Add(Place(new CapsuleShape(FMath.Max(r, MinExtent), FMath.Max(half * 2f, MinExtent)), _center * scale, turn, toHost));
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends: for a = (0, 0, 0), b = (0, 2, 0), p = (1,
    /// 3, 0), t = 6 / 4 is cut to 1 and b is returned. A segment with almost no length returns a,
    /// avoiding a division by zero.
    /// </summary>
    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = MathUtil.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }
}

/// <summary>
/// A collider made from a <see cref="Engine.Mesh"/>'s triangles (concave; for static or kinematic
/// objects). Ray casts hit front faces only (counter-clockwise seen from outside) unless
/// <see cref="HitBackFaces"/> is set, and report the mesh's texture coordinate at the hit.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _hitBackFaces;
    private MeshRayTree? _tree;
    private int _treeMeshVersion = -1;

    /// <summary>
    /// The tree is dropped here because the version check compares numbers only, and two different
    /// meshes can have the same version.
    /// </summary>
    public Mesh? Mesh { get => _mesh; set { _mesh = value; _tree = null; GeometryChanged(); } }

    /// <summary>
    /// Affects only how rays are culled, so neither the tree nor the shapes need renewing.
    /// </summary>
    public bool HitBackFaces { get => _hitBackFaces; set => _hitBackFaces = value; }

    /// <summary>
    /// Builds the tree on demand and again once the mesh reports a new version; without a mesh it
    /// is null and casts miss.
    /// </summary>
    private MeshRayTree? Tree
    {
        get
        {
            if (_mesh is null) return null;
            if (_tree is null || _treeMeshVersion != _mesh.Version)
            {
                _tree = new MeshRayTree(_mesh);
                _treeMeshVersion = _mesh.Version;
            }
            return _tree;
        }
    }

    /// <summary>
    /// Mixes in the mesh's version so that editing the mesh in place changes this number even
    /// though no setter ran here.
    /// </summary>
    internal override int ShapeVersion => base.ShapeVersion * 31 + (_mesh?.Version ?? -1);

    public override Bounds WorldBounds
    {
        get
        {
            if (_mesh is null) return new Bounds(Transform.Position, Transform.Position);
            ref readonly var cache = ref Cached();
            return cache.Bounds;
        }
    }

    protected override Bounds ComputeLocalBounds() => _mesh?.Bounds ?? default;

    public override bool RayCast(Ray ray, out RayHit hit, float maxDistance) => RayCast(ray, out hit, maxDistance, _hitBackFaces);

    internal override bool RayCastBothSides(Ray ray, out RayHit hit, float maxDistance) => RayCast(ray, out hit, maxDistance, true);

    /// <summary>
    /// The unit world direction is taken into mesh space without normalising it again, so t stays a
    /// world distance. Under scale 2, (1, 0, 0) becomes (0.5, 0, 0), and a face at local x = 1 is
    /// met from the origin at t = 2.
    /// </summary>
    private bool RayCast(Ray ray, out RayHit hit, float maxDistance, bool bothSides)
    {
        hit = default;
        var tree = Tree;
        if (tree is null || ray.Direction.LengthSquared() < 1e-24f) return false;
        ref readonly var cache = ref Cached();
        if (!cache.Invertible) return false;
        var dir = Vector3.Normalize(ray.Direction);
        var o = Vector3.Transform(ray.Origin, cache.Inverse);
        var d = Vector3.TransformNormal(dir, cache.Inverse);
        // A mirroring scale turns the winding around.
        bool mirrored = cache.Determinant < 0f;
        int cull = bothSides ? 0 : mirrored ? -1 : 1;
        if (!tree.RayCast(o, d, maxDistance, cull, out float t, out int tri, out float bu, out float bv)) return false;

        var (ia, ib, ic) = tree.Triangle(tri);
        var verts = _mesh!.Vertices;
        var localNormal = Vector3.Cross(verts[ib] - verts[ia], verts[ic] - verts[ia]);
        if (mirrored) localNormal = -localNormal;
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(cache.Inverse));
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir;
        if (Vector3.Dot(n, dir) > 0f) n = -n; // a back face hit faces the ray too
        var uv = Vector2.Zero;
        var tc = _mesh.TexCoords;
        // bu and bv weigh the second and third corners and the first gets the rest: 0.25 and 0.25
        // leave it 0.5. Without one coordinate per vertex the result stays (0, 0).
        if (tc.Length == verts.Length)
            uv = tc[ia] * (1f - bu - bv) + tc[ib] * bu + tc[ic] * bv;
        hit = new RayHit { Point = ray.Origin + dir * t, Normal = n, Distance = t, Collider = this, TextureCoord = uv };
        return true;
    }

    internal override bool IsMesh => true;

    /// <summary>
    /// Infinity drops out of any minimum taken over several colliders.
    /// </summary>
    internal override float SmallestExtent(Vector3 scale) => float.PositiveInfinity;

    /// <summary>
    /// May add nothing at all: no mesh, no vertices, fewer than three indices or only degenerate
    /// triangles leave the list as it was.
    /// </summary>
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, in Pose toHost)
    {
        if (_mesh is null) return;
        var src = _mesh.Vertices;
        var indices = _mesh.AllIndices.ToArray();
        if (src.Length == 0 || indices.Length < 3) return;
        // Triangles cannot be wrapped, so the scale and the offset from the body go into the vertices.
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            // Scale must come before rotation and offset, since it acts along the mesh's own axes.
            var v = toHost.Position + Vector3.Transform(src[i] * scale, toHost.Rotation);
            verts[i] = v;
        }
        var tris = new List<int>(indices.Length);
        // One or three negative factors mirror the vertices and reverse the winding; two cancel
        // out. Swapping the last two indices below turns the triangles the right way round again.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            Vector3 va = verts[a], vb = verts[b], vc = verts[c];
            // Checked after scaling, because a scale can flatten a sound triangle. The cross
            // product's length is twice the area, so those with an area below about 5e-8 are left
            // out.
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-14f) continue;
            if (mirrored) { tris.Add(a); tris.Add(c); tris.Add(b); }
            else { tris.Add(a); tris.Add(b); tris.Add(c); }
        }
        if (tris.Count == 0) return;
        var mesh = new TriangleMesh(verts, tris.ToArray(), true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        // The ray tree only reads the mesh: the clone may share it.
    }
}

/// <summary>A bounding-volume tree over a mesh's triangles in mesh space, for fast analytic ray casts.</summary>
internal sealed class MeshRayTree
{
    private const int LeafSize = 4;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Left;   // child indices, or −1 for a leaf
        public int Right;
        public int Start;  // leaf: first entry in _order
        public int Count;  // leaf: number of triangles
    }

    private readonly Vector3[] _v;
    private readonly int[] _tri;     // three vertex indices per triangle
    /// <summary>
    /// Build permutes this so that each node owns one contiguous run, which Start and Count
    /// describe.
    /// </summary>
    private readonly int[] _order;   // triangle numbers, grouped by leaf
    private readonly List<Node> _nodes = new();
    private Node[] _flat = Array.Empty<Node>();

    public MeshRayTree(Mesh mesh)
    {
        _v = mesh.Vertices;
        var all = mesh.AllIndices.ToArray();
        // Integer division ignores leftover indices: 7 indices make 2 triangles.
        int count = all.Length / 3;
        var tri = new List<int>(count * 3);
        for (int i = 0; i < count; i++)
        {
            int a = all[i * 3], b = all[i * 3 + 1], c = all[i * 3 + 2];
            // The uint cast turns a negative index into a huge one, so a single comparison covers
            // both ends. Skipped triangles get no number, so triangle numbers here count only the
            // kept ones.
            if ((uint)a >= (uint)_v.Length || (uint)b >= (uint)_v.Length || (uint)c >= (uint)_v.Length) continue;
            tri.Add(a); tri.Add(b); tri.Add(c);
        }
        _tri = tri.ToArray();
        int n = _tri.Length / 3;
        _order = new int[n];
        for (int i = 0; i < n; i++) _order[i] = i;
        var centroids = new Vector3[n];
        for (int i = 0; i < n; i++) centroids[i] = (_v[_tri[i * 3]] + _v[_tri[i * 3 + 1]] + _v[_tri[i * 3 + 2]]) / 3f;
        if (n > 0) Build(0, n, centroids);
        _flat = _nodes.ToArray();
    }

    public (int A, int B, int C) Triangle(int t) => (_tri[t * 3], _tri[t * 3 + 1], _tri[t * 3 + 2]);

    /// <summary>
    /// Adds the node for _order[start..end) and recurses on its halves, returning the node's index.
    /// The first call therefore makes the root at index 0, where RayCast begins.
    /// </summary>
    private int Build(int start, int end, Vector3[] centroids)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = start; i < end; i++)
        {
            int t = _order[i];
            for (int k = 0; k < 3; k++)
            {
                var p = _v[_tri[t * 3 + k]];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            cmin = Vector3.Min(cmin, centroids[t]);
            cmax = Vector3.Max(cmax, centroids[t]);
        }
        int index = _nodes.Count;
        _nodes.Add(new Node { Min = min, Max = max, Left = -1, Right = -1, Start = start, Count = end - start });
        if (end - start <= LeafSize) return index;

        var ext = cmax - cmin;
        // Splits along the axis on which the centroids spread furthest; ties go to X, then Y.
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        var keys = new float[end - start];
        var items = new int[end - start];
        for (int i = start; i < end; i++)
        {
            var c = centroids[_order[i]];
            keys[i - start] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
            items[i - start] = _order[i];
        }
        Array.Sort(keys, items);
        Array.Copy(items, 0, _order, start, items.Length);
        // Halving by count, not by position, makes the recursion end even when all centroids
        // coincide. Ten triangles split into 5 and 5, and each 5 into leaves of 2 and 3.
        int mid = (start + end) / 2;
        int left = Build(start, mid, centroids);
        int right = Build(mid, end, centroids);
        // Node is a struct, so the list hands out a copy that must be written back. The children's
        // indices are known only after both recursive calls.
        var node = _nodes[index];
        node.Left = left;
        node.Right = right;
        _nodes[index] = node;
        return index;
    }

    /// <summary>
    /// Nearest triangle hit within <paramref name="maxT"/> (parameter along <paramref name="d"/>).
    /// <paramref name="cull"/>: 1 keeps front faces, −1 back faces only, 0 both.
    /// </summary>
    public bool RayCast(Vector3 o, Vector3 d, float maxT, int cull, out float bestT, out int bestTri, out float bestU, out float bestV)
    {
        // bestT begins as the caller's limit and shrinks with each hit, so later nodes and
        // triangles beyond it are rejected.
        bestT = maxT; bestTri = -1; bestU = 0; bestV = 0;
        if (_flat.Length == 0) return false;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        // A walk leaves at most one sibling waiting per level, and halving keeps the depth near
        // log2 of the triangle count, so 64 entries suffice.
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref _flat[stack[--sp]];
            if (!SlabHit(o, inv, node.Min, node.Max, bestT)) continue;
            if (node.Left < 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = _order[i];
                    if (Intersect(o, d, _v[_tri[t * 3]], _v[_tri[t * 3 + 1]], _v[_tri[t * 3 + 2]], cull, out float tt, out float u, out float v) && tt <= bestT)
                    {
                        bestT = tt; bestTri = t; bestU = u; bestV = v;
                    }
                }
            }
            else if (sp + 2 <= stack.Length)
            {
                stack[sp++] = node.Right;
                stack[sp++] = node.Left;
            }
        }
        return bestTri >= 0;
    }

    /// <summary>
    /// Intersects the three axis spans with 0 to maxT. From x = -3 along +X, a box from -1 to 1
    /// gives 2 to 4, so a maxT of 1.5 ends before the entry and the node is skipped.
    /// </summary>
    private static bool SlabHit(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        float enter = FMath.Max(FMath.Max(tmin.X, tmin.Y), FMath.Max(tmin.Z, 0f));
        float exit = FMath.Min(FMath.Min(tmax.X, tmax.Y), FMath.Min(tmax.Z, maxT));
        return !(enter > exit); // NaN (a zero direction component on a slab face) counts as a hit
    }

    /// <summary>
    /// Möller–Trumbore test. For a = (0, 0, 0), b = (1, 0, 0), c = (0, 1, 0) and a ray from (0.25,
    /// 0.25, 1) along -Z: det = 1, u = 0.25, v = 0.25, t = 1. The outputs are meaningful only when
    /// it returns true.
    /// </summary>
    private static bool Intersect(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, int cull, out float t, out float u, out float v)
    {
        t = u = v = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0: the ray meets the counter-clockwise (front) side.
        if (cull > 0 && det <= 1e-12f) return false;
        if (cull < 0 && det >= -1e-12f) return false;
        if (FMath.Abs(det) <= 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - a;
        u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * invDet;
        return t >= 0f;
    }
}
