/*
 * Tests of when destroyed objects and components stop being live: at once, at the end of the
 * frame, after a delay, or through a scene load. Each test holds on to its references from before
 * the destruction and asks IsLive afterwards, since the C# object outlasts the engine's one. Time
 * moves only through the host's Step, so delays are checked by counting frames.
 */
namespace Brewhouse.Engine.Tests;

public class DestructionTests
{
    private sealed class Marker : Behaviour { }

    [Fact]
    public void Destroy_now_at_end_of_frame_and_after_a_delay_take_the_whole_tree()
    {
        var h = new HeadlessHost(frameTime: 0.1f);
        SceneObject Tree(string name)
        {
            var root = new SceneObject(name);
            var child = new SceneObject(name + "/child");
            child.Transform.SetParent(root.Transform);
            child.Add<Marker>();
            return root;
        }
        var now = Tree("now");
        var eof = Tree("eof");
        var later = Tree("later");
        // Fetched while the tree is whole, so that the child can still be asked about once its
        // parent is gone.
        var child = now.Transform.Child(0).Object;

        now.DestroyNow();
        Assert.False(now.IsLive());
        Assert.False(child.IsLive());
        Assert.False(child.Find<Marker>().IsLive());
        Assert.DoesNotContain(now, h.Runtime.Scenes.Roots);

        // Without a delay the object stays live and is only flagged; the end of the next frame
        // removes it.
        eof.Destroy();
        Assert.True(eof.IsLive());
        Assert.True(eof.DestroyScheduled);
        h.Step();
        Assert.False(eof.IsLive());

        h.Time.TimeScale = 0.5f; // the delay is in scaled seconds
        // At half speed a 0.1 s frame adds 0.05 scaled seconds, so 0.5 takes ten frames: still
        // live after nine, gone after the tenth.
        later.Destroy(0.5f);
        h.Step(9);
        Assert.True(later.IsLive());
        h.Step();
        Assert.False(later.IsLive());
        Assert.False(later.Transform.Child(0).Object.IsLive());
    }

    [Fact]
    public void A_scene_load_destroys_the_old_scene_but_keeps_objects_that_survive_loads()
    {
        var h = new HeadlessHost();
        int builds = 0;
        SceneObject? scenery = null;
        h.Runtime.Scenes.Register(0, "s", _ => { builds++; scenery = new SceneObject("scenery"); scenery.Add<Marker>(); });
        h.LoadScene(0);
        // The builder overwrites scenery on each load, so the first object has to be kept apart
        // before the reload.
        var first = scenery!;
        var keeper = new SceneObject("keeper");
        var keeperChild = new SceneObject("keeper/child");
        keeperChild.Transform.SetParent(keeper.Transform);
        keeperChild.MarkSurvivesSceneLoads(); // marks the root
        var marker = first.Find<Marker>();

        h.Runtime.Scenes.Load(0); // deferred to the end of the frame
        Assert.True(first.IsLive());
        h.Step();
        Assert.Equal(2, builds);
        Assert.False(first.IsLive());
        Assert.False(marker.IsLive());
        Assert.True(scenery.IsLive());
        Assert.NotSame(first, scenery);
        Assert.True(keeper.IsLive());
        Assert.True(keeperChild.IsLive());
        Assert.Contains(keeper, h.Runtime.Scenes.Roots);
        // The keeper carries no Marker, so the one found belongs to the new scenery; a second
        // would mean the old scene was still registered.
        Assert.Single(h.Runtime.Scenes.FindActive<Marker>());
    }

    [Fact]
    public void A_pending_delayed_destruction_of_an_old_scene_object_does_nothing_after_a_reload()
    {
        var h = new HeadlessHost(frameTime: 0.1f);
        h.Runtime.Scenes.Register(0, "s", _ => new SceneObject("x"));
        h.LoadScene(0);
        var x = h.Runtime.Scenes.FindObject("x")!;
        x.Destroy(1f);
        // LoadNow swaps the scene without a Step, while the destruction of x is still pending. The
        // new object has the same name, and twenty frames of 0.1 s run well past the 1 s delay, so
        // a destruction that went by name would hit it.
        h.Runtime.Scenes.LoadNow(0);
        var fresh = h.Runtime.Scenes.FindObject("x")!;
        h.Step(20);
        Assert.False(x.IsLive());
        Assert.True(fresh.IsLive());
    }

    [Fact]
    public void A_destroyed_component_goes_at_the_end_of_the_frame_and_its_object_stays()
    {
        var h = new HeadlessHost();
        var o = new SceneObject("o");
        var m = o.Add<Marker>();
        m.Destroy();
        Assert.Same(m, o.Find<Marker>());
        h.Step();
        Assert.Null(o.Find<Marker>());
        Assert.False(m.IsLive());
        Assert.True(o.IsLive());
        // IsLive has to accept a null reference and answer false, which other tests rely on when a
        // lookup may find nothing.
        EngineObject? none = null;
        Assert.False(none.IsLive());
    }
}
