/*
 * Checks four kinds of singleton: one made on first read, one looked up in the scene, one cloned
 * from a template and one loaded as an asset. Small classes derive from each base, and the tests
 * read their Instance property, reload the scene or add second copies, then look at object
 * identity and at the host's log lines. Instances belong to the current game, so a test with two
 * hosts has to mind which one is current before each read. Info lines depend on the development
 * flag, while the errors checked here do not need it.
 */
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Core;

/// <summary>
/// Passing the class itself as type argument gives the inherited Instance this type, so no cast is
/// needed.
/// </summary>
public sealed class MadeOnDemand : SingletonCreate<MadeOnDemand> { }

public sealed class FoundInScene : SingletonScene<FoundInScene> { }

public sealed class LoadedFromTemplate : SingletonLoad<LoadedFromTemplate>
{
    /// <summary>
    /// Counts the Init calls, so a test can tell one initialisation from one per read.
    /// </summary>
    public int inits;
    public override void Init() => inits++;
}

public sealed class TuningAsset : SingletonAssetCustom<TuningAsset>
{
    public int inits;
    public float speed = 3f;
    public override void Init() => inits++;
    public override void OnValueChanged() { }
}

public class SingletonTests
{
    private static HeadlessHost Host(bool developmentBuild)
    {
        var h = new HeadlessHost();
        // Set before the scene loads and before any singleton is read, because it decides whether
        // creation is logged.
        h.Runtime.Log.DevelopmentBuild = developmentBuild;
        h.Runtime.Scenes.Register(0, "empty", _ => new SceneObject("floor"));
        h.LoadScene(0);
        return h;
    }

    private static string[] Lines(HeadlessHost h, LogLevel level) =>
        h.LogLines.Where(l => l.Level == level).Select(l => l.Text).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Create_makes_one_object_named_after_the_class_that_survives_reloads(bool dev)
    {
        var h = Host(dev);
        var first = MadeOnDemand.Instance;
        Assert.Equal("MadeOnDemand", first.Object.Name);
        Assert.Same(first, MadeOnDemand.Instance);
        // Instance has been read twice by now, yet a development build logs one line: the second
        // read finds the existing object.
        Assert.Equal(dev ? new[] { "SingletonCreate: Create MadeOnDemand" } : Array.Empty<string>(), Lines(h, LogLevel.Info));

        h.Runtime.Scenes.LoadNow(0);
        h.Step();
        Assert.True(first.IsLive());
        Assert.Same(first, MadeOnDemand.Instance);
        Assert.Single(h.Runtime.Scenes.FindActive<MadeOnDemand>());
        Assert.Empty(Lines(h, LogLevel.Error));
    }

    // Each game has its own instance: two games in one process, on one thread, switched between
    // freely, neither finds nor removes the other's (not even as "a second copy").
    [Fact]
    public void Each_game_in_the_process_has_its_own_instance_and_its_own_managers()
    {
        var a = Host(true);
        var fromA = MadeOnDemand.Instance;
        var controllerA = new SceneObject("controller").Add<GameController>();
        // Building a second host makes it the current game, so the next read creates a separate
        // instance instead of returning the first.
        var b = Host(true);
        var fromB = MadeOnDemand.Instance;
        var controllerB = new SceneObject("controller").Add<GameController>();

        Assert.NotSame(fromA, fromB);
        Assert.Same(b.Runtime, fromB.Runtime);
        Assert.Same(controllerB, GameController.Instance);
        a.Runtime.MakeCurrent();
        Assert.Same(fromA, MadeOnDemand.Instance);
        Assert.Same(controllerA, GameController.Instance);
        a.Step();
        // Stepping a host also makes it current. The reads below therefore answer for b without a
        // MakeCurrent call.
        b.Step(); // b is current now
        Assert.Same(fromB, MadeOnDemand.Instance);
        Assert.Same(controllerB, GameController.Instance);
        a.Runtime.MakeCurrent();
        Assert.True(controllerA.IsLive() && fromA.IsLive());
        Assert.Same(controllerA, GameController.Instance);
        Assert.Single(a.Runtime.Scenes.FindActive<MadeOnDemand>());
        Assert.Single(b.Runtime.Scenes.FindActive<MadeOnDemand>());
        // Had either game taken the other's instance for a duplicate, it would have logged an
        // error and removed it.
        Assert.DoesNotContain(a.LogLines.Concat(b.LogLines), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_copy_created_in_the_scene_reports_and_removes_its_whole_object()
    {
        var h = Host(true);
        var keep = MadeOnDemand.Instance;
        var extra = new SceneObject("extra");
        var child = new SceneObject("extra/child");
        // The child carries no singleton itself. It shows that the whole object tree goes, not
        // just the extra component.
        child.Transform.SetParent(extra.Transform);
        extra.Add<MadeOnDemand>();
        // The duplicate's removal is checked after a full frame.
        h.Step();
        Assert.False(extra.IsLive());
        Assert.False(child.IsLive());
        Assert.Same(keep, MadeOnDemand.Instance);
        Assert.Equal(new[] { "More than 1 singleton exists: Brewhouse.Game.Tests.Core.MadeOnDemand" }, Lines(h, LogLevel.Error));
    }

    [Fact]
    public void Reading_while_two_copies_stand_unregistered_keeps_the_first_and_removes_the_other()
    {
        var h = new HeadlessHost();
        FoundInScene? read = null;
        SceneObject? a = null, b = null;
        h.Runtime.Scenes.Register(0, "two", _ =>
        {
            a = new SceneObject("a"); a.Add<FoundInScene>();
            b = new SceneObject("b"); b.Add<FoundInScene>();
            // Neither copy has registered itself yet, so this read has to search the scene, and it
            // must settle on the copy made first.
            read = FoundInScene.Instance; // creation hooks wait for the end of the build
        });
        h.LoadScene(0);
        h.Step();
        Assert.Same(a!.Find<FoundInScene>(), read);
        Assert.False(b!.IsLive());
        Assert.Same(read, FoundInScene.Instance);
        Assert.All(Lines(h, LogLevel.Error), l => Assert.Equal("More than 1 singleton exists: Brewhouse.Game.Tests.Core.FoundInScene", l));
        // Needed beside the check above, which would also pass on an empty list. The number of
        // reports is left open.
        Assert.NotEmpty(Lines(h, LogLevel.Error));
    }

    [Fact]
    public void A_scene_singleton_goes_with_its_scene_and_a_missing_one_is_reported_on_every_read()
    {
        var h = Host(true);
        Assert.Null(FoundInScene.Instance);
        // A failed search is not remembered: the second read looks and reports again, which is
        // also why the copy added below is found.
        Assert.Null(FoundInScene.Instance);
        Assert.Equal(2, Lines(h, LogLevel.Error).Count(l => l == "Could not find singleton of type: Brewhouse.Game.Tests.Core.FoundInScene"));

        var o = new SceneObject("scene copy");
        var copy = o.Add<FoundInScene>();
        Assert.Same(copy, FoundInScene.Instance);
        h.Runtime.Scenes.LoadNow(0);
        Assert.False(copy.IsLive());
        // The old reference must be dropped with its scene. Handing out the destroyed copy would
        // give callers a dead object.
        Assert.Null(FoundInScene.Instance);
    }

    [Fact]
    public void Load_clones_the_template_under_Singletons_and_initialises_it_once_per_filling()
    {
        var h = Host(true);
        // Nothing is registered under the path yet, so the read returns null after logging the
        // attempt and an error. The later read tries again and succeeds.
        Assert.Null(LoadedFromTemplate.Instance);
        Assert.Contains("Singleton: Resources.Load(Singletons/LoadedFromTemplate)", Lines(h, LogLevel.Info));
        Assert.Contains(Lines(h, LogLevel.Error), l => l.Contains("Singletons/LoadedFromTemplate"));

        var template = SceneObject.Template("template");
        template.Add<LoadedFromTemplate>();
        h.Runtime.Resources.Register("Singletons/LoadedFromTemplate", () => template);
        var loaded = LoadedFromTemplate.Instance!;
        // The game gets a clone, so changes to the running instance leave the template's own
        // component alone.
        Assert.NotSame(template.Find<LoadedFromTemplate>(), loaded);
        Assert.Equal("LoadedFromTemplate", loaded.Object.Name);
        Assert.Equal(1, loaded.inits);
        Assert.Same(loaded, LoadedFromTemplate.Instance);
        Assert.Equal(1, loaded.inits);

        h.Runtime.Scenes.LoadNow(0);
        // Same object after the reload, so the clone outlives the scene in which it was first
        // read.
        Assert.Same(loaded, LoadedFromTemplate.Instance);
    }

    [Fact]
    public void Asset_loads_by_class_name_and_reports_a_missing_asset_as_an_error_even_in_a_release_build()
    {
        var h = Host(false);
        Assert.Null(TuningAsset.Instance);
        Assert.Equal(new[] { "Could not find singleton asset TuningAsset" }, Lines(h, LogLevel.Error));
        Assert.Empty(Lines(h, LogLevel.Info));

        // The 5 differs from the class default of 3, so reading it back proves that the registered
        // asset was used and not a newly made one.
        h.Runtime.Resources.Register("TuningAsset", () => new TuningAsset { speed = 5f });
        h.Runtime.Log.DevelopmentBuild = true;
        var asset = TuningAsset.Instance!;
        Assert.Equal(5f, asset.speed);
        Assert.Equal(1, asset.inits);
        Assert.Same(asset, TuningAsset.Instance);
        // One line in all: the failed read happened in a release build, and the last read needed
        // no load.
        Assert.Equal(new[] { "SingletonAsset: Resources.Load(TuningAsset)" }, Lines(h, LogLevel.Info));
    }
}
