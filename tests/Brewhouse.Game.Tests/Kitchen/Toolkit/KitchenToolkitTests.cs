/*
 * Tests the building blocks the kitchen is made from: emitter presets, the look rotation, counter
 * coordinates and the hose rig. The preset tests walk ParticleEmitter's settings by reflection, so
 * a setting added there but forgotten in EmitterPreset, in ApplyTo or in the test's own fixture
 * turns a test red. The geometry tests build a bare scene and compare positions and screen points
 * with what the stations' cameras and drag rules rely on.
 */
using System.Numerics;
using System.Reflection;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen.Toolkit;

public class KitchenToolkitTests
{
    // Settings a preset leaves to the emitter itself: they name another emitter.
    private static readonly string[] NotInPresets = { nameof(ParticleEmitter.CollisionSubEmitter), nameof(ParticleEmitter.SubEmitterBurst) };

    /// <summary>
    /// Yields the public instance properties with a public setter that ParticleEmitter declares
    /// itself. Inherited ones are dropped by the DeclaringType test and the sub-emitter links by
    /// NotInPresets, so a new setting joins both reflection tests without an edit here.
    /// </summary>
    private static IEnumerable<PropertyInfo> EmitterSettings() =>
        typeof(ParticleEmitter).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.DeclaringType == typeof(ParticleEmitter) && p.CanWrite && p.SetMethod!.IsPublic && !NotInPresets.Contains(p.Name));

    [Fact]
    public void A_preset_carries_every_emitter_setting_with_the_emitters_own_default()
    {
        using var scene = new GameScene();
        var fresh = new SceneObject("fresh").Add<ParticleEmitter>();
        var preset = new EmitterPreset();
        foreach (var setting in EmitterSettings())
        {
            // Matching is by name alone: the preset's property must be spelled exactly like the
            // emitter's.
            var own = typeof(EmitterPreset).GetProperty(setting.Name);
            Assert.True(own is not null, $"EmitterPreset has no {setting.Name}: a new emitter setting would never be set from a preset");
            var expected = setting.GetValue(fresh);
            var actual = own!.GetValue(preset);
            // The emitter keeps bursts in a list and the preset in an array, so the two are
            // compared element by element as sequences.
            if (expected is List<Burst> bursts) Assert.Equal(bursts, (Burst[])actual!);
            else Assert.Equal(expected, actual);
        }
    }

    [Fact]
    public void Applying_a_preset_writes_each_of_its_settings()
    {
        using var scene = new GameScene();
        // Each value here has to differ from the preset's default. When the emitter gains a
        // setting, give it a non-default value here too, or the NotEqual below fails.
        var changed = new EmitterPreset
        {
            Duration = 2f, Looping = false, PlayOnCreate = false, EmissionEnabled = false, RateOverTime = 3f,
            Bursts = new Burst[] { new(0.1f, 4) }, MaxParticles = 7, RecycleOldestWhenFull = true, StartLifetime = new(1f, 2f), StartSpeed = new(3f, 4f),
            StartSize = new(0.5f, 0.6f), StartSizeMultiplier = 2f, StartColor = Color.Red, GravityModifier = 0.5f,
            SimulationSpace = SimulationSpace.World, Shape = EmitterShape.Box, ShapeAngle = 9f, ShapeRadius = 0.2f,
            ShapeBoxSize = new Vector3(1f, 2f, 3f), CollisionEnabled = true, CollidesWith = LayerMask.Of(3), Bounce = 0.9f,
            Dampen = 0.1f, LifetimeLoss = 0.5f, SendCollisionReports = false, Texture = new Texture2D(2, 2, "t"), FadeOut = false,
            EndSizeFactor = 0.3f, Additive = true,
        };
        var e = new SceneObject("e").Add<ParticleEmitter>();
        changed.ApplyTo(e);
        var defaults = new EmitterPreset();
        foreach (var setting in EmitterSettings())
        {
            var own = typeof(EmitterPreset).GetProperty(setting.Name)!;
            // Without this guard a setting left at its default would pass even if ApplyTo forgot
            // it, since the fresh emitter already holds that same value.
            Assert.NotEqual(own.GetValue(defaults), own.GetValue(changed)); // the fixture changes every setting
            var written = setting.GetValue(e);
            if (written is List<Burst> bursts) Assert.Equal((Burst[])own.GetValue(changed)!, bursts);
            else Assert.Equal(own.GetValue(changed), written);
        }
    }

    [Fact]
    public void Emitters_made_from_one_preset_do_not_share_their_bursts()
    {
        using var scene = new GameScene();
        var preset = EmitterPresets.OneShot with { Bursts = new Burst[] { new(0f, 5) } };
        var a = KitchenKit.AddEmitter(new SceneObject("a"), preset);
        var b = KitchenKit.AddEmitter(new SceneObject("b"), preset);
        // Adds to the first emitter only. It now has two bursts while the second emitter and the
        // preset must still have one; a list shared between the emitters would show two in both.
        a.Bursts.Add(new Burst(1f, 9));
        Assert.Single(b.Bursts);
        Assert.Single(preset.Bursts);
    }

    /// <summary>
    /// Covers level, slanted, straight up and straight down views. Some are deliberately not of
    /// unit length, such as (0, -3, 0), so the rotation has to cope with any length.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, -1f), new Vector3(1f, 0f, 0f), new Vector3(-0.3f, -0.5f, 0.8f),
        new Vector3(0.2f, 0.9f, -0.1f), new Vector3(0f, 1f, 0f), new Vector3(0f, -3f, 0f), new Vector3(2f, -1f, 0.5f),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_look_rotation_points_local_minus_z_along_the_direction_and_keeps_the_sides_level(Vector3 forward)
    {
        var q = KitchenKit.LookRotation(forward);
        var f = Vector3.Normalize(forward);
        // The rotated axis has length 1, so it is compared with the normalised direction, not with
        // the raw argument.
        Assert.True(Vector3.Distance(Vector3.Transform(-Vector3.UnitZ, q), f) < 1e-4f, $"looks along {Vector3.Transform(-Vector3.UnitZ, q)}, not {f}");
        // Local x stays horizontal, and local y points upwards where the view is not straight up or down.
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(FMath.Abs(right.Y) < 1e-4f, $"the side tilts: {right}");
        // Straight up and down are left out because local y then lies level and has no upward
        // part. The steep (0.2, 0.9, -0.1) is still checked: its length is about 0.927, so its
        // normalised y is about 0.97, under the 0.99 limit.
        if (FMath.Abs(f.Y) < 0.99f) Assert.True(Vector3.Transform(MathUtil.UpAxis, q).Y > 0f);
    }

    [Theory]
    [InlineData(GameController.Station.sanitation)]
    [InlineData(GameController.Station.stove)]
    [InlineData(GameController.Station.pourDrink)]
    public void Right_in_the_kit_is_right_on_the_screen_of_the_stations_camera(GameController.Station station)
    {
        using var scene = new GameScene();
        var h = scene.Host;
        var cam = new SceneObject("cam").Add<Camera>();
        cam.FieldOfView = KitchenLayout.CameraFieldOfView;
        var (pos, rot) = KitchenLayout.CameraPose(station);
        cam.Transform.SetPositionAndRotation(pos, rot);
        // The kit places things relative to the station it is given, so it must get the same
        // station as the camera pose above; otherwise the centre would not land mid-screen.
        var kit = new KitchenKit(new KitchenParts(h.Runtime, new KitchenOptions()), station);

        var centre = cam.WorldToScreen(kit.OnCounter());
        var right = cam.WorldToScreen(kit.OnCounter(0.5f));
        var back = cam.WorldToScreen(kit.OnCounter(0f, 0.5f));
        // 640 is half of a 1280 pixel wide screen. The 2 pixel tolerance leaves room for rounding
        // in the projection.
        Assert.True(FMath.Abs(centre.X - 640f) < 2f, $"the station's centre is at x = {centre.X}, not mid-screen");
        Assert.True(right.X > centre.X + 50f, $"right of the centre is drawn at {right.X}, centre at {centre.X}");
        Assert.True(FMath.Abs(back.X - centre.X) < 2f, "z should run straight away from the camera");
        // Offsets along the counter must not change the height, so this is an exact comparison
        // with no tolerance.
        Assert.Equal(KitchenLayout.CounterTop, kit.OnCounter(0.3f, 0.2f).Y);
    }

    /// <summary>
    /// Shared by both rig tests. The park offset of -9 on z puts the waiting targets far from the
    /// dummies, so a nozzle that failed to follow could not pass by accident.
    /// </summary>
    private static HoseRig UpsideDownRig(KitchenKit kit) => HoseRig.Build(kit, new HoseRigSpec
    {
        Position = new Vector3(0.6f, 1.6f, -1.2f), AimDegrees = new Vector3(8f, 17f, 0f), UpsideDown = true,
        TargetDummyAt = new Vector3(0f, 0f, 0.3f), AimDummyAt = new Vector3(0f, 0f, -1.5f), ParkOffset = new Vector3(0f, 0f, -9f),
        NozzleFollowsTargets = true,
    });

    [Fact]
    public void An_upside_down_rig_moves_its_aim_the_way_the_stations_drag_rule_expects()
    {
        // The stations turn the pivot: a drag up lowers its x angle, a drag right raises its y angle.
        using var scene = new GameScene();
        var kit = new KitchenKit(new KitchenParts(scene.Runtime, new KitchenOptions()), GameController.Station.sanitation);
        var rig = UpsideDownRig(kit);
        var rest = rig.AimDummy.Position;
        // The rest angles are kept so that both turns below start from them. The second assignment
        // replaces the first, so the sideways check is not mixed with the 5 degrees of pitch.
        var euler = rig.Pivot.LocalEulerDegrees;

        rig.Pivot.LocalEulerDegrees = euler - new Vector3(5f, 0f, 0f);
        Assert.True(rig.AimDummy.Position.Y > rest.Y + 0.05f, "dragging up should raise the jet");
        rig.Pivot.LocalEulerDegrees = euler + new Vector3(0f, 5f, 0f);
        Assert.True(rig.AimDummy.Position.X < rest.X - 0.05f, "dragging right should move the jet to the right on screen (world −x)");
        // At rest the aim leaves the grip forwards, towards the counter.
        Assert.True(rest.Z > rig.TargetDummy.Position.Z);
    }

    [Fact]
    public void The_targets_wait_parked_and_the_nozzle_follows_them()
    {
        using var scene = new GameScene();
        var kit = new KitchenKit(new KitchenParts(scene.Runtime, new KitchenOptions()), GameController.Station.sanitation);
        HoseRig rig = null!;
        // The rig is created inside Build and handed out through the captured variable, which is
        // why that starts as null.
        scene.Build(() => rig = UpsideDownRig(kit));
        // Checked before any step. The park offset counts in world axes here, added straight to
        // the dummy's world position.
        Assert.True(Vector3.Distance(rig.Target.Position, rig.TargetDummy.Position + new Vector3(0f, 0f, -9f)) < 1e-5f);

        // The station moves the targets onto the dummies while it rinses; the nozzle follows and points at the aim.
        rig.Target.Position = rig.TargetDummy.Position;
        rig.AimTarget.Position = rig.AimDummy.Position;
        // One frame is enough for the nozzle to follow. Both targets are moved first, because its
        // position comes from one and its direction from the other.
        scene.Host.Step();
        Assert.True(Vector3.Distance(rig.Nozzle.Position, rig.TargetDummy.Position) < 1e-5f);
        var along = Vector3.Normalize(rig.AimDummy.Position - rig.TargetDummy.Position);
        // The nozzle points along its local minus z. A dot product above 0.9999 allows an error of
        // about 0.8 degrees.
        Assert.True(Vector3.Dot(Vector3.Transform(-Vector3.UnitZ, rig.Nozzle.Rotation), along) > 0.9999f);
    }
}
