/*
 * Checks that water drops paint red splats into a SplatMapper's map at the texture coordinate they
 * hit, and that a panel's material shows that map. The first tests go the whole way: Scene fires a
 * real particle at a panel, its collision reaches the Cleaner, and the Cleaner paints through the
 * mapper listed for that object. The later ones call Init and SplatAtCoordinate directly, without
 * a scene object. Maps are read back through RedCentre, which gives the place and amount of paint,
 * and through single samples.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

public class SplatPaintingTests
{
    /// <summary>A unit quad in the xy plane facing +z; texture coordinates span it, (0, 0) bottom-left.</summary>
    private static Mesh Quad()
    {
        // Corners run from -0.5 to 0.5 and coordinates from 0 to 1, so a local position is the
        // texture coordinate less 0.5. Spray relies on this.
        var m = new Mesh("quad")
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            TexCoords = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        };
        // Both triangles run counter-clockwise as seen from +z.
        m.SubMeshes.Add(new[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }

    private sealed class Scene
    {
        /// <summary>
        /// The long frame of 0.1 s lets a drop at 10 units per second cross a panel within a single
        /// Step.
        /// </summary>
        public readonly HeadlessHost Host = new(frameTime: 0.1f);
        public readonly ParticleEmitter Hose;
        public readonly Cleaner Cleaner;

        public Scene()
        {
            var o = new SceneObject("hose");
            Hose = o.Add<ParticleEmitter>();
            Hose.PlayOnCreate = false;
            // The emitter makes no drops of its own, so the only paint comes from those that Spray
            // places.
            Hose.RateOverTime = 0f;
            Hose.StartLifetime = 10f;
            // In world space a drop's position and velocity are room values, as Spray computes
            // them.
            Hose.SimulationSpace = SimulationSpace.World;
            Hose.CollisionEnabled = true;
            // A drop loses its whole life at the first hit, so it paints once and is gone.
            Hose.LifetimeLoss = 1f;
            Cleaner = o.Add<Cleaner>();
        }

        /// <summary>A painted panel standing turned and scaled in the room, with a renderer unless told otherwise.</summary>
        public SceneObject Panel(string name, Vector3 at, bool renderer = true)
        {
            var p = new SceneObject(name);
            p.Transform.Position = at;
            // Turned and scaled so that a hit only maps to the right coordinate if the panel's
            // transform is taken into account.
            p.Transform.EulerDegrees = new Vector3(0, 30, 0);
            p.Transform.LocalScale = new Vector3(2, 2, 1);
            if (renderer)
            {
                var r = p.Add<MeshRenderer>();
                r.Mesh = Quad();
                r.SharedMaterial = new Material(new Shader("PaintedTest", "", ""), "painted");
            }
            // Added with or without a renderer, so drops still hit a bare panel and the lack of
            // paint there is not just a miss.
            p.Add<MeshCollider>().Mesh = Quad();
            return p;
        }

        /// <summary>Sends one drop straight at the point of <paramref name="panel"/> at texture coordinate <paramref name="uv"/>.</summary>
        public void Spray(SceneObject panel, Vector2 uv)
        {
            // For (0.25, 0.75) the local point is (-0.25, 0.25, 0). The scale makes it (-0.5, 0.5,
            // 0) before the turn and the panel's position are applied.
            var target = panel.Transform.TransformPoint(new Vector3(uv.X - 0.5f, uv.Y - 0.5f, 0));
            var normal = panel.Transform.TransformDirection(Vector3.UnitZ);
            var drop = new Particle
            {
                Position = target + normal * 0.5f,
                Velocity = -normal * 10f, // one unit per frame: through the surface in the next frame
                RemainingLifetime = 10f,
                StartLifetime = 10f,
                Size = 0.05f,
                Color = Color.White,
            };
            // Replaces whatever the emitter held, so exactly one drop is in flight. It starts half
            // a unit in front of the panel and would end half a unit behind it.
            Hose.SetParticles(new[] { drop }, 1);
            Host.Step();
        }
    }

    private static SplatMapper Mapper(int w = 64, int h = 64) => new() { splatMapSize = new Int2(w, h) };

    /// <summary>The red-weighted centre of a map, in texture coordinates, and its total red.</summary>
    private static (Vector2 Centre, float Total) RedCentre(OffscreenTexture map)
    {
        var sum = Vector2.Zero;
        float total = 0f;
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
            {
                float r = map[x, y].X;
                // Uses the middle of each texel. On a map 64 wide, columns 15 and 16 lie at 15.5 /
                // 64 and 16.5 / 64, whose mean is exactly 0.25.
                sum += r * new Vector2((x + 0.5f) / map.Width, (y + 0.5f) / map.Height);
                total += r;
            }
        // An unpainted map has no centre. NaN makes a comparison with a real coordinate fail,
        // where zero could pass for a corner.
        return (total > 0 ? sum / total : new Vector2(float.NaN), total);
    }

    [Fact]
    public void A_drop_leaves_a_red_splat_at_its_texture_coordinate_that_the_material_shows_and_splats_add_up()
    {
        var s = new Scene();
        var panel = s.Panel("pot", new Vector3(0, 1, -2));
        var mapper = Mapper();
        s.Cleaner.splatData.Add(new SplatData { go = panel, splatMapper = mapper });
        // By the end of this frame the Cleaner has set the mapper up and put its still blank map
        // on the panel's material, so the map is fetched only afterwards.
        s.Host.Step();

        var map = mapper.SplatMap!;
        Assert.Same(map, panel.Find<Renderer>()!.Material!.GetTexture("_Splat"));
        Assert.Equal(0f, RedCentre(map).Total);

        s.Spray(panel, new Vector2(0.25f, 0.75f));
        var (centre, once) = RedCentre(map);
        Assert.True(once > 0f);
        Assert.Equal(0.25f, centre.X, 2);
        Assert.Equal(0.75f, centre.Y, 2);
        var atCentre = map.Sample(new Vector2(0.25f, 0.75f));
        Assert.InRange(atCentre.X, 0.7f, 1.0001f);
        Assert.Equal(0f, atCentre.Y);
        Assert.Equal(0f, atCentre.Z);
        // The opposite quarter of the map must stay untouched, all four channels included.
        Assert.Equal(Vector4.Zero, map.Sample(new Vector2(0.75f, 0.25f)));

        // The second pass starts from the map that holds the first splat.
        s.Spray(panel, new Vector2(0.25f, 0.75f));
        // Doubling holds only if the second splat adds to the first and nothing is cut off at one:
        // with at least 0.7 at the centre, the sum there is 1.4 or more.
        Assert.Equal(2f * once, RedCentre(map).Total, 3);
        Assert.Equal(2f * atCentre.X, map.Sample(new Vector2(0.25f, 0.75f)).X, 3);
    }

    [Fact]
    public void Only_the_first_entry_for_an_object_is_painted_and_unlisted_or_bare_objects_stay_clean()
    {
        var s = new Scene();
        var panel = s.Panel("pot", new Vector3(0, 1, -2));
        var unlisted = s.Panel("wall", new Vector3(3, 1, -2));
        var bare = s.Panel("bare", new Vector3(-3, 1, -2), renderer: false);
        var first = Mapper();
        var second = Mapper();
        var bareMapper = Mapper();
        var noPainter = new SplatData { go = unlisted, splatMapper = null };
        s.Cleaner.splatData.AddRange(new[]
        {
            new SplatData { go = panel, splatMapper = first },
            new SplatData { go = panel, splatMapper = second },
            new SplatData { go = bare, splatMapper = bareMapper },
        });
        // Both mappers for the panel get a map here, which is why the second one can be read as
        // blank below.
        s.Host.Step();

        s.Spray(panel, new Vector2(0.5f, 0.5f));
        Assert.True(RedCentre(first.SplatMap!).Total > 0f);
        Assert.Equal(0f, RedCentre(second.SplatMap!).Total);

        s.Spray(unlisted, new Vector2(0.5f, 0.5f)); // no entry at all
        // Added while the scene is running, so the next drop meets an entry whose mapper is null
        // and must pass without an exception.
        s.Cleaner.splatData.Add(noPainter);
        s.Spray(unlisted, new Vector2(0.5f, 0.5f)); // an entry without a painter
        s.Spray(bare, new Vector2(0.5f, 0.5f));     // listed, but nothing to show a map on
        // With no renderer to show it on, the mapper was never given a map, although its entry was
        // listed from the start.
        Assert.Null(bareMapper.SplatMap);
        Assert.Equal(0f, RedCentre(second.SplatMap!).Total);
    }

    [Fact]
    public void Init_without_a_material_still_makes_both_textures_and_the_draw_material_at_the_set_size()
    {
        _ = new HeadlessHost();
        var mapper = Mapper(256, 128);
        // Init takes null for the material, and the map it returns is the one SplatMap holds.
        var map = mapper.Init(null);
        Assert.Same(map, mapper.SplatMap);
        Assert.Equal((256, 128), (map.Width, map.Height));
        Assert.Equal((256, 128), (mapper.SplatMapTemp!.Width, mapper.SplatMapTemp.Height));
        Assert.NotNull(mapper.DrawMaterial);
        Assert.Same(SplatShaders.Draw, mapper.DrawMaterial!.Shader);

        // A splat only touches its footprint and keeps to the coordinate it was given.
        mapper.SplatAtCoordinate(new Vector2(0.9f, 0.1f), Color.Red, 4f);
        // The map is twice as wide as high, so swapped or shared sizes would shift the centre. At
        // divisor 4 the radius is 0.025, so no edge cuts the splat and its centre stays true.
        Assert.Equal(0.9f, RedCentre(map).Centre.X, 2);
        Assert.Equal(0.1f, RedCentre(map).Centre.Y, 2);
        // Texel (10, 100) lies near (0.04, 0.79), far from the splat at (0.9, 0.1).
        Assert.Equal(Vector4.Zero, map[10, 100]);

        mapper.Dispose();
        Assert.Null(mapper.SplatMap);
        // The local reference still reaches the texture after the mapper has dropped it, so its
        // release can be checked.
        Assert.True(map.IsReleased);
        // Passes simply by not throwing.
        mapper.SplatAtCoordinate(new Vector2(0.5f, 0.5f), Color.Red, 2f); // nothing left to paint into
    }

    /// <summary>
    /// The second value is the expected radius in texture coordinates, 0.1 over the divisor. For
    /// divisor 4 that is 0.025, so the map is red at 0.52 and blank at 0.5325. One texel of the 200
    /// is 0.005, fine enough to tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(2f, 0.05f)]
    [InlineData(4f, 0.025f)]
    public void A_larger_divisor_paints_a_smaller_splat(float divisor, float radius)
    {
        _ = new HeadlessHost();
        var mapper = Mapper(200, 200);
        var map = mapper.Init(null);
        mapper.SplatAtCoordinate(new Vector2(0.5f, 0.5f), new Color(1, 0, 0, 1), divisor);
        // Painted just inside the rim, untouched just outside it.
        Assert.True(map.Sample(new Vector2(0.5f + radius * 0.8f, 0.5f)).X > 0f);
        Assert.Equal(0f, map.Sample(new Vector2(0.5f + radius * 1.3f, 0.5f)).X);
        // The divisor changes only the size: the middle stays close to full red for each of them,
        // with a little room above one for rounding.
        Assert.InRange(map.Sample(new Vector2(0.5f, 0.5f)).X, 0.9f, 1.0001f);
    }
}
