using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

public class KitchenSplatTests
{
    private static Mesh MeshOf(SplatData d) => d.go!.Find<MeshRenderer>()!.Mesh!;

    // The rinse as a player does it: the hose slides in, the player holds and sweeps the jet across.
    // Every drop that hits a piece must leave red in that piece's own map at the texture coordinate of
    // the spot it hit (found here from the mesh itself, not through the collider the painter uses), the
    // piece's material must show that map (also while it flashes clean), red must lie only near where
    // drops hit, and a piece no drop reached stays dry.
    [Fact]
    public void Water_hitting_a_piece_while_rinsing_wets_its_splat_map_where_it_hit_and_nowhere_else()
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.Step();
        SanitationShortcuts.StartRinsing(h, station);

        var splats = k.SanitationCleaner.splatData;
        var hits = splats.ToDictionary(d => d, _ => new List<Vector3>());
        var events = new List<ParticleCollisionEvent>();
        // The flash of a piece turning clean lays its overlay over the painted material, not instead of it.
        var flashedOverMap = splats.ToDictionary(d => d, _ => false);
        void Record()
        {
            foreach (var d in splats)
            {
                int n = station.waterFX.GetCollisionEvents(d.go!, events);
                for (int e = 0; e < n; e++) hits[d].Add(events[e].Intersection);
                var r = d.go!.Find<MeshRenderer>()!;
                if (r.SlotCount == 2 && r.DrawnMaterial(1).Shader == FlashShader.Shader
                    && r.DrawnMaterial(0).GetTexture(WetSurfaceShader.SplatProperty) == d.splatMapper!.SplatMap)
                    flashedOverMap[d] = true;
            }
        }
        h.Press(640, 360);
        for (int i = 0; i < 110; i++)
        {
            if (i >= 10) h.Move(640 - 5 * (i - 10), 360); // sweeps from the pot over to the bucket
            h.Step();
            Record();
        }
        h.Release(140, 360);
        for (int i = 0; i < 60; i++) { h.Step(); Record(); } // the last drops land and the flashes end
        Assert.True(splats.Count(d => hits[d].Count > 0) >= 2, "the sweep should reach the pot and the bucket");
        Assert.Contains(splats, d => hits[d].Count == 0);

        foreach (var d in splats)
        {
            var map = d.splatMapper!.SplatMap!;
            Assert.Same(map, d.go!.Find<MeshRenderer>()!.Material!.GetTexture(WetSurfaceShader.SplatProperty));
            var world = d.go.Transform;
            if (hits[d].Count == 0)
            {
                Assert.All(map.Pixels, p => Assert.Equal(0f, p.X));
                continue;
            }
            Assert.True(flashedOverMap[d], $"{d.go.Name} did not flash over its wet material");
            Assert.Equal(1, d.go.Find<MeshRenderer>()!.SlotCount);
            var mesh = MeshOf(d);
            foreach (var hit in hits[d])
            {
                var uv = ClosestUv(mesh, world.InverseTransformPoint(hit));
                Assert.True(map.Sample(uv).X > 0.5f, $"{d.go.Name}: no red at {uv} where a drop hit {hit}");
            }
            // Every red texel on the surface lies within a splat of some hit.
            float reach = SplatShaders.BaseRadius / 2f * SplatLayout.WorldPerUv * 1.3f + 0.03f;
            for (int y = 0; y < map.Height; y++)
                for (int x = 0; x < map.Width; x++)
                {
                    if (map[x, y].X < 0.02f) continue;
                    var uv = new Vector2((x + 0.5f) / map.Width, (y + 0.5f) / map.Height);
                    var points = SurfacePointsAt(mesh, uv).Select(world.TransformPoint).ToList();
                    if (points.Count == 0) continue; // the gap between two parts of the layout
                    Assert.True(points.Any(p => hits[d].Any(q => Vector3.Distance(p, q) < reach)),
                        $"{d.go.Name}: red at {uv} ({string.Join(", ", points)}) far from every hit");
                }
        }
    }

    // A splat is a disc in texture space: on the surface it must come out round and of one size on every
    // piece, not squeezed near a lathe's axis or stretched round its rim. The undersides resting on the
    // counter are never seen or hit and do not count.
    [Fact]
    public void Painted_pieces_take_splats_at_one_size_and_unstretched_all_over_their_surface()
    {
        var (_, k) = Load();
        float expected = 1f / SplatLayout.WorldPerUv;
        foreach (var data in k.SanitationCleaner.splatData)
        {
            var mesh = MeshOf(data);
            Assert.Same(mesh, data.go!.Find<MeshCollider>()!.Mesh);
            var v = mesh.Vertices;
            var t = mesh.TexCoords;
            Assert.All(t, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"{data.go.Name}: {uv} off the map"));
            float area = 0f, stretched = 0f;
            foreach (var tri in mesh.SubMeshes)
                for (int i = 0; i + 2 < tri.Length; i += 3)
                {
                    var (a, b, c) = (tri[i], tri[i + 1], tri[i + 2]);
                    var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                    float ar = cross.Length() * 0.5f;
                    if (ar < 1e-7f || cross.Y / cross.Length() < -0.5f) continue;
                    var (hi, lo) = Stretch(v[a], v[b], v[c], t[a], t[b], t[c]);
                    area += ar;
                    if (hi > 1.6f * lo || hi > expected * 1.5f || lo < expected / 1.5f) stretched += ar;
                    // A triangle reaching across the layout (between two parts, or over a cut) is
                    // stretched many times over; tiny hidden faces (the ends of the handle's wires) aside.
                    if (ar > 1e-4f)
                        Assert.True(hi < 2.5f * expected && lo > expected / 2.5f,
                            $"{data.go.Name}: a triangle at {(v[a] + v[b] + v[c]) / 3f} stretches a splat {hi / expected:0.00} x {lo / expected:0.00}");
                }
            Assert.True(stretched < 0.05f * area, $"{data.go.Name}: {stretched / area:P1} of the surface stretches a splat");
        }
    }

    /// <summary>
    /// How texture space sits on a triangle: the two stretch factors (texture units per world unit) of
    /// the map from the triangle's plane to its texture coordinates, largest first.
    /// </summary>
    private static (float Max, float Min) Stretch(Vector3 a, Vector3 b, Vector3 c, Vector2 ta, Vector2 tb, Vector2 tc)
    {
        var e1 = b - a;
        var e2 = c - a;
        var x = Vector3.Normalize(e1);
        var y = Vector3.Normalize(e2 - Vector3.Dot(e2, x) * x);
        var p1 = new Vector2(Vector3.Dot(e1, x), 0f);
        var p2 = new Vector2(Vector3.Dot(e2, x), Vector3.Dot(e2, y));
        var q1 = tb - ta;
        var q2 = tc - ta;
        // J · [p1 p2] = [q1 q2], so J = [q1 q2] · [p1 p2]⁻¹; then its singular values.
        float det = p1.X * p2.Y - p2.X * p1.Y;
        float i00 = p2.Y / det, i01 = -p2.X / det, i10 = -p1.Y / det, i11 = p1.X / det;
        float j00 = q1.X * i00 + q2.X * i10, j01 = q1.X * i01 + q2.X * i11;
        float j10 = q1.Y * i00 + q2.Y * i10, j11 = q1.Y * i01 + q2.Y * i11;
        float s = j00 * j00 + j01 * j01 + j10 * j10 + j11 * j11;
        float d = FMath.Abs(j00 * j11 - j01 * j10);
        float root = FMath.Sqrt(FMath.Max(s * s - 4f * d * d, 0f));
        return (FMath.Sqrt((s + root) * 0.5f), FMath.Sqrt(FMath.Max((s - root) * 0.5f, 0f)));
    }

    /// <summary>The texture coordinate of the mesh's surface point nearest to <paramref name="p"/> (mesh space).</summary>
    private static Vector2 ClosestUv(Mesh mesh, Vector3 p)
    {
        var v = mesh.Vertices;
        var t = mesh.TexCoords;
        float best = float.MaxValue;
        var uv = Vector2.Zero;
        foreach (var tri in mesh.SubMeshes)
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                var (a, b, c) = (tri[i], tri[i + 1], tri[i + 2]);
                var (q, w) = ClosestOnTriangle(p, v[a], v[b], v[c]);
                float d = Vector3.DistanceSquared(p, q);
                if (d >= best) continue;
                best = d;
                uv = t[a] * w.X + t[b] * w.Y + t[c] * w.Z;
            }
        return uv;
    }

    /// <summary>The mesh-space points whose texture coordinate is <paramref name="uv"/> (one per triangle covering it).</summary>
    private static IEnumerable<Vector3> SurfacePointsAt(Mesh mesh, Vector2 uv)
    {
        var v = mesh.Vertices;
        var t = mesh.TexCoords;
        foreach (var tri in mesh.SubMeshes)
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                var (a, b, c) = (tri[i], tri[i + 1], tri[i + 2]);
                var e1 = t[b] - t[a];
                var e2 = t[c] - t[a];
                float det = e1.X * e2.Y - e2.X * e1.Y;
                if (FMath.Abs(det) < 1e-12f) continue;
                var r = uv - t[a];
                float wb = (r.X * e2.Y - e2.X * r.Y) / det;
                float wc = (e1.X * r.Y - r.X * e1.Y) / det;
                if (wb < -1e-4f || wc < -1e-4f || wb + wc > 1f + 1e-4f) continue;
                yield return v[a] * (1f - wb - wc) + v[b] * wb + v[c] * wc;
            }
    }

    /// <summary>The point of triangle abc nearest to p, and its barycentric weights.</summary>
    private static (Vector3 Point, Vector3 Weights) ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return (a, new Vector3(1, 0, 0));
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return (b, new Vector3(0, 1, 0));
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            float w = d1 / (d1 - d3);
            return (a + w * ab, new Vector3(1 - w, w, 0));
        }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return (c, new Vector3(0, 0, 1));
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            float w = d2 / (d2 - d6);
            return (a + w * ac, new Vector3(1 - w, 0, w));
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            float w = (d4 - d3) / (d4 - d3 + (d5 - d6));
            return (b + w * (c - b), new Vector3(0, 1 - w, w));
        }
        float denom = 1f / (va + vb + vc);
        float wv = vb * denom, ww = vc * denom;
        return (a + ab * wv + ac * ww, new Vector3(1 - wv - ww, wv, ww));
    }
}
