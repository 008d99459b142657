using System.Numerics;
using Brewhouse.Engine;
using Step = Brewhouse.Game.StoveStation.Step;

namespace Brewhouse.Game.Tests.Kitchen;

/// <summary>Where the hand cursor shows, step by step: the stations' own picking rules answer.</summary>
public class KitchenCursorTests
{
    private static (HeadlessHost Host, Game.Kitchen Kitchen) Load(GameController.Station start)
    {
        var h = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        KitchenScene.Register(h.Runtime, new KitchenOptions { StartStation = start });
        h.LoadScene(KitchenScene.BuildIndex);
        h.Step();
        return (h, KitchenScene.LastBuilt!);
    }

    private static Vector2 Screen(HeadlessHost h, Vector3 world) =>
        AutoPlayer.ScreenOf(h.Runtime, world) ?? throw new InvalidOperationException($"{world} is behind the camera");

    /// <summary>Where a tool's grip volume shows on screen now.</summary>
    private static Vector2 GripOf(HeadlessHost h, string toolName)
    {
        var tool = h.Runtime.Scenes.FindObject(toolName) ?? throw new InvalidOperationException($"no {toolName}");
        return Screen(h, tool.Find<BoxCollider>()!.Transform.TransformPoint(tool.Find<BoxCollider>()!.Center));
    }

    private static bool Hand(HeadlessHost h, Vector2 p) => PointerTargets.WantsPointerAt(h.Runtime, p);

    [Fact]
    public void Sanitation_offers_the_bottle_while_soaping_the_hose_while_rinsing_and_nothing_once_clean()
    {
        var (h, k) = Load(GameController.Station.sanitation);
        var s = k.Sanitation;
        h.StepSeconds(3f);
        var wall = new Vector2(60, 650);
        var pot = Screen(h, s.equipmentToSanitize[0].Transform.Position);

        var bottle = GripOf(h, "Spray Bottle");
        Assert.True(AutoPlayer.OnScreen(h.Runtime, bottle));
        Assert.True(Hand(h, bottle));
        Assert.False(Hand(h, wall));
        Assert.False(Hand(h, pot));          // the equipment is sprayed, not taken

        foreach (var piece in s.equipmentToSanitize) piece.isSoaped = true;
        h.Step();
        Assert.Equal(SanitizationStation.Step.rinsing, s.currentStep);
        Assert.False(Hand(h, bottle));       // the bottle's step is over even before it has gone
        h.StepSeconds(4f);
        var nozzle = GripOf(h, "Hose Nozzle");
        Assert.True(AutoPlayer.OnScreen(h.Runtime, nozzle));
        Assert.True(Hand(h, nozzle));
        Assert.False(Hand(h, bottle));
        Assert.False(Hand(h, wall));

        foreach (var piece in s.equipmentToSanitize) piece.isClean = true;
        h.Step();
        Assert.Equal(SanitizationStation.Step.complete, s.currentStep);
        Assert.False(Hand(h, nozzle));

        // The end screen: Retry and Quit take the hand, its dim covers the kitchen behind it.
        s.currentStep = SanitizationStation.Step.rinsing;
        Assert.True(Hand(h, nozzle));
        k.Controller.EndGame();
        h.Step();
        Assert.True(Hand(h, k.RetryButton.Find<UiElement>()!.ScreenRect.Center));
        Assert.True(Hand(h, k.QuitButton.Find<UiElement>()!.ScreenRect.Center));
        Assert.False(Hand(h, nozzle));
    }

    [Fact]
    public void The_stove_offers_the_knob_and_the_slider_for_the_heat_the_hose_for_water_and_a_packet_for_yeast()
    {
        var (h, k) = Load(GameController.Station.stove);
        var stove = k.Stove;
        Vector2 Knob() => Screen(h, h.Runtime.Scenes.FindWithTag(StoveStation.KnobTag).Single().Transform.Position);
        var slider = k.Hud.cookSlider!.Find<UiElement>()!.ScreenRect.Center;

        // The hops pour and the sack drop run by themselves: nothing to take.
        Assert.NotEqual(Step.boil, stove.currentStep);
        Assert.False(Hand(h, Knob()));
        Assert.False(Hand(h, slider));
        Assert.True(h.StepUntil(() => stove.currentStep == Step.boil, 60 * 15), $"the stove stopped at {stove.currentStep}");
        h.Step();
        var knob = Knob();
        var pot = Screen(h, k.PotContents.Transform.Position);
        Assert.True(Hand(h, knob));
        Assert.True(Hand(h, slider));
        Assert.False(Hand(h, pot));

        // The water step (an empty pot, or it hands on at once): the hose gun slides in and is what the player takes.
        k.PotContents.waterLevelAmount = 0f;
        stove.currentStep = Step.fillWater;
        h.StepSeconds(3f);
        var gun = GripOf(h, "StoveHose Gun");
        Assert.True(AutoPlayer.OnScreen(h.Runtime, gun));
        Assert.True(Hand(h, gun));
        Assert.False(Hand(h, knob));

        // The yeast step: a packet in view takes a tap, by the same ray the tap uses.
        var packet = stove.yeastList[0];
        packet.Transform.Position = stove.bagDropPosition.Position + new Vector3(0.3f, -0.4f, -0.4f);
        var at = Screen(h, packet.Transform.Position);
        Assert.False(Hand(h, at));
        stove.currentStep = Step.addYeast;
        Assert.True(Hand(h, at));
        Assert.False(Hand(h, knob));

        // Once the boil runs the knob has done its part; the slider goes with its step.
        stove.currentStep = Step.boil;
        k.Hud.sliderValue = 0.75f;
        h.Step(2);
        Assert.True(stove.HasBoiled);
        Assert.False(Hand(h, knob));
        Assert.True(Hand(h, slider));
        Assert.True(h.StepUntil(() => stove.currentStep != Step.boil, 60 * 5));
        h.Step();
        Assert.False(Hand(h, slider));

        // A stove that is not running offers nothing.
        stove.currentStep = Step.addYeast;
        packet.Transform.Position = stove.bagDropPosition.Position + new Vector3(0.3f, -0.4f, -0.4f);
        at = Screen(h, packet.Transform.Position);
        Assert.True(Hand(h, at));
        stove.EndStoveStation();
        Assert.False(Hand(h, at));
    }
}
