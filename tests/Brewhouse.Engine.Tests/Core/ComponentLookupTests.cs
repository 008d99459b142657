/*
 * Tests of component lookup on a small tree of objects: the nearest match, the list of matches,
 * the presence check and the tag comparison. The tree tests build the same five-object tree
 * through one helper, put a Mark on the objects a case names, and compare object names rather than
 * components, so each case reads as plain text. Each test makes a HeadlessHost before its first
 * SceneObject, and that order has to be kept.
 */
namespace Brewhouse.Engine.Tests;

/// <summary>How an object finds components on itself and down its tree: own first, depth-first, inactive parts by choice.</summary>
public class ComponentLookupTests
{
    private sealed class Mark : Behaviour { }

    // root > a (switched off) > a1, root > b > b1; a Mark on each object named.
    private static Dictionary<string, SceneObject> Tree(params string[] marked)
    {
        // Keyed by name so that a test case can pick its start and its marks as strings. SetParent
        // runs for a before b, which gives the branch order that the depth-first cases rely on.
        var o = new Dictionary<string, SceneObject>();
        foreach (var name in new[] { "root", "a", "a1", "b", "b1" }) o[name] = new SceneObject(name);
        o["a"].Transform.SetParent(o["root"].Transform);
        o["a1"].Transform.SetParent(o["a"].Transform);
        o["b"].Transform.SetParent(o["root"].Transform);
        o["b1"].Transform.SetParent(o["b"].Transform);
        // Only a is switched off; a1 keeps its own setting and is passed over because of its
        // parent.
        o["a"].Active = false;
        foreach (var name in marked) o[name].Add<Mark>();
        return o;
    }

    /// <summary>
    /// A lookup that finds nothing gives null here too, which matches the null expected in the test
    /// data.
    /// </summary>
    private static string? NameOf(Component? c) => c?.Object.Name;

    [Theory]
    [InlineData("root", "root,b1", false, "root")] // its own first
    [InlineData("root", "a1,b1", false, "b1")]     // past the switched-off branch
    [InlineData("root", "a1,b1", true, "a1")]      // depth-first, the first branch first
    [InlineData("root", "a1", false, null)]
    [InlineData("root", "a1", true, "a1")]
    [InlineData("a", "a", false, null)]            // a switched-off object finds nothing, not even its own
    [InlineData("a", "a", true, "a")]
    [InlineData("b", "a1", true, null)]            // never outside its own tree
    public void Find_in_children_looks_at_itself_then_down_the_tree(string from, string marked, bool includeInactive, string? found)
    {
        _ = new HeadlessHost();
        var tree = Tree(marked.Split(','));
        // With marks on a1 and b1 and inactive parts left out, root has no mark, a is off so a1 is
        // not reached, b has none, and b1 is the answer.
        Assert.Equal(found, NameOf(tree[from].FindInChildren<Mark>(includeInactive)));
    }

    [Theory]
    [InlineData(true, "root,a,a1,b,b1")]
    [InlineData(false, "root,b,b1")]
    public void Find_all_in_children_collects_the_tree_in_order_switched_off_branches_by_choice(bool includeInactive, string found)
    {
        _ = new HeadlessHost();
        var tree = Tree("root", "a", "a1", "b", "b1");
        Assert.Equal(found, string.Join(",", tree["root"].FindAllInChildren<Mark>(includeInactive).Select(NameOf)));
    }

    [Fact]
    public void Find_all_and_has_see_the_components_still_there()
    {
        _ = new HeadlessHost();
        var o = new SceneObject("o");
        Assert.False(o.Has<Mark>());
        Assert.Empty(o.FindAll<Mark>());
        var first = o.Add<Mark>();
        var second = o.Add<Mark>();
        // A component of another type, so that the list below shows filtering by type as well as
        // order of adding.
        o.Add<BoxCollider>();
        Assert.True(o.Has<Mark>());
        Assert.Equal(new[] { first, second }, o.FindAll<Mark>());
        first.DestroyNow();
        Assert.Equal(new[] { second }, o.FindAll<Mark>());
        Assert.Same(second, o.Find<Mark>());
        second.DestroyNow();
        Assert.False(o.Has<Mark>());
    }

    [Theory]
    [InlineData(null, "Untagged", true)] // a new object's tag
    [InlineData(null, "", false)]
    [InlineData("Siphon", "Siphon", true)]
    [InlineData("Siphon", "siphon", false)]
    [InlineData("Siphon", "Untagged", false)]
    public void Compare_tag_matches_the_tag_exactly(string? tag, string asked, bool matches)
    {
        _ = new HeadlessHost();
        var o = new SceneObject("o");
        if (tag is not null) o.Tag = tag;
        Assert.Equal(matches, o.CompareTag(asked));
    }
}
