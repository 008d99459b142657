/*
 * Checks the effects that answer a hit, namely slowed time, camera shake and particle bursts,
 * together with the following camera and the depth flag. A hit stop runs from TimeController,
 * which lowers the time scale, to the camera set in GameSettings and on to its CameraShaker once
 * the stop ends. CameraRig builds the camera half of that chain, with the shaker as a child, so
 * shake and follow move different transforms. The tests advance a HeadlessHost by fixed frames,
 * which turns durations into frame counts.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Core;

public class FeedbackEffectsTests
{
    [Theory]
    [InlineData(0.25f, 0.1f, 4)] // 0.25 s of real time at 1/16 s a frame
    [InlineData(0f, 0.1f, 0)]
    [InlineData(-1f, 0.5f, 0)]
    public void A_hit_stop_slows_time_for_its_length_in_real_time_then_restores_it_and_shakes_the_camera(float length, float slow, int slowedFrames)
    {
        var (host, cam, shaker) = CameraRig(frameTime: 1f / 16f);
        new SceneObject("settings").Add<GameSettings>().camController = cam;
        var tc = new SceneObject("time").Add<TimeController>();
        tc.stopTimeDuration = length;
        tc.slowDownAmount = slow;
        host.Step();
        // Starting from a scale other than 1 shows that the stop ends at 1 and not at the scale it
        // found.
        host.Runtime.Time.TimeScale = 0.7f;
        var rest = shaker.Transform.LocalPosition;

        tc.HitStopEffect();
        var scaled = new List<float>();
        // This sample is taken before a step, so index n means after n steps. With a length of
        // zero or less the shake has to start inside the call, at index 0.
        var shaking = new List<bool> { shaker.Transform.LocalPosition != rest };
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            scaled.Add(host.Time.FrameTime);
            shaking.Add(shaker.Transform.LocalPosition != rest);
        }
        // FrameTime is the scaled time. Frames of 1/16 s are exact in binary, so four of them add
        // up to exactly 0.25 s and the count of slowed frames does not hang on rounding.
        var expected = Enumerable.Range(0, 8).Select(i => i < slowedFrames ? slow / 16f : 1f / 16f).ToList();
        Assert.Equal(expected, scaled);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal(slowedFrames, shaking.IndexOf(true)); // the shake starts as the stop ends
    }

    /// <summary>
    /// No GameSettings exists here, so the shake finds no camera. A stop of 0.15 s at 0.1 s a frame
    /// takes two frames; after three, time must run at 1 again in spite of the error.
    /// </summary>
    [Fact]
    public void A_hit_stop_without_a_camera_to_shake_reports_it()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tc = new SceneObject("time").Add<TimeController>();
        tc.stopTimeDuration = 0.15f;
        tc.slowDownAmount = 0.5f;
        host.Step();
        tc.HitStopEffect();
        host.Step(3);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("camController"));
    }

    private static (HeadlessHost Host, CameraController Cam, CameraShaker Shaker) CameraRig(float frameTime = 0.05f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var rig = new SceneObject("rig");
        var cam = rig.Add<CameraController>();
        var shakerObject = new SceneObject("shaker");
        shakerObject.Transform.SetParent(rig.Transform, keepWorldPose: false);
        // A rest position away from zero tells a return to rest from a reset to the origin.
        shakerObject.Transform.LocalPosition = new Vector3(1, 2, 3);
        cam.camShaker = shakerObject.Add<CameraShaker>();
        return (host, cam, cam.camShaker);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)] // 0.2 s of scaled time takes twice as many frames
    [InlineData(0f, false)]   // frozen time: the shake never ends
    public void A_camera_shake_counts_scaled_time_stays_towards_plus_x_and_y_and_ends_at_rest(float timeScale, bool endedAfterFiveFrames)
    {
        var (host, cam, shaker) = CameraRig();
        host.Step(); // the shaker records its rest position
        var rest = new Vector3(1, 2, 3);
        host.Runtime.Time.TimeScale = timeScale;
        host.Step();

        cam.ShakeCam();
        var offsets = new List<Vector3>();
        for (int i = 0; i < 3; i++)
        {
            offsets.Add(shaker.Transform.LocalPosition - rest);
            host.Step();
        }
        Assert.All(offsets, d =>
        {
            Assert.InRange(d.X, 0f, 0.5f);
            Assert.InRange(d.Y, 0f, 0.5f);
            Assert.Equal(0f, d.Z);
        });
        Assert.Contains(offsets, d => d != Vector3.Zero);
        // Together with the three steps above this makes 5 * 0.05 = 0.25 s, past the 0.2 s of the
        // shake. At half speed 0.125 s have counted and at zero none, so the camera is still
        // displaced.
        host.Step(2);
        Assert.Equal(endedAfterFiveFrames, shaker.Transform.LocalPosition == rest);
        host.Runtime.Time.TimeScale = 1f;
        host.Step(10);
        Assert.Equal(rest, shaker.Transform.LocalPosition);
    }

    /// <summary>
    /// The second argument is the length: after 3 * 0.05 = 0.15 s the shake of 0.1 s is over and
    /// the one of 0.4 s still runs. Both have to share the recorded rest position; one that took
    /// the displaced position as its rest would leave the camera off.
    /// </summary>
    [Fact]
    public void Overlapping_shakes_leave_the_camera_at_rest_when_the_last_one_ends()
    {
        var (host, _, shaker) = CameraRig();
        host.Step();
        shaker.CameraShake(0.3f, 0.1f);
        shaker.CameraShake(0.3f, 0.4f);
        host.Step(3); // the short one has ended, the long one still moves the camera
        Assert.NotEqual(new Vector3(1, 2, 3), shaker.Transform.LocalPosition);
        host.Step(10);
        Assert.Equal(new Vector3(1, 2, 3), shaker.Transform.LocalPosition);
    }

    [Fact]
    public void The_camera_follows_a_tenth_of_the_way_per_physics_step()
    {
        var (host, cam, _) = CameraRig(frameTime: 0.02f);
        var target = new SceneObject("anchor");
        target.Transform.Position = new Vector3(10, 0, 0);
        target.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        var other = new SceneObject("ragdoll");
        other.Transform.Position = new Vector3(0, 0, -10);
        cam.target1 = target;
        cam.target2 = other;

        host.Step(); // one physics step per frame
        Assert.Equal(1f, cam.Transform.Position.X, 4);
        var expected = MathUtil.Nlerp(Quaternion.Identity, target.Transform.Rotation, 0.1f);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(FMath.Abs(Quaternion.Dot(expected, cam.Transform.Rotation)) > 0.99999f);
        host.Step();
        // Each step covers a tenth of what is left: 1 + 0.1 * (10 - 1) = 1.9.
        Assert.Equal(1.9f, cam.Transform.Position.X, 4);

        cam.ragDollActive = true;
        var rot = cam.Transform.Rotation;
        host.Step();
        // With the ragdoll active the goal is target2 at (0, 0, -10): x falls to 1.9 * 0.9 = 1.71
        // and z goes to -1, while the rotation is left alone.
        Assert.Equal(new Vector3(1.71f, 0, -1f), cam.Transform.Position, new Vec3Tolerance(1e-4f));
        Assert.Equal(rot, cam.Transform.Rotation);
    }

    private sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors within eps count as equal and must then share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void The_effect_manager_registers_once_and_plays_its_emitters_where_asked()
    {
        var host = new HeadlessHost();
        var fx = new SceneObject("hitFX").Add<ParticleEmitter>();
        // The emitter does not start by itself and the burst is its one source of particles, so a
        // count of 6 proves a single play.
        fx.PlayOnCreate = false;
        fx.Looping = false;
        fx.RateOverTime = 0f;
        fx.Bursts.Add(new Burst(0f, 6));
        var em = new SceneObject("effects").Add<EffectManager>();
        em.hitFX = fx;
        var second = new SceneObject("effects2").Add<EffectManager>();
        host.Step();
        Assert.Same(em, EffectManager.Instance);
        Assert.False(second.Object.IsLive());

        EffectManager.Instance!.PlayHitEffect(new Vector3(3, 1, 2));
        host.Step();
        Assert.Equal(new Vector3(3, 1, 2), fx.Transform.Position);
        Assert.Equal(6, fx.ParticleCount);

        EffectManager.Instance.PlayEatEffect(Vector3.One); // not set in this scene: reported, nothing thrown
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("eatFX"));

        em.Object.DestroyNow();
        Assert.Null(EffectManager.Instance);
        var third = new SceneObject("effects3").Add<EffectManager>();
        Assert.Same(third, EffectManager.Instance);

        _ = new HeadlessHost(); // a new run: the manager of the old one counts as absent
        Assert.Null(EffectManager.Instance);
        var fresh = new SceneObject("effects").Add<EffectManager>();
        Assert.True(fresh.Object.IsLive());
        Assert.Same(fresh, EffectManager.Instance);
    }

    [Fact]
    public void A_depth_camera_adds_the_depth_flag_and_keeps_the_others()
    {
        _ = new HeadlessHost();
        var o = new SceneObject("cam");
        var cam = o.Add<Camera>();
        // Set before DepthCamera is added, so that overwriting the mode instead of adding to it
        // would lose this flag and fail.
        cam.DepthTextureMode = DepthTextureMode.DepthNormals;
        o.Add<DepthCamera>();
        Assert.Equal(DepthTextureMode.Depth | DepthTextureMode.DepthNormals, cam.DepthTextureMode);
    }
}
