using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Stations.Bottling.BottlingModels;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Bottling;

/// <summary>What helps a first-time player through the bottling stage: the ring on the mouth, the wand settling in, the capping in one stroke.</summary>
public class KitchenBottlingAidTests
{
    private static (HeadlessHost h, KitchenParts k) AtBottling(int width = 1280, int height = 720)
    {
        var (h, k) = Load(GameController.Station.bottleing);
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        h.StepSeconds(2f);
        return (h, k);
    }

    private static float Level(KitchenParts k) => k.Bottling.beerFillMR.Material!.GetFloat(SiphonBeer.LevelProperty);

    private static MouthRing Ring(KitchenParts k) => k.Bottling.Object.Find<MouthRing>()!;

    /// <summary>Puts the wand's tip at <paramref name="rel"/> from the bottle's mouth, untouched for a frame.</summary>
    private static void TipAt(HeadlessHost h, KitchenParts k, Vector3 rel)
    {
        var siphon = k.Bottling.siphon.Transform;
        var mouth = k.Bottling.beerBottle.Position + new Vector3(0f, BottleHeight, 0f);
        siphon.Position += mouth + rel - k.SiphonTip.Position;
        h.Step();
    }

    // Let go roughly at the mouth (over it, a little off, beside the neck or the shoulder, just inside) the wand settles
    // in and the bottle fills; let go away from it, it stays where it was left and nothing runs.
    // Held where letting go settles it into the neck, the hint says to let go; held away from the
    // mouth, to drag it in.
    [Theory]
    [InlineData(0f, 0.1f, true)]
    [InlineData(0.08f, 0.2f, true)]
    [InlineData(-0.19f, -0.32f, true)] // beside the shoulder, which looks like inside from the front
    [InlineData(0.35f, 0.1f, false)]
    public void Held_where_a_let_go_settles_it_the_hint_says_let_go(float across, float up, bool settles)
    {
        var (h, k) = AtBottling();
        TipAt(h, k, new Vector3(across, up, 0f));
        h.Press(200f, 300f);
        h.Step(2);
        Assert.Equal(settles ? BottlingScene.LetGoHint : "Drag the siphon into the bottle", BottlingScene.BottlingHint(k));
        h.Release(200f, 300f);
    }

    // A wand in the neck comes out up the neck whichever way it is pulled but down: a stranger pulled a
    // full bottle's wand sideways, which held it in while the beer ran over.
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(-1f, 0f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(0.7f, 0.7f, true)]
    [InlineData(0f, -1f, false)]
    public void A_wand_in_the_neck_pulled_any_way_but_down_comes_out(float dx, float dy, bool comesOut)
    {
        var (h, k) = AtBottling();
        // Let go over the mouth, it settles into the neck and the beer runs.
        TipAt(h, k, new Vector3(0f, 0.1f, 0f));
        var at = new Vector2(200f, 300f);
        h.Press(at.X, at.Y);
        h.Step(3);
        h.Release(at.X, at.Y);
        h.StepSeconds(0.6f);
        Assert.True(Level(k) > 0f, "the wand never went in");
        h.Press(at.X, at.Y);
        h.Step(3);
        for (int i = 1; i <= 15; i++) { h.Move(at.X + dx * 10f * i, at.Y + dy * 10f * i); h.Step(); }
        h.Step(2);
        var rel = k.SiphonTip.Position - k.Bottling.beerBottle.Position;
        if (comesOut) Assert.True(rel.Y > BottleHeight + 0.02f, $"pulled ({dx}, {dy}) the tip stayed in the neck at {rel}");
        else Assert.True(rel.Y < BottleHeight && new Vector2(rel.X, rel.Z).Length() < NeckRadius, $"pushed down the tip left the neck to {rel}");
        h.Release(at.X, at.Y);
    }

    // A wand let go in the neck lifts itself out once the bottle is full, and the stage moves on with the
    // bottle well short of running over. One held in stays: the hint says "Full!", then, a second on and
    // well before the rating counts it as overfilled, that it is running over.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_bottle_lets_a_wand_left_in_out_and_tells_a_held_one_to_come_out(bool heldIn)
    {
        var (h, k) = AtBottling();
        // Let go just inside the lip it settles to the depth where the beer runs; held, it is put there.
        TipAt(h, k, new Vector3(0f, heldIn ? -0.12f : -0.04f, 0f));
        var hold = new Vector2(200f, 300f);
        h.Press(hold.X, hold.Y);
        h.Step(3);
        if (!heldIn) h.Release(hold.X, hold.Y);
        Assert.True(h.StepUntil(() => Level(k) > SiphonBeer.FullEnough + 0.02f, 600), "the bottle never filled");
        Assert.Equal(heldIn ? BottlingScene.FullHint : BottlingScene.FullLetGoHint, BottlingScene.BottlingHint(k));
        if (!heldIn)
        {
            Assert.True(h.StepUntil(() => k.Bottling.CurrentStep != BottlingStation.Step.fillBottle, 120), "the wand stayed in");
            Assert.InRange(Level(k), WandGuide.LiftOutAt, WandGuide.LiftOutAt + 0.15f);
            return;
        }
        Assert.True(h.StepUntil(() => Level(k) > BottlingScene.RunningOver + 0.02f, 600));
        Assert.Equal(BottlingStation.Step.fillBottle, k.Bottling.CurrentStep);
        Assert.Equal(BottlingScene.RunningOverHint, BottlingScene.BottlingHint(k));
        Assert.True(Level(k) < BrewReport.OverfilledBottle);
        h.Release(hold.X, hold.Y);
    }

    [Theory]
    [InlineData(0f, 0.1f, true)]
    [InlineData(0.08f, 0.05f, true)]
    [InlineData(-0.15f, 0.25f, true)]
    [InlineData(0.11f, -0.1f, true)]
    [InlineData(0f, -0.04f, true)]
    [InlineData(-0.19f, -0.32f, true)]
    [InlineData(0.2f, -0.38f, true)]
    [InlineData(0.35f, 0.1f, false)]
    [InlineData(-0.26f, 0.3f, false)]
    [InlineData(0.3f, -0.35f, false)]
    public void A_wand_let_go_near_the_mouth_settles_in_and_fills(float across, float up, bool fills)
    {
        var (h, k) = AtBottling();
        TipAt(h, k, new Vector3(across, up, 0f));
        var left = k.SiphonTip.Position;
        var hold = new Vector2(200f, 300f);
        h.Press(hold.X, hold.Y);
        h.Step(3);
        h.Release(hold.X, hold.Y);
        // On its way in the tip never crosses the glass: below the lip it is either outside the wall
        // all along or inside the neck all along; it goes in over the lip.
        bool? outside = null;
        for (int i = 0; i < 90; i++)
        {
            h.Step();
            var at = k.SiphonTip.Position - k.Bottling.beerBottle.Position;
            float r = new Vector2(at.X, at.Z).Length();
            if (at.Y >= BottleHeight) { outside = null; continue; }
            bool now = r >= NeckRadius;
            Assert.True(outside is null || outside == now, $"the tip crossed the glass at {at}");
            Assert.True(!now || r >= OuterRadiusAt(at.Y), $"the tip went into the glass at {at}");
            outside = now;
        }
        var rel = k.SiphonTip.Position - k.Bottling.beerBottle.Position;
        if (fills)
        {
            Assert.True(Level(k) > 0.2f, $"let go at ({across}, {up}) the bottle stayed at {Level(k)}, tip at {rel}");
            Assert.True(new Vector2(rel.X, rel.Z).Length() < NeckRadius, $"the tip settled off the axis at {rel}");
            Assert.Equal(BottlingScene.FillingHint, BottlingScene.BottlingHint(k));
        }
        else
        {
            Assert.Equal(0f, Level(k));
            Assert.True(Vector3.Distance(left, k.SiphonTip.Position) < 0.01f, $"the wand moved from {left} to {k.SiphonTip.Position}");
        }
    }

    // The ring on the mouth: shown from the start, while the wand lies untouched or is carried or let go
    // beside the bottle, lit once the beer runs (held or let go), gone once the bottle is full and the wand out.
    [Theory]
    [InlineData("untouched", MouthRing.Look.Shown)]
    [InlineData("carried away", MouthRing.Look.Shown)]
    [InlineData("carried over the mouth", MouthRing.Look.Shown)]
    [InlineData("held in the neck", MouthRing.Look.Lit)]
    [InlineData("let go in the neck", MouthRing.Look.Lit)]
    [InlineData("let go away", MouthRing.Look.Shown)]
    [InlineData("full and out", MouthRing.Look.Hidden)]
    public void The_mouth_ring_shows_where_the_wand_goes_and_lights_when_it_fills(string when, MouthRing.Look expected)
    {
        var (h, k) = AtBottling();
        var hold = new Vector2(200f, 300f);
        bool held = when.StartsWith("carried") || when.StartsWith("held");
        Vector3? tip = when switch
        {
            "carried away" or "let go away" => new Vector3(0.4f, 0.2f, 0f),
            "carried over the mouth" => new Vector3(0f, 0.3f, 0f),
            "held in the neck" or "let go in the neck" => new Vector3(0f, -0.12f, 0f),
            _ => null,
        };
        if (tip is { } at) TipAt(h, k, at);
        if (when != "untouched")
        {
            h.Press(hold.X, hold.Y);
            h.Step(3);
        }
        if (!held) h.Release(hold.X, hold.Y);
        if (when == "full and out")
        {
            TipAt(h, k, new Vector3(0f, -0.12f, 0f));
            h.StepSeconds(3.5f);
            TipAt(h, k, new Vector3(0f, 0.5f, 0f));
            Assert.NotEqual(BottlingStation.Step.fillBottle, k.Bottling.CurrentStep);
        }
        h.StepSeconds(0.5f);
        var ring = Ring(k);
        Assert.Equal(expected, ring.Current);
        Assert.Equal(expected != MouthRing.Look.Hidden, ring.ring.Active);
        if (held) h.Release(hold.X, hold.Y);
    }

    // Tapped, the capper goes onto the neck by itself; one stroke down presses the cap on, whether the
    // finger stays down from the tap or lets go and drags again, in windows of several shapes; then it
    // is back at its rest.
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(540, 960, false)]
    [InlineData(1024, 400, false)]
    [InlineData(1024, 400, true)]
    [InlineData(1920, 1080, false)]
    public void Capping_is_a_tap_and_one_stroke_down(int width, int height, bool letGo)
    {
        var (h, k) = AtBottling(width, height);
        var s = k.Bottling;
        s.StartCappingStep();
        h.StepSeconds(1f);
        Assert.Equal(BottlingScene.CapTakeHint, BottlingScene.BottlingHint(k));
        var on = AutoPlayer.ScreenOf(h.Runtime, s.bottleCapper.Transform.Position + new Vector3(0f, 0.17f, 0f))!.Value;
        h.Press(on.X, on.Y);
        h.Step();
        Assert.Equal(BottlingScene.CapPressHint, BottlingScene.BottlingHint(k));
        h.StepSeconds(0.5f);
        Assert.True(s.CapperInPlace, "the capper did not arrive on the neck");
        Assert.Equal(BottlingScene.CapPressHint, BottlingScene.BottlingHint(k));
        var from = on;
        if (letGo)
        {
            h.Release(on.X, on.Y);
            h.Step();
            from = new Vector2(width / 2f, 0.7f * height);
            h.Press(from.X, from.Y);
            h.Step();
        }
        // A third of the window and a little over, in one movement of the hand.
        var by = new Vector2(0f, -0.34f * height);
        for (int i = 1; i <= 20; i++)
        {
            var p = from + by * (i / 20f);
            h.Move(p.X, p.Y);
            h.Step();
        }
        Assert.True(s.cap.Active, $"the press stopped at {s.CappingProgress}");
        h.Release(from.X + by.X, from.Y + by.Y);
        h.StepSeconds(1.5f);
        Assert.Equal(BottlingStation.Step.labelBottle, s.CurrentStep);
        // Risen out of the picture, the used capper gives way to one standing at its rest.
        var rig = s.bottleCapper.Find<CapperRig>()!;
        Assert.True(rig.Back && rig.resting!.ActiveInTree && !s.bottleCapper.ActiveInTree, "no capper back on the counter");
    }
}
