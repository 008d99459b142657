namespace Brewhouse.Engine.Tests;

public class RuntimeRegistryTests
{
    private sealed class Entry { public int Value; }

    private sealed class Holder<T> { public int Value = -1; }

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

    // A game keeps more kinds of things than the registry first has room for (a manager per station,
    // events, caches): every one must stay its own, in its own game, however many there are.
    [Fact]
    public void Many_kinds_of_entries_each_keep_their_own_value_and_a_lookup_makes_nothing()
    {
        var types = new List<Type> { typeof(Holder<Entry>) };
        while (types.Count < 48) types.Add(typeof(Holder<>).MakeGenericType(types[^1]));
        var set = typeof(RuntimeRegistry).GetMethod(nameof(RuntimeRegistry.Set))!;
        var get = typeof(RuntimeRegistry).GetMethod(nameof(RuntimeRegistry.Get))!;
        var a = new Runtime().Registry;
        var b = new Runtime().Registry;
        // Clearing a kind never set, in a registry that has no room for it yet, is no error.
        set.MakeGenericMethod(types[^1]).Invoke(b, new object?[] { null });
        for (int i = 0; i < types.Count; i++)
        {
            var entry = Activator.CreateInstance(types[i])!;
            types[i].GetField("Value")!.SetValue(entry, i);
            set.MakeGenericMethod(types[i]).Invoke(a, new[] { entry });
        }
        for (int i = 0; i < types.Count; i++)
        {
            var entry = get.MakeGenericMethod(types[i]).Invoke(a, null);
            Assert.Equal(i, (int)types[i].GetField("Value")!.GetValue(entry)!);
            Assert.Null(get.MakeGenericMethod(types[i]).Invoke(b, null));
        }

        int made = 0;
        var first = a.GetOrAdd(() => { made++; return new Entry { Value = 7 }; });
        Assert.Same(first, a.GetOrAdd(() => { made++; return new Entry(); }));
        Assert.Same(first, a.GetOrAdd<Entry>());
        Assert.Equal(1, made);
    }
}
