/*
 * Checks the geometry that MeshBuilder generates, and how a light is aimed and looked up. Most
 * mesh tests build a shape by name through Make and test a rule on the result: winding and unit
 * normals for all the named shapes, outward normals for the convex ones, extents for the lathed
 * ones. The tests of cylinder rims, Combine and a too short profile call the builder directly. The
 * light test hands its own runtime to the object it creates and to Light.Find.
 */
using System.Numerics;

namespace Brewhouse.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// A name added here needs a case in Make, which throws for names it does not know.
    /// </summary>
    public static TheoryData<string> AllMeshes => new() { "box", "plane", "quad", "sphere", "cylinder", "cone", "pot", "bottle", "glass", "funnel", "mirrored" };

    /// <summary>
    /// The cylinder and cone sizes here must agree with the heights and radii expected by the lathe
    /// shape test; pot, bottle, glass and funnel are measured there at their default sizes.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 0.5f)),
        "plane" => MeshBuilder.Plane(new Vector2(2f, 3f), 3, 2),
        "quad" => MeshBuilder.Quad(new Vector2(1f, 0.5f)),
        "sphere" => MeshBuilder.Sphere(0.5f),
        "cylinder" => MeshBuilder.Cylinder(0.3f, 1f),
        "cone" => MeshBuilder.Cone(0.3f, 0.6f),
        "pot" => MeshBuilder.Pot(),
        "bottle" => MeshBuilder.Bottle(),
        "glass" => MeshBuilder.Glass(),
        "funnel" => MeshBuilder.Funnel(),
        // A mirroring placement must not turn the faces inside out.
        "mirrored" => MeshBuilder.Combine(new[] { (MeshBuilder.Cylinder(0.3f, 1f), Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(2f, 0f, 0f)) }),
        _ => throw new ArgumentException(kind),
    };

    // Back faces are culled, so a triangle wound against its normals is a hole in the prop.
    [Theory, MemberData(nameof(AllMeshes))]
    public void Every_triangle_faces_where_its_normals_point_and_every_attribute_is_there(string kind)
    {
        var m = Make(kind);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.TexCoords.Length);
        Assert.NotEmpty(m.SubMeshes);
        int faces = 0;
        foreach (var tri in m.SubMeshes)
        {
            Assert.Equal(0, tri.Length % 3);
            for (int i = 0; i < tri.Length; i += 3)
            {
                Assert.All(new[] { tri[i], tri[i + 1], tri[i + 2] }, ix => Assert.InRange(ix, 0, m.Vertices.Length - 1));
                var a = m.Vertices[tri[i]]; var b = m.Vertices[tri[i + 1]]; var c = m.Vertices[tri[i + 2]];
                // The cross product of two edges is perpendicular to the triangle and flips with
                // the order of its corners; its length is twice the area.
                var geo = Vector3.Cross(b - a, c - a);
                // A triangle with almost no area has no usable direction, so it is skipped; the
                // count in faces stops a mesh from passing because all of its triangles were.
                if (geo.Length() < 1e-7f) continue;
                var n = m.Normals[tri[i]] + m.Normals[tri[i + 1]] + m.Normals[tri[i + 2]];
                Assert.True(Vector3.Dot(geo, n) > 0f, $"{kind}: triangle {i / 3} is wound against its normals");
                faces++;
            }
        }
        Assert.True(faces > 0);
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(m.TexCoords, t => { Assert.InRange(t.X, 0f, 1f); Assert.InRange(t.Y, 0f, 1f); });
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    public void Convex_solids_have_normals_pointing_away_from_their_middle(string kind)
    {
        var m = Make(kind);
        var centre = m.Bounds.Center;
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            var outward = m.Vertices[i] - centre;
            // A vertex at the middle has no outward direction to compare.
            if (outward.Length() < 1e-5f) continue;
            Assert.True(Vector3.Dot(outward, m.Normals[i]) > 0f, $"{kind}: vertex {i} points inwards");
        }
    }

    [Theory]
    [InlineData("cylinder", 1f, 0.3f)]
    [InlineData("cone", 0.6f, 0.3f)]
    [InlineData("pot", 0.55f, 0.45f)]
    [InlineData("bottle", 0.75f, 0.12f)]
    [InlineData("glass", 0.5f, 0.16f)]
    [InlineData("funnel", 0.4f, 0.25f)]
    public void Lathe_shapes_stand_on_the_ground_at_their_height_and_radius(string kind, float height, float radius)
    {
        var b = Make(kind).Bounds;
        Assert.Equal(0f, b.Min.Y, 4);
        Assert.Equal(height, b.Max.Y, 4);
        // The widest point is at least the body's radius (a lip may stick out a little).
        Assert.InRange(b.Max.X, radius - 1e-4f, radius * 1.15f);
        Assert.Equal(b.Max.X, -b.Min.X, 3);
    }

    [Fact]
    public void A_cylinder_keeps_crisp_rims_while_its_side_is_smooth()
    {
        var m = MeshBuilder.Cylinder(0.5f, 1f, 16);
        // With 16 steps of 22.5 degrees, the next vertex round from X 0.5 is at about 0.462, so X
        // > 0.49 keeps just the rim vertices at that one place.
        var rim = Enumerable.Range(0, m.Vertices.Length).Where(i => FMath.Abs(m.Vertices[i].Y - 1f) < 1e-5f && m.Vertices[i].X > 0.49f).ToList();
        // The same rim point must appear with an upward normal for the cap and a level one for the
        // side; a single averaged normal would fail both checks.
        Assert.Contains(rim, i => Vector3.Dot(m.Normals[i], MathUtil.UpAxis) > 0.999f);
        Assert.Contains(rim, i => FMath.Abs(m.Normals[i].Y) < 1e-4f);
        // Side normals are radial (smooth round), not per-face.
        foreach (var i in rim.Where(i => FMath.Abs(m.Normals[i].Y) < 1e-4f))
            Assert.True(Vector3.Dot(Vector3.Normalize(m.Vertices[i] with { Y = 0 }), m.Normals[i]) > 0.999f);
    }

    [Fact]
    public void Combine_places_parts_keeps_their_colours_and_can_keep_them_apart()
    {
        var red = MeshBuilder.Tint(MeshBuilder.Box(Vector3.One), new Color(1, 0, 0));
        var plain = MeshBuilder.Box(Vector3.One);
        var parts = new[] { (red, Matrix4x4.Identity), (plain, Matrix4x4.CreateTranslation(5f, 0f, 0f)) };

        var one = MeshBuilder.Combine(parts);
        Assert.Single(one.SubMeshes);
        // Each box has 24 vertices, four for each of its six faces, so that faces do not share
        // normals.
        Assert.Equal(48, one.Vertices.Length);
        Assert.Equal(5.5f, one.Bounds.Max.X, 5);
        Assert.Equal(new Color(1, 0, 0), one.Colors![0]);
        Assert.Equal(Color.White, one.Colors[^1]);

        var two = MeshBuilder.Combine(parts, separateSubMeshes: true);
        Assert.Equal(2, two.SubMeshCount);
        // plain spans X 4.5 to 5.5 and red ends at 0.5, so this fails if the second sub-mesh's
        // indices are not shifted past red's 24 vertices.
        Assert.All(two.SubMeshes[1], i => Assert.True(two.Vertices[i].X > 4f));
    }

    [Fact]
    public void A_profile_of_one_point_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MeshBuilder.Lathe(new[] { new Vector2(1, 0) }));
    }
}

public class LightTests
{
    [Fact]
    public void Aiming_points_the_light_and_the_runtime_finds_its_running_light()
    {
        var rt = new Runtime();
        Assert.Null(Light.Find(rt));
        var o = new SceneObject("key", rt);
        var light = o.Add<Light>();
        // The vector is about 2.45 long, so Direction must come out normalised to match d.
        light.Aim(new Vector3(-1f, -2f, 1f));
        var d = Vector3.Normalize(new Vector3(-1f, -2f, 1f));
        Assert.True(Vector3.Distance(d, light.Direction) < 1e-4f);
        Assert.True(Vector3.Distance(-d, light.TowardsLight) < 1e-4f);
        Assert.Same(light, Light.Find(rt));

        // Straight down is the degenerate case of a look rotation.
        light.Aim(new Vector3(0f, -1f, 0f));
        Assert.True(Vector3.Distance(new Vector3(0f, -1f, 0f), light.Direction) < 1e-4f);

        // Turning the object off is enough to hide its light from Find; the light need not be
        // removed.
        o.Active = false;
        Assert.Null(Light.Find(rt));
        Assert.Null(Light.Find(new Runtime()));
    }
}
