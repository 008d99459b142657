using System.Numerics;

namespace Brewhouse.Engine.Tests;

/// <summary>Trigger volumes report enter, stay and exit once each, to both sides, whatever order the colliders came in.</summary>
public class VolumeReportTests
{
    private sealed class VolumeLog : Behaviour
    {
        public readonly List<string> Events = new();
        public Action<Collider>? OnStay;
        protected override void OnVolumeEntered(Collider other) => Events.Add("enter " + other.Name);
        protected override void OnVolumeStay(Collider other)
        {
            Events.Add("stay " + other.Name);
            OnStay?.Invoke(other);
        }
        protected override void OnVolumeExited(Collider other) => Events.Add("exit " + other.Name);
    }

    private static BoxCollider Box(string name, Vector3 at, float size, bool trigger)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var b = o.Add<BoxCollider>();
        b.Size = new Vector3(size);
        b.IsTrigger = trigger;
        return b;
    }

    private static readonly string[] ThreeFrames = { "enter {0}", "stay {0}", "stay {0}", "exit {0}" };

    private static string[] Expected(string other) => ThreeFrames.Select(f => string.Format(f, other)).ToArray();

    // A unit volume at the origin and a small box, made in the order asked: which collider the world
    // met first must not change what either is told.
    private static (BoxCollider Volume, BoxCollider Other) VolumeAnd(string name, Vector3 at, bool isTrigger, bool otherFirst)
    {
        if (otherFirst)
        {
            var other = Box(name, at, 0.2f, isTrigger);
            return (Box("volume", Vector3.Zero, 1f, true), other);
        }
        var volume = Box("volume", Vector3.Zero, 1f, true);
        return (volume, Box(name, at, 0.2f, isTrigger));
    }

    [Theory]
    // what the mover is, whether it was created before the volume
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]  // two volumes overlapping: each finds the other, one report per pair
    [InlineData(true, true)]
    public void Enter_stay_and_exit_reach_both_sides_once_each_whichever_collider_came_first(bool moverIsTrigger, bool moverFirst)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var (volume, mover) = VolumeAnd("mover", new Vector3(3, 0, 0), moverIsTrigger, moverFirst);
        var volumeLog = volume.Object.Add<VolumeLog>();
        var moverLog = mover.Object.Add<VolumeLog>();
        host.Step(2);

        mover.Transform.Position = new Vector3(0.2f, 0, 0);
        host.Step(3);
        mover.Transform.Position = new Vector3(3, 0, 0);
        host.Step(3);

        Assert.Equal(Expected("mover"), volumeLog.Events);
        Assert.Equal(Expected("volume"), moverLog.Events);
        Assert.Equal(0, host.Runtime.Physics.VolumeContactCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_destroyed_inside_a_volume_reports_only_its_exit_from_then_on(bool destroyedFirst)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var (volume, capper) = VolumeAnd("capper", new Vector3(0.2f, 0, 0), false, destroyedFirst);
        var volumeLog = volume.Object.Add<VolumeLog>();
        var capperLog = capper.Object.Add<VolumeLog>();

        // At its first stay the volume destroys the capper's collider while the reports of that step go
        // out: whichever side hears first, the capper hears no stay after that, and the exit follows.
        volumeLog.OnStay = other => { volumeLog.OnStay = null; other.DestroyNow(); };
        host.Step(4);

        Assert.Equal(new[] { "enter capper", "stay capper", "exit capper" }, volumeLog.Events);
        var expectedCapper = destroyedFirst
            ? new[] { "enter volume", "stay volume", "exit volume" } // it heard this step's stay before the volume did
            : new[] { "enter volume", "exit volume" };
        Assert.Equal(expectedCapper, capperLog.Events);
        Assert.True(capper.Object.IsLive());
        Assert.Equal(0, host.Runtime.Physics.VolumeContactCount);
    }
    [Fact]
    public void A_collider_on_a_child_of_a_body_reports_to_the_child_and_to_the_body_once_each()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var volume = Box("volume", Vector3.Zero, 1f, true);
        var volumeLog = volume.Object.Add<VolumeLog>();
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(0, 2, 0);
        var bodyLog = body.Add<VolumeLog>();
        var part = Box("part", Vector3.Zero, 0.2f, false);
        part.Transform.SetParent(body.Transform, keepWorldPose: false);
        var partLog = part.Object.Add<VolumeLog>();
        body.Add<RigidBody>();

        host.Step(150); // falls through the volume and on down
        foreach (var (log, other) in new[] { (bodyLog, "volume"), (partLog, "volume"), (volumeLog, "part") })
        {
            Assert.Equal("enter " + other, log.Events[0]);
            Assert.Equal("exit " + other, log.Events[^1]);
            Assert.Single(log.Events, e => e.StartsWith("enter"));
            Assert.Single(log.Events, e => e.StartsWith("exit"));
            Assert.True(log.Events.Count > 2);
        }
        Assert.Equal(partLog.Events, bodyLog.Events);
    }
}
