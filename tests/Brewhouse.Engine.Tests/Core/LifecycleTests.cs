/*
 * Tests of the order in which behaviours get their hooks: on a scene load, when added during play,
 * when inactive at first, within one frame, and in a clone. The tests use Journal, a behaviour
 * that appends a labelled line for each hook to a list shared by the journals of a test, and then
 * compare the whole list, so both order and absence are checked. A journal gets its list and label
 * either through Journal.On, before its creation hook runs, or by setting the fields while a scene
 * is still being built.
 */
using System.Collections;
using System.Numerics;

namespace Brewhouse.Engine.Tests;

/// <summary>A behaviour that writes every hook it sees into a shared journal.</summary>
internal sealed class Journal : Behaviour
{
    // A behaviour added during play runs its creation hook inside Add, so its journal and label
    // must be known at construction.
    [ThreadStatic] private static List<string>? _nextInto;
    /// <summary>
    /// Kept per thread, so tests running in parallel on other threads can't pick up each other's
    /// list or label.
    /// </summary>
    [ThreadStatic] private static string? _nextLabel;

    /// <summary>
    /// Field initializers run during construction, so they see what On has just set. After a plain
    /// Add the journal gets a list of its own and an empty label, which the test replaces later.
    /// </summary>
    public List<string> Into = _nextInto ?? new();
    public string Label = _nextLabel ?? "";
    public Journal? Peer;
    public Action<Journal>? OnFrameDo;

    /// <summary>
    /// The peer's label is written only if Peer is already set, which shows whether references were
    /// in place when the creation hook ran.
    /// </summary>
    protected override void OnCreate() => Into.Add($"{Label}:create" + (Peer is null ? "" : $"(peer {Peer.Label})"));
    protected override void OnFirstFrame() => Into.Add($"{Label}:first");
    protected override void OnFrame()
    {
        Into.Add($"{Label}:frame");
        // Runs after the frame line is written, so whatever the action logs comes after this
        // journal's own entry.
        OnFrameDo?.Invoke(this);
    }
    protected override void OnPhysicsStep() => Into.Add($"{Label}:step");
    protected override void OnDestroyed() => Into.Add($"{Label}:destroyed");

    public void Ping() => Into.Add($"{Label}:ping");

    /// <summary>
    /// Adds a journal that already knows its list and label when its creation hook runs inside Add.
    /// The values are cleared even if Add throws, so a later plain Add on this thread does not
    /// inherit them.
    /// </summary>
    public static Journal On(SceneObject o, List<string> into, string label)
    {
        _nextInto = into;
        _nextLabel = label;
        try { return o.Add<Journal>(); }
        finally { _nextInto = null; _nextLabel = null; }
    }
}

public class LifecycleTests
{
    [Fact]
    public void A_loaded_scene_runs_every_creation_hook_before_any_first_frame_and_first_frames_before_frames()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.Runtime.Scenes.Register(0, "s", _ =>
        {
            // Fields set after Add are visible in the creation hook: hooks wait for the whole build.
            var a = new SceneObject("a").Add<Journal>();
            var b = new SceneObject("b").Add<Journal>();
            // Set after both Adds; had a creation hook run inside Add, its line would have gone to
            // the journal's private list and be missing from the log.
            a.Into = b.Into = log;
            a.Label = "a";
            b.Label = "b";
            a.Peer = b;
        });
        host.LoadScene(0);
        Assert.Equal(new[] { "a:create(peer b)", "b:create" }, log);
        host.Runtime.Time.PhysicsStep = 1f; // keep physics steps out of these frames
        host.Step(2);
        Assert.Equal(new[] { "a:create(peer b)", "b:create", "a:first", "b:first", "a:frame", "b:frame", "a:frame", "b:frame" }, log);
    }

    [Fact]
    public void An_object_added_during_play_is_created_at_once_and_starts_with_the_next_frame()
    {
        var host = new HeadlessHost();
        host.Runtime.Time.PhysicsStep = 1f;
        var log = new List<string>();
        var spawner = Journal.On(new SceneObject("spawner"), log, "s");
        // The action clears itself first, so only the first of the two frames spawns an object. In
        // the second frame the new object's first-frame hook comes before the spawner's frame
        // hook, because first frames run ahead of all frame hooks.
        spawner.OnFrameDo = s =>
        {
            s.OnFrameDo = null;
            Journal.On(new SceneObject("late"), log, "late");
            log.Add("after add");
        };
        host.Step(2);
        Assert.Equal(new[] { "s:create", "s:first", "s:frame", "late:create", "after add", "late:first", "s:frame", "late:frame" }, log);
    }

    [Fact]
    public void An_inactive_object_starts_on_the_first_frame_it_is_active()
    {
        var host = new HeadlessHost();
        host.Runtime.Time.PhysicsStep = 1f;
        var log = new List<string>();
        var parent = new SceneObject("parent") { Active = false };
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // The creation hook runs even under an inactive parent; only the first frame waits until
        // the parent is switched on.
        Journal.On(child, log, "c");
        host.Step(3);
        Assert.Equal(new[] { "c:create" }, log);
        parent.Active = true;
        host.Step();
        Assert.Equal(new[] { "c:create", "c:first", "c:frame" }, log);
    }

    [Fact]
    public void One_frame_runs_in_the_documented_order()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var log = new List<string>();
        var j = Journal.On(new SceneObject("j"), log, "j");
        var doomed = Journal.On(new SceneObject("doomed"), log, "doomed");
        host.Step(); // creation and first frames out of the way
        log.Clear();

        IEnumerator Waiter(Wait? w, string name)
        {
            yield return w;
            log.Add(name);
        }
        // Each routine runs to its yield here and logs nothing yet. They are started in a
        // different order from the one expected, so the log shows the phases of the frame and not
        // the order of starting.
        j.StartRoutine(Waiter(Wait.EndOfFrame, "routine:end"));
        j.StartRoutine(Waiter(Wait.PhysicsStep, "routine:step"));
        j.StartRoutine(Waiter(null, "routine:next"));
        // A delay of 0 still waits for the invocation phase of the next frame instead of calling
        // Ping here.
        j.InvokeLater(nameof(Journal.Ping), 0f);
        doomed.Object.Destroy();
        // Calls the runtime's Frame directly to pass a render callback, which places drawing in
        // the log. The frame time of 0.02 s gives one physics step.
        host.Runtime.Frame(0.02f, () => log.Add("render"));

        Assert.Equal(new[]
        {
            "j:step", "doomed:step", "routine:step", // one fixed step: hooks, simulation, step waits
            "j:frame", "doomed:frame",               // frame hooks
            "routine:next",                          // next-frame and timed waits
            "j:ping",                                // delayed invocations
            "render",
            "routine:end",                           // end of frame
            "doomed:destroyed",                      // deferred destruction last
        }, log);
    }

    [Fact]
    public void A_clone_remaps_references_inside_its_tree_and_runs_creation_after_the_whole_copy()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var tpl = SceneObject.Template("tpl");
        var child = SceneObject.Template("child");
        child.Transform.SetParent(tpl.Transform);
        var outside = Journal.On(new SceneObject("outside"), log, "o");
        // On works for templates too, because the list and label are taken at construction and
        // need no hook.
        var top = Journal.On(tpl, log, "t");
        var inner = Journal.On(child, log, "c");
        // One reference points inside the template's tree and one outside it: the clone must turn
        // the first to its own child and keep the second as it is.
        top.Peer = inner;
        inner.Peer = outside;
        Assert.Equal(new[] { "o:create" }, log); // templates run no hooks

        var clone = tpl.Clone(new Vector3(1, 2, 3));
        var cTop = clone.Find<Journal>()!;
        var cInner = clone.Transform.Child(0).Object.Find<Journal>()!;
        // The template's child and its copy share the label c, so the log alone could not tell
        // them apart; this check on identity does.
        Assert.Same(cInner, cTop.Peer);
        Assert.Same(outside, cInner.Peer);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.Equal(new[] { "o:create", "t:create(peer c)", "c:create(peer o)" }, log);
    }
}
