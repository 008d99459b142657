using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// Lays out the texture coordinates of a painted mesh so that a splat lands as a round mark of the
/// same size everywhere on it. A splat is a disc of fixed radius in texture space, so the mesh's
/// texture space has to be (nearly) a scaled copy of its surface: one scale for every piece
/// (<see cref="WorldPerUv"/>), no part of the surface sharing texture space with another part that can
/// be seen, and a gap between separate pieces of the layout so that a splat on one edge does not bleed
/// onto a far-away part of the object.
/// <para>The lathes from <see cref="MeshBuilder"/> come with u once round and v along the profile: on a
/// wide pot that squeezes a splat to a sliver near the axis and stretches it round the rim, and a
/// funnel's spout would take a splat as wide as the whole funnel. Here a lathe is cut at its creases
/// into charts: straight walls unroll into strips (arc length by profile length), cones and flat
/// bottoms unroll into sectors about their apex, and short bands (rims, fillets, lips) ride along
/// with their neighbour so that a wet mark runs on over the rim. The lathe's own seam stays the cut
/// round the object: turn it away from the viewer.</para>
/// </summary>
public sealed class SplatLayout
{
    /// <summary>World units across the whole splat map: with the draw pass's radius of 0.05 a splat is about 0.12 units across the surface.</summary>
    public const float WorldPerUv = 2.4f;

    /// <summary>Texture space left between charts: more than a splat's radius.</summary>
    public const float Gap = 0.06f;

    /// <summary>Profile bands shorter than this (world units) join the chart next to them.</summary>
    private const float ShortBand = 0.1f;

    /// <summary>Bands whose radius changes less than this per unit of profile length unroll as strips.</summary>
    private const float StripSlope = 0.3f;

    private readonly Mesh _mesh;
    private readonly List<Chart> _charts = new();
    private bool[] _claimed;

    private sealed class Chart
    {
        public readonly List<int> Vertices = new();
        public readonly List<Vector2> Coords = new();
    }

    private SplatLayout(Mesh mesh)
    {
        _mesh = mesh;
        _claimed = new bool[mesh.Vertices.Length];
    }

    /// <summary>Starts a layout of <paramref name="mesh"/>; add its parts, then <see cref="Apply"/>.</summary>
    public static SplatLayout For(Mesh mesh) => new(mesh);

    /// <summary>
    /// The vertices <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> − 1
    /// are a lathe made by <see cref="MeshBuilder.Lathe"/> about the mesh's y axis (turned about it, or
    /// moved along it, but not scaled), with its texture coordinates as made. Charts that face the
    /// outside are cut at the lathe's seam (u = 0); charts that face the axis (the inside of a vessel)
    /// are cut on the other side (u = 0.5), since from wherever the outside's seam is hidden, the inside
    /// is seen through the opening.
    /// </summary>
    public SplatLayout Lathe(int first = 0, int count = -1)
    {
        var verts = _mesh.Vertices;
        var uvs = _mesh.TexCoords;
        if (count < 0) count = verts.Length - first;
        int end = first + count;

        // The profile points, in order along the profile: the distinct v values and their ring's radius and height.
        var points = new SortedDictionary<float, (float R, float Y)>();
        for (int i = first; i < end; i++)
        {
            float v = Quantise(uvs[i].Y);
            if (!points.ContainsKey(v)) points[v] = (Radius(verts[i]), verts[i].Y);
        }
        var vs = points.Keys.ToArray();
        var prof = points.Values.ToArray();
        int n = vs.Length;
        if (n < 2) return Planar(first, count);
        var len = new float[n];
        for (int i = 1; i < n; i++)
            len[i] = len[i - 1] + Vector2.Distance(new Vector2(prof[i].R, prof[i].Y), new Vector2(prof[i - 1].R, prof[i - 1].Y));

        // Bands (profile segments) grouped into charts: a long band of another kind starts a new chart;
        // a short band rides along with the chart it follows (or, at the head, with the next long band).
        var bandChart = new int[n - 1];
        var kinds = new List<Kind>();
        bool chartHasLongBand = false;
        for (int b = 0; b < n - 1; b++)
        {
            float bl = len[b + 1] - len[b];
            float dr = prof[b + 1].R - prof[b].R, dy = prof[b + 1].Y - prof[b].Y;
            float k = bl > 1e-6f ? dr / bl : 0f;
            bool strip = FMath.Abs(k) < StripSlope;
            var kind = new Kind(strip, strip ? 0f : len[b] - prof[b].R / k, FMath.Sign(k), FMath.Abs(k), dy < -1e-6f);
            bool longBand = bl >= ShortBand;
            if (kinds.Count == 0) { kinds.Add(kind); chartHasLongBand = longBand; }
            else if (longBand && !chartHasLongBand) { kinds[^1] = kind; chartHasLongBand = true; }
            else if (longBand && !kinds[^1].SameAs(kind)) kinds.Add(kind);
            bandChart[b] = kinds.Count - 1;
        }

        // Each triangle takes the chart of its band (and, in a chart cut at u = 0.5, the side of the cut
        // it lies on); a vertex goes with its triangles. Where charts or sides part and the lathe shares
        // the ring's vertices, the later one gets copies.
        var owner = new Dictionary<int, (int Chart, bool High)>();
        var copies = new Dictionary<(int Vertex, int Chart, bool High), int>();
        foreach (var tri in _mesh.SubMeshes)
            for (int t = 0; t + 2 < tri.Length; t += 3)
            {
                int a = tri[t], b = tri[t + 1], c = tri[t + 2];
                if (a < first || a >= end || b < first || b >= end || c < first || c >= end) continue;
                float vc = (uvs[a].Y + uvs[b].Y + uvs[c].Y) / 3f;
                float uc = (uvs[a].X + uvs[b].X + uvs[c].X) / 3f;
                int chart = bandChart[Math.Clamp(BandOf(vs, vc), 0, n - 2)];
                bool cutInFront = kinds[chart].Inward;
                for (int j = 0; j < 3; j++)
                {
                    int vi = tri[t + j];
                    var key = (chart, cutInFront && uc > 0.5f && FMath.Abs(uvs[vi].X - 0.5f) < 1e-5f);
                    if (!owner.TryGetValue(vi, out var had)) owner[vi] = had = key;
                    if (had == key) continue;
                    if (!copies.TryGetValue((vi, key.Item1, key.Item2), out int copy))
                        copies[(vi, key.Item1, key.Item2)] = copy = CopyVertex(vi);
                    tri[t + j] = copy;
                }
            }
        foreach (var ((_, chart, high), copy) in copies) owner[copy] = (chart, high);
        verts = _mesh.Vertices;
        uvs = _mesh.TexCoords;

        // A strip unrolls at one radius, its long bands' mean: rings of another radius (a lip, a rim, a
        // tapered wall) come out a little wide or narrow, but never sheared.
        var stripRadius = new float[kinds.Count];
        var stripWeight = new float[kinds.Count];
        for (int b = 0; b < n - 1; b++)
        {
            float bl = len[b + 1] - len[b];
            if (bl < ShortBand) continue;
            stripRadius[bandChart[b]] += (prof[b].R + prof[b + 1].R) * 0.5f * bl;
            stripWeight[bandChart[b]] += bl;
        }
        for (int c = 0; c < kinds.Count; c++)
            stripRadius[c] = stripWeight[c] > 0f ? stripRadius[c] / stripWeight[c] : prof.Average(p => p.R);

        var charts = kinds.Select(_ => new Chart()).ToArray();
        foreach (int i in Enumerable.Range(first, count).Concat(copies.Values))
        {
            // A vertex in no triangle goes with its band.
            if (!owner.TryGetValue(i, out var at)) at = (bandChart[Math.Clamp(BandOf(vs, uvs[i].Y), 0, n - 2)], false);
            var kind = kinds[at.Chart];
            float l = Interpolate(vs, len, uvs[i].Y);
            // The angle round the axis from the middle of the chart, −π to π.
            float u = uvs[i].X;
            float round = kind.Inward ? (at.High ? -0.5f : u <= 0.5f ? u : u - 1f) : u - 0.5f;
            float turn = round * 2f * FMath.PI;
            Vector2 p;
            if (kind.Strip) p = new Vector2(turn * stripRadius[at.Chart], l);
            else
            {
                // Unrolled about the cone's apex: distances along the profile and round the rings both
                // kept on the cone itself; a short band riding along turns through the cone's angle too,
                // so that it comes out a little wide or narrow rather than sheared.
                float rho = FMath.Max((l - kind.Apex) * kind.Sign, 0f);
                float psi = turn * kind.Slope;
                p = new Vector2(rho * FMath.Sin(psi), -rho * FMath.Cos(psi));
            }
            Claim(charts[at.Chart], i, p);
        }
        _charts.AddRange(charts.Where(c => c.Vertices.Count > 0));
        return this;
    }

    /// <summary>
    /// How a chart of a lathe unrolls: as a strip, or about a cone's apex (at profile length
    /// <see cref="Apex"/>, the radius growing along the profile when <see cref="Sign"/> is +1, by
    /// <see cref="Slope"/> per unit); and whether it faces the axis.
    /// </summary>
    private readonly record struct Kind(bool Strip, float Apex, float Sign, float Slope, bool Inward)
    {
        public bool SameAs(Kind o) =>
            Strip == o.Strip && Inward == o.Inward && (Strip || (Sign == o.Sign && FMath.Abs(Apex - o.Apex) < 0.05f));
    }

    /// <summary>Vertices laid out as seen from above (x, z): for flat-lying parts.</summary>
    public SplatLayout Planar(int first = 0, int count = -1) =>
        Project(first, count, (p, _) => new Vector2(p.X, p.Z));

    /// <summary>
    /// Vertices laid out as one chart by <paramref name="coords"/>, which turns a vertex's position and
    /// normal into chart coordinates in world units (distances on the surface should come out as they are).
    /// </summary>
    public SplatLayout Project(int first, int count, Func<Vector3, Vector3, Vector2> coords)
    {
        var verts = _mesh.Vertices;
        var normals = _mesh.Normals;
        if (count < 0) count = verts.Length - first;
        var chart = new Chart();
        for (int i = first; i < first + count; i++)
            Claim(chart, i, coords(verts[i], i < normals.Length ? normals[i] : MathUtil.UpAxis));
        if (chart.Vertices.Count > 0) _charts.Add(chart);
        return this;
    }

    /// <summary>
    /// Packs the charts into the unit square at <see cref="WorldPerUv"/> (tallest first, in rows) and
    /// writes the mesh's texture coordinates. Should they not fit, the whole layout is scaled down to fit.
    /// Vertices left out of every chart keep their coordinates.
    /// </summary>
    public Mesh Apply()
    {
        var boxes = _charts.Select(c =>
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in c.Coords) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            return (Chart: c, Min: min, Size: (max - min) / WorldPerUv);
        }).OrderByDescending(b => b.Size.Y).ToList();

        var placed = new List<(Chart Chart, Vector2 Min, Vector2 At)>();
        float x = 0f, y = 0f, rowHeight = 0f, width = 0f;
        foreach (var b in boxes)
        {
            if (x > 0f && x + b.Size.X > 1f)
            {
                y += rowHeight + Gap;
                x = 0f;
                rowHeight = 0f;
            }
            placed.Add((b.Chart, b.Min, new Vector2(x, y)));
            width = FMath.Max(width, x + b.Size.X);
            x += b.Size.X + Gap;
            rowHeight = FMath.Max(rowHeight, b.Size.Y);
        }
        float height = y + rowHeight;
        float fit = FMath.Min(1f, 1f / FMath.Max(FMath.Max(width, height), 1e-6f));
        Scale = fit / WorldPerUv;

        var uvs = _mesh.TexCoords.Length == _mesh.Vertices.Length ? (Vector2[])_mesh.TexCoords.Clone() : new Vector2[_mesh.Vertices.Length];
        foreach (var (chart, min, at) in placed)
            for (int i = 0; i < chart.Vertices.Count; i++)
                uvs[chart.Vertices[i]] = (at + (chart.Coords[i] - min) / WorldPerUv) * fit;
        _mesh.TexCoords = uvs;
        _mesh.MarkChanged();
        return _mesh;
    }

    /// <summary>Texture units per world unit on the laid-out surface (after <see cref="Apply"/>).</summary>
    public float Scale { get; private set; }

    // Appends a copy of a vertex (same position, normal, colour and texture coordinate); returns its index.
    private int CopyVertex(int vi)
    {
        var m = _mesh;
        static T[] Grow<T>(T[] a, int at) { var g = new T[a.Length + 1]; Array.Copy(a, g, a.Length); g[^1] = a[at]; return g; }
        int index = m.Vertices.Length;
        if (m.Normals.Length == index) m.Normals = Grow(m.Normals, vi);
        if (m.TexCoords.Length == index) m.TexCoords = Grow(m.TexCoords, vi);
        if (m.Colors is { } colors && colors.Length == index) m.Colors = Grow(colors, vi);
        m.Vertices = Grow(m.Vertices, vi);
        Array.Resize(ref _claimed, index + 1);
        return index;
    }

    private void Claim(Chart chart, int vertex, Vector2 coord)
    {
        if (_claimed[vertex]) return; // the first part to name a vertex keeps it
        _claimed[vertex] = true;
        chart.Vertices.Add(vertex);
        chart.Coords.Add(coord);
    }

    private static float Radius(Vector3 p) => FMath.Sqrt(p.X * p.X + p.Z * p.Z);

    private static float Quantise(float v) => FMath.Round(v * 1e5f) / 1e5f;

    private static int BandOf(float[] vs, float v)
    {
        int s = Array.BinarySearch(vs, Quantise(v));
        return s < 0 ? ~s - 1 : s;
    }

    private static float Interpolate(float[] vs, float[] len, float v)
    {
        float q = Quantise(v);
        int b = Math.Clamp(BandOf(vs, q), 0, vs.Length - 2);
        float span = vs[b + 1] - vs[b];
        float t = span > 0f ? (q - vs[b]) / span : 0f;
        return len[b] + (len[b + 1] - len[b]) * t;
    }
}
