using System.Numerics;
using Brewhouse.Engine;
using Step = Brewhouse.Game.Stations.Stove.StoveStation.Step;

namespace Brewhouse.Game.Tests.Stations.Stove;

/// <summary>What the player sees as the stove hands on from one step to the next: popups, the slider,
/// the sack's way out, the containers going back, the stirring tool, and the single progress step.</summary>
public class StoveHandoverTests
{
    private static StoveRig Boiling(out SceneObject wellDone, out Slider cookSlider, Vector3? sackStart = null)
    {
        var rig = new StoveRig(new() { Bowls = 0, StartStep = Step.addSack });
        wellDone = new SceneObject("WellDone");
        rig.Hud.wellDone = wellDone;
        cookSlider = new SceneObject("CookSlider").Add<Slider>();
        rig.Hud.cookSlider = cookSlider;
        if (sackStart is { } s) rig.Sack.Transform.Position = s;
        rig.Host.Step();
        rig.Stove.StartStoveStation();
        rig.StepUntilStep(Step.boil, 200);
        return rig;
    }

    [Fact]
    public void The_end_of_the_boil_shows_well_done_for_a_while_and_the_cook_slider_goes_once_the_sack_comes_out()
    {
        using var rig = Boiling(out var wellDone, out var cookSlider);
        Assert.True(cookSlider.Object.Active);     // shown when the sack dropped in
        Assert.False(wellDone.Active);

        rig.Hud.sliderValue = 0.75f;
        rig.Host.Step();
        rig.Hud.sliderValue = 0f;
        rig.Host.Step(60);
        Assert.False(wellDone.Active);             // not before the boil has run its two seconds
        rig.StepUntilStep(Step.removeSack, 120);
        Assert.True(wellDone.Active);

        rig.Host.Step();
        Assert.False(cookSlider.Object.Active);    // the sack is on its way out: nothing left to cook

        rig.Host.StepSeconds(IngameUI.PopupSeconds + 0.1f);
        Assert.False(wellDone.Active);
    }

    [Fact]
    public void The_sack_is_lifted_out_along_the_straight_way_from_the_pot_back_to_where_it_started_in_one_second()
    {
        var start = new Vector3(6.6f, 2.4f, 0.4f); // off to the side, so the way is not merely up
        using var rig = Boiling(out _, out _, start);
        rig.Hud.sliderValue = 0.75f;
        rig.StepUntilStep(Step.removeSack, 300);

        var path = new List<Vector3>();
        while (rig.Stove.currentStep == Step.removeSack)
        {
            rig.Host.Step();
            path.Add(rig.Sack.Transform.Position);
            Assert.True(path.Count < 400, "the sack never finished its lift");
        }
        // The lift proper starts at the drop point, once any pull-back has brought the sack there.
        int from = path.FindIndex(p => Vector3.Distance(p, StoveRig.DropPoint) < 1e-3f);
        Assert.True(from >= 0, "the lift did not start at the drop point");
        var way = start - StoveRig.DropPoint;
        for (int i = from; i < path.Count; i++)
        {
            float share = Vector3.Dot(path[i] - StoveRig.DropPoint, way) / way.LengthSquared();
            var onLine = StoveRig.DropPoint + way * share;
            Assert.True(Vector3.Distance(onLine, path[i]) < 1e-3f, $"frame {i - from} of the lift is off the way: {path[i]}");
            Assert.InRange(share, (i - from) / 60f - 0.02f, (i - from) / 60f + 0.02f);
        }
        Assert.True(Vector3.Distance(path[^1], start) < 0.02f);
        Assert.InRange(path.Count - from, 58, 64);
    }

    [Fact]
    public void Hops_poured_send_every_bowl_back_to_its_parked_place_shown_or_not()
    {
        using var rig = new StoveRig(new() { Bowls = 2 });
        rig.Bowls[0].IsActive(true); // the scene shows one: the end of the pour parks it too
        rig.Host.Step();
        Assert.True(rig.Host.StepUntil(() => rig.Stove.currentStep == Step.addSack, 60 * 5), "the pour never ended");
        rig.Host.StepSeconds(4f);
        foreach (var bowl in rig.Bowls)
            Assert.True(Vector3.Distance(bowl.Transform.Position, bowl.DisablePosition) < 0.05f, $"{bowl.Name} did not go back");
    }

    [Fact]
    public void Yeast_poured_sends_every_packet_back_and_brings_the_stirring_tool_in()
    {
        using var rig = new StoveRig(new() { Bowls = 0, Packets = 2, StartStep = Step.addYeast });
        rig.Host.Step();
        rig.Stove.StartStoveStation();
        foreach (var p in rig.Packets) p.IsActive(true);
        rig.Host.StepSeconds(3f);
        var packet = rig.Packets[1];
        var screen = rig.Runtime.MainCamera!.WorldToScreen(packet.Transform.Position);
        rig.Host.Tap(screen.X, screen.Y);
        Assert.True(packet.IsPouring);

        Assert.True(rig.Host.StepUntil(() => rig.Stove.currentStep == Step.stir, 60 * 5), "the pour never ended");
        Assert.Equal("MoveIn", rig.Stove.stirTool.CurrentState());
        rig.Host.StepSeconds(4f);
        foreach (var p in rig.Packets)
            Assert.True(Vector3.Distance(p.Transform.Position, p.DisablePosition) < 0.05f, $"{p.Name} did not go back");
    }

    [Theory]
    [InlineData("StirComplete")]           // the scene ends the stirring: the stove turns off at once
    [InlineData("DelayedCompleteStation")] // the scene hands over to bottling itself
    public void A_stir_ended_by_the_scene_and_by_its_own_timer_moves_the_progress_bar_once(string sceneCall)
    {
        using var rig = new StoveRig(new() { Bowls = 0, StartStep = Step.stir });
        rig.Host.Step();
        rig.Stove.StartStoveStation();
        rig.Host.Step();
        Assert.Equal("StirFast", rig.Stove.stirTool.CurrentState());

        // The scene's end of the stirring animation calls in, perhaps twice; the stir's own timer still runs.
        rig.Stove.InvokeLater(sceneCall, 0.2f);
        rig.Stove.InvokeLater(sceneCall, 0.3f);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(1, rig.ProgressSteps);
        Assert.Equal(GameController.Station.bottleing, rig.Controller.currentStation);
        rig.Host.StepSeconds(StoveStation.StirToTurnOffSeconds + 0.5f);
        Assert.Equal(1, rig.ProgressSteps);
        Assert.Equal(Step.complete, rig.Stove.currentStep);
        rig.Stove.InvokeLater(sceneCall, 0f);
        rig.Host.Step(2);
        Assert.Equal(1, rig.ProgressSteps);
    }

    [Fact]
    public void The_hose_does_not_spray_before_the_stove_starts_nor_before_the_player_holds_the_pointer_down()
    {
        using var rig = new StoveRig(new() { Bowls = 0 });
        Assert.True(rig.Stove.waterFX.EmissionEnabled); // as the scene left it
        rig.Host.Step(10);
        Assert.False(rig.Stove.waterFX.EmissionEnabled); // while the player is still at the malt station
        rig.Stove.StartStoveStation();
        rig.Host.Step(10);
        Assert.False(rig.Stove.waterFX.EmissionEnabled);
    }

    [Fact]
    public void A_sack_hidden_by_something_else_is_shown_again_while_it_goes_into_the_pot()
    {
        using var rig = new StoveRig(new() { Bowls = 0, StartStep = Step.addSack });
        rig.Host.Step();
        rig.Stove.StartStoveStation();
        rig.Host.Step(5);
        rig.Sack.Active = false;
        rig.Host.Step();
        Assert.True(rig.Sack.Active);
    }

    [Fact]
    public void Only_a_press_pours_a_packet_not_the_pointer_resting_over_it()
    {
        using var rig = new StoveRig(new() { Bowls = 0, Packets = 1, StartStep = Step.addYeast });
        rig.Host.Step();
        rig.Stove.StartStoveStation();
        var packet = rig.Packets[0];
        packet.IsActive(true);
        rig.Host.StepSeconds(3f);
        var screen = rig.Runtime.MainCamera!.WorldToScreen(packet.Transform.Position);

        rig.Host.Move(screen.X, screen.Y);
        rig.Host.Step(10);
        Assert.False(packet.IsPouring);
        rig.Host.Press(screen.X, screen.Y);
        rig.Host.Step();
        Assert.True(packet.IsPouring);
    }
}
