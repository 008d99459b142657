using System.Numerics;
using Brewhouse.Engine;
using Step = Brewhouse.Game.Stations.Malt.MaltPreperationStation.Step;

namespace Brewhouse.Game.Tests.Stations.Malt;

public class MaltPreperationStationTests
{
    private const float H = MaltRig.ScreenHeight; // a drag of H pixels is one viewport unit
    private const float Top = H; // the top edge: a drag from here to the bottom edge is 1

    [Fact]
    public void The_pieces_wait_hidden_and_kinematic_on_a_disc_round_the_parent()
    {
        using var rig = new MaltRig(pieces: 40);
        var pieces = rig.Station.Pieces;
        Assert.Equal(40, pieces.Count);
        Assert.Equal(40, rig.Pieces.Transform.ChildCount);
        Assert.False(rig.SackClosed.Active);
        Assert.True(rig.SackOpen.Active);
        foreach (var rb in pieces)
        {
            Assert.False(rb.Object.Active);
            Assert.True(rb.IsKinematic);
            Assert.Same(rig.Pieces.Transform, rb.Transform.Parent);
            var d = rb.Transform.Position - MaltRig.SpawnCentre;
            Assert.Equal(0f, d.Y, 4);
            Assert.True(new Vector2(d.X, d.Z).Length() <= MaltPreperationStation.SpawnRadius + 1e-4f);
        }
        // Spread over the disc, not piled at its centre.
        Assert.Contains(pieces, rb => Vector3.Distance(rb.Transform.Position, MaltRig.SpawnCentre) > 0.35f);
    }

    [Fact]
    public void A_miss_a_hover_or_a_collider_without_a_tower_picks_nothing_and_the_next_tap_on_a_tower_picks_it()
    {
        using var rig = new MaltRig();
        rig.Host.Tap(5f, 5f); // the corner: no tower
        rig.Host.Step(70);
        Assert.Equal(Step.pickMalt, rig.Station.CurrentStep);
        Assert.Null(rig.Station.SelectedTower);

        // The pointer passing over a tower without a press picks nothing.
        var over = rig.TowerOnScreen(0);
        rig.Host.Move(over.X, over.Y);
        rig.Host.Step(5);
        Assert.Null(rig.Station.SelectedTower);

        // A collider on the towers' layer that carries no tower is a miss too: no lock follows it.
        var stray = rig.Screen(MaltRig.StrayPlace);
        rig.Host.Tap(stray.X, stray.Y);
        Assert.Null(rig.Station.SelectedTower);
        rig.TapTower(1);
        Assert.Same(rig.Towers[1], rig.Station.SelectedTower);
        rig.Host.Step(61);
        Assert.Equal(Step.dispenseMalt, rig.Station.CurrentStep);
    }

    [Fact]
    public void Taps_in_the_second_after_a_pick_are_ignored_and_once_dispensing_no_other_tower_replaces_it()
    {
        using var rig = new MaltRig();

        rig.TapTower(0);
        var picked = rig.Towers[0];
        Assert.Same(picked, rig.Station.SelectedTower);
        Assert.True(picked.isSelected);
        rig.Host.Step(20);
        rig.TapTower(2); // within the second after the pick: ignored
        Assert.Same(picked, rig.Station.SelectedTower);
        Assert.False(rig.Towers[2].isSelected);
        Assert.Equal(Step.pickMalt, rig.Station.CurrentStep);

        rig.Host.Step(40);
        Assert.Equal(Step.dispenseMalt, rig.Station.CurrentStep);
        // The picked tower has glided most of the way to the dispensing spot; the others stayed.
        Assert.True(Vector3.Distance(picked.Transform.Position, MaltRig.DispensingSpot) < 0.1f * Vector3.Distance(MaltRig.TowerPlaces[0], MaltRig.DispensingSpot));
        Assert.Equal(MaltRig.TowerPlaces[2], rig.Towers[2].Transform.Position);

        // Dispensing: a press on another tower keeps the one picked.
        var p = rig.TowerOnScreen(1);
        rig.Host.Press(p.X, p.Y);
        rig.Host.Step(3);
        Assert.Same(picked, rig.Station.SelectedTower);
        Assert.False(rig.Towers[1].isSelected);
        Assert.True(picked.isSelected);
    }

    [Theory]
    // drag down (viewport units) → lever amount → pieces a frame
    [InlineData(0f, 0)]
    [InlineData(0.3f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.9f, 2)]
    [InlineData(1.0f, 3)]
    public void The_lever_amount_sets_the_pieces_dropped_each_frame_and_holding_still_keeps_the_rate(float drag, int perFrame)
    {
        using var rig = new MaltRig(pieces: 200);
        rig.PickAndWait();
        rig.Host.Press(640f, Top);
        rig.Host.Step();
        Assert.Equal(0, rig.Station.DroppedCount); // a press alone drops nothing
        rig.Host.Move(640f, Top - drag * H);
        rig.Host.Step();
        Assert.Equal(drag, rig.Station.AnimState, 3);
        Assert.Equal(perFrame, rig.Station.DroppedCount);
        for (int f = 2; f <= 5; f++)
        {
            rig.Host.Step();
            Assert.Equal(perFrame * f, rig.Station.DroppedCount);
        }
        Assert.Equal(drag, rig.Station.AnimState, 3);
        Assert.Equal(drag, rig.Towers[0].Animator!.GetFloat(MaltPreperationStation.LeverParameter), 3);
        Assert.Equal(perFrame * 5, rig.Active(rig.Station.Pieces));
        if (perFrame > 0) Assert.Equal(MaltTower.DispenseState, rig.Towers[0].Animator!.CurrentState(1));
    }

    [Fact]
    public void Dropped_pieces_are_shown_in_order_and_fall_and_the_last_one_ends_the_dropping()
    {
        using var rig = new MaltRig(pieces: 10);
        rig.PickAndWait();
        rig.Host.Press(640f, Top);
        rig.Host.Step();
        rig.Host.Move(640f, 0f); // the whole screen: lever at 1, three a frame
        var counts = new List<int>();
        for (int f = 0; f < 6; f++)
        {
            rig.Host.Step();
            counts.Add(rig.Station.DroppedCount);
        }
        Assert.Equal(new[] { 3, 6, 9, 10, 10, 10 }, counts);
        var pieces = rig.Station.Pieces;
        Assert.All(pieces, rb => Assert.True(rb.Object.Active && !rb.IsKinematic));
        // Thrown down at 8 units a second: every one is below where it waited.
        Assert.All(pieces, rb => Assert.True(rb.Transform.Position.Y < MaltRig.SpawnCentre.Y - 0.05f));
    }

    [Fact]
    public void An_upward_drag_takes_the_lever_below_zero_and_the_release_clamps_it_and_moves_on_with_nothing_dropped()
    {
        using var rig = new MaltRig();
        rig.PickAndWait(1);
        var tower = rig.Towers[1];
        rig.Host.Press(640f, 300f);
        rig.Host.Step();
        rig.Host.Move(640f, 300f + 0.25f * H);
        rig.Host.Step();
        Assert.Equal(-0.25f, rig.Station.AnimState, 3);
        rig.Host.Step();
        Assert.Equal(-0.25f, tower.Animator!.GetFloat(MaltPreperationStation.LeverParameter), 3);

        rig.Host.Release(640f, 300f + 0.25f * H);
        rig.Host.Step();
        Assert.Equal(0f, rig.Station.AnimState);
        Assert.False(tower.isSelected);
        Assert.Same(tower, rig.Station.SelectedTower);
        Assert.Equal(0, rig.Station.DroppedCount);

        // A release during the lock that follows changes nothing; the step moves on a second later.
        rig.Host.Step(58);
        Assert.Equal(Step.dispenseMalt, rig.Station.CurrentStep);
        rig.Host.Step(3);
        Assert.Equal(Step.closeSack, rig.Station.CurrentStep);
        // The tower heads back to its place.
        Assert.True(Vector3.Distance(tower.Transform.Position, MaltRig.TowerPlaces[1]) < 0.1f * Vector3.Distance(MaltRig.TowerPlaces[1], MaltRig.DispensingSpot));
    }

    [Fact]
    public void While_waiting_for_the_close_the_lever_runs_down_by_the_frame_time_and_the_tower_follows()
    {
        using var rig = new MaltRig(pieces: 0);
        rig.PickAndWait();
        rig.Host.Press(640f, Top);
        rig.Host.Step();
        rig.Host.Move(640f, Top - 0.9f * H); // lever at 0.9
        rig.Host.Step();
        rig.Host.Release(640f, Top - 0.9f * H);
        rig.Host.Step(); // the release frame decays it by one frame time too
        float atRelease = rig.Station.AnimState;
        Assert.Equal(0.9f - 1f / 60f, atRelease, 3);
        rig.Host.Step(60); // the lock: the station handles nothing, the parameter still follows
        Assert.Equal(atRelease, rig.Station.AnimState, 4);
        rig.Host.Step(2);
        Assert.Equal(Step.closeSack, rig.Station.CurrentStep);
        float before = rig.Station.AnimState;
        rig.Host.Step(30);
        Assert.Equal(before - 0.5f, rig.Station.AnimState, 3);
        rig.Host.Step(30);
        Assert.Equal(0f, rig.Station.AnimState);
        rig.Host.Step();
        Assert.Equal(0f, rig.Towers[0].Animator!.GetFloat(MaltPreperationStation.LeverParameter));
    }

    [Fact]
    public void The_sack_closes_once_flashes_starts_the_stove_a_second_later_and_the_landing_hands_over_once()
    {
        using var rig = new MaltRig(pieces: 30);
        rig.PickAndWait();
        rig.Host.Drag(new Vector2(640f, Top), new Vector2(640f, Top - 0.5f * H), 10);
        Assert.True(rig.Station.DroppedCount > 0 && rig.Station.DroppedCount < 30);
        rig.Host.Step(62);
        Assert.Equal(Step.closeSack, rig.Station.CurrentStep);
        Assert.False(rig.SackClosed.Active);

        int slots = rig.FlashingMesh.SlotCount;
        rig.Host.Press(640f, 360f);
        rig.Host.Step();
        float closedAt = rig.Runtime.Time.Time;
        rig.Host.Release(640f, 360f);
        rig.Host.Step();
        Assert.True(rig.SackClosed.Active);
        Assert.False(rig.SackOpen.Active);
        Assert.False(rig.Pieces.IsLive()); // dropped or not, every piece went with its parent
        Assert.All(rig.Station.Pieces, rb => Assert.False(rb.IsLive()));
        Assert.Equal(slots + 1, rig.FlashingMesh.SlotCount);

        // A second tap is ignored: no second flash, no second start.
        rig.Host.Step(10);
        rig.Host.Tap(640f, 360f);
        Assert.True(rig.FlashingMesh.SlotCount <= slots + 1);

        Assert.True(rig.Host.StepUntil(() => rig.Stove.IsStoving, 200));
        Assert.Equal(MaltPreperationStation.StoveStartDelay, rig.Runtime.Time.Time - closedAt, 1f / 30f);
        Assert.Equal(GameController.Station.prepMalt, rig.Controller.currentStation);
        rig.Stove.EndStoveStation();

        // The bag leaves its parent from where it stood and flies; the stove's own bag hides until it lands.
        Assert.True(rig.Host.StepUntil(() => rig.Bag.Transform.Parent is null, 200));
        Assert.True(Vector3.Distance(rig.Bag.Transform.Position, MaltRig.BagPlace) < 0.3f, $"the bag jumped to {rig.Bag.Transform.Position}");
        Assert.True(rig.Bag.Find<RigidBody>()!.IsKinematic);
        Assert.False(rig.StoveBag.Active);
        Assert.Equal(Vector3.One, rig.SackClosed.Transform.LocalScale);
        Assert.True(rig.Host.StepUntil(() => rig.Controller.currentStation == GameController.Station.stove, 200));
        float landedAt = rig.Runtime.Time.Time - closedAt;
        // 0.05 s, the pop's second, then half a second of flight.
        Assert.InRange(landedAt, 1.54f, 1.6f);
        Assert.True(rig.StoveBag.Active);
        Assert.False(rig.Bag.Active);
        Assert.True(Vector3.Distance(rig.Bag.Transform.Position, MaltRig.StoveBagPlace) < 1e-3f);
        Assert.Equal(1, rig.ProgressSteps);

        rig.Host.Step(200);
        Assert.False(rig.Stove.IsStoving); // not started a second time
        Assert.Equal(1, rig.ProgressSteps);
    }

    [Fact]
    public void The_pop_follows_the_curve_clamped_to_twice_the_size_and_ends_at_one()
    {
        // A curve that leaves [0, 1]: the sack never grows past twice its size or turns inside out.
        var wild = Curve.Through((0f, 0.5f), (0.3f, 1.6f), (0.6f, -0.4f), (1f, 0.9f));
        using var rig = new MaltRig(pieces: 0, pop: wild);
        rig.PickAndWait();
        rig.Host.Tap(640f, 360f);
        rig.Host.Step(61);
        Assert.Equal(Step.closeSack, rig.Station.CurrentStep);
        rig.Host.Tap(640f, 360f);
        var scales = new List<float>();
        for (int i = 0; i < 80; i++)
        {
            rig.Host.Step();
            scales.Add(rig.SackClosed.Transform.LocalScale.X);
        }
        Assert.All(scales, s => Assert.InRange(s, 0f, 2f));
        Assert.Contains(2f, scales);
        Assert.Contains(0f, scales);
        Assert.Equal(1f, scales[^1]);
    }

    [Fact]
    public void Nothing_happens_while_another_station_is_active()
    {
        using var rig = new MaltRig(start: GameController.Station.sanitation);
        rig.TapTower(0);
        rig.Host.Step(70);
        Assert.Equal(Step.pickMalt, rig.Station.CurrentStep);
        Assert.Null(rig.Station.SelectedTower);
        rig.Controller.currentStation = GameController.Station.prepMalt;
        rig.TapTower(0);
        Assert.Same(rig.Towers[0], rig.Station.SelectedTower);
    }
}

public class MaltTowerTests
{
    [Fact]
    public void A_tower_glides_exponentially_turns_back_without_a_jump_and_heads_for_the_origin_without_a_spot()
    {
        using var scene = new GameScene();
        MaltTower a = null!, b = null!;
        scene.Build(() =>
        {
            var ta = new SceneObject("a");
            ta.Transform.Position = new Vector3(2f, 0f, 0f);
            a = ta.Add<MaltTower>();
            var tb = new SceneObject("b");
            tb.Transform.Position = new Vector3(0f, 3f, 0f);
            b = tb.Add<MaltTower>();
        });
        scene.Host.Step();
        a.SetSelectedPos(new Vector3(-2f, 0f, 0f));
        Assert.False(a.isSelected); // giving the spot does not select
        scene.Host.Step(5);
        Assert.Equal(2f, a.Transform.Position.X, 4);

        a.isSelected = true;
        b.isSelected = true;
        scene.Host.Step(60);
        // 5 % of the remaining way a frame at 60 frames a second: about 95 % after a second.
        float covered = (2f - a.Transform.Position.X) / 4f;
        Assert.Equal(1f - MathF.Pow(0.95f, 60), covered, 3);
        Assert.True(b.Transform.Position.Y < 0.2f && b.Transform.Position.Y > 0f);

        var before = a.Transform.Position;
        a.DeSelect();
        scene.Host.Step();
        var after = a.Transform.Position;
        Assert.True(after.X > before.X && after.X - before.X < 0.05f * (2f - before.X) + 1e-4f);
    }

    [Fact]
    public void Dispensing_plays_the_tower_animation_from_its_start()
    {
        using var scene = new GameScene();
        MaltTower t = null!;
        scene.Build(() =>
        {
            var o = new SceneObject("t");
            var anim = o.Add<AnimationController>();
            anim.AddState("Idle");
            anim.AddState(MaltTower.DispenseState, new AnimationClip(MaltTower.DispenseState, 0.5f));
            t = o.Add<MaltTower>();
        });
        scene.Host.Step();
        t.Dispense();
        scene.Host.Step(10);
        Assert.Equal(MaltTower.DispenseState, t.Animator!.CurrentState());
        Assert.True(t.Animator.NormalizedTime() > 0.2f);
        t.Dispense();
        Assert.Equal(0f, t.Animator.NormalizedTime());
    }
}
