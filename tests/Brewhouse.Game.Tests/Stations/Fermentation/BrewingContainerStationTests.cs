/*
 * Tests the station where the pot is poured through a funnel into the fermentation bucket and the
 * bucket is sealed. FermentationRig supplies the scene, the named places and the tap helpers; each
 * test picks the starting station, since only a start at brewingContainer sets the sequence going.
 * The steps run waiting, fill, addLid, complete: a delay opens fill, one tap starts a five-second
 * pour that leads to addLid, and a second tap puts on the airlock and hands over to fermentation.
 * Progress advances once at the start and once at the hand-over.
 */
using System.Numerics;

namespace Brewhouse.Game.Tests.Stations.Fermentation;

public class BrewingContainerStationTests
{
    private const float Eps = 1e-3f;
    private static readonly GameController.Station Here = GameController.Station.brewingContainer;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>Starts at the station and waits until a tap is taken (the first second after the start).</summary>
    private static FermentationRig Ready()
    {
        // The extra 0.05 s carries the rig past the end of the delay, so the step is already fill
        // and the next tap pours.
        var rig = new FermentationRig(Here);
        rig.Host.StepSeconds(BrewingContainerStation.StartStepsDelay + 0.05f);
        return rig;
    }

    [Theory]
    [InlineData(GameController.Station.sanitation)]
    [InlineData(GameController.Station.stove)]
    [InlineData(GameController.Station.fermentation)]
    [InlineData(GameController.Station.alcoholCheck)]
    public void Anywhere_else_the_station_hides_its_pot_and_never_acts(GameController.Station start)
    {
        // The rig starts at another station, so the scene's own pot stays visible and the funnel
        // stays at its place.
        using var rig = new FermentationRig(start);
        Assert.False(rig.MyPot.Active);
        Assert.True(rig.OtherPot.Active);
        Near(FermentationRig.FunnelPlace, rig.Funnel.Position);
        Assert.False(rig.PourPs.EmissionEnabled);

        // Even once the controller later names this station, it was not started: taps do nothing.
        rig.Controller.currentStation = Here;
        // The four seconds of tapping outlast the opening delay, so the ignored taps cannot be put
        // down to that delay.
        for (int i = 0; i < 4; i++) { rig.TapAnywhere(); rig.Host.StepSeconds(1f); }
        Assert.Equal(BrewingContainerStation.Step.waiting, rig.Container.currentStep);
        Assert.False(rig.MyPot.Active);
        Assert.Equal(0, rig.ProgressCount);
    }

    [Fact]
    public void The_start_swaps_the_pots_fills_ours_to_the_stoves_goal_drops_the_funnel_in_and_advances_once()
    {
        // Progress is already at one when the rig is ready, so the advance belongs to the start
        // and not to a tap.
        using var rig = new FermentationRig(Here);
        Assert.Equal(1, rig.ProgressCount);
        Assert.Equal(Here, rig.Controller.currentStation);
        Assert.False(rig.OtherPot.Active);
        Assert.True(rig.MyPot.Active);
        Near(new Vector3(0f, FermentationRig.WaterGoal, 0f), rig.Liquid.LocalPosition);
        // The funnel was lifted out of sight and is on its way back down.
        Assert.True(rig.Funnel.Position.Y > FermentationRig.FunnelPlace.Y + 5f);
        Assert.False(rig.PourPs.EmissionEnabled);

        rig.Host.StepSeconds(BrewingContainerStation.FunnelDropSeconds + 0.05f);
        Near(FermentationRig.FunnelPlace, rig.Funnel.Position);
        Assert.Equal(BrewingContainerStation.Step.waiting, rig.Container.currentStep);

        // The funnel lands while the step is still waiting. Only after this further time has the
        // pot reached its hold and the step become fill, without another advance of progress.
        rig.Host.StepSeconds(0.7f);
        Near(FermentationRig.HoldPlace, rig.MyPot.Transform.Position);
        Assert.Equal(BrewingContainerStation.Step.fill, rig.Container.currentStep);
        Assert.Equal(1, rig.ProgressCount);
    }

    [Fact]
    public void Taps_in_the_first_second_are_ignored_and_a_later_tap_anywhere_pours()
    {
        // One tap falls right at the start and one half a second in. Two seconds after the start
        // the pot is still at its hold, so early taps are dropped and not kept for later.
        using var rig = new FermentationRig(Here);
        rig.TapAnywhere();
        rig.Host.StepSeconds(0.5f);
        rig.TapAnywhere();
        rig.Host.StepSeconds(1.5f);
        Near(FermentationRig.HoldPlace, rig.MyPot.Transform.Position);
        Assert.False(rig.PourPs.EmissionEnabled);

        // While another station holds the controller, a tap does nothing here either.
        rig.Controller.currentStation = GameController.Station.fermentation;
        rig.TapAnywhere();
        Assert.False(rig.PourPs.EmissionEnabled);
        // Giving the controller back does not revive the tap made in between; a new one is needed
        // to pour.
        rig.Controller.currentStation = Here;

        rig.TapAnywhere();
        Assert.True(rig.PourPs.EmissionEnabled);
        Assert.True(Vector3.Distance(FermentationRig.HoldPlace, rig.MyPot.Transform.Position) > Eps);
    }

    [Fact]
    public void The_pour_runs_to_the_funnel_back_up_and_home_while_the_container_fills_from_two_to_five_seconds()
    {
        using var rig = Ready();
        // The press is stepped by hand, not through TapAnywhere, so that the time of the frame
        // that takes the tap can be recorded. The later checks count from it.
        rig.Host.Press(200f, 600f);
        rig.Host.Step();
        float tap = rig.Host.Time.Time;
        rig.Host.Release(200f, 600f);
        float Since() => rig.Host.Time.Time - tap;

        // 0–2 s: down to the pour, tilting, the first stream on; the container still empty.
        rig.Host.StepUntil(() => Since() >= 1.0f);
        Assert.True(rig.PourPs.EmissionEnabled);
        Assert.False(rig.PourPs2.EmissionEnabled);
        Assert.Equal(0f, rig.Level);
        // The pot moves evenly over two seconds, so after one second it is halfway between hold
        // and pour. The wide tolerance allows for the frame not landing exactly on the second.
        Near(Vector3.Lerp(FermentationRig.HoldPlace, FermentationRig.PourPlace, 0.5f), rig.MyPot.Transform.Position, 0.02f);

        rig.Host.StepUntil(() => Since() >= 1.99f);
        // Frames may not fall exactly on two seconds, so up to ten more are allowed for the pot to
        // arrive.
        rig.Host.StepUntil(() => Vector3.Distance(rig.MyPot.Transform.Position, FermentationRig.PourPlace) < Eps, 10);
        Assert.True(Quaternion.Dot(FermentationRig.PourTilt, rig.MyPot.Transform.Rotation) > 0.9999f);

        // 2–4 s: back up to the hold, first stream off, the second one on and the beer rising.
        rig.Host.StepUntil(() => Since() >= 3.0f);
        Assert.False(rig.PourPs.EmissionEnabled);
        Assert.True(rig.PourPs2.EmissionEnabled);
        // The container fills over the three seconds from 2 to 5, so at 3 s the level is about
        // 1/3.
        Assert.InRange(rig.Level, 0.25f, 0.42f);

        // 4–5 s: home to the scene pot's place, the funnel lifted away; a tap here changes nothing.
        rig.Host.StepUntil(() => Since() >= 4.4f);
        rig.TapAnywhere();
        Assert.Equal(BrewingContainerStation.Step.fill, rig.Container.currentStep);
        Assert.InRange(rig.Funnel.Position.Y - FermentationRig.FunnelPlace.Y, 1f, BrewingContainerStation.FunnelOffScreenHeight - 1f); // rising, not jumped

        rig.Host.StepUntil(() => rig.Container.currentStep == BrewingContainerStation.Step.addLid, 200);
        Assert.InRange(Since(), 4.95f, 5.1f);
        Near(FermentationRig.PotPlace, rig.MyPot.Transform.Position);
        // The funnel ends exactly one off-screen height above its place, the other pot stays
        // hidden, and the airlock waits for its own tap.
        Near(FermentationRig.FunnelPlace + new Vector3(0f, BrewingContainerStation.FunnelOffScreenHeight, 0f), rig.Funnel.Position);
        Assert.False(rig.OtherPot.Active);
        Assert.Equal("Off", rig.AirlockAnim.CurrentState());

        Assert.True(rig.Host.StepUntil(() => !rig.PourPs2.EmissionEnabled, 30), "the stream into the bucket never stopped");
        Assert.InRange(Since(), 4.95f, 5.1f);
        // Filling ends with the pour, and the last frame can stop a little short of full, hence a
        // range and not exactly 1.
        Assert.InRange(rig.Level, 0.97f, 1f);
        Assert.Equal(1, rig.ProgressCount);
    }

    [Fact]
    public void The_lid_tap_puts_the_airlock_on_once_and_a_second_later_hands_over_to_fermentation()
    {
        // The whole pour has to run first, as the lid tap counts only in the addLid step.
        using var rig = Ready();
        rig.TapAnywhere();
        rig.Host.StepUntil(() => rig.Container.currentStep == BrewingContainerStation.Step.addLid, 600);

        rig.TapAnywhere();
        Assert.Equal(BrewingContainerStation.AirLockState, rig.AirlockAnim.CurrentState());
        rig.Host.StepSeconds(0.5f);
        // If the second tap restarted the animation, the normalized time would fall below this
        // value.
        float played = rig.AirlockAnim.NormalizedTime();
        rig.TapAnywhere(); // a second tap neither restarts the lid nor schedules another hand-over
        Assert.True(rig.AirlockAnim.NormalizedTime() >= played);
        Assert.Equal(Here, rig.Controller.currentStation);

        // Together with the half second above this passes the one-second delay, so the hand-over
        // has happened by now.
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(GameController.Station.fermentation, rig.Controller.currentStation);
        Assert.Equal(BrewingContainerStation.Step.complete, rig.Container.currentStep);
        Assert.Equal(2, rig.ProgressCount);

        // Had the second tap scheduled its own hand-over, it would come within these two seconds
        // and raise the count to three.
        rig.Host.StepSeconds(2f);
        Assert.Equal(2, rig.ProgressCount);
        Near(FermentationRig.PotPlace, rig.MyPot.Transform.Position);
    }

    [Fact]
    public void With_time_stopped_the_pot_holds_still()
    {
        // The pour is stopped half a second in, before filling starts at two seconds, so the level
        // must still be zero after the wait.
        using var rig = Ready();
        rig.TapAnywhere();
        rig.Host.StepSeconds(0.5f);
        rig.Host.Time.TimeScale = 0f;
        var at = rig.MyPot.Transform.Position;
        rig.Host.StepSeconds(3f);
        Near(at, rig.MyPot.Transform.Position, 1e-5f);
        Assert.Equal(0f, rig.Level);
    }

    [Fact]
    public void The_hand_shows_over_the_pot_while_a_tap_would_pour_and_over_the_bucket_while_one_would_seal()
    {
        using var rig = new FermentationRig(Here);
        // Both helpers turn world positions into screen points when called, so OverPot follows the
        // pot as it moves while OverBucket keeps to a fixed place.
        bool OverPot() => rig.Container.WantsPointerAt(rig.ScreenOf(rig.MyPot.Transform.Position));
        bool OverBucket() => rig.Container.WantsPointerAt(rig.ScreenOf(FermentationRig.BucketPlace));
        Assert.False(OverPot()); // the first second takes no tap
        rig.Host.StepSeconds(BrewingContainerStation.StartStepsDelay + 0.05f);
        Assert.True(OverPot());
        Assert.False(OverBucket());
        // A tap anywhere would pour at this moment, yet the hand shows only near the pot and not
        // in a corner of the screen.
        Assert.False(rig.Container.WantsPointerAt(new System.Numerics.Vector2(5f, 700f)));

        rig.TapAnywhere();
        // Once the pour has begun another tap would do nothing, so the hand goes away until the
        // bucket can be sealed.
        Assert.False(OverPot());
        rig.Host.StepUntil(() => rig.Container.currentStep == BrewingContainerStation.Step.addLid, 600);
        Assert.True(OverBucket());
        rig.TapAnywhere();
        Assert.False(OverBucket());
    }
}
