using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// Meshes made in code: primitives and lathe profiles, with normals and texture coordinates.
/// Triangles wind counter-clockwise seen from the side their normals point to (back faces are culled).
/// <para>Where things stand: <see cref="Box"/>, <see cref="Sphere"/> and <see cref="Plane"/> are centred
/// on the origin; <see cref="Cylinder"/>, <see cref="Cone"/> and every lathe stand on y = 0, so a prop
/// placed at the counter top sits on it. Texture coordinates run from (0, 0) bottom-left to (1, 1).</para>
/// </summary>
public static class MeshBuilder
{
    /// <summary>Profile corners sharper than this many degrees keep a crisp edge (a rim, a base); gentler ones are smoothed.</summary>
    public const float DefaultCreaseDegrees = 40f;

    // ---- primitives -----------------------------------------------------------------------------

    /// <summary>A box centred on the origin; each face has its own normals and the full texture.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var b = new Builder();
        // Each face: normal, and the two in-face axes (u to the right, v up, seen from outside).
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * FMath.Abs(Vector3.Dot(n, h));
            float hu = FMath.Abs(Vector3.Dot(u, h)), hv = FMath.Abs(Vector3.Dot(v, h));
            int i0 = b.Add(c - u * hu - v * hv, n, new Vector2(0, 0));
            int i1 = b.Add(c + u * hu - v * hv, n, new Vector2(1, 0));
            int i2 = b.Add(c + u * hu + v * hv, n, new Vector2(1, 1));
            int i3 = b.Add(c - u * hu + v * hv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        var x = Vector3.UnitX; var y = MathUtil.UpAxis; var z = Vector3.UnitZ;
        Face(z, x, y);
        Face(-z, -x, y);
        Face(x, -z, y);
        Face(-x, z, y);
        Face(y, x, -z);
        Face(-y, x, z);
        return b.Build(name);
    }

    /// <summary>A flat plane in x–z facing +y, centred on the origin; u runs along +x, v along +z.</summary>
    public static Mesh Plane(Vector2 size, int segmentsX = 1, int segmentsZ = 1, string name = "Plane")
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var b = new Builder();
        for (int j = 0; j <= segmentsZ; j++)
            for (int i = 0; i <= segmentsX; i++)
            {
                float u = (float)i / segmentsX, v = (float)j / segmentsZ;
                b.Add(new Vector3((u - 0.5f) * size.X, 0f, (v - 0.5f) * size.Y), MathUtil.UpAxis, new Vector2(u, v));
            }
        int row = segmentsX + 1;
        for (int j = 0; j < segmentsZ; j++)
            for (int i = 0; i < segmentsX; i++)
            {
                int a = j * row + i;
                // Seen from above (+y), x to the right and z away: a, a+row, a+row+1, a+1 run counter-clockwise.
                b.Quad(a, a + row, a + row + 1, a + 1);
            }
        return b.Build(name);
    }

    /// <summary>
    /// A rectangle in x–y facing −z, centred on the origin: it faces a camera that looks towards +z
    /// (labels, signs, a picture on the wall). u runs along −x, so the texture reads unmirrored from the front.
    /// </summary>
    public static Mesh Quad(Vector2 size, string name = "Quad")
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        // From the front (looking along +z) the viewer's right is world −x.
        int i0 = b.Add(new Vector3(hx, -hy, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(-hx, -hy, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(-hx, hy, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(hx, hy, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build(name);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 12, string name = "Sphere")
    {
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = FMath.PI * i / rings;
            profile[i] = new Vector2(radius * FMath.Sin(a), -radius * FMath.Cos(a));
        }
        profile[0].X = 0f; profile[rings].X = 0f;
        return Lathe(profile, segments, 180f, name);
    }

    /// <summary>A closed cylinder standing on y = 0 with crisp rims.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder") =>
        Lathe(new[] { new Vector2(0, 0), new Vector2(radius, 0), new Vector2(radius, height), new Vector2(0, height) }, segments, DefaultCreaseDegrees, name);

    /// <summary>A cone standing on y = 0, apex at the top.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24, string name = "Cone") =>
        Lathe(new[] { new Vector2(0, 0), new Vector2(radius, 0), new Vector2(0, height) }, segments, DefaultCreaseDegrees, name);

    // ---- lathe ----------------------------------------------------------------------------------

    /// <summary>
    /// Sweeps a profile of (radius, height) points around the y axis. Walk the profile so that the
    /// outside is on your right when radius grows to the right and height upwards: for a closed solid,
    /// start on the axis at the bottom, go out, up the outside and back in at the top; for a vessel,
    /// go up the outside, over the rim and down the inside. Corners sharper than
    /// <paramref name="creaseDegrees"/> keep a crisp edge, the rest is shaded smooth.
    /// u runs once round (0 to 1), v along the profile by length (0 at its first point).
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 32, float creaseDegrees = DefaultCreaseDegrees, string name = "Lathe")
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        segments = Math.Max(3, segments);

        // Per-segment 2D normals: (dy, −dr) points outwards for the walking order above.
        int n = profile.Count;
        var segNormal = new Vector2[n - 1];
        var length = new float[n];
        for (int i = 0; i < n - 1; i++)
        {
            var d = profile[i + 1] - profile[i];
            var nn = new Vector2(d.Y, -d.X);
            segNormal[i] = nn.LengthSquared() > 0 ? Vector2.Normalize(nn) : Vector2.Zero;
            length[i + 1] = length[i] + d.Length();
        }
        float total = length[n - 1] > 0 ? length[n - 1] : 1f;
        float creaseCos = FMath.Cos(creaseDegrees * MathUtil.Deg2Rad);

        // Rings: one per profile point, two where a crease splits the normal.
        var rings = new List<(Vector2 P, Vector2 N, float V, int Segment)>();
        for (int i = 0; i < n; i++)
        {
            var before = i > 0 ? segNormal[i - 1] : Vector2.Zero;
            var after = i < n - 1 ? segNormal[i] : Vector2.Zero;
            float v = length[i] / total;
            if (i == 0) rings.Add((profile[i], after, v, i));
            else if (i == n - 1) rings.Add((profile[i], before, v, i - 1));
            else if (Vector2.Dot(before, after) < creaseCos)
            {
                rings.Add((profile[i], before, v, i - 1));
                rings.Add((profile[i], after, v, i));
            }
            else
            {
                var avg = before + after;
                avg = avg.LengthSquared() > 1e-12f ? Vector2.Normalize(avg) : after;
                rings.Add((profile[i], avg, v, -1));
            }
        }

        var b = new Builder();
        var ringStart = new int[rings.Count];
        for (int r = 0; r < rings.Count; r++)
        {
            ringStart[r] = b.Count;
            var (p, nrm, v, _) = rings[r];
            for (int j = 0; j <= segments; j++)
            {
                float u = (float)j / segments;
                float a = u * 2f * FMath.PI;
                float c = FMath.Cos(a), s = FMath.Sin(a);
                var pos = new Vector3(p.X * c, p.Y, p.X * s);
                var normal = new Vector3(nrm.X * c, nrm.Y, nrm.X * s);
                if (normal.LengthSquared() > 0) normal = Vector3.Normalize(normal);
                b.Add(pos, normal, new Vector2(u, v));
            }
        }

        // A band joins consecutive rings that belong to the same profile segment.
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var a = rings[r];
            var c = rings[r + 1];
            if (a.P == c.P) continue; // the two halves of a crease
            for (int j = 0; j < segments; j++)
            {
                int v00 = ringStart[r] + j, v01 = ringStart[r] + j + 1;
                int v10 = ringStart[r + 1] + j, v11 = ringStart[r + 1] + j + 1;
                // Along the profile then round: (v00, v10, v11) faces the profile's outside.
                // A ring on the axis is a single point: its side of the quad collapses.
                if (c.P.X > 1e-7f) b.Triangle(v00, v10, v11);
                if (a.P.X > 1e-7f) b.Triangle(v00, v11, v01);
            }
        }
        return b.Build(name);
    }

    // ---- vessel profiles ------------------------------------------------------------------------

    /// <summary>A cooking pot: flat base, straight sides, a rolled lip, walls of <paramref name="wall"/> thickness.</summary>
    public static Mesh Pot(float radius = 0.45f, float height = 0.55f, float wall = 0.03f, int segments = 40, string name = "Pot")
    {
        float r = radius, h = height, w = wall, lip = wall * 1.2f;
        var profile = new[]
        {
            new Vector2(0, 0), new Vector2(r - 0.04f, 0), new Vector2(r, 0.04f),
            new Vector2(r, h - lip), new Vector2(r + lip, h - lip * 0.5f), new Vector2(r + lip * 0.6f, h),
            new Vector2(r - w, h), new Vector2(r - w, w + 0.04f), new Vector2(r - w - 0.04f, w), new Vector2(0, w),
        };
        return Lathe(profile, segments, DefaultCreaseDegrees, name);
    }

    /// <summary>A beer bottle: round body, shoulder, long neck and a lip; closed at the top (fill it with a liquid shader).</summary>
    public static Mesh Bottle(float radius = 0.12f, float height = 0.75f, int segments = 28, string name = "Bottle")
    {
        float r = radius, h = height;
        float neck = r * 0.36f;
        var profile = new[]
        {
            new Vector2(0, 0), new Vector2(r * 0.9f, 0), new Vector2(r, h * 0.03f),
            new Vector2(r, h * 0.55f), new Vector2(r * 0.92f, h * 0.64f), new Vector2(r * 0.62f, h * 0.71f),
            new Vector2(neck, h * 0.78f), new Vector2(neck, h * 0.95f), new Vector2(neck * 1.18f, h * 0.96f),
            new Vector2(neck * 1.18f, h), new Vector2(0, h),
        };
        return Lathe(profile, segments, DefaultCreaseDegrees, name);
    }

    /// <summary>A beer glass, open at the top: a thick base, walls flaring gently, an inside surface.</summary>
    public static Mesh Glass(float radius = 0.16f, float height = 0.5f, float wall = 0.012f, int segments = 32, string name = "Glass")
    {
        float r0 = radius * 0.8f, r1 = radius, h = height, w = wall, foot = height * 0.08f;
        var profile = new[]
        {
            new Vector2(0, 0), new Vector2(r0, 0), new Vector2(r1, h), new Vector2(r1 - w, h),
            new Vector2(r0 - w + (r1 - r0) * foot / h, foot), new Vector2(0, foot),
        };
        return Lathe(profile, segments, DefaultCreaseDegrees, name);
    }

    /// <summary>A funnel: a wide open cone narrowing into a spout, with an inside surface.</summary>
    public static Mesh Funnel(float radius = 0.25f, float height = 0.4f, float spoutRadius = 0.03f, float wall = 0.01f, int segments = 32, string name = "Funnel")
    {
        float spout = height * 0.4f;
        var profile = new[]
        {
            new Vector2(spoutRadius, 0), new Vector2(spoutRadius, spout), new Vector2(radius, height),
            new Vector2(radius - wall, height), new Vector2(spoutRadius - wall, spout + wall), new Vector2(spoutRadius - wall, 0),
        };
        return Lathe(profile, segments, DefaultCreaseDegrees, name);
    }

    // ---- combining ------------------------------------------------------------------------------

    /// <summary>
    /// One mesh from several, each placed by its matrix (normals follow). With
    /// <paramref name="separateSubMeshes"/> each part keeps a sub-mesh (a material slot) of its own;
    /// otherwise all triangles go into one. Vertex colours are kept (white where a part has none).
    /// </summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, bool separateSubMeshes = false, string name = "Combined")
    {
        var verts = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>(); var colors = new List<Color>();
        var subs = new List<List<int>>();
        bool anyColor = false;
        foreach (var (mesh, m) in parts)
        {
            int start = verts.Count;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(mesh.Vertices[i], m));
                var nv = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], nm) : MathUtil.UpAxis;
                normals.Add(nv.LengthSquared() > 0 ? Vector3.Normalize(nv) : MathUtil.UpAxis);
                uvs.Add(i < mesh.TexCoords.Length ? mesh.TexCoords[i] : Vector2.Zero);
                colors.Add(mesh.Colors is { } c && i < c.Length ? c[i] : Color.White);
            }
            anyColor |= mesh.Colors is not null;
            // A mirroring matrix turns triangles inside out: swap the winding back.
            bool flip = m.GetDeterminant() < 0;
            var list = separateSubMeshes || subs.Count == 0 ? new List<int>() : subs[0];
            if (separateSubMeshes || subs.Count == 0) subs.Add(list);
            foreach (var tri in mesh.SubMeshes)
                for (int i = 0; i + 2 < tri.Length; i += 3)
                {
                    list.Add(start + tri[i]);
                    list.Add(start + (flip ? tri[i + 2] : tri[i + 1]));
                    list.Add(start + (flip ? tri[i + 1] : tri[i + 2]));
                }
        }
        var result = new Mesh(name) { Normals = normals.ToArray(), TexCoords = uvs.ToArray(), Colors = anyColor ? colors.ToArray() : null };
        foreach (var s in subs) result.SubMeshes.Add(s.ToArray());
        result.Vertices = verts.ToArray();
        return result;
    }

    /// <summary>Paints every vertex of <paramref name="mesh"/> (the lit shader multiplies its colour by it); returns the mesh.</summary>
    public static Mesh Tint(Mesh mesh, Color color)
    {
        var c = new Color[mesh.Vertices.Length];
        Array.Fill(c, color);
        mesh.Colors = c;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Scales the texture coordinates (tiling a texture over a big surface); returns the mesh.</summary>
    public static Mesh ScaleTexCoords(Mesh mesh, Vector2 scale)
    {
        var t = mesh.TexCoords;
        for (int i = 0; i < t.Length; i++) t[i] *= scale;
        mesh.MarkChanged();
        return mesh;
    }

    // ---- assembly -------------------------------------------------------------------------------

    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _t = new();
        private readonly List<int> _i = new();

        public int Count => _v.Count;

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p); _n.Add(n); _t.Add(uv);
            return _v.Count - 1;
        }

        public void Triangle(int a, int b, int c) { _i.Add(a); _i.Add(b); _i.Add(c); }

        /// <summary>Four corners in counter-clockwise order seen from the front.</summary>
        public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Normals = _n.ToArray(), TexCoords = _t.ToArray() };
            m.SubMeshes.Add(_i.ToArray());
            m.Vertices = _v.ToArray();
            return m;
        }
    }
}
