/*
 * Runs the stove station headlessly, frame by frame, and checks its boil, sack, hose, start-up,
 * yeast and whole path to bottling. A typical test builds a StoveRig with chosen bowls, packets
 * and starting step, steps a frame and calls StartStoveStation, then feeds slider or pointer input
 * and steps again before asserting. The sack and turnOff steps wait for that call, so the order
 * matters. Expected durations are counted in frames, sixty to the second, which ties the numeric
 * ranges to the rig's frame time.
 */
using System.Numerics;
using Brewhouse.Engine;
using Step = Brewhouse.Game.Stations.Stove.StoveStation.Step;

namespace Brewhouse.Game.Tests.Stations.Stove;

public class StoveBoilTests
{
    /// <summary>
    /// Steps one frame before starting the station, so the scene's first-frame work is over when
    /// the caller begins. The caller owns the rig and must dispose it.
    /// </summary>
    private static StoveRig StartedAt(Step step)
    {
        var rig = new StoveRig(new() { Bowls = 0, StartStep = step });
        rig.Host.Step();
        rig.Stove.StartStoveStation();
        return rig;
    }

    /// <summary>
    /// 0.6 and 0.9 are the band's edges and must not boil, while 0.605 and 0.895, just inside them,
    /// must.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.9f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.605f, true)]
    [InlineData(0.75f, true)]
    [InlineData(0.895f, true)]
    public void The_band_starts_the_boil_only_strictly_inside_it(float slider, bool boils)
    {
        using var rig = StartedAt(Step.boil);
        rig.Hud.sliderValue = slider;
        rig.Host.Step(5);

        Assert.Equal(boils, rig.Stove.HasBoiled);
        // The count of "true" error lines goes up by one per boil started, so a count of 1 after
        // five frames in the band shows that the boil is not started again on each frame.
        Assert.Equal(boils ? 1 : 0, rig.ErrorLines("true"));
    }

    [Fact]
    public void Once_started_the_boil_runs_two_seconds_blending_colour_and_height_even_if_the_slider_falls()
    {
        using var rig = StartedAt(Step.boil);
        var mat = rig.Stove.BeerMaterial;
        Assert.Equal(StoveRig.WaterColor, mat.GetColor(StoveStation.BeerColorProperty));

        rig.Hud.sliderValue = 0.7f;
        rig.Host.Step();
        Assert.True(rig.Stove.HasBoiled);
        rig.Hud.sliderValue = 0f; // the player let go

        // Twelve frames in: a tenth of the way; the bubbling rises 3.5 times as fast as the colour.
        rig.Host.Step(12);
        AssertColor(Color.Lerp(StoveRig.WaterColor, StoveRig.Beer, 0.1f), mat.GetColor(StoveStation.BeerColorProperty));
        Assert.Equal(StoveStation.BoilHeight * 0.35f, mat.GetFloat(StoveStation.HeightProperty), 4);

        rig.Host.Step(48);
        AssertColor(Color.Lerp(StoveRig.WaterColor, StoveRig.Beer, 0.5f), mat.GetColor(StoveStation.BeerColorProperty));
        // Sixty frames are half the boil: the colour is at 0.5, while the height would be at 0.5 ×
        // 3.5 = 1.75 and is held at 1, the full BoilHeight.
        Assert.Equal(StoveStation.BoilHeight, mat.GetFloat(StoveStation.HeightProperty), 6);
        Assert.Equal(Step.boil, rig.Stove.currentStep);

        // The band is entered again while the boil runs: it does not start a second one.
        rig.Hud.sliderValue = 0.8f;
        // This brings the boil to 118 of its 120 frames, so the step must still be boil. A restart
        // by the second entry would miss the five-frame limit below.
        rig.Host.Step(58);
        Assert.Equal(Step.boil, rig.Stove.currentStep);
        rig.Hud.sliderValue = 0f;
        rig.StepUntilStep(Step.removeSack, 5);

        AssertColor(StoveRig.Beer, mat.GetColor(StoveStation.BeerColorProperty), 0.02f);
        Assert.Equal(1, rig.ErrorLines("true"));
    }

    /// <summary>
    /// Checks red, green and blue separately, each within the tolerance; alpha is not compared.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, float tolerance = 0.003f)
    {
        Assert.InRange(actual.R, expected.R - tolerance, expected.R + tolerance);
        Assert.InRange(actual.G, expected.G - tolerance, expected.G + tolerance);
        Assert.InRange(actual.B, expected.B - tolerance, expected.B + tolerance);
    }
}

public class StoveSackTests
{
    [Fact]
    public void The_sack_glides_over_the_pot_and_is_released_there_with_a_splash()
    {
        using var rig = new StoveRig(new() { Bowls = 0, StartStep = Step.addSack });
        rig.Host.Step(10);
        Assert.Equal(StoveRig.SackStart, rig.Sack.Transform.Position); // idle until started

        rig.Stove.StartStoveStation();
        rig.Host.Step();
        var first = rig.Sack.Transform.Position;
        Assert.InRange(Vector3.Distance(first, StoveRig.DropPoint), 0.5f, 0.59f); // an exponential approach, not a jump

        rig.StepUntilStep(Step.boil, 120);
        Assert.True(rig.Stove.BagIsDropped);
        // Release depends on nearness, not arrival: the glide closes in by ever smaller moves, so
        // the sack is let go within SackReleaseDistance and physics takes over.
        Assert.True(Vector3.Distance(rig.Sack.Transform.Position, StoveRig.DropPoint) < StoveStation.SackReleaseDistance);
        Assert.False(rig.SackBody.IsKinematic);
        var splash = Assert.Single(rig.Sack.Transform.Children, c => c.Object.Has<ParticleEmitter>());
        Assert.Equal(new Vector3(0f, -0.1f, 0f), splash.LocalPosition);
    }

    [Fact]
    public void A_sack_that_sank_is_pulled_back_over_the_pot_before_it_is_lifted_to_its_start()
    {
        using var rig = new StoveRig(new() { Bowls = 0, StartStep = Step.addSack });
        rig.Host.Step();
        rig.Stove.StartStoveStation();
        rig.StepUntilStep(Step.boil, 120);

        // Physics let it sink into the pot.
        rig.Sack.Transform.Position = StoveRig.DropPoint - new Vector3(0f, 0.5f, 0f);
        rig.Hud.sliderValue = 0.7f;
        rig.StepUntilStep(Step.removeSack, 200);

        var heights = new List<float>();
        while (rig.Stove.currentStep == Step.removeSack)
        {
            rig.Host.Step();
            heights.Add(rig.Sack.Transform.Position.Y);
            Assert.True(heights.Count < 400, "the sack never finished its lift");
        }
        // The first frame whose height is within SackPullBackDistance of the drop point marks the
        // end of the pull-back. The rest is the timed lift: with 75 heights and the mark at index
        // 15, 60 frames remain, one second.
        int pulledBack = heights.FindIndex(y => y >= StoveRig.DropPoint.Y - StoveStation.SackPullBackDistance);
        int framesWithin = heights.Count - pulledBack;

        Assert.True(rig.SackBody.IsKinematic);
        // Placed 0.5 below the drop point, the sack must still be over 0.3 below it after one
        // frame, so a snap to the point fails here.
        Assert.True(heights[0] < StoveRig.DropPoint.Y - 0.3f, "the sack jumped instead of being pulled back");
        for (int i = 1; i < heights.Count; i++) Assert.True(heights[i] >= heights[i - 1] - 1e-5f, "the sack moved down while being lifted");
        Assert.InRange(framesWithin, 58, 64); // one second of lift after the pull-back
        Assert.True(Vector3.Distance(rig.Sack.Transform.Position, StoveRig.SackStart) < 0.02f);
        Assert.Equal(Step.stir, rig.Stove.currentStep);
    }
}

public class StoveHoseTests
{
    [Fact]
    public void Holding_sprays_dragging_turns_releasing_stops_and_the_sack_step_parks_the_hose()
    {
        // Two bowls would let the first-frame hops pour move the stove on to the sack; with none,
        // it is still in the step where the hose works.
        using var rig = new StoveRig(new() { Bowls = 0 });
        rig.Host.Step();
        rig.Stove.StartStoveStation();
        var aim = rig.Stove.hoseRotateDummy;
        var start = aim.LocalRotation;

        rig.Host.Press(640, 360);
        rig.Host.Step(3);
        Assert.True(rig.Stove.waterFX.EmissionEnabled);
        Assert.Equal(start, aim.LocalRotation);

        // Dragging upwards lowers the x angle.
        for (int i = 1; i <= 10; i++) { rig.Host.Move(640, 360 + 7.2f * i); rig.Host.Step(); }
        var e = MathUtil.ToEuler(aim.LocalRotation);
        // The angle is read as 0 to 360, so a small turn below zero, say -10, shows as 350; the
        // 359.9 bound rejects an aim that hardly moved.
        Assert.True(e.X > 180f && e.X < 359.9f, $"x angle {e.X} did not go down");

        rig.Host.Release(640, 432);
        rig.Host.Step();
        Assert.False(rig.Stove.waterFX.EmissionEnabled);
        Assert.Equal(StoveRig.HosePlace.Z, rig.Stove.hose.Transform.Position.Z, 4);

        // The step is set by hand, so the hose is checked without the station's own route to the
        // sack; a press must now give no water.
        rig.Stove.currentStep = Step.addSack;
        rig.Host.Press(640, 360);
        rig.Host.Step(30);
        Assert.False(rig.Stove.waterFX.EmissionEnabled);
        Assert.True(rig.Stove.hose.Transform.Position.Z < StoveRig.HosePlace.Z - 5f, "the hose did not slide back");
    }
}

public class StoveSceneStartTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_bowls_log_an_out_of_range_error_and_pour_nothing(int bowls)
    {
        using var rig = new StoveRig(new() { Bowls = bowls, StartStep = Step.addHops });
        rig.Host.Step();
        // The pour is tried once on the first frame, before the station is started, which gives
        // the one error.
        Assert.Equal(1, rig.Host.LogLines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("out of range")));

        // Started in addHops the pour is tried, and fails, on every frame.
        rig.Stove.StartStoveStation();
        rig.Host.Step(4);
        // One error from the first frame plus one for each of the four running frames makes 5; the
        // failed pour also keeps the step from advancing.
        Assert.Equal(5, rig.Host.LogLines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("out of range")));
        Assert.Equal(Step.addHops, rig.Stove.currentStep);
        foreach (var bowl in rig.Bowls)
        {
            Assert.False(bowl.IsPouring);
            Assert.Equal(bowl.DisablePosition, bowl.Transform.Position);
        }
    }

    [Fact]
    public void A_scene_starting_at_turnOff_hands_over_on_the_first_running_frame()
    {
        using var rig = new StoveRig(new() { Bowls = 0, StartStep = Step.turnOff });
        rig.Host.Step(3);
        Assert.Equal(0, rig.ProgressSteps);

        rig.Stove.StartStoveStation();
        rig.Host.Step();
        Assert.Equal(GameController.Station.bottleing, rig.Controller.currentStation);
        Assert.Equal(Step.complete, rig.Stove.currentStep);
        Assert.False(rig.Stove.IsStoving);
        Assert.Equal(1, rig.ProgressSteps);
    }
}

public class StoveYeastTests
{
    [Fact]
    public void A_tap_on_a_shown_packet_pours_it_and_a_tap_elsewhere_does_nothing()
    {
        using var rig = new StoveRig(new() { Bowls = 0, Packets = 2, StartStep = Step.addYeast });
        rig.Host.Step();
        rig.Stove.StartStoveStation();
        // Uses the second packet so that the check on Packets[0] can tell a tap matched to its
        // target from one that pours the first in the list.
        var packet = rig.Packets[1];
        packet.IsActive(true); // the scene shows it: nothing in the stove's flow does
        rig.Host.StepSeconds(3f);

        rig.Host.Tap(40, 40);
        Assert.False(packet.IsPouring);

        // A collider on a layer outside the click mask stands in front of the packet: the ray passes it.
        var screen = rig.Runtime.MainCamera!.WorldToScreen(packet.Transform.Position);
        var blocker = new SceneObject("Blocker");
        blocker.Transform.Position = Vector3.Lerp(rig.Runtime.MainCamera.Transform.Position, packet.Transform.Position, 0.5f);
        blocker.Add<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        rig.Host.Step();

        rig.Host.Tap(screen.X, screen.Y);
        Assert.True(packet.IsPouring);
        Assert.False(rig.Packets[0].IsPouring);
        rig.StepUntilStep(Step.stir, 200);
    }
}

public class StoveRunTests
{
    [Fact]
    public void Started_as_the_malt_station_starts_it_the_stove_runs_through_to_bottling()
    {
        // As in the kitchen: two bowls, so the first-frame hops pour moves the stove to the sack.
        using var rig = new StoveRig(new() { Bowls = 2 });
        rig.Controller.currentStation = GameController.Station.prepMalt;
        rig.Host.StepSeconds(3f);
        Assert.Equal(Step.addSack, rig.Stove.currentStep);
        Assert.False(rig.Stove.IsStoving);

        // The malt station: one second after the sack closes, start the stove; half a second later
        // its carry lands and the camera moves over.
        RoutineHelper.DelayedCall(1f, rig.Stove.StartStoveStation);
        RoutineHelper.DelayedCall(1.5f, () => rig.Controller.currentStation = GameController.Station.stove);

        // The built-in player: it presses and holds until the heat is in the band, then lets go.
        var player = new AutoPlayer().AddPart(new StovePlayer());
        rig.Host.BeforeFrame += () => player.Tick(rig.Runtime);

        rig.StepUntilStep(Step.boil, 60 * 3);
        Assert.True(rig.Host.StepUntil(() => rig.Stove.HasBoiled, 60 * 5), "the heat never reached the band");
        Assert.Equal("TurnKnob", rig.Stove.stoveKnobAnim.CurrentState());
        // Checked on the very frame the boil is first seen, before the player's release can let
        // the heat change.
        Assert.InRange(rig.Hud.sliderValue, StoveStation.BoilBandLow, StoveStation.BoilBandHigh);
        rig.Host.Step(30);
        Assert.False(rig.Runtime.Pointer.Held); // let go once the heat was in the band

        rig.StepUntilStep(Step.stir, 60 * 20);
        // The frame count is kept at the moment stir is first seen, so the single step below is
        // part of the 90 frames that make 1.5 seconds.
        long stirFrame = rig.Runtime.Time.FrameCount;
        Assert.Equal("TurnKnobBack", rig.Stove.stoveKnobAnim.CurrentState());
        Assert.Equal("MoveIn", rig.Stove.stirTool.CurrentState());
        rig.Host.Step();
        Assert.Equal("StirFast", rig.Stove.stirTool.CurrentState());
        Assert.True(rig.Host.StepUntil(() => rig.Controller.currentStation == GameController.Station.bottleing, 200));
        long frames = rig.Runtime.Time.FrameCount - stirFrame;
        Assert.InRange(frames, 89, 92); // 1.5 seconds after the stir began

        // Two more seconds show that the finished station stays finished: progress and the boil
        // line are each counted once for the whole run.
        rig.Host.Step(120);
        Assert.Equal(Step.complete, rig.Stove.currentStep);
        Assert.False(rig.Stove.IsStoving);
        Assert.Equal(1, rig.ProgressSteps);
        Assert.Equal(1, rig.ErrorLines("true"));
        Assert.True(rig.Stove.BagIsDropped);
        Assert.True(Vector3.Distance(rig.Sack.Transform.Position, StoveRig.SackStart) < 0.02f);
    }
}
