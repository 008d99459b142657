/*
 * Checks how the camera glides between station anchors. Rig builds a scene with a controller, a
 * camera carrying the mover and one anchor for each of five stations. A test sets the controller's
 * current station, steps the host and compares the camera's pose with the anchor's. Each frame
 * covers a fraction of the remaining way, frame time times speed and at most 1, so the camera
 * approaches its target ever more slowly unless one frame covers everything. Stations without an
 * anchor leave the previous target in place.
 */
using System.Numerics;
using Brewhouse.Engine;
using Station = Brewhouse.Game.Flow.GameController.Station;

namespace Brewhouse.Game.Tests.Flow;

public class CameraStationControllerTests
{
    /// <summary>
    /// Owns the scene, so a test must dispose the rig when it is done.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameScene Scene;
        public GameController Controller = null!;
        public CameraStationController Mover = null!;
        public Transform Cam = null!;
        public readonly Dictionary<Station, Transform> Anchors = new();

        public Rig(Station start = Station.sanitation, float frameTime = 0.1f, float speed = 3f)
        {
            Scene = new GameScene(frameTime: frameTime);
            Scene.Build(() =>
            {
                Controller = new SceneObject("GameController").Add<GameController>();
                // Set during the build, before the first frame, so the mover starts out with the
                // intended station.
                Controller.currentStation = start;
                var cam = new SceneObject("Main Camera");
                cam.Add<Camera>();
                Cam = cam.Transform;
                Mover = cam.Add<CameraStationController>();
                Mover.transitionSpeed = speed;
                float x = 0;
                foreach (var s in new[] { Station.sanitation, Station.prepMalt, Station.stove, Station.bottleing, Station.pourDrink })
                {
                    var a = new SceneObject($"anchor {s}").Transform;
                    // The offset grows before it is used, which puts the anchors at x = 4, 8, 12,
                    // 16 and 20. The yaw below uses the grown value, 40 degrees for the first, so
                    // no two anchors share a pose.
                    a.Position = new Vector3(x += 4, 2, 5);
                    a.Rotation = MathUtil.FromEuler(-15, x * 10, 0);
                    Anchors[s] = a;
                }
                Mover.sanitizeCamPostion = Anchors[Station.sanitation];
                Mover.maltPrepCamPosition = Anchors[Station.prepMalt];
                Mover.stoveCampPosition = Anchors[Station.stove];
                Mover.bottlingCamPosition = Anchors[Station.bottleing];
                Mover.pouringCamPosition = Anchors[Station.pourDrink];
            });
        }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(3f, 0.1f, 0.3f)]
    [InlineData(2f, 0.05f, 0.1f)]
    [InlineData(5f, 0.25f, 1f)]    // a long frame lands exactly on the anchor
    [InlineData(0f, 0.1f, 0f)]     // speed 0 leaves the camera where the scene put it
    public void Each_frame_covers_frame_time_times_speed_of_the_way_clamped_to_one(float speed, float frameTime, float f)
    {
        using var rig = new Rig(frameTime: frameTime, speed: speed);
        var anchor = rig.Anchors[Station.sanitation];
        var start = rig.Cam.Position;
        var startRot = rig.Cam.Rotation;
        rig.Scene.Host.Step();
        // With speed 3 and frames of 0.1 s, one frame covers 0.3 of the way. Speed 5 with 0.25 s
        // would give 1.25, which is cut to 1 so that the camera cannot overshoot.
        var expected = start + (anchor.Position - start) * f;
        Assert.Equal(expected.X, rig.Cam.Position.X, 4);
        Assert.Equal(expected.Y, rig.Cam.Position.Y, 4);
        Assert.Equal(expected.Z, rig.Cam.Position.Z, 4);
        if (f >= 1f)
        {
            // No tolerance here: at a fraction of 1 the pose must equal the anchor's.
            Assert.Equal(anchor.Position, rig.Cam.Position);
            Assert.Equal(anchor.Rotation, rig.Cam.Rotation);
        }
        if (f == 0f) Assert.Equal(startRot, rig.Cam.Rotation);
    }

    [Fact]
    public void Handover_glides_to_the_next_anchor_and_alcohol_check_keeps_the_last_target()
    {
        using var rig = new Rig(start: Station.stove);
        var h = rig.Scene.Host;
        // Each frame leaves 0.7 of the distance, so after 60 frames practically nothing remains.
        h.Step(60);
        Assert.True(Vector3.Distance(rig.Cam.Position, rig.Anchors[Station.stove].Position) < 0.01f);

        // This station has no anchor in the rig, so the mover must hold the stove target instead
        // of dropping it.
        rig.Controller.currentStation = Station.alcoholCheck;
        h.Step(5);
        Assert.Same(rig.Anchors[Station.stove], rig.Mover.CurrentTarget);
        Assert.True(Vector3.Distance(rig.Cam.Position, rig.Anchors[Station.stove].Position) < 0.01f);

        rig.Controller.currentStation = Station.bottleing;
        var from = rig.Cam.Position;
        var to = rig.Anchors[Station.bottleing].Position;
        for (int i = 0; i < 10; i++)
        {
            h.Step();
            // Straight from one anchor to the other: every pose lies on the line between them.
            var along = Vector3.Dot(rig.Cam.Position - from, Vector3.Normalize(to - from));
            // The projection gives the nearest point on the straight line, and the distance from
            // there is the sideways error.
            Assert.True(Vector3.Distance(from + Vector3.Normalize(to - from) * along, rig.Cam.Position) < 1e-3f);
        }
        Assert.Same(rig.Anchors[Station.bottleing], rig.Mover.CurrentTarget);

        // Frozen time freezes the camera.
        rig.Scene.Runtime.Time.TimeScale = 0f;
        var frozen = rig.Cam.Position;
        h.Step(5);
        // After ten frames about 0.11 of the 4 units are still to go, so a camera that ignored the
        // time scale would visibly have moved.
        Assert.Equal(frozen, rig.Cam.Position);
    }

    [Fact]
    public void A_run_starting_where_no_anchor_exists_leaves_the_camera_alone()
    {
        using var rig = new Rig(start: Station.alcoholCheck);
        // Placed away from the anchors, so even a small pull towards one of them would show.
        rig.Cam.Position = new Vector3(1, 1, 1);
        rig.Scene.Host.Step(10);
        Assert.Equal(new Vector3(1, 1, 1), rig.Cam.Position);
        Assert.Null(rig.Mover.CurrentTarget);
    }
}
