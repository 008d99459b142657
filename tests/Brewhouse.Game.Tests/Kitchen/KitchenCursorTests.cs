using System.Numerics;
using Brewhouse.Engine;
using Step = Brewhouse.Game.Stations.Stove.StoveStation.Step;

namespace Brewhouse.Game.Tests.Kitchen;

/// <summary>Where the hand cursor shows, step by step: the stations' own picking rules answer.</summary>
public class KitchenCursorTests
{
    private static (HeadlessHost Host, KitchenParts Kitchen) Load(GameController.Station start)
    {
        var (h, k) = KitchenFixture.Load(start);
        h.Step();
        return (h, k);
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

    // ---- bottling and pouring: one row per step, each driven there as a player would ----

    /// <summary>What can be under the pointer at the bottling station.</summary>
    [Flags]
    public enum Over { None = 0, Siphon = 1, Capper = 2, Bottle = 4 }

    public enum BottlingStage { NotYet, Start, Filling, SiphonOut, CapperMoving, CapperTaken, Pressing, Capped, Label, LabelOn, HandedOver }

    public static TheoryData<BottlingStage, Over> BottlingSteps => new()
    {
        { BottlingStage.NotYet, Over.None },         // the fermentation stage still runs
        { BottlingStage.Start, Over.Siphon },        // a drag anywhere moves it: the hand over the siphon
        { BottlingStage.Filling, Over.Siphon },      // in the bottle, still the siphon and not the bottle round it
        { BottlingStage.SiphonOut, Over.Capper },    // the capper takes a tap, by the tap's own ray
        { BottlingStage.CapperMoving, Over.Capper }, // a second tap starts the move again
        { BottlingStage.CapperTaken, Over.Capper },  // dragged onto the neck
        { BottlingStage.Pressing, Over.Capper },     // dragged down to press
        { BottlingStage.Capped, Over.None },         // the capper rises away; the label is not out yet
        { BottlingStage.Label, Over.Bottle },        // a touch sticks the label
        { BottlingStage.LabelOn, Over.None },
        { BottlingStage.HandedOver, Over.None },
    };

    [Theory]
    [MemberData(nameof(BottlingSteps))]
    public void Bottling_offers_the_siphon_then_the_capper_then_the_bottle_for_the_label(BottlingStage stage, Over expected)
    {
        var (h, k) = Load(stage == BottlingStage.NotYet ? GameController.Station.fermentation : GameController.Station.bottleing);
        var s = k.Bottling;
        DriveTo(h, k, stage);

        var bottle = s.beerBottle.Position;
        var siphon = s.siphonGrip!.Transform.TransformPoint(s.siphonGrip.Center);
        var pick = s.bottleCapper.Find<BoxCollider>()!;
        var capper = pick.Transform.TransformPoint(pick.Center);
        // Beside the middle of the bottle, clear of a siphon standing in it.
        var body = bottle + new Vector3(0.1f, 0.35f, 0f);
        // Once they have risen away the siphon and the capper may be out of the camera's sight altogether.
        bool HandAt(Vector3 world) => AutoPlayer.ScreenOf(h.Runtime, world) is { } at && Hand(h, at);
        Assert.Equal(expected.HasFlag(Over.Siphon), HandAt(siphon));
        Assert.Equal(expected.HasFlag(Over.Capper), HandAt(capper));
        Assert.Equal(expected.HasFlag(Over.Bottle), Hand(h, Screen(h, body)));
        Assert.False(Hand(h, new Vector2(60, 650)));
        Assert.False(Hand(h, Screen(h, bottle + new Vector3(0f, 0.02f, -0.4f)))); // the counter in front of the bottle
        if (stage == BottlingStage.Label)
        {
            // The label floating in front of the bottle, where the player looks, out to both its edges
            // (it is wider on screen than the bottle behind it).
            const float r = BottlingModels.BottleRadius;
            foreach (var onLabel in new[] { new Vector3(0f, 0.24f, -r), new Vector3(0.97f * r, 0.2f, -0.2f * r), new Vector3(-0.97f * r, 0.2f, -0.2f * r) })
                Assert.True(Hand(h, Screen(h, s.labelAnim.Transform.TransformPoint(onLabel))), $"not over the label at {onLabel}");
        }
    }

    private static void DriveTo(HeadlessHost h, KitchenParts k, BottlingStage stage)
    {
        var s = k.Bottling;
        h.Step(3);
        if (stage <= BottlingStage.Start) return;

        // Down through the neck into the body.
        var bottle = s.beerBottle.Position;
        var siphon = s.siphon.Transform;
        var tipOffset = k.SiphonTip.Position - siphon.Position;
        foreach (float y in new[] { 2.2f, 1.9f, 1.8f, 1.6f, 1.3f, 1.2f })
        {
            siphon.Position = new Vector3(bottle.X, y, bottle.Z) - tipOffset;
            h.Step(2);
        }
        Assert.True(k.BottleFill.Level > 0f);
        if (stage == BottlingStage.Filling) return;

        Assert.True(h.StepUntil(() => k.BottleFill.Level > SiphonBeer.FullEnough + 0.02f, 60 * 5));
        siphon.Position = new Vector3(bottle.X, 1.85f, bottle.Z) - tipOffset;
        h.Step(2);
        Assert.Equal(BottlingStation.Step.capBottle, s.CurrentStep);
        if (stage == BottlingStage.SiphonOut) return;

        h.StepSeconds(0.5f);
        var pick = s.bottleCapper.Find<BoxCollider>()!;
        var at = Screen(h, pick.Transform.TransformPoint(pick.Center));
        h.Tap(at.X, at.Y);
        Assert.False(s.CapperClicked);
        if (stage == BottlingStage.CapperMoving) return;

        h.StepSeconds(0.4f);
        Assert.True(s.CapperClicked);
        if (stage == BottlingStage.CapperTaken) return;

        s.bottleCapper.Transform.Position = k.BottleNeck.Transform.Position;
        Assert.True(h.StepUntil(() => s.CapperInPlace, 10));
        var centre = new Vector2(640, 400);
        h.Drag(centre, centre - new Vector2(0, 100), 5);
        Assert.InRange(s.CappingProgress, 0.05f, 0.95f);
        if (stage == BottlingStage.Pressing) return;

        // On down until the cap shows, and let go at once: the capper has only begun to rise.
        h.Drag(new Vector2(640, 650), new Vector2(640, 150), 10);
        var finger = new Vector2(640, 650);
        h.Press(finger.X, finger.Y);
        h.Step();
        while (!s.cap.Active && finger.Y > 100)
        {
            finger.Y -= 20;
            h.Move(finger.X, finger.Y);
            h.Step();
        }
        h.Release(finger.X, finger.Y);
        Assert.True(s.cap.Active);
        Assert.Equal(BottlingStation.Step.capBottle, s.CurrentStep);
        if (stage == BottlingStage.Capped) return;

        h.StepSeconds(1.1f);
        Assert.Equal(BottlingStation.Step.labelBottle, s.CurrentStep);
        if (stage == BottlingStage.Label) return;

        h.Tap(centre.X, centre.Y);
        Assert.Equal(GameController.Station.bottleing, k.Controller.currentStation);
        if (stage == BottlingStage.LabelOn) return;

        h.StepSeconds(2.1f);
        Assert.Equal(GameController.Station.pourDrink, k.Controller.currentStation);
    }

    public enum PouringStage { NotYet, Resting, Lifted, Full, BackAtRest }

    [Theory]
    [InlineData(PouringStage.NotYet, false)]
    [InlineData(PouringStage.Resting, true)]
    [InlineData(PouringStage.Lifted, true)]
    [InlineData(PouringStage.Full, false)]
    [InlineData(PouringStage.BackAtRest, false)]
    public void Pouring_offers_the_bottle_wherever_it_hangs_until_the_glass_is_full(PouringStage stage, bool overBottle)
    {
        var (h, k) = Load(stage == PouringStage.NotYet ? GameController.Station.bottleing : GameController.Station.pourDrink);
        var p = k.Pouring;
        h.Step(2);
        var rest = p.beer.Position;
        if (stage >= PouringStage.Lifted)
        {
            // A sixth of the screen upwards lifts the bottle to full tilt over the glass.
            var centre = new Vector2(640, 300);
            h.Drag(centre, centre + new Vector2(0, 130), 8);
            Assert.True(p.CurrentRotation > PouringBeerStation.PourStartDegrees);
        }
        if (stage >= PouringStage.Full)
        {
            p.fillAmount = PouringBeerStation.FullAt + 0.01f;
            h.Step();
        }
        if (stage == PouringStage.BackAtRest)
        {
            h.StepSeconds(PouringBeerStation.ReturnSeconds + 0.2f);
            Assert.True(Vector3.Distance(rest, p.beer.Position) < 1e-3f);
            Assert.False(k.RetryButton.IsRunning);
        }

        Assert.Equal(overBottle, Hand(h, Screen(h, p.beer.Position)));
        Assert.False(Hand(h, Screen(h, p.glass!.Position + new Vector3(0f, 0.05f, 0f))));
        Assert.False(Hand(h, new Vector2(60, 650)));
        if (stage == PouringStage.Lifted) Assert.False(Hand(h, Screen(h, rest - new Vector3(0f, 0.3f, 0f)))); // where it stood
    }
}
