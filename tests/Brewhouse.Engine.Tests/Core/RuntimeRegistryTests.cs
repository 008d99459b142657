namespace Brewhouse.Engine.Tests;

public class RuntimeRegistryTests
{
    private sealed class Entry { public int Value; }

    /// <summary>Notes which runtime was current when each hook ran.</summary>
    private sealed class SeesCurrent : Behaviour
    {
        public readonly List<(string Hook, Runtime? Current)> Seen = new();
        protected override void OnCreate() => Seen.Add(("create", Runtime.Current));
        protected override void OnFirstFrame() => Seen.Add(("first", Runtime.Current));
        protected override void OnDestroyed() => Seen.Add(("destroyed", Runtime.Current));
    }

    [Fact]
    public void Each_runtime_keeps_its_own_entries_by_type()
    {
        var a = new Runtime();
        var b = new Runtime();
        a.Registry.GetOrAdd<Entry>().Value = 1;
        Assert.Null(b.Registry.Get<Entry>());
        b.Registry.GetOrAdd(() => new Entry { Value = 2 });
        Assert.Equal(1, a.Registry.Get<Entry>()!.Value);
        Assert.Equal(2, b.Registry.GetOrAdd<Entry>().Value);

        a.Registry.Set<Entry>(null);
        Assert.Null(a.Registry.Get<Entry>());
        Assert.NotNull(b.Registry.Get<Entry>());
        Assert.Null(a.Registry.Get<string>()); // a type never set anywhere reads as absent
    }

    // A host may build or load one game while another is current: that game's hooks must still see
    // their own runtime, and the other stays current afterwards.
    [Fact]
    public void Hooks_run_with_their_own_runtime_current_whichever_was_current_before()
    {
        var a = new Runtime();
        var b = new Runtime();
        SeesCurrent? inScene = null;
        a.Scenes.Register(0, "scene", rt => inScene = new SceneObject("loaded", rt).Add<SeesCurrent>());
        b.MakeCurrent();

        var added = new SceneObject("added", a).Add<SeesCurrent>();
        a.Scenes.LoadNow(0);   // destroys "added" and builds the scene
        Assert.Same(b, Runtime.Current);
        a.Frame(1f / 60f);

        Assert.Equal(new[] { ("create", (Runtime?)a), ("destroyed", a) }, added.Seen);
        Assert.Equal(new[] { ("create", (Runtime?)a), ("first", a) }, inScene!.Seen);
    }
}
