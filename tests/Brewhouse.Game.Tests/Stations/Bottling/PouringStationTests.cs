/*
 * Tests the pouring stage frame by frame: bottle tilt and drag, filling from stream hits, the foam
 * head, the closing sequence and, separately, the liquid surface. PouringRig builds a small scene,
 * runs one frame so the station has applied its limits, and exposes the parts that tests read. A
 * test then changes an input such as the pointer or fillAmount, steps the host and checks fields,
 * material values and emitters. Many expected numbers follow from the rig's frame time and limits,
 * so changing those constants changes the results. The liquid surface test needs only a bare
 * GameScene.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Stations.Bottling;

/// <summary>
/// A small pouring scene with frames of 0.05 s: controller with HUD, progress bar, flasher and star
/// template, input, a camera, the station with pivot, bottle, glass beer, stream and foam.
/// </summary>
internal sealed class PouringRig : IDisposable
{
    /// <summary>
    /// Decay and fill expectations are worked out from this length. In one such frame the head
    /// settles by 0.25 × 0.05 = 0.0125.
    /// </summary>
    public const float Frame = 0.05f;
    /// <summary>
    /// Lowest and highest pivot height. The tilt runs linearly over this span, from 0 degrees at
    /// 0.5 to RotationMax at 2.5, which makes 65 degrees per unit of height.
    /// </summary>
    public static readonly Vector2 UpDown = new(0.5f, 2.5f);
    public static readonly Vector2 LeftRight = new(-1f, 1f);
    public const float RotationMax = 130f;
    public static readonly Vector3 FoamAt = new(3f, 1.5f, 0.5f);

    public readonly GameScene Scene = new(frameTime: Frame);
    public GameController Controller = null!;
    public IngameUI Hud = null!;
    public PouringBeerStation Station = null!;
    public Transform Pivot = null!;
    public Transform Bottle = null!;
    public Renderer BottleRenderer = null!;
    public Renderer GlassBeer = null!;
    public ParticleEmitter Stream = null!;
    public ParticleEmitter Foam = null!;
    public SceneObject GameOver = null!;
    public SceneObject StarTemplate = null!;
    public int ProgressSteps;

    /// <summary>
    /// Held in a field so that Dispose removes the same delegate the constructor added.
    /// </summary>
    private readonly Action _onProgress;

    public PouringRig(Vector3? pivotStart = null, Vector3? restAt = null)
    {
        // The event is static, so a step raised under another runtime reaches this handler too;
        // the check counts only those of this rig's own scene. Subscribing comes before the build
        // so that no early step is missed.
        _onProgress = () => { if (Runtime.Current == Scene.Runtime) ProgressSteps++; };
        GameEvents.ProgressStepped += _onProgress;
        Scene.Build(() => Build(pivotStart ?? Vector3.Zero, restAt ?? new Vector3(0.5f, 0f, 0f)));
        // In this first frame the station clamps the pivot into its box and sets tilt and pour
        // rate. A rig made without arguments therefore starts at height 0.5, not at the 0 it was
        // given.
        Scene.Host.Step();
    }

    public HeadlessHost Host => Scene.Host;
    public Runtime Runtime => Scene.Runtime;
    public Material GlassMaterial => GlassBeer.Material!;

    private void Build(Vector3 pivotStart, Vector3 restAt)
    {
        new SceneObject("Input").Add<InputManager>();
        var controllerObj = new SceneObject("GameController");
        Controller = controllerObj.Add<GameController>();
        Controller.currentStation = GameController.Station.pourDrink;
        Controller.progressHandler = new SceneObject("Progress").Add<ProgressHandler>();
        var hudObj = new SceneObject("Hud");
        Hud = hudObj.Add<IngameUI>();
        Hud.perfect = GameScene.Child(hudObj, "perfect");
        Controller.ingameUI = Hud;
        GameOver = new SceneObject("GameOver");
        Controller.gameOverUI = GameOver.Add<GameOverUI>();
        controllerObj.Add<Flasher>().flashMat = FlashShader.CreateMaterial();
        StarTemplate = SceneObject.Template("Stars");
        Controller.starParticles = StarTemplate.Add<ParticleEmitter>();
        var cam = new SceneObject("Camera");
        cam.Add<Camera>();
        cam.Transform.Position = new Vector3(0f, 1f, -3f);

        var shader = new Shader("PouringRigBeer", "", "");
        var stationObj = new SceneObject("Pouring");
        Station = stationObj.Add<PouringBeerStation>();
        // Pivot and Rest are both children of this object, so their local positions can be
        // compared directly. Its offset from the origin makes a mix-up of local and world
        // coordinates show as a wrong position.
        var space = GameScene.Child(stationObj, "Space");
        space.Transform.Position = new Vector3(2f, 1f, 0.5f);
        Pivot = GameScene.Child(space, "Pivot").Transform;
        Pivot.LocalPosition = pivotStart;
        Station.beerPivot = Pivot;
        var bottle = GameScene.Child(Pivot.Object, "Bottle");
        Bottle = bottle.Transform;
        BottleRenderer = bottle.Add<MeshRenderer>();
        BottleRenderer.SharedMaterial = new Material(shader, "Bottle");
        Station.beer = Bottle;
        var rest = GameScene.Child(space, "Rest");
        rest.Transform.LocalPosition = restAt;
        Station.endPosition = rest.Transform;
        Station.upDownMax = UpDown;
        Station.leftRightMax = LeftRight;
        Station.rotationMax = RotationMax;

        var glass = GameScene.Child(stationObj, "Glass");
        GlassBeer = glass.Add<MeshRenderer>();
        GlassBeer.SharedMaterial = new Material(shader, "GlassBeer");
        Station.beerMr = GlassBeer;
        Station.glass = glass.Transform;
        Stream = GameScene.Child(bottle, "Stream").Add<ParticleEmitter>();
        Station.beerPouring = Stream;
        var foam = GameScene.Child(glass, "Foam");
        foam.Transform.Position = FoamAt;
        Foam = foam.Add<ParticleEmitter>();
        // The emitter starts silent, so emission seen later in a test was switched on by the
        // station.
        Foam.EmissionEnabled = false;
        Foam.PlayOnCreate = false;
        Station.foamPS = Foam;
    }

    /// <summary>One frame with the glass filled to <paramref name="fill"/> beforehand, as the stream's hits would.</summary>
    public void StepWithFill(float fill)
    {
        // The fill must be set before the frame runs, because the head grows by three times the
        // rise the station finds since the frame before. Passing the same fill again means no
        // rise, so the head only settles.
        Station.fillAmount = fill;
        Host.Step();
    }

    public void Dispose()
    {
        // The static event would otherwise keep this rig reachable and go on calling its handler
        // after the test.
        GameEvents.ProgressStepped -= _onProgress;
        Scene.Dispose();
    }
}

public class PourTiltTests
{
    /// <summary>
    /// Tilt is (y - 0.5) / 2 × 130, and the rate is (tilt - 50) / 80, never below zero. For y =
    /// 1.8846154 that gives 1.3846 / 2 × 130 = 90 degrees, and 40 / 80 = 0.5.
    /// </summary>
    [Theory]
    // pivot y, tilt, pour rate: nothing up to 50 degrees, full at the top.
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(-3f, 0f, 0f)]               // clamped up to the lowest point
    [InlineData(1.2692308f, 50f, 0f)]       // exactly 50 degrees still pours nothing
    [InlineData(1.8846154f, 90f, 0.5f)]
    [InlineData(2.5f, 130f, 1f)]
    [InlineData(5f, 130f, 1f)]              // clamped down to the highest point
    public void The_bottle_tilts_with_its_height_and_pours_past_fifty_degrees(float y, float tilt, float rate)
    {
        using var rig = new PouringRig(new Vector3(0.3f, y, 0.7f));
        Assert.Equal(tilt, rig.Station.CurrentRotation, 2);
        Assert.Equal(rate, rig.Station.pourRate, 3);
        Assert.Equal(rate, rig.Stream.StartSizeMultiplier, 3);
        var p = rig.Pivot.LocalPosition;
        Assert.Equal(Math.Clamp(y, 0.5f, 2.5f), p.Y, 4);
        Assert.Equal(0f, p.Z); // forced into the plane on the first frame, without a drag
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1 instead of the components.
        var expected = MathUtil.FromEuler(0f, 0f, tilt);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Bottle.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void A_drag_moves_the_pivot_eight_units_per_screen_width_and_fourteen_per_screen_height_within_its_box()
    {
        using var rig = new PouringRig();
        // The press gets a frame of its own, so the station has a starting point to measure the
        // following move from.
        rig.Host.Pointer.Press(new Vector2(600, 100));
        rig.Host.Step();
        rig.Host.Pointer.Move(new Vector2(600 + 64, 100 + 36)); // 0.05 of each
        // The move covers 0.05 of the width and of the height: 8 × 0.05 = 0.4 sideways and 14 ×
        // 0.05 = 0.7 upwards.
        rig.Host.Step();
        Assert.Equal(0.4f, rig.Pivot.LocalPosition.X, 3);
        Assert.Equal(0.5f + 0.7f, rig.Pivot.LocalPosition.Y, 3); // from the lowest point it was clamped to
        // This move asks for over 3 units sideways and over 10 upwards, so both axes stop at their
        // upper limits.
        rig.Host.Pointer.Move(new Vector2(1200, 700));
        rig.Host.Step();
        Assert.Equal(new Vector3(1f, 2.5f, 0f), rig.Pivot.LocalPosition);

        // Outside its stage the station only reads the drag.
        rig.Controller.currentStation = GameController.Station.bottleing;
        rig.Host.Pointer.Move(new Vector2(100, 100));
        rig.Host.Step();
        Assert.Equal(new Vector3(1f, 2.5f, 0f), rig.Pivot.LocalPosition);
    }

    [Fact]
    public void Each_report_of_the_stream_hitting_the_glass_pours_the_pour_rate_times_point_008_a_sixtieth_and_logs_pour()
    {
        // At the top of the box the pour rate is 1, so the fill per report can be checked without
        // another factor.
        using var rig = new PouringRig(new Vector3(0f, 2.5f, 0f));
        var glassObj = new SceneObject("GlassCollider");
        glassObj.Transform.SetParent(rig.Station.Transform, keepWorldPose: false);
        glassObj.Add<BoxCollider>().Size = Vector3.One;
        var glass = glassObj.Add<BeerInGlass>();
        rig.Host.Step();
        glass.RunParticleHit(rig.Stream.Object);
        glass.RunParticleHit(rig.Stream.Object);
        // The rig's frame lasts three sixtieths of a second: each report stands for one such frame.
        float perReport = BeerInGlass.FillPerReport * (PouringRig.Frame * 60f);
        Assert.Equal(2 * perReport, rig.Station.fillAmount, 5);
        Assert.Equal(2, rig.Host.LogLines.Count(l => l.Text == "pour" && l.Level == LogLevel.Info));

        // With the bottle down nothing pours, whoever reports.
        rig.Station.pourRate = 0f;
        // The rate alone decides here: a report from an unrelated emitter adds nothing while the
        // rate is zero.
        glass.RunParticleHit(new SceneObject("other emitter"));
        Assert.Equal(2 * perReport, rig.Station.fillAmount, 5);
    }
}

public class FoamHeadTests
{
    /// <summary>
    /// Each frame adds the rise, writes the rim value, then settles the head if it is above 0.6.
    /// The third frame writes 0.9 and settles to 0.8875, so the fourth writes 1.1875. The seventh
    /// would reach 2.05 and is held at 2.
    /// </summary>
    [Fact]
    public void The_head_grows_three_times_the_rise_is_written_before_it_settles_and_settles_to_point_six()
    {
        using var rig = new PouringRig();
        var rim = new List<float>();
        float fill = 0f;
        // Rises of 0.1 a frame: the head gains 0.3, clamped to 2, and loses 0.25 × 0.05 after being written.
        for (int i = 0; i < 9; i++)
        {
            // Nine rises end at 0.9, below the 1.1 that would start the closing sequence.
            fill += 0.1f;
            rig.StepWithFill(fill);
            rim.Add(rig.GlassMaterial.GetFloat(PouringBeerStation.RimProperty));
        }
        Assert.Equal(0.3f, rim[0], 4);                // nothing to settle yet
        Assert.Equal(0.6f, rim[1], 4);
        Assert.Equal(0.9f, rim[2], 4);                // written before the first decay
        Assert.Equal(0.9f + 0.3f - 0.0125f, rim[3], 4);
        Assert.Equal(2f, rim[8], 4);                  // clamped
        Assert.Equal(fill, rig.GlassMaterial.GetFloat(PouringBeerStation.LevelProperty), 4);

        // No more beer: 0.25 a second down to 0.6, then it holds.
        for (int i = 0; i < 200; i++) rig.StepWithFill(fill);
        // Falling from about 2 to 0.6 takes some 112 frames, so 200 are enough. The last step may
        // begin just above 0.6 and take off 0.0125, which is why the range reaches down to 0.587.
        Assert.InRange(rig.Station.FoamAmount, 0.587f, 0.6f);
    }

    [Fact]
    public void The_overflow_plays_only_while_the_glass_is_full_and_the_head_is_above_point_seven_after_settling()
    {
        using var rig = new PouringRig();
        // The head is already above 0.7 here, so only the missing fill keeps the foam off.
        rig.StepWithFill(0.25f);      // head 0.75, settles to 0.7375
        Assert.False(rig.Foam.EmissionEnabled); // not full yet
        rig.StepWithFill(0.9999f);    // head 2
        Assert.False(rig.Foam.EmissionEnabled);
        rig.StepWithFill(1f);
        Assert.True(rig.Foam.EmissionEnabled);
        Assert.True(rig.Foam.IsPlaying);

        // Settling down through 0.7 stops it, however full the glass.
        Assert.True(rig.Host.StepUntil(() => !rig.Foam.EmissionEnabled, 200));
        Assert.InRange(rig.Station.FoamAmount, 0.68f, 0.7f);
    }
}

public class PourEndTests
{
    [Fact]
    public void Past_one_point_one_the_bar_advances_once_perfect_shows_the_bottle_returns_flashes_throws_stars_and_the_game_ends_two_seconds_later()
    {
        using var rig = new PouringRig(new Vector3(-0.5f, 2.5f, 0f), restAt: new Vector3(0.5f, 0f, 0f));
        // The limit itself does not end the pour; the fill has to exceed 1.1, as the next step
        // does by 0.0001.
        rig.StepWithFill(1.1f);
        Assert.Equal(0, rig.ProgressSteps); // at 1.1, not yet
        rig.StepWithFill(1.1001f);
        // The end of the game is timed from this frame, in which the glass passed 1.1.
        float f = rig.Runtime.Time.Time;
        Assert.Equal(1, rig.ProgressSteps);
        Assert.True(rig.Hud.perfect!.Active);
        Assert.True(rig.Station.pourRate > 0.9f); // this frame still pours

        // The pour stops one frame after the limit was passed, and the stream's size follows the
        // rate to zero.
        rig.Host.Step();
        Assert.Equal(0f, rig.Station.pourRate);
        Assert.Equal(0f, rig.Stream.StartSizeMultiplier);
        var fromPos = rig.Pivot.LocalPosition;

        // Halfway back after half a second, in place and upright after one; then the flash and the stars.
        rig.Host.StepSeconds(0.5f);
        // The way back runs from x = -0.5 to 0.5 in about a second, so the middle is 0. One
        // decimal of tolerance covers the frame stepped just before.
        Assert.Equal(0f, rig.Pivot.LocalPosition.X, 1);
        // The template bears the same name but is not among the scene roots, so a match can only
        // be the thrown copy.
        Assert.DoesNotContain(rig.Runtime.Scenes.Roots, o => o.Name == "Stars");
        rig.Host.StepSeconds(0.55f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0f, 0f), rig.Pivot.LocalPosition) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, rig.Bottle.LocalRotation)) > 0.9999f);
        Assert.Equal(2, rig.BottleRenderer.SharedMaterials.Count); // the flash overlay
        var stars = Assert.Single(rig.Runtime.Scenes.Roots, o => o.Name == "Stars");
        // The stars appear slightly below the foam and two units nearer the camera, which stands
        // at z = -3.
        Assert.Equal(PouringRig.FoamAt + new Vector3(0f, -0.2f, -2f), stars.Transform.Position);
        Assert.NotEqual(fromPos, rig.Pivot.LocalPosition);

        // The drag no longer moves the bottle; the game ends two seconds after the glass passed 1.1.
        rig.Host.Pointer.Press(new Vector2(600, 100));
        rig.Host.Step();
        rig.Host.Pointer.Move(new Vector2(700, 300));
        rig.Host.Step();
        Assert.Equal(new Vector3(0.5f, 0f, 0f), rig.Pivot.LocalPosition);
        Assert.False(rig.GameOver.Active);
        Assert.True(rig.Host.StepUntil(() => rig.GameOver.Active, 100));
        Assert.Equal(2f, rig.Runtime.Time.Time - f, 1);
        Assert.False(rig.Hud.Object.Active);

        // A still fuller glass must not start the sequence again: progress and stars both stay at
        // one.
        rig.StepWithFill(2f);
        rig.Host.Step(10);
        Assert.Equal(1, rig.ProgressSteps);
        Assert.Single(rig.Runtime.Scenes.Roots, o => o.Name == "Stars");
    }
}

/// <summary>
/// The height above the parent is 1/3 + 7 × level, with level held between 0 and 1. Half full gives
/// 1/3 + 3.5, while -1 and 3 give the same heights as 0 and 1.
/// </summary>
public class BeerLiquidTests
{
    [Theory]
    [InlineData(0f, 1f / 3f)]
    [InlineData(0.5f, 1f / 3f + 3.5f)]
    [InlineData(1f, 1f / 3f + 7f)]
    [InlineData(-1f, 1f / 3f)]
    [InlineData(3f, 1f / 3f + 7f)]
    public void The_surface_sits_a_third_above_its_parent_and_rises_seven_when_full(float level, float above)
    {
        using var scene = new GameScene();
        var parent = new SceneObject("vessel");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        var surface = GameScene.Child(parent, "surface");
        // This offset is wrong on purpose in x and y: the component has to replace both, putting
        // the surface straight above its parent.
        surface.Transform.LocalPosition = new Vector3(0.4f, 9f, 0f);
        surface.Add<BeerLiquid>().level = level;
        scene.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(1f, 2f + above, 3f), surface.Transform.Position) < 1e-5f, $"{surface.Transform.Position}");
    }
}
