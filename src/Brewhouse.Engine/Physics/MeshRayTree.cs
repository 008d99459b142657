/*
 * Finds the nearest triangle a ray hits without testing the whole mesh. The constructor collects
 * the usable triangles, and Build recursively halves them into nodes with bounding boxes,
 * reordering _order so that each node covers one run. RayCast then walks the finished node array
 * from index 0, using SlabHit to skip boxes and Intersect to test leaf triangles. The tree does
 * not follow later changes to the mesh's index list, so the owner must build a new one. Triangle
 * translates a hit's number back into vertex indices.
 */
using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>A bounding-volume tree over a mesh's triangles in mesh space, for fast analytic ray casts.</summary>
internal sealed class MeshRayTree
{
    /// <summary>
    /// Build stops splitting at this many triangles or fewer.
    /// </summary>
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
    private readonly int[] _order;   // triangle numbers, grouped by leaf
    private readonly List<Node> _nodes = new();
    /// <summary>
    /// Array copy of the finished node list, which lets RayCast refer to nodes in place where a
    /// list would copy each struct.
    /// </summary>
    private Node[] _flat = Array.Empty<Node>();

    public MeshRayTree(Mesh mesh)
    {
        _v = mesh.Vertices;
        var all = mesh.AllIndices.ToArray();
        int count = all.Length / 3;
        var tri = new List<int>(count * 3);
        for (int i = 0; i < count; i++)
        {
            int a = all[i * 3], b = all[i * 3 + 1], c = all[i * 3 + 2];
            // Drops triangles that point outside the vertex array; as uint, -1 becomes 4294967295
            // and fails the same check. Later triangles move up, so numbers can differ from the
            // mesh's own.
            if ((uint)a >= (uint)_v.Length || (uint)b >= (uint)_v.Length || (uint)c >= (uint)_v.Length) continue;
            tri.Add(a); tri.Add(b); tri.Add(c);
        }
        _tri = tri.ToArray();
        int n = _tri.Length / 3;
        _order = new int[n];
        for (int i = 0; i < n; i++) _order[i] = i;
        var centroids = new Vector3[n];
        for (int i = 0; i < n; i++) centroids[i] = (_v[_tri[i * 3]] + _v[_tri[i * 3 + 1]] + _v[_tri[i * 3 + 2]]) / 3f;
        // An empty mesh gets no nodes at all, which RayCast checks for before it reads the root.
        if (n > 0) Build(0, n, centroids);
        _flat = _nodes.ToArray();
    }

    public (int A, int B, int C) Triangle(int t) => (_tri[t * 3], _tri[t * 3 + 1], _tri[t * 3 + 2]);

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
        // Added before the recursion so that a parent always precedes its children. It starts as a
        // leaf and stays one if the count is small enough.
        _nodes.Add(new Node { Min = min, Max = max, Left = -1, Right = -1, Start = start, Count = end - start });
        if (end - start <= LeafSize) return index;

        // The split uses the spread of the centroids, while the node's box uses the corners so
        // that it encloses whole triangles.
        var ext = cmax - cmin;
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
        // The sorted run goes back into the same range of _order, so the ranges of other nodes are
        // untouched.
        Array.Copy(items, 0, _order, start, items.Length);
        int mid = (start + end) / 2;
        int left = Build(start, mid, centroids);
        int right = Build(mid, end, centroids);
        var node = _nodes[index];
        node.Left = left;
        node.Right = right;
        // Nodes are structs: without this write the child indices would stay in the local copy and
        // the node would still read as a leaf.
        _nodes[index] = node;
        return index;
    }

    /// <summary>
    /// Nearest triangle hit within <paramref name="maxT"/> (parameter along <paramref name="d"/>).
    /// <paramref name="cull"/>: 1 keeps front faces, −1 back faces only, 0 both.
    /// </summary>
    public bool RayCast(Vector3 o, Vector3 d, float maxT, int cull, out float bestT, out int bestTri, out float bestU, out float bestV)
    {
        bestT = maxT; bestTri = -1; bestU = 0; bestV = 0;
        if (_flat.Length == 0) return false;
        // A zero component gives an infinite reciprocal, which SlabHit handles: outside that slab
        // the span comes out empty, inside it sets no limit.
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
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
                    // A hit exactly at the limit counts, and of two equal hits the one tested
                    // later is kept.
                    if (Intersect(o, d, _v[_tri[t * 3]], _v[_tri[t * 3 + 1]], _v[_tri[t * 3 + 2]], cull, out float tt, out float u, out float v) && tt <= bestT)
                    {
                        bestT = tt; bestTri = t; bestU = u; bestV = v;
                    }
                }
            }
            else if (sp + 2 <= stack.Length)
            {
                // Left is pushed last and so visited first. The order does not follow distance, so
                // the walk goes on after a hit and relies on the shrinking bestT.
                stack[sp++] = node.Right;
                stack[sp++] = node.Left;
            }
        }
        return bestTri >= 0;
    }

    private static bool SlabHit(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        // The entry is held at 0 or above, so a box wholly behind the origin has exit below enter
        // and is skipped.
        float enter = FMath.Max(FMath.Max(tmin.X, tmin.Y), FMath.Max(tmin.Z, 0f));
        float exit = FMath.Min(FMath.Min(tmax.X, tmax.Y), FMath.Min(tmax.Z, maxT));
        return !(enter > exit); // NaN (a zero direction component on a slab face) counts as a hit
    }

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
        // Without culling this is the only guard against a ray in the triangle's plane, where 1 /
        // det would blow up.
        if (FMath.Abs(det) <= 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - a;
        // u is the weight of corner b and v that of c, leaving 1 - u - v for a; a point is inside
        // when none of the three is negative.
        u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * invDet;
        // A negative t means the plane is met behind the origin.
        return t >= 0f;
    }
}
