/*
 * Checks how scene objects move between the roots and other parents, what destruction leaves
 * behind, and what a clone copies. Each test creates a HeadlessHost before its first SceneObject,
 * because objects built without naming a runtime land in that host's scene. The tests then change
 * the tree and read the result back through Scenes.Roots and Scenes.AllObjects, or through a log
 * filled by hooks while the host steps. Templates serve as the counter-case: they can be parented,
 * cloned and destroyed without entering the scene.
 */
namespace Brewhouse.Engine.Tests;

/// <summary>Roots as objects move between the top of the scene and other objects; destroying what is gone or never was in the scene.</summary>
public class SceneGraphTests
{
    [Fact]
    public void A_root_put_under_another_object_leaves_the_roots_and_comes_back_when_taken_out()
    {
        var host = new HeadlessHost();
        // The builder is empty, so loading scene 0 adds nothing, and the load only shows which of
        // the existing objects it removes.
        host.Runtime.Scenes.Register(0, "s", _ => { });
        var shelf = new SceneObject("shelf");
        var bottle = new SceneObject("bottle");
        Assert.Contains(bottle, host.Runtime.Scenes.Roots);

        bottle.Transform.SetParent(shelf.Transform);
        Assert.DoesNotContain(bottle, host.Runtime.Scenes.Roots);
        Assert.Single(host.Runtime.Scenes.AllObjects(), o => o == bottle); // reached once, through the shelf

        bottle.Transform.SetParent(null);
        Assert.Contains(bottle, host.Runtime.Scenes.Roots);
        Assert.Single(host.Runtime.Scenes.AllObjects(), o => o == bottle);

        // Now a root of its own, it goes with the scene even though the shelf is kept.
        shelf.MarkSurvivesSceneLoads();
        host.LoadScene(0);
        Assert.True(shelf.IsLive());
        Assert.False(bottle.IsLive());
    }

    [Fact]
    public void A_child_moved_from_one_object_to_another_stays_out_of_the_roots()
    {
        var host = new HeadlessHost();
        var shelf = new SceneObject("shelf");
        var crate = new SceneObject("crate");
        var bottle = new SceneObject("bottle");
        bottle.Transform.SetParent(shelf.Transform);
        bottle.Transform.SetParent(crate.Transform);
        // The comparison includes order: the roots stay in the order they were created, and the
        // bottle is in neither place left over from its two moves.
        Assert.Equal(new[] { shelf, crate }, host.Runtime.Scenes.Roots);
        Assert.Single(host.Runtime.Scenes.AllObjects(), o => o == bottle);
        Assert.Equal(0, shelf.Transform.ChildCount);
    }

    [Fact]
    public void A_template_put_under_another_template_never_joins_the_scene()
    {
        var host = new HeadlessHost();
        var tpl = SceneObject.Template("tpl");
        var part = SceneObject.Template("part");
        part.Transform.SetParent(tpl.Transform);
        // For a live object this call makes it a root again; a template has to stay outside even
        // then.
        part.Transform.SetParent(null);
        Assert.DoesNotContain(part, host.Runtime.Scenes.Roots);
        Assert.DoesNotContain(tpl, host.Runtime.Scenes.Roots);
        Assert.Empty(host.Runtime.Scenes.AllObjects());
    }

    [Fact]
    public void Destroying_twice_in_any_way_runs_the_destruction_hook_once_and_leaves_the_parent_without_the_child()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Journal.On(child, log, "c");
        // Lets the creation and first-frame hooks write their entries, so that after the clear
        // only what destruction causes can be in the log.
        host.Step();
        log.Clear();

        // Mixes the plain, immediate and delayed forms, so later calls meet an object that is
        // already on its way out or gone. The 60 frames that follow would bring a late second
        // destruction into the log.
        child.Destroy();
        child.DestroyNow();
        child.DestroyNow();
        child.Destroy();
        child.Destroy(0.5f);
        host.Step(60);
        Assert.Equal(new[] { "c:destroyed" }, log);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.True(parent.IsLive());
    }

    [Fact]
    public void Destroying_a_template_runs_no_hooks_and_leaves_its_clones_running()
    {
        var host = new HeadlessHost();
        host.Time.PhysicsStep = 1f;
        var log = new List<string>();
        var tpl = SceneObject.Template("tpl");
        Journal.On(tpl, log, "t");
        tpl.Add<BoxCollider>();
        var clone = tpl.Clone();
        host.Step();
        // The journal was put on the template, yet nothing was logged for the template itself; its
        // copy on the clone writes to the same log under the same label.
        Assert.Equal(new[] { "t:create", "t:first", "t:frame" }, log); // the clone's hooks

        tpl.DestroyNow();
        tpl.DestroyNow();
        host.Step();
        // Only one more frame entry from the clone: neither destruction of the template logs
        // anything.
        Assert.Equal(new[] { "t:create", "t:first", "t:frame", "t:frame" }, log);
        Assert.False(tpl.IsLive());
        Assert.True(clone.IsLive());
        // The template's own collider never reached the physics world, so the one found there must
        // be the clone's.
        Assert.Single(host.Runtime.Physics.Colliders);
        Assert.Same(clone, host.Runtime.Physics.Colliders[0].Object);
    }
    [Fact]
    public void A_clone_of_a_live_object_keeps_tag_and_layer_and_its_behaviours_start_afresh()
    {
        // Click masks and particle masks go by layer, the pot knows water by its tag.
        var host = new HeadlessHost();
        host.Time.PhysicsStep = 1f;
        var log = new List<string>();
        var water = new SceneObject("water") { Tag = "Water", Layer = 5 };
        var child = new SceneObject("drop") { Tag = "Drop", Layer = 6 };
        child.Transform.SetParent(water.Transform);
        Journal.On(water, log, "w");
        host.Step();
        log.Clear();

        var copy = water.Clone();
        Assert.Equal(("Water", 5), (copy.Tag, copy.Layer));
        var copyChild = copy.Transform.Child(0).Object;
        Assert.Equal(("Drop", 6), (copyChild.Tag, copyChild.Layer));
        Assert.Contains(copy, host.Runtime.Scenes.Roots);
        Assert.DoesNotContain(copyChild, host.Runtime.Scenes.Roots);
        host.Step();
        // The copy's create entry comes from the Clone call, and first comes from the step. Of the
        // two frame entries one is the original's, which does not start again, and one is the
        // copy's.
        Assert.Equal(new[] { "w:create", "w:first", "w:frame", "w:frame" }, log);
    }

    /// <summary>
    /// Holds references in each shape the clone test covers: a plain field, a private field behind
    /// a property, an array, a list, and arrays nested in a list.
    /// </summary>
    private sealed class Links : Behaviour
    {
        public SceneObject? One;
        private Transform? _part;
        public SceneObject[] Array = [];
        public List<SceneObject> List = new();
        public List<Transform[]> Nested = new();
        public Transform? Part { get => _part; set => _part = value; }
    }

    [Fact]
    public void A_clone_points_into_its_own_tree_through_fields_arrays_and_lists_and_leaves_the_original_alone()
    {
        // The native build finds these fields through the components' annotation: a reference left on
        // the template would move the template's parts from the clone.
        _ = new HeadlessHost();
        // Not in the template's tree, so a clone must keep pointing at this very object instead of
        // copying it.
        var outside = new SceneObject("outside");
        var tpl = SceneObject.Template("tpl");
        var part = SceneObject.Template("part");
        part.Transform.SetParent(tpl.Transform);
        var links = tpl.Add<Links>();
        links.One = part;
        links.Part = part.Transform;
        // Array and list hold the same two objects in opposite order, so the checks below also
        // show that each replaced reference keeps its index.
        links.Array = [part, outside];
        links.List = [outside, part];
        links.Nested = [[part.Transform, outside.Transform]];

        var clone = tpl.Clone();
        var copy = clone.Find<Links>()!;
        var clonePart = clone.Transform.Child(0).Object;
        Assert.NotSame(part, clonePart);
        Assert.Same(clonePart, copy.One);
        Assert.Same(clonePart.Transform, copy.Part);
        Assert.Equal(new[] { clonePart, outside }, copy.Array);
        Assert.Equal(new[] { outside, clonePart }, copy.List);
        Assert.Equal(new[] { clonePart.Transform, outside.Transform }, Assert.Single(copy.Nested));

        // These would fail if the clone shared the containers and swapped the references in place.
        Assert.Equal(new[] { part, outside }, links.Array);
        Assert.Equal(new[] { outside, part }, links.List);
        Assert.Equal(new[] { part.Transform, outside.Transform }, Assert.Single(links.Nested));
        Assert.NotSame(links.List, copy.List);
    }
}
