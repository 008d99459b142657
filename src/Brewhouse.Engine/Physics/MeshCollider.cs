/*
 * Lets a triangle mesh take part in ray casts and in the physics world. Casts go through a
 * MeshRayTree, built on first use and rebuilt when the mesh's version moves on; the ray enters
 * mesh space by the cached inverse, and the triangle found there becomes a world-space hit with
 * normal and texture coordinate. BuildShapes is a separate path that reads the mesh directly,
 * bakes scale and pose into a vertex copy and appends Jitter2 triangle shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brewhouse.Engine;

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
    /// <summary>
    /// Says which state of the mesh _tree reflects; it has meaning only while _tree is not null.
    /// </summary>
    private int _treeMeshVersion = -1;

    /// <summary>
    /// Clearing the tree is needed because a new mesh may carry the same version number as the old
    /// one.
    /// </summary>
    public Mesh? Mesh { get => _mesh; set { _mesh = value; _tree = null; GeometryChanged(); } }

    public bool HitBackFaces { get => _hitBackFaces; set => _hitBackFaces = value; }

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
    /// Setters do not run when the mesh itself is edited, so its version is folded in to make such
    /// edits show; -1 stands for no mesh.
    /// </summary>
    internal override int ShapeVersion => base.ShapeVersion * 31 + (_mesh?.Version ?? -1);

    public override Bounds WorldBounds
    {
        get
        {
            // With no mesh the bounds shrink to a point at the object's position.
            if (_mesh is null) return new Bounds(Transform.Position, Transform.Position);
            ref readonly var cache = ref Cached();
            return cache.Bounds;
        }
    }

    protected override Bounds ComputeLocalBounds() => _mesh?.Bounds ?? default;

    public override bool RayCast(Ray ray, out RayHit hit, float maxDistance) => RayCast(ray, out hit, maxDistance, _hitBackFaces);

    internal override bool RayCastBothSides(Ray ray, out RayHit hit, float maxDistance) => RayCast(ray, out hit, maxDistance, true);

    private bool RayCast(Ray ray, out RayHit hit, float maxDistance, bool bothSides)
    {
        hit = default;
        var tree = Tree;
        if (tree is null || ray.Direction.LengthSquared() < 1e-24f) return false;
        ref readonly var cache = ref Cached();
        if (!cache.Invertible) return false;
        var dir = Vector3.Normalize(ray.Direction);
        var o = Vector3.Transform(ray.Origin, cache.Inverse);
        // Not normalised again, so that t measures world distance in mesh space too and can be
        // compared with maxDistance unchanged.
        var d = Vector3.TransformNormal(dir, cache.Inverse);
        // A mirroring scale turns the winding around.
        bool mirrored = cache.Determinant < 0f;
        int cull = bothSides ? 0 : mirrored ? -1 : 1;
        if (!tree.RayCast(o, d, maxDistance, cull, out float t, out int tri, out float bu, out float bv)) return false;

        var (ia, ib, ic) = tree.Triangle(tri);
        var verts = _mesh!.Vertices;
        var localNormal = Vector3.Cross(verts[ib] - verts[ia], verts[ic] - verts[ia]);
        if (mirrored) localNormal = -localNormal;
        // The inverse transpose keeps the normal at right angles to the triangle under uneven
        // scale.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(cache.Inverse));
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir;
        if (Vector3.Dot(n, dir) > 0f) n = -n; // a back face hit faces the ray too
        var uv = Vector2.Zero;
        var tc = _mesh.TexCoords;
        // Interpolates only when each vertex has a coordinate; otherwise the lookups could run
        // past the array, and (0, 0) is reported.
        if (tc.Length == verts.Length)
            uv = tc[ia] * (1f - bu - bv) + tc[ib] * bu + tc[ic] * bv;
        hit = new RayHit { Point = ray.Origin + dir * t, Normal = n, Distance = t, Collider = this, TextureCoord = uv };
        return true;
    }

    internal override bool IsMesh => true;

    /// <summary>
    /// A mesh claims no finite thickness, so it cannot be the smallest in a comparison with finite
    /// extents.
    /// </summary>
    internal override float SmallestExtent(Vector3 scale) => float.PositiveInfinity;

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
            var v = toHost.Position + Vector3.Transform(src[i] * scale, toHost.Rotation);
            verts[i] = v;
        }
        var tris = new List<int>(indices.Length);
        // Scale (-1, 1, 1) has a negative product and reverses the winding, so b and c are
        // swapped; (-1, -1, 1) is a plain half turn and needs no swap.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            Vector3 va = verts[a], vb = verts[b], vc = verts[c];
            // Tests the scaled corners, so triangles flattened by the scale are dropped as well as
            // those already degenerate in the mesh.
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
