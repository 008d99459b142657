/*
 * Runs two broad paths through the engine: a scene load followed by a template clone, and a
 * routine that waits. Both drive a HeadlessHost step by step and compare text logged by small
 * behaviours, so the order of the entries is what is checked.
 */
using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Engine.Tests;

public class SmokeTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so recorders and their clones write into one ordered list; it has to be cleared
        /// before each sequence that is compared.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Tag2 = "";
        public Recorder? other;
        protected override void OnCreate() => Calls.Add($"{Tag2}:create:{other?.Tag2}");
        protected override void OnFirstFrame() => Calls.Add($"{Tag2}:first");
        protected override void OnFrame() => Calls.Add($"{Tag2}:frame");
    }

    [Fact]
    public void Scene_runs_all_creation_hooks_before_first_frame_and_clone_remaps()
    {
        var host = new HeadlessHost();
        Recorder.Calls.Clear();
        host.Runtime.Scenes.Register(0, "s", rt =>
        {
            var a = new SceneObject("a").Add<Recorder>();
            a.Tag2 = "a";
            var b = new SceneObject("b").Add<Recorder>();
            b.Tag2 = "b";
            // Set after both components were added, yet the log expects "a:create:b": creation
            // hooks wait until the builder has returned.
            a.other = b;
        });
        host.LoadScene(0);
        host.Step();
        Assert.Equal(new[] { "a:create:b", "b:create:", "a:first", "b:first", "a:frame", "b:frame" }, Recorder.Calls);

        var tpl = SceneObject.Template("tpl");
        var child = SceneObject.Template("child");
        child.Transform.SetParent(tpl.Transform);
        var r1 = tpl.Add<Recorder>(); r1.Tag2 = "t";
        var r2 = child.Add<Recorder>(); r2.Tag2 = "c";
        r1.other = r2;
        Recorder.Calls.Clear();
        var clone = tpl.Clone(new Vector3(1, 2, 3));
        var cr = clone.Find<Recorder>()!;
        Assert.NotSame(r2, cr.other);
        Assert.Same(clone.Transform.Child(0).Object.Find<Recorder>(), cr.other);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        // Both entries exist before any step, and "t:create:c" shows the reference was already set
        // when the hook ran.
        Assert.Equal(new[] { "t:create:c", "c:create:" }, Recorder.Calls);
        host.Runtime.Scenes.LoadNow(0);
        Assert.False(clone.IsLive());
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Run()
        {
            Log.Add($"start {Time.Time:0.00}");
            yield return Wait.Seconds(1f);
            Log.Add($"after1 {Time.Time:0.00}");
            yield return null;
            Log.Add($"next {Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Log.Add($"eof {Time.FrameCount}");
        }
    }

    [Fact]
    public void Routine_waits_follow_scaled_time()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var w = new SceneObject("w").Add<Waiter>();
        host.Step();
        host.Runtime.Time.TimeScale = 0.5f;
        w.StartRoutine(w.Run());
        Assert.Single(w.Log);
        // One step at full speed gives 0.1 s, then each adds 0.05 s. After 19 more the time is
        // 1.05, short of the 1.10 the wait needs; the twentieth reaches it.
        host.Step(19);
        Assert.Single(w.Log);
        host.Step(1);
        Assert.Equal("after1 1.10", w.Log[1]);
        host.Step(1);
        Assert.Equal(4, w.Log.Count);
        // Steps so far are 1 + 19 + 1 + 1 = 22, and the end-of-frame wait resumes within the same
        // frame as the entry before it.
        Assert.Equal("eof 22", w.Log[3]);
    }
}
