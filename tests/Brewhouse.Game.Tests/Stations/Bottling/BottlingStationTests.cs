using System.Numerics;
using Brewhouse.Engine;
using Step = Brewhouse.Game.Stations.Bottling.BottlingStation.Step;

namespace Brewhouse.Game.Tests.Stations.Bottling;

public class SiphonFillTests
{
    [Fact]
    public void The_beer_rises_point_three_a_second_while_the_siphon_stays_in_and_only_for_the_siphon()
    {
        using var rig = new BottlingRig();
        rig.Siphon.Transform.Position = new Vector3(0f, 0.3f, 0f);
        rig.Host.Step(2); // entered, then one step inside
        float start = rig.Level;
        rig.Host.Step(50);
        Assert.Equal(start + 0.3f * 50 * BottlingRig.Frame, rig.Level, 3);

        // Something untagged in the volume adds nothing.
        rig.Siphon.Transform.Position = BottlingRig.SiphonStart;
        var stone = new SceneObject("stone");
        stone.Add<SphereCollider>().Radius = 0.02f;
        stone.Transform.Position = new Vector3(0f, 0.3f, 0f);
        float before = rig.Level;
        rig.Host.Step(20);
        Assert.Equal(before, rig.Level);
    }

    [Fact]
    public void Pulling_out_at_or_below_the_mark_changes_nothing_and_going_back_carries_on_from_the_same_level()
    {
        using var rig = new BottlingRig();
        rig.SiphonIn(100);
        float first = rig.Level;
        Assert.InRange(first, 0.5f, 0.9f);
        Assert.Equal(Step.fillBottle, rig.Station.CurrentStep);
        Assert.Equal(0, rig.ProgressSteps);
        Assert.Equal(BottlingRig.SiphonStart, rig.Siphon.Transform.Position); // not lifted away

        rig.SiphonIn(40);
        Assert.Equal(first + 39 * 0.3f * BottlingRig.Frame, rig.Level, 3);
        Assert.Equal(Step.fillBottle, rig.Station.CurrentStep);
    }

    [Fact]
    public void Pulled_out_above_the_mark_the_stage_moves_to_the_cap_the_siphon_rises_away_and_the_bar_advances_once()
    {
        using var rig = new BottlingRig();
        rig.FillBottle();
        Assert.True(rig.Level > SiphonBeer.FullEnough);
        Assert.Equal(Step.capBottle, rig.Station.CurrentStep);
        Assert.Equal(1, rig.ProgressSteps);

        // 8 units a second for 3 seconds, one move per frame.
        float y0 = rig.Siphon.Transform.Position.Y;
        rig.Host.Step(50);
        Assert.Equal(y0 + 8f, rig.Siphon.Transform.Position.Y, 2);
        rig.Host.Step(150);
        float top = rig.Siphon.Transform.Position.Y;
        Assert.InRange(top - BottlingRig.SiphonStart.Y, 23.7f, 24.3f);
        rig.Host.Step(10);
        Assert.Equal(top, rig.Siphon.Transform.Position.Y);

        // Anything else leaving the filled bottle moves the step to the cap again, lifting again, without another step of the bar.
        var stone = new SceneObject("stone");
        stone.Add<SphereCollider>().Radius = 0.02f;
        stone.Transform.Position = new Vector3(0f, 0.3f, 0f);
        rig.Host.Step(2);
        stone.Transform.Position = new Vector3(3f, 0f, 0f);
        rig.Host.Step(2);
        Assert.True(rig.Siphon.Transform.Position.Y > top + 0.2f);
        Assert.Equal(1, rig.ProgressSteps);
    }

    // The wand moves on screen as the pointer does: as far, the same way, from anywhere.
    [Theory]
    [InlineData(600f, 300f, 128f, 0f)]
    [InlineData(600f, 300f, -128f, 0f)]
    [InlineData(600f, 300f, 0f, 72f)]
    [InlineData(600f, 300f, 0f, -72f)]
    [InlineData(200f, 500f, 90f, 60f)]
    [InlineData(1000f, 150f, -40f, -100f)]
    public void While_held_the_siphon_moves_on_screen_with_the_pointer_and_nothing_outside_the_stage(float x, float y, float dx, float dy)
    {
        using var rig = new BottlingRig();
        var before = rig.Screen(rig.Siphon.Transform.Position);
        var at = rig.PressAndDrag(new Vector2(x, y), new Vector2(dx, dy), 4);
        var moved = rig.Screen(rig.Siphon.Transform.Position) - before;
        Assert.Equal(dx, moved.X, 0.5f);
        Assert.Equal(dy, moved.Y, 0.5f);
        Assert.Equal(BottlingRig.SiphonStart.Z, rig.Siphon.Transform.Position.Z, 5);
        rig.Host.Pointer.Release(at);
        rig.Host.Step();

        rig.Controller.currentStation = GameController.Station.stove;
        var still = rig.Siphon.Transform.Position;
        rig.PressAndDrag(new Vector2(x, y), new Vector2(dx, dy), 4);
        Assert.Equal(still, rig.Siphon.Transform.Position);
    }
}

public class CapperTests
{
    private static BottlingRig AtCapStep()
    {
        var rig = new BottlingRig();
        rig.FillBottle();
        Assert.Equal(Step.capBottle, rig.Station.CurrentStep);
        return rig;
    }

    private static void Tap(BottlingRig rig, Vector2 at)
    {
        rig.Host.Pointer.Press(at);
        rig.Host.Step();
        rig.Host.Pointer.Release(at);
        rig.Host.Step();
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("untagged")]
    [InlineData("masked")]
    public void A_tap_that_does_not_first_hit_a_capper_in_the_click_layers_does_nothing(string what)
    {
        using var rig = AtCapStep();
        var at = rig.Screen(BottlingRig.CapperStart);
        if (what == "nothing") at = new Vector2(50, 50);
        if (what == "untagged")
        {
            var shield = new SceneObject("shield") { Layer = BottlingRig.CapperLayer };
            shield.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.05f);
            shield.Transform.Position = BottlingRig.CapperStart + new Vector3(0f, 0f, -0.5f);
        }
        if (what == "masked") rig.Station.clickMask = LayerMask.Of(BottlingRig.CapperLayer + 1);
        Tap(rig, at);
        rig.Host.Step(20);
        Assert.Equal(BottlingRig.CapperStart, rig.Capper.Transform.Position);
        Assert.False(rig.Station.CapperClicked);
    }

    [Fact]
    public void A_tap_on_the_capper_glides_it_to_the_marker_in_point_three_seconds_starting_in_the_tap_frame()
    {
        using var rig = AtCapStep();
        rig.Host.Pointer.Press(rig.Screen(BottlingRig.CapperStart));
        rig.Host.Step();
        var first = rig.Capper.Transform.Position;
        Assert.NotEqual(BottlingRig.CapperStart, first);
        // One move inside the tap's frame and one at its end (each move waits for the end of a frame).
        Assert.Equal(Vector3.Lerp(BottlingRig.CapperStart, BottlingRig.MarkerAt, 2 * BottlingRig.Frame / 0.3f).X, first.X, 3);
        Assert.False(rig.Station.CapperClicked);
        rig.Host.Pointer.Release(Vector2.Zero);
        rig.Host.Step(15);
        Assert.True(rig.Station.CapperClicked);
        Assert.True(Vector3.Distance(BottlingRig.MarkerAt, rig.Capper.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(rig.Marker.Rotation, rig.Capper.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_capper_is_dragged_in_the_bottles_plane_placed_on_the_neck_and_pressed_on_by_dragging_down()
    {
        using var rig = AtCapStep();
        Tap(rig, rig.Screen(BottlingRig.CapperStart));
        rig.Host.Step(20);
        int flashSlots = rig.BottleGlass.SlotCount;

        // Before it is placed a drag moves it in x and y, its z pulled into the bottle's plane.
        var from = new Vector2(640, 360);
        var p0 = rig.Capper.Transform.Position;
        var at = rig.PressAndDrag(from, new Vector2(-64f, 0f), 2);
        var p1 = rig.Capper.Transform.Position;
        Assert.Equal(0f, p1.Z);
        var shown = rig.Screen(p1) - rig.Screen(p0 with { Z = 0f }); // with the pointer on screen, in the bottle's plane
        Assert.Equal(-64f, shown.X, 0.5f);
        Assert.Equal(0f, shown.Y, 0.5f);

        // Onto the neck: it is placed, the renderers flash, and it no longer follows the drag.
        rig.Capper.Transform.Position = BottlingRig.NeckAt + new Vector3(0f, 0.2f, 0f);
        rig.Host.Pointer.Move(at);
        rig.Host.Step();
        at = rig.PressAndDrag(at, new Vector2(0f, -18f), 3);
        Assert.True(rig.Station.CapperInPlace);
        Assert.Equal(flashSlots + 1, rig.BottleGlass.SlotCount);
        var placed = rig.Capper.Transform.Position;

        // Down presses (a full press in 0.15 of the window's height), up lifts, clamped to [0, 1].
        float progress = rig.Station.CappingProgress;
        Assert.True(progress > 0f);
        rig.Host.Pointer.Move(at + new Vector2(0f, -72f));
        rig.Host.Step();
        Assert.Equal(progress + 0.1f / 0.15f, rig.Station.CappingProgress, 3);
        Assert.Equal(rig.Station.CappingProgress, rig.CapperAnim.GetFloat(BottlingStation.CappingParameter));
        Assert.Equal(placed, rig.Capper.Transform.Position);
        rig.Host.Pointer.Move(at + new Vector2(0f, 600f));
        rig.Host.Step();
        Assert.Equal(0f, rig.Station.CappingProgress);
        Assert.False(rig.Cap.Active);
        Assert.Equal(1, rig.ProgressSteps);

        // Pressed right down: the cap shows, the capper rises, the bar advances once although the pointer stays.
        rig.Host.Pointer.Move(at + new Vector2(0f, -700f));
        rig.Host.Step();
        Assert.Equal(1f, rig.Station.CappingProgress);
        Assert.True(rig.Cap.Active);
        Assert.Equal(flashSlots + 2, rig.BottleGlass.SlotCount); // flashed again as the cap goes on
        Assert.Equal(2, rig.ProgressSteps);
        float y = rig.Capper.Transform.Position.Y;
        rig.Host.Step(10);
        Assert.True(rig.Capper.Transform.Position.Y > y + 1.6f); // held still: a lift starts every frame
        Assert.Equal(2, rig.ProgressSteps);
        Assert.Equal(Step.capBottle, rig.Station.CurrentStep);
        Assert.False(rig.Label.Active);

        // One second after the cap went on: the label step, with the label shown.
        rig.Host.Step(42);
        Assert.Equal(Step.labelBottle, rig.Station.CurrentStep);
        Assert.True(rig.Label.Active);
    }
}

public class LabelTests
{
    [Fact]
    public void The_label_is_hidden_until_its_step_and_a_held_touch_sticks_it_on_and_hands_over_two_seconds_later()
    {
        using var rig = new BottlingRig();
        Assert.False(rig.Label.Active);

        // Straight to the label step through the scene's alternative (no fill, no cap).
        rig.FillBottle();
        var showCap = rig.Station.GetType().GetMethod("DelayedShowCap", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        showCap.Invoke(rig.Station, null);
        showCap.Invoke(rig.Station, null);
        Assert.True(rig.Cap.Active);
        Assert.Equal(2, rig.ProgressSteps); // once, however often
        rig.Host.StepSeconds(2.05f);
        Assert.Equal(Step.labelBottle, rig.Station.CurrentStep);
        Assert.True(rig.Label.Active);
        Assert.Equal("Ready", rig.LabelAnim.CurrentState());

        rig.Host.Pointer.Press(new Vector2(400, 400));
        rig.Host.Step();
        float pressedAt = rig.Runtime.Time.Time;
        rig.Host.Step(30); // held: a trigger and a hand-over every frame, one step of the bar
        rig.Host.Pointer.Release(new Vector2(400, 400));
        rig.Host.Step();
        Assert.Equal("Stick", rig.LabelAnim.CurrentState());
        Assert.Equal(3, rig.ProgressSteps);

        Assert.True(rig.Host.StepUntil(() => rig.Controller.currentStation == GameController.Station.pourDrink, 200));
        Assert.Equal(2f, rig.Runtime.Time.Time - pressedAt, 1);
        Assert.Equal(3, rig.ProgressSteps);
    }
}

public class LabelTouchTests
{
    // The label has its own moment: a press still held from pressing the cap does not stick it on
    // as it shows; a new touch does, held or a quick tap that is down and up inside one frame.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_held_over_from_the_cap_leaves_the_label_waiting_and_a_new_touch_sticks_it(bool tapInOneFrame)
    {
        using var rig = new BottlingRig();
        rig.FillBottle();
        rig.Host.Pointer.Press(new Vector2(400, 400));
        rig.Host.Step();
        rig.Station.GetType().GetMethod("DelayedShowCap", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(rig.Station, null);
        rig.Host.StepSeconds(2.5f);
        Assert.Equal(Step.labelBottle, rig.Station.CurrentStep);
        Assert.Equal("Ready", rig.LabelAnim.CurrentState());
        Assert.Equal(2, rig.ProgressSteps);

        rig.Host.Pointer.Release(new Vector2(400, 400));
        rig.Host.Step();
        rig.Host.Pointer.Press(new Vector2(400, 400));
        if (tapInOneFrame) rig.Host.Pointer.Release(new Vector2(400, 400));
        rig.Host.Step();
        Assert.Equal("Stick", rig.LabelAnim.CurrentState());
        Assert.Equal(3, rig.ProgressSteps);
        Assert.True(rig.Host.StepUntil(() => rig.Controller.currentStation == GameController.Station.pourDrink, 200));
    }
}

public class BottlingAlternativeTests
{
    [Fact]
    public void The_timed_fill_plays_insert_ramps_the_level_plays_remove_and_moves_to_the_cap_with_one_step_of_the_bar()
    {
        using var rig = new BottlingRig();
        var anim = rig.Siphon.Add<AnimationController>();
        anim.AddState("Idle");
        anim.AddState("Insert");
        anim.AddState("Remove");
        var fill = typeof(BottlingStation).GetMethod("FillBeer", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        rig.Station.StartRoutine((System.Collections.IEnumerator)fill.Invoke(rig.Station, new object[] { 2f })!);
        Assert.Equal("Insert", anim.CurrentState());
        rig.Host.Step();
        rig.Station.StartRoutine((System.Collections.IEnumerator)fill.Invoke(rig.Station, new object[] { 2f })!); // started twice: still one step

        rig.Host.StepSeconds(0.5f + 1f);
        Assert.InRange(rig.Level, 0.48f, 0.52f);
        Assert.Equal(1, rig.ProgressSteps); // a second after the start, whatever the fill's length
        rig.Host.StepSeconds(1.05f);
        Assert.Equal(1f, rig.Level);
        Assert.Equal("Remove", anim.CurrentState());
        Assert.Equal(BottlingStation.Step.fillBottle, rig.Station.CurrentStep);
        rig.Host.StepSeconds(0.55f);
        Assert.Equal(BottlingStation.Step.capBottle, rig.Station.CurrentStep);
        Assert.Equal(1, rig.ProgressSteps);
    }

    [Fact]
    public void Starting_the_cap_step_directly_lifts_the_siphon_away_without_a_step_of_the_bar()
    {
        using var rig = new BottlingRig();
        rig.Station.StartCappingStep();
        Assert.Equal(BottlingStation.Step.capBottle, rig.Station.CurrentStep);
        rig.Host.StepSeconds(1f);
        Assert.True(rig.Siphon.Transform.Position.Y > BottlingRig.SiphonStart.Y + 7f);
        Assert.Equal(0, rig.ProgressSteps);
    }
}
