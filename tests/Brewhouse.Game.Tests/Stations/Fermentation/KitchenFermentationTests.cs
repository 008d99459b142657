/*
 * Plays the brewing container and fermentation stations in the loaded kitchen, and checks what a
 * player would see and hear as well as the state the stations reach. Load gives a headless host
 * and the kitchen's parts; a test then steps frames, and taps either through AutoPlayer or at
 * screen points of its own. One test goes through both stations to bottling while frame handlers
 * record hints, light, sounds and taps for comparison at the end. The others look at the pour
 * pose, the cupboard's colliders, the idle container station and the pot's place in differently
 * shaped windows. WorldBounds and Corners supply the box corners for the framing and containment
 * checks.
 */
using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Fermentation;

public class KitchenFermentationTests
{
    /// <summary>
    /// ScreenOf may give null; the pattern then fails, and a point without a screen position counts
    /// as off screen.
    /// </summary>
    private static bool OnScreen(HeadlessHost h, Vector3 world) =>
        AutoPlayer.ScreenOf(h.Runtime, world) is { } p && AutoPlayer.OnScreen(h.Runtime, p);

    [Fact]
    public void A_run_from_the_brewing_container_is_played_to_bottling_and_leaves_the_bucket_sealed_and_stored()
    {
        var (h, k) = Load(GameController.Station.brewingContainer);
        var player = new AutoPlayer().AddPart(new BrewingContainerPlayer()).AddPart(new FermentationPlayer());
        // The player acts before each frame and the recorders below read after it, so they see the
        // result of its input.
        h.BeforeFrame += () => player.Tick(h.Runtime);
        // Starts with null so that hints[^1] is valid on the first frame. Only changes are added,
        // so no entry equals the one before it.
        var hints = new List<string?> { null };
        h.AfterFrame += () => { if (k.FermentationHintLine!.Showing != hints[^1]) hints.Add(k.FermentationHintLine.Showing); };
        var light = Light.Find(h.Runtime)!;
        float noon = light.Intensity, darkest = noon;
        h.AfterFrame += () => darkest = MathF.Min(darkest, light.Intensity);
        var cueNames = new[] { "Wort pour", "Airlock", "Cupboard opens", "Cupboard shuts" };
        // The names serve twice: they find the cues here, and heard collects the cues' object
        // names, so the set comparison at the end passes only if all four played at some time.
        var cues = cueNames.Select(n => k.SoundRoot.FindChild(n)!.Object.Find<SoundCue>()!).ToList();
        var heard = new HashSet<string>();
        var tapsAt = new Dictionary<GameController.Station, int>();
        // Counts a press under the station that is active once its frame is over. The closing tap
        // still counts for fermentation because the hand-over comes later. The totals of two below
        // hold only while Pressed is true for a single frame of each tap.
        h.AfterFrame += () => { if (h.Runtime.Pointer.Pressed) tapsAt[k.Controller.currentStation] = tapsAt.GetValueOrDefault(k.Controller.currentStation) + 1; };
        h.AfterFrame += () => { foreach (var c in cues) if (c.Player.IsPlaying) heard.Add(c.Object.Name); };
        int progress = 0;
        // Kept in a variable so that the finally block can remove the same delegate. The event is
        // static, and a handler left on it would go on being called in later tests.
        Action onProgress = () => progress++;
        GameEvents.ProgressStepped += onProgress;
        try
        {
            Assert.True(h.StepUntil(() => k.Controller.currentStation == GameController.Station.fermentation, 60 * 15),
                $"the brewing container stopped at {k.BrewingContainer.currentStep}");
            var bc = k.BrewingContainer;
            // The last argument is a number of decimal places: the level must round to 1.00.
            Assert.Equal(1f, bc.beerMR.Material!.GetFloat(BrewingContainerStation.LevelProperty), 2);
            Assert.False(bc.otherPot.Active);
            Assert.False(bc.liquidLevel.Child(0).Object.Active); // the pot set back down is empty
            // The carried pot is back where the scene's own pot stands, to within a thousandth of
            // a unit.
            Assert.True(Vector3.Distance(bc.myPot.Transform.Position, bc.otherPot.Transform.Position) < 1e-3f);
            Assert.False(OnScreen(h, bc.funnel.Position));
            // The count is cumulative: two steps by the end of the container station, and the
            // cupboard adds the third.
            Assert.Equal(2, progress);

            Assert.True(h.StepUntil(() => k.Controller.currentStation == GameController.Station.bottleing, 60 * 15), "the cupboard was never closed");
            Assert.Equal(3, progress);
            // The frame recorders stay attached through this extra second, so what it shows and
            // plays counts in the comparisons below.
            h.StepSeconds(1f);
        }
        finally { GameEvents.ProgressStepped -= onProgress; }

        // The airlock sits in the lid's grommet, the stored bucket stands inside the cupboard, the doors are shut.
        var airlock = k.BrewingContainer.brewingContainerAirlock.Transform;
        // A local position near zero means the child sits at its parent's own origin.
        Assert.True(airlock.Child(0).LocalPosition.Length() < 1e-3f, $"airlock at {airlock.Child(0).LocalPosition}");
        var stored = k.Fermentation.containerAnim.Transform.Position;
        var cupboard = WorldBounds(h.Runtime.Scenes.FindObject("Cupboard")!.Find<MeshRenderer>()!);
        // Tests a point 0.2 above the container's position against the box round the cupboard's
        // mesh, so an origin level with the cupboard's floor is not a borderline case.
        Assert.True(cupboard.Contains(stored + new Vector3(0f, 0.2f, 0f)), $"the bucket stands at {stored}, outside {cupboard}");
        Assert.True(k.CupboardDoors.Closed);
        Assert.DoesNotContain(h.LogLines, l => l.Level == LogLevel.Error);

        // The player was told each tap in turn, and nothing once it had been taken; then the wait
        // showed as days counting up to the last, under a light that dimmed and came back as it was.
        var taps = new[] { null, FermentationScene.PourHint, null, FermentationScene.SealHint, null, FermentationScene.OpenHint, null, FermentationScene.CloseHint, null };
        // There are nine entries here, and the rest of the list must be fourteen day lines, the
        // fermented line and a last null, 25 in all. One hint missing or shown twice shifts the
        // entries after it and fails the comparison.
        Assert.Equal(taps, hints.Take(taps.Length));
        var days = Enumerable.Range(1, 14).Select(d => string.Format(FermentationScene.DayHint, d, 14));
        Assert.Equal(days.Append(FermentationScene.FermentedHint).Append(null), hints.Skip(taps.Length));
        Assert.True(darkest < 0.6f * noon, $"the light only fell to {darkest} of {noon}");
        // Compared without a tolerance: the light must be given back its stored value, not merely
        // eased close to it.
        Assert.Equal(noon, light.Intensity);
        Assert.Equal(cueNames.ToHashSet(), heard);

        // The player taps when the screen says a tap is wanted, not on and on: pour and seal, open and close.
        Assert.Equal(2, tapsAt[GameController.Station.brewingContainer]);
        Assert.Equal(2, tapsAt[GameController.Station.fermentation]);
    }

    [Fact]
    public void The_pot_tips_its_lip_over_the_funnel_in_frame_and_its_liquid_stands_at_the_stoves_water_goal()
    {
        var (h, k) = Load(GameController.Station.brewingContainer);
        var bc = k.BrewingContainer;
        var cam = h.Runtime.MainCamera!;

        // The swap is invisible: in its pot the liquid stands where the scene pot's did, the stove's goal filling it.
        var liquid = bc.myPot.Transform.InverseTransformPoint(bc.liquidLevel.Position);
        var other = bc.otherPot.Transform.FindDescendant("LiquidLevel")!;
        Assert.True(Vector3.Distance(bc.otherPot.Transform.InverseTransformPoint(other.Position), liquid) < 1e-4f, $"{liquid}");
        Assert.Equal(k.PotContents.waterLevelGoal, bc.liquidLevel.LocalPosition.Y, 4);
        // The screen points below depend on where the camera stands, so wait, for at most 300
        // frames, until it is at this station's anchor.
        h.StepUntil(() => Vector3.Distance(cam.Transform.Position, k.CameraAnchors[GameController.Station.brewingContainer].Position) < 1e-3f, 300);

        // The hand cursor shows over the waiting pot, not over the bare counter.
        var potOnScreen = AutoPlayer.ScreenOf(h.Runtime, bc.myPot.Transform.Position + new Vector3(0f, FermentationModels.PotHeight / 2f, 0f))!.Value;
        Assert.True(PointerTargets.WantsPointerAt(h.Runtime, potOnScreen));
        Assert.False(PointerTargets.WantsPointerAt(h.Runtime, new System.Numerics.Vector2(640f, 40f)));

        // At the pour pose the stream's start is over the funnel's mouth and falls into it; the pot shows whole.
        bc.myPot.Transform.Position = bc.pourPosition.Position;
        // The pose is written straight to the transform and no frame is stepped afterwards, so the
        // station cannot move the pot before it is measured.
        bc.myPot.Transform.Rotation = bc.pourPosition.Rotation;
        var lip = bc.pourPs.Transform.Position;
        // Only x and z are compared here, as the distance from the funnel's axis; the height has
        // its own check below.
        var funnelAxis = new Vector2(bc.funnel.Position.X, bc.funnel.Position.Z);
        Assert.True(Vector2.Distance(new Vector2(lip.X, lip.Z), funnelAxis) < FermentationModels.FunnelRadius * 0.6f, $"the lip is at {lip}");
        // The gap between the stream's start and the funnel's rim, which is the funnel's position
        // plus its height: the lip must clear the rim, but by no more than 0.2.
        Assert.InRange(lip.Y - (bc.funnel.Position.Y + FermentationModels.FunnelHeight), 0.01f, 0.2f);
        // A dot product above 0.99 lets the stream lean about eight degrees from straight down.
        Assert.True(Vector3.Dot(bc.pourPs.Transform.Forward, -MathUtil.UpAxis) > 0.99f);
        // The corners of a mesh's box enclose the mesh, so if they are all in the frame, the mesh
        // is too.
        foreach (var r in bc.myPot.FindAllInChildren<MeshRenderer>())
            foreach (var corner in Corners(WorldBounds(r)))
                Assert.True(OnScreen(h, corner), $"{r.Object.Name} leaves the frame at {corner}");
    }

    [Fact]
    public void Only_the_cupboard_doors_and_its_front_are_on_the_door_layer_and_a_tap_on_either_door_opens_both()
    {
        var (h, k) = Load(GameController.Station.fermentation);
        var doors = h.Runtime.Scenes.FindActive<Collider>().Where(c => k.Fermentation.cupboardDoorMask.Contains(c.Object.Layer)).ToList();
        // The order counts: the code below takes doors[1] as the right door and doors[2] as the
        // cupboard's opening.
        Assert.Equal(new[] { "CupboardDoorLeft", "CupboardDoorRight", "CupboardOpening" }, doors.Select(d => d.Object.Name));
        // The opening needs an animator with this state as well, since a tap may land on it
        // instead of on a door.
        Assert.All(doors, d => Assert.NotNull(d.Object.Find<AnimationController>()!.FindState(FermantationStation.DoorOpenState)));
        Assert.NotNull(k.Fermentation.containerAnim.FindState(FermantationStation.StoreState));

        h.StepSeconds(1.5f); // the camera settles on the cupboard
        var p = AutoPlayer.ScreenOf(h.Runtime, doors[1].WorldBounds.Center)!.Value;
        h.Tap(p.X, p.Y);
        h.StepSeconds(1f);
        Assert.All(doors, d => Assert.Equal(FermantationStation.DoorOpenState, d.Object.Find<AnimationController>()!.CurrentState()));
        Assert.Equal(FermantationStation.StoreState, k.Fermentation.containerAnim.CurrentState());

        // An early closing tap, into the open cupboard, ends the stage; the doors wait for the bucket before they swing shut.
        p = AutoPlayer.ScreenOf(h.Runtime, doors[2].WorldBounds.Center + new Vector3(0f, 0.4f, 0f))!.Value;
        h.Tap(p.X, p.Y);
        // Too soon for the bucket to be in, so the doors must still be open although the closing
        // tap has been taken.
        h.StepSeconds(0.3f);
        Assert.False(k.CupboardDoors.Closed);
        h.StepSeconds(1.5f);
        Assert.True(k.CupboardDoors.Closed);
        // Brings the time since the closing tap to 0.3 + 1.5 + 0.5 = 2.3 s, past the two-second
        // hand-over.
        h.StepSeconds(0.5f);
        Assert.Equal(GameController.Station.bottleing, k.Controller.currentStation);
    }

    [Fact]
    public void In_a_run_from_the_start_the_brewing_container_stays_idle_with_the_scene_pot_showing()
    {
        var (h, k) = Load(GameController.Station.sanitation);
        h.StepSeconds(2f);
        // Checks identity, not equality: the controller must refer to the very stations the
        // kitchen lists.
        Assert.Same(k.BrewingContainer, k.Controller.brewingContainerStation);
        Assert.Same(k.Fermentation, k.Controller.fermantationStation);
        Assert.False(k.BrewingContainer.myPot.Active);
        Assert.True(k.BrewingContainer.otherPot.Active);
        Assert.Equal(BrewingContainerStation.Step.waiting, k.BrewingContainer.currentStep);
    }

    // Carried, tipped and set down, the pot stays in the picture under the progress bar, in windows of every shape.
    [Theory]
    [MemberData(nameof(WindowShapes.All), MemberType = typeof(WindowShapes))]
    public void The_pot_stays_under_the_progress_bar_through_the_whole_pour(int width, int height)
    {
        var (h, k) = Load(GameController.Station.brewingContainer);
        // The new size is set before the camera gets its time to settle, and the tap below is
        // placed at the middle of this window rather than of the default one.
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        var bc = k.BrewingContainer;
        var bar = h.Runtime.Scenes.FindObject("ProgressBar")!.Find<UiElement>()!;
        h.StepSeconds(1.5f);
        h.TapAt(new Vector2(width / 2f, height / 2f));
        // Holds the smallest gap found between the bar's lower edge and a corner of the pot.
        // Screen y grows upwards: with the edge at 650, a corner at 600 gives 50, and one at 660
        // gives -10, reported as 10 px into the bar.
        float worst = float.MaxValue;
        // These 360 frames have to cover the whole pour; the check for addLid at the end proves
        // that they did.
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            h.Step();
            float barBottom = bar.ScreenRect.Y;
            foreach (var r in bc.myPot.FindAllInChildren<MeshRenderer>())
                foreach (var corner in Corners(WorldBounds(r)))
                {
                    var s = h.Runtime.MainCamera!.WorldToScreen(corner);
                    worst = MathF.Min(worst, barBottom - s.Y);
                    Assert.InRange(s.X, 0f, width);
                }
        }
        Assert.True(worst > 0f, $"the pot reached {-worst} px into the bar");
        Assert.Equal(BrewingContainerStation.Step.addLid, bc.currentStep);
    }

    /// <summary>
    /// Moves the eight corners of the mesh's local box into the world and grows a new box round
    /// them. For a turned object the result can be larger than the mesh, never smaller. It starts
    /// from the first corner, not from an empty box, so the world's origin is not drawn in. The
    /// renderer must have a mesh.
    /// </summary>
    private static Bounds WorldBounds(MeshRenderer r)
    {
        var local = r.Mesh!.Bounds;
        var first = Corners(local).Select(r.Transform.TransformPoint).ToList();
        var b = new Bounds(first[0], first[0]);
        foreach (var c in first) b = b.Encapsulate(c);
        return b;
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        // The bits of i choose min or max for each axis: i = 5 is binary 101, which gives Max.X,
        // Min.Y and Max.Z.
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }
}
