using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Fermentation;

public class KitchenFermentationTests
{
    private static bool OnScreen(HeadlessHost h, Vector3 world) =>
        AutoPlayer.ScreenOf(h.Runtime, world) is { } p && AutoPlayer.OnScreen(h.Runtime, p);

    [Fact]
    public void A_run_from_the_brewing_container_is_played_to_bottling_and_leaves_the_bucket_sealed_and_stored()
    {
        var (h, k) = Load(GameController.Station.brewingContainer);
        var player = new AutoPlayer().AddPart(new BrewingContainerPlayer()).AddPart(new FermentationPlayer());
        h.BeforeFrame += () => player.Tick(h.Runtime);
        var hints = new List<string?> { null };
        h.AfterFrame += () => { if (k.FermentationHintLine!.Showing != hints[^1]) hints.Add(k.FermentationHintLine.Showing); };
        var cueNames = new[] { "Wort pour", "Airlock", "Cupboard opens", "Cupboard shuts" };
        var cues = cueNames.Select(n => k.SoundRoot.FindChild(n)!.Object.Find<SoundCue>()!).ToList();
        var heard = new HashSet<string>();
        var taps = new Dictionary<GameController.Station, int>();
        h.AfterFrame += () => { if (h.Runtime.Pointer.Pressed) taps[k.Controller.currentStation] = taps.GetValueOrDefault(k.Controller.currentStation) + 1; };
        h.AfterFrame += () => { foreach (var c in cues) if (c.Player.IsPlaying) heard.Add(c.Object.Name); };
        int progress = 0;
        Action onProgress = () => progress++;
        GameEvents.ProgressStepped += onProgress;
        try
        {
            Assert.True(h.StepUntil(() => k.Controller.currentStation == GameController.Station.fermentation, 60 * 15),
                $"the brewing container stopped at {k.BrewingContainer.currentStep}");
            var bc = k.BrewingContainer;
            Assert.Equal(1f, bc.beerMR.Material!.GetFloat(BrewingContainerStation.LevelProperty), 2);
            Assert.False(bc.otherPot.Active);
            Assert.False(bc.liquidLevel.Child(0).Object.Active); // the pot set back down is empty
            Assert.True(Vector3.Distance(bc.myPot.Transform.Position, bc.otherPot.Transform.Position) < 1e-3f);
            Assert.False(OnScreen(h, bc.funnel.Position));
            Assert.Equal(2, progress);

            Assert.True(h.StepUntil(() => k.Controller.currentStation == GameController.Station.bottleing, 60 * 15), "the cupboard was never closed");
            Assert.Equal(3, progress);
            h.StepSeconds(1f);
        }
        finally { GameEvents.ProgressStepped -= onProgress; }

        // The airlock sits in the lid's grommet, the stored bucket stands inside the cupboard, the doors are shut.
        var airlock = k.BrewingContainer.brewingContainerAirlock.Transform;
        Assert.True(airlock.Child(0).LocalPosition.Length() < 1e-3f, $"airlock at {airlock.Child(0).LocalPosition}");
        var stored = k.Fermentation.containerAnim.Transform.Position;
        var cupboard = WorldBounds(h.Runtime.Scenes.FindObject("Cupboard")!.Find<MeshRenderer>()!);
        Assert.True(cupboard.Contains(stored + new Vector3(0f, 0.2f, 0f)), $"the bucket stands at {stored}, outside {cupboard}");
        Assert.True(k.CupboardDoors.Closed);
        Assert.DoesNotContain(h.LogLines, l => l.Level == LogLevel.Error);

        // The player was told each tap in turn, and nothing once it had been taken.
        Assert.Equal(new[] { null, FermentationScene.PourHint, null, FermentationScene.SealHint, null, FermentationScene.OpenHint, null, FermentationScene.CloseHint, null }, hints);
        Assert.Equal(cueNames.ToHashSet(), heard);

        // The player taps when the screen says a tap is wanted, not on and on: pour and seal, open and close.
        Assert.Equal(2, taps[GameController.Station.brewingContainer]);
        Assert.Equal(2, taps[GameController.Station.fermentation]);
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
        h.StepUntil(() => Vector3.Distance(cam.Transform.Position, k.CameraAnchors[GameController.Station.brewingContainer].Position) < 1e-3f, 300);

        // The hand cursor shows over the waiting pot, not over the bare counter.
        var potOnScreen = AutoPlayer.ScreenOf(h.Runtime, bc.myPot.Transform.Position + new Vector3(0f, FermentationModels.PotHeight / 2f, 0f))!.Value;
        Assert.True(PointerTargets.WantsPointerAt(h.Runtime, potOnScreen));
        Assert.False(PointerTargets.WantsPointerAt(h.Runtime, new System.Numerics.Vector2(640f, 40f)));

        // At the pour pose the stream's start is over the funnel's mouth and falls into it; the pot shows whole.
        bc.myPot.Transform.Position = bc.pourPosition.Position;
        bc.myPot.Transform.Rotation = bc.pourPosition.Rotation;
        var lip = bc.pourPs.Transform.Position;
        var funnelAxis = new Vector2(bc.funnel.Position.X, bc.funnel.Position.Z);
        Assert.True(Vector2.Distance(new Vector2(lip.X, lip.Z), funnelAxis) < FermentationModels.FunnelRadius * 0.6f, $"the lip is at {lip}");
        Assert.InRange(lip.Y - (bc.funnel.Position.Y + FermentationModels.FunnelHeight), 0.01f, 0.2f);
        Assert.True(Vector3.Dot(bc.pourPs.Transform.Forward, -MathUtil.UpAxis) > 0.99f);
        foreach (var r in bc.myPot.FindAllInChildren<MeshRenderer>())
            foreach (var corner in Corners(WorldBounds(r)))
                Assert.True(OnScreen(h, corner), $"{r.Object.Name} leaves the frame at {corner}");
    }

    [Fact]
    public void Only_the_cupboard_doors_are_on_the_door_layer_and_a_tap_on_either_opens_both()
    {
        var (h, k) = Load(GameController.Station.fermentation);
        var doors = h.Runtime.Scenes.FindActive<Collider>().Where(c => k.Fermentation.cupboardDoorMask.Contains(c.Object.Layer)).ToList();
        Assert.Equal(2, doors.Count);
        Assert.All(doors, d => Assert.NotNull(d.Object.Find<AnimationController>()!.FindState(FermantationStation.DoorOpenState)));
        Assert.NotNull(k.Fermentation.containerAnim.FindState(FermantationStation.StoreState));

        h.StepSeconds(1.5f); // the camera settles on the cupboard
        var p = AutoPlayer.ScreenOf(h.Runtime, doors[1].WorldBounds.Center)!.Value;
        h.Tap(p.X, p.Y);
        h.StepSeconds(1f);
        Assert.All(doors, d => Assert.Equal(FermantationStation.DoorOpenState, d.Object.Find<AnimationController>()!.CurrentState()));
        Assert.Equal(FermantationStation.StoreState, k.Fermentation.containerAnim.CurrentState());

        // An early closing tap ends the stage; the doors wait for the bucket before they swing shut.
        p = AutoPlayer.ScreenOf(h.Runtime, doors[0].WorldBounds.Center)!.Value;
        h.Tap(p.X, p.Y);
        h.StepSeconds(0.3f);
        Assert.False(k.CupboardDoors.Closed);
        h.StepSeconds(1.5f);
        Assert.True(k.CupboardDoors.Closed);
        h.StepSeconds(0.5f);
        Assert.Equal(GameController.Station.bottleing, k.Controller.currentStation);
    }

    [Fact]
    public void In_a_run_from_the_start_the_brewing_container_stays_idle_with_the_scene_pot_showing()
    {
        var (h, k) = Load(GameController.Station.sanitation);
        h.StepSeconds(2f);
        Assert.Same(k.BrewingContainer, k.Controller.brewingContainerStation);
        Assert.Same(k.Fermentation, k.Controller.fermantationStation);
        Assert.False(k.BrewingContainer.myPot.Active);
        Assert.True(k.BrewingContainer.otherPot.Active);
        Assert.Equal(BrewingContainerStation.Step.waiting, k.BrewingContainer.currentStep);
    }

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
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }
}
