/*
 * Checks which material instances a mesh renderer hands out and which sub-mesh a material slot
 * draws. The first test takes one renderer through reading its materials, writing the list back,
 * shrinking it and being cloned, so each step depends on the state left by the one before. The
 * second needs only a mesh with a given number of sub-meshes.
 */
namespace Brewhouse.Engine.Tests;

public class MaterialSlotTests
{
    private static readonly Shader Plain = new("test/plain", "", "");

    [Fact]
    public void Reading_materials_gives_own_instances_and_leaves_shared_ones_alone()
    {
        _ = new HeadlessHost();
        var shared = new Material(Plain, "shared");
        shared.SetFloat("_Flash", 0.1f);
        var a = new SceneObject("a").Add<MeshRenderer>();
        var b = new SceneObject("b").Add<MeshRenderer>();
        a.SharedMaterials = new List<Material> { shared };
        b.SharedMaterials = new List<Material> { shared };

        var mineA = a.Materials[0];
        mineA.SetFloat("_Flash", 0.7f);
        Assert.NotSame(shared, mineA);
        Assert.Same(mineA, a.Materials[0]);                // the same instance on every read
        Assert.Same(mineA, a.DrawnMaterial(0));            // and that is what draws
        Assert.Equal(0.1f, shared.GetFloat("_Flash"));
        // b started from the same shared material, so a write leaking out of a's instance would
        // read 0.7 here.
        Assert.Equal(0.1f, b.Materials[0].GetFloat("_Flash"));

        // Putting a read list back keeps the instances (no second copy).
        var list = a.Materials;
        // Slot 1 now holds the shared material itself, so the next read must swap in an own
        // instance there while slot 0 keeps its one.
        list.Add(shared);
        a.Materials = list;
        var again = a.Materials;
        Assert.Same(mineA, again[0]);
        Assert.NotSame(shared, again[1]);
        a.Materials = new List<Material> { mineA };
        Assert.Equal(1, a.SlotCount);

        // A clone reads copies of its own.
        var clone = a.Object.Clone().Find<MeshRenderer>()!;
        Assert.NotSame(mineA, clone.Materials[0]);
        Assert.Equal(0.7f, clone.Materials[0].GetFloat("_Flash"));
    }

    /// <summary>
    /// The result is the smaller of slot and subMeshes - 1: slot 3 of one sub-mesh gives 0, and a
    /// mesh without sub-meshes gives -1.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 2, 1)]   // an extra slot draws the last sub-mesh again
    [InlineData(1, 3, 0)]
    [InlineData(0, 0, -1)]
    public void Slots_beyond_the_sub_meshes_draw_the_last_one(int subMeshes, int slot, int expected)
    {
        _ = new HeadlessHost();
        var mesh = new Mesh();
        for (int i = 0; i < subMeshes; i++) mesh.SubMeshes.Add(new[] { 0, 1, 2 });
        var r = new SceneObject("r").Add<MeshRenderer>();
        r.Mesh = mesh;
        Assert.Equal(expected, r.SubMeshForSlot(slot));
    }
}
