/*
 * Checks Flasher, which flashes a renderer by appending a material slot, ramping a float on it and
 * then taking the slot away, while a particle burst shows above the object. Rig builds a scene
 * with one flasher, its shared flash material and a burst template, and hands out renderers with
 * plain materials. The tests call Flash and then step the host, since the ramp moves on with each
 * step. The last test covers the shader's glow curve by itself.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Core;

public class FlasherTests
{
    /// <summary>
    /// This shader has no flash property, so a flash value written to one of a renderer's own
    /// materials would show up in HasProperty.
    /// </summary>
    private static readonly Shader Plain = new("test/plain", "", "");

    // Frames of 1/8 s and flashes of 1/2 s keep every clock value exact.
    private sealed class Rig : IDisposable
    {
        public readonly GameScene Scene = new(frameTime: 0.125f);
        public Flasher Flasher = null!;
        public Material FlashMat = null!;
        public SceneObject BurstTemplate = null!;

        public Rig()
        {
            Scene.Build(() =>
            {
                Flasher = new SceneObject("GameController").Add<Flasher>();
                FlashMat = FlashShader.CreateMaterial();
                Flasher.flashMat = FlashMat;
                BurstTemplate = SceneObject.Template("Burst");
                Flasher.flashPs = BurstTemplate.Add<ParticleEmitter>();
            });
            Scene.Host.Step();
        }

        public MeshRenderer Renderer(string name, int materials)
        {
            var r = new SceneObject(name).Add<MeshRenderer>();
            r.SharedMaterials = Enumerable.Range(0, materials).Select(i => new Material(Plain, $"{name}{i}")).ToList();
            return r;
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Reads the last slot, which belongs to the newest flash, so the result has a meaning while a
    /// flash is running.
    /// </summary>
    private static float FlashOf(Renderer r) => r.DrawnMaterial(r.SlotCount - 1).GetFloat(Flasher.FlashProperty);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Flash_adds_a_last_slot_ramps_it_and_puts_back_exactly_what_was_there(int materials)
    {
        using var rig = new Rig();
        var r = rig.Renderer("piece", materials);
        var before = r.Materials;

        rig.Flasher.Flash(r, 0.5f);
        Assert.Equal(materials + 1, r.SlotCount);
        var slot = r.DrawnMaterial(materials);
        Assert.NotSame(rig.FlashMat, slot);                  // the renderer's own copy
        Assert.Same(rig.FlashMat.Shader, slot.Shader);

        var ramp = new List<float> { FlashOf(r) };
        // 0.5 s is four steps of 0.125 s, so each step adds 0.25.
        for (int i = 0; i < 4; i++) { rig.Scene.Host.Step(); ramp.Add(FlashOf(r)); }
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, ramp);
        Assert.Equal(materials + 1, r.SlotCount);            // written as 1, still shown this frame

        rig.Scene.Host.Step();
        Assert.Equal(before, r.SharedMaterials);             // same instances, same order
        Assert.Equal(0f, rig.FlashMat.GetFloat(Flasher.FlashProperty)); // the shared asset never moved
    }

    [Fact]
    public void Renderers_flashed_together_follow_their_own_ramps()
    {
        using var rig = new Rig();
        var a = rig.Renderer("a", 1);
        var b = rig.Renderer("b", 2);
        rig.Flasher.Flash(a, 0.5f);
        rig.Scene.Host.Step();
        rig.Flasher.Flash(b, 0.25f);
        rig.Scene.Host.Step();
        Assert.Equal(0.5f, FlashOf(a));
        Assert.Equal(0.5f, FlashOf(b));
        rig.Scene.Host.Step();
        Assert.Equal(0.75f, FlashOf(a));
        Assert.Equal(1f, FlashOf(b));
        rig.Scene.Host.Step();
        // The two counts are equal for opposite reasons: b, with two materials, reached 1 a step
        // ago and has lost its flash slot, while a, with one material, has just reached 1 and
        // keeps its slot for this step.
        Assert.Equal(2, b.SlotCount);
        Assert.Equal(2, a.SlotCount);
    }

    [Fact]
    public void Re_flash_while_flashing_runs_both_ramps_and_ends_with_the_original_materials()
    {
        using var rig = new Rig();
        var r = rig.Renderer("bottle", 3);
        var before = r.Materials;
        var h = rig.Scene.Host;

        rig.Flasher.Flash(r, 0.5f);
        var first = r.DrawnMaterial(3);
        h.Step(2);
        rig.Flasher.Flash(r, 0.5f);
        var second = r.DrawnMaterial(4);
        Assert.Equal(5, r.SlotCount);
        Assert.Equal(0.5f, first.GetFloat(Flasher.FlashProperty));
        Assert.Equal(0f, second.GetFloat(Flasher.FlashProperty));

        h.Step(3);                                            // the first ends; the second is half-way
        // The first flash began five steps ago and is gone, which moves the second from slot 4 to
        // slot 3. A flash therefore has to take out its own material: removing the last slot would
        // end the one still running.
        Assert.Equal(new[] { before[0], before[1], before[2], second }, r.SharedMaterials);
        Assert.Equal(0.75f, second.GetFloat(Flasher.FlashProperty));
        h.Step(2);
        Assert.Equal(before, r.SharedMaterials);              // no flash slot left behind
        Assert.All(before, m => Assert.False(m.HasProperty(Flasher.FlashProperty)));
    }

    [Fact]
    public void Burst_shows_two_units_above_the_object_and_goes_after_two_seconds()
    {
        using var rig = new Rig();
        var r = rig.Renderer("sack", 1);
        r.Transform.Position = new Vector3(1, 0.5f, -3);
        r.Transform.Rotation = MathUtil.FromEuler(30, 45, 0);
        // Rotation and scale are set so that an offset in the object's own space would miss. The
        // burst must sit at 0.5 + 2 = 2.5 in world height and keep the template's rotation.
        r.Transform.LocalScale = new Vector3(3, 3, 3);
        rig.BurstTemplate.Transform.Rotation = MathUtil.FromEuler(-90, 0, 0);

        rig.Flasher.Flash(r, 0.25f);
        // Single also demands that the template itself, which has the same name, is not among the
        // roots.
        var burst = rig.Scene.Runtime.Scenes.Roots.Single(o => o.Name == "Burst");
        Assert.Equal(new Vector3(1, 2.5f, -3), burst.Transform.Position);
        Assert.Equal(rig.BurstTemplate.Transform.Rotation, burst.Transform.Rotation);
        Assert.NotNull(burst.Find<ParticleEmitter>());

        rig.Scene.Host.Step(15);                              // 1.875 s
        Assert.True(burst.IsLive());
        rig.Scene.Host.Step();                                // 2 s
        Assert.False(burst.IsLive());
    }

    [Fact]
    public void A_second_flasher_removes_its_object_and_a_destroyed_one_counts_as_absent()
    {
        using var rig = new Rig();
        var other = new SceneObject("Other");
        other.Add<Flasher>();
        rig.Scene.Host.Step();
        Assert.False(other.IsLive());
        Assert.Same(rig.Flasher, Flasher.Instance);

        rig.Flasher.Object.DestroyNow();
        Assert.Null(Flasher.Instance);
        var fresh = new SceneObject("Fresh").Add<Flasher>();
        // The new flasher takes the place as it is added, without a step.
        Assert.Same(fresh, Flasher.Instance);
    }

    [Fact]
    public void Overlay_glow_rises_then_fades_to_nothing()
    {
        // The curve is back at 0 when the ramp reaches 1, so the additive overlay adds nothing in
        // its last frame and the slot can go without a visible jump.
        Assert.Equal(0f, FlashShader.Pulse(0f));
        Assert.True(FlashShader.Pulse(0.22f) > 0.99f);
        Assert.True(FlashShader.Pulse(0.6f) is > 0f and < 1f);
        Assert.Equal(0f, FlashShader.Pulse(1f));
        Assert.True(FlashShader.Shader.Additive);
        Assert.Contains("uniform float _Flash;", FlashShader.Fragment);
    }
}
