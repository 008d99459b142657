/*
 * Drives the fermentation station in FermentationRig's small scene with simulated presses and
 * frames, and judges it by animation state names, the controller's current station and the steps
 * the progress bar has taken. A first tap on a door opens that door and sends the container in a
 * frame later; a second tap on either door ends the stage after a delay. Each test owns its rig
 * and disposes it, so no state passes between tests.
 */
namespace Brewhouse.Game.Tests.Stations.Fermentation;

public class FermantationStationTests
{
    private static readonly GameController.Station Here = GameController.Station.fermentation;

    /// <summary>
    /// Returns a rig whose left door has already had its opening tap; the caller owns the rig and
    /// must dispose it.
    /// </summary>
    private static FermentationRig Opened()
    {
        var rig = new FermentationRig(Here);
        rig.TapDoor(rig.LeftDoor);
        return rig;
    }

    [Fact]
    public void Taps_that_miss_the_doors_do_nothing_in_either_tap_step()
    {
        using var rig = new FermentationRig(Here);
        rig.TapAnywhere();
        rig.Host.Step(3);
        Assert.Equal("Closed", rig.LeftDoor.CurrentState());
        Assert.Equal("Waiting", rig.ContainerAnim.CurrentState());

        rig.TapDoor(rig.LeftDoor);
        // The same miss with a door open: had it counted as the closing tap, the three seconds
        // below would outlast the hand-over delay and the station would have changed.
        rig.TapAnywhere();
        rig.Host.StepSeconds(3f);
        Assert.Equal(Here, rig.Controller.currentStation);
        Assert.Equal(0, rig.ProgressCount);
    }

    [Fact]
    public void Only_the_tapped_door_opens_and_the_container_goes_in_on_the_next_frame()
    {
        using var rig = new FermentationRig(Here);
        rig.PressDoor(rig.RightDoor);
        rig.Host.Step();
        Assert.Equal(FermantationStation.DoorOpenState, rig.RightDoor.CurrentState());
        Assert.Equal("Closed", rig.LeftDoor.CurrentState());
        Assert.Equal("Waiting", rig.ContainerAnim.CurrentState());

        // A press on the storing frame is not taken as the closing tap.
        rig.Host.Release(0f, 0f);
        rig.PressDoor(rig.RightDoor);
        rig.Host.Step();
        Assert.Equal(FermantationStation.StoreState, rig.ContainerAnim.CurrentState());
        // Longer than the hand-over delay, so a press that had been taken as the closing tap would
        // show here as a changed station.
        rig.Host.StepSeconds(3f);
        Assert.Equal(Here, rig.Controller.currentStation);
    }

    [Fact]
    public void Repeated_closing_taps_hand_over_two_seconds_after_the_first_and_advance_the_bar_once()
    {
        using var rig = Opened();
        rig.Host.Step();
        rig.TapDoor(rig.RightDoor); // before the container is in: still ends the stage
        float first = rig.Host.Time.Time;
        rig.Host.StepSeconds(0.5f);
        // Comes half a second after the first closing tap: if a new tap restarted the delay, the
        // hand-over would be about 0.5 s late and miss the 0.05 s tolerance below.
        rig.TapDoor(rig.LeftDoor);
        rig.TapDoor(rig.LeftDoor);

        rig.Host.StepUntil(() => rig.Controller.currentStation != Here, 400);
        Assert.Equal(GameController.Station.bottleing, rig.Controller.currentStation);
        Assert.InRange(rig.Host.Time.Time - first, FermantationStation.NextStationDelay - 0.05f, FermantationStation.NextStationDelay + 0.05f);
        Assert.Equal(1, rig.ProgressCount);
        Assert.Equal("Closed", rig.RightDoor.CurrentState()); // the closing tap plays nothing on the door

        // The later calls still land: they set bottling again and advance nothing.
        rig.Controller.currentStation = GameController.Station.pourDrink;
        // The repeated taps came at least 0.5 s after the first, so their calls fall due after the
        // first hand-over. Moving the station to pourDrink beforehand is what makes their write
        // visible.
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(GameController.Station.bottleing, rig.Controller.currentStation);
        Assert.Equal(1, rig.ProgressCount);
    }

    [Fact]
    public void Door_taps_do_nothing_while_another_station_is_active()
    {
        using var rig = new FermentationRig(GameController.Station.bottleing);
        rig.TapDoor(rig.LeftDoor);
        rig.Host.StepSeconds(3f);
        Assert.Equal("Closed", rig.LeftDoor.CurrentState());
        Assert.Equal("Waiting", rig.ContainerAnim.CurrentState());
        Assert.Equal(0, rig.ProgressCount);
    }

    [Fact]
    public void The_hand_shows_over_a_door_while_a_tap_on_it_would_open_the_cupboard_or_end_the_stage()
    {
        using var rig = new FermentationRig(Here);
        // A local function, so the question is asked afresh after each change: before opening,
        // with the door open, and once the station has moved on.
        bool OverDoor() => rig.Fermentation.WantsPointerAt(rig.ScreenOf(rig.LeftDoor.Object.Transform.Position));
        Assert.True(OverDoor());
        // The same point TapAnywhere uses, away from both doors.
        Assert.False(rig.Fermentation.WantsPointerAt(new System.Numerics.Vector2(200f, 600f)));
        rig.TapDoor(rig.LeftDoor);
        Assert.True(OverDoor()); // a closing tap ends the stage
        rig.Controller.currentStation = GameController.Station.bottleing;
        Assert.False(OverDoor());
    }
}
