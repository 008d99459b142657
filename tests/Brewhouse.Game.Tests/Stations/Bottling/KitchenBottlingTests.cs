using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Bottling;

public class KitchenBottlingTests
{
    private static float BottleLevel(KitchenParts k) => k.Bottling.beerFillMR.Material!.GetFloat(SiphonBeer.LevelProperty);
    private static float GlassLevel(KitchenParts k) => k.Pouring.beerMr.Material!.GetFloat(PouringBeerStation.LevelProperty);

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void The_built_in_player_bottles_and_pours_to_the_end_screen_and_Retry_brings_back_a_fresh_kitchen(int fps)
    {
        var (h, k) = Load(GameController.Station.bottleing, 1f / fps);
        var player = new AutoPlayer(retries: 1).AddPart(new BottlingPlayer()).AddPart(new PouringPlayer());
        h.BeforeFrame += () => player.Tick(h.Runtime);
        var hints = new List<string>();
        h.AfterFrame += () =>
        {
            foreach (var line in new[] { KitchenScene.LastBuilt?.BottlingHintLine, KitchenScene.LastBuilt?.PouringHintLine })
                if (line?.Showing is { } text && (hints.Count == 0 || hints[^1] != text)) hints.Add(text);
        };
        var heard = new List<SoundEvent>();
        h.Runtime.Audio.Event += e => { if (e.Kind == SoundEventKind.Started) heard.Add(e); };
        int progress = 0, gameOvers = 0;
        Action onProgress = () => progress++;
        Action onGameOver = () => gameOvers++;
        GameEvents.ProgressStepped += onProgress;
        GameEvents.GameOver += onGameOver;
        try
        {
            Assert.True(h.StepUntil(() => k.Controller.currentStation == GameController.Station.pourDrink, fps * 20), "bottling never handed over");
            Assert.Equal(3, progress);
            // What the pouring station inherits: a full bottle, capped and labelled.
            Assert.True(BottleLevel(k) > SiphonBeer.FullEnough);
            Assert.True(k.Bottling.cap.ActiveInTree);
            Assert.True(k.Bottling.labelAnim.Object.ActiveInTree);

            Assert.True(h.StepUntil(() => gameOvers == 1, fps * 20), $"the glass stopped at {GlassLevel(k)}");
            Assert.Equal(4, progress);
            Assert.True(GlassLevel(k) > PouringBeerStation.FullAt);
            Assert.True(k.GameOverObject.Active);
            Assert.False(k.HudObject.Active);
            Assert.Contains(h.LogLines, l => l.Text == "pour");
            // What the stages sounded like, in order, each cue once.
            var cues = new[] { "Siphon fill", "Siphon out", "Cap on", "Label on", "Pour glug", "Pour stream", "Head fizz" };
            var order = heard.Where(e => cues.Contains(e.Source)).Select(e => e.Source).Distinct().ToList();
            Assert.Equal(cues, order);
            Assert.Single(heard, e => e.Source == "Cap on");
            // The hints the player read, in order.
            Assert.Equal(new[]
            {
                "Drag the siphon into the bottle", BottlingScene.LetGoHint, BottlingScene.FillingHint, BottlingScene.FullHint,
                BottlingScene.CapTakeHint, BottlingScene.CapPressHint,
                BottlingScene.LabelHint, "Drag up to lift and tilt the bottle", "Keep pouring until the glass is full",
            }, hints.Take(9));
            // Near the top, with the head up, the line says to ease off before it spills.
            Assert.Contains(BottlingScene.HeadHint, hints);

            // Retry: a new scene, everything back at its start.
            Assert.True(h.StepUntil(() => KitchenScene.LastBuilt != k, fps * 5), "Retry was never pressed");
            h.Step();
            var fresh = KitchenScene.LastBuilt!;
            Assert.NotSame(k.Controller, GameController.Instance);
            Assert.Same(fresh.Controller, GameController.Instance);
            Assert.Equal(GameController.Station.bottleing, fresh.Controller.currentStation);
            Assert.False(fresh.GameOverObject.Active);
            Assert.True(fresh.HudObject.Active);
            Assert.Equal(0f, fresh.Progress.Progress);
            Assert.Equal(0f, BottleLevel(fresh));
            Assert.False(fresh.Bottling.cap.ActiveInTree);
            Assert.False(fresh.Bottling.labelAnim.Transform.Parent!.Object.Active);
            Assert.Equal(0f, GlassLevel(fresh));
            Assert.Equal(0f, fresh.Pouring.fillAmount);
            Assert.Equal(4, progress);
            Assert.False(k.Controller.IsLive());
        }
        finally
        {
            GameEvents.ProgressStepped -= onProgress;
            GameEvents.GameOver -= onGameOver;
        }
    }

    [Fact]
    public void The_siphon_going_through_the_neck_does_not_count_as_the_capper_and_the_neck_opens_once_the_capper_is_taken()
    {
        var (h, k) = Load(GameController.Station.bottleing);
        h.Step(3);
        Assert.False(k.BottleNeck.Active);
        var bottle = k.Bottling.beerBottle.Position;
        var siphon = k.Bottling.siphon.Transform;
        var tipOffset = k.SiphonTip.Position - siphon.Position;

        // Down through the neck into the body, and back out through the neck.
        foreach (float y in new[] { 2.2f, 1.9f, 1.8f, 1.6f, 1.3f, 1.2f })
        {
            siphon.Position = new Vector3(bottle.X, y, bottle.Z) - tipOffset;
            h.Step(2);
        }
        Assert.True(h.StepUntil(() => BottleLevel(k) > SiphonBeer.FullEnough + 0.02f, 60 * 5));
        siphon.Position = new Vector3(bottle.X, 1.85f, bottle.Z) - tipOffset;
        h.Step(2);
        Assert.False(k.Bottling.CapperInPlace);

        // The siphon rises away; tapping the capper opens the neck for it, and it glides straight onto it.
        h.StepSeconds(0.5f);
        var capper = k.Bottling.bottleCapper.Transform.Position + new Vector3(0f, 0.17f, 0f);
        var at = AutoPlayer.ScreenOf(h.Runtime, capper)!.Value;
        h.Tap(at.X, at.Y);
        h.Step(30);
        Assert.True(k.BottleNeck.Active);
        Assert.True(k.Bottling.CapperInPlace);
        Assert.True(Vector3.Distance(k.Bottling.capperStartPosition.Position, k.Bottling.bottleCapper.Transform.Position) < 1e-3f);
    }

    // A flick would throw the wand off the picture. It stays on screen
    // under the progress bar, still goes in from above and fills, and once full rises away freely.
    [Fact]
    public void A_flung_siphon_stays_on_screen_yet_goes_in_from_above_and_rises_away_once_full()
    {
        var (h, k) = Load(GameController.Station.bottleing);
        h.StepSeconds(2f);
        var siphon = k.Bottling.siphon.Transform;
        Vector3 TipOnScreen() => k.MainCamera.WorldToScreen(k.SiphonTip.Position);

        foreach (var fling in new[] { new Vector2(0f, 700f), new Vector2(-600f, 0f), new Vector2(600f, -600f) })
        {
            h.Drag(new Vector2(640, 360), new Vector2(640, 360) + fling, 4);
            h.Step();
            var tip = TipOnScreen();
            Assert.InRange(tip.X, 0f, 1280f);
            Assert.InRange(tip.Y, 0.14f * 720f - 1f, 720f - 0.12f * 720f);
            Assert.Equal(0f, BottleLevel(k));
        }

        // Back over the mouth and straight down into the bottle, as a player drags it.
        var bottle = k.Bottling.beerBottle.Position;
        var tipOffset = k.SiphonTip.Position - siphon.Position;
        siphon.Position = new Vector3(bottle.X, bottle.Y + BottlingModels.BottleHeight + 0.15f, bottle.Z) - tipOffset;
        h.Step();
        Assert.Equal(new Vector3(bottle.X, bottle.Y + BottlingModels.BottleHeight + 0.15f, bottle.Z), k.SiphonTip.Position);
        var from = new Vector2(640, 400);
        h.Press(from.X, from.Y);
        h.Step();
        for (int i = 1; i <= 10; i++) { h.Move(from.X, from.Y - 20 * i); h.Step(); }
        Assert.True(h.StepUntil(() => BottleLevel(k) > SiphonBeer.FullEnough + 0.02f, 60 * 5), "the siphon never reached the beer");

        // Out upwards: the stage moves on and the wand rises off the top of the picture.
        for (int i = 1; i <= 10; i++) { h.Move(from.X, from.Y - 200 + 40 * i); h.Step(); }
        h.Release(from.X, from.Y + 350);
        h.StepSeconds(1f);
        var gone = TipOnScreen();
        Assert.True(gone.Z <= 0f || gone.Y > 720f, $"the wand is held at {gone}");
        Assert.True(k.SiphonTip.Position.Y > bottle.Y + 5f);
        // Put away: the lifted wand hidden, one lying on the counter in the picture, the hose laid to it.
        Assert.False(k.Bottling.siphon.ActiveInTree);
        var stowed = h.Runtime.Scenes.FindObject("StowedSiphon")!;
        Assert.True(stowed.ActiveInTree);
        var lying = TipOnScreenOf(k, stowed.Transform.Position);
        Assert.InRange(lying.X, 0f, 1280f);
        Assert.InRange(lying.Y, 0.14f * 720f, 720f - 0.13f * 720f);
    }

    private static Vector3 TipOnScreenOf(KitchenParts k, Vector3 world) => k.MainCamera.WorldToScreen(world);

    // One beer colour from the pot to the glass: whatever the brew's colour becomes, every liquid shows it.
    [Theory]
    [InlineData(GameController.Station.bottleing)]
    [InlineData(GameController.Station.brewingContainer)]
    public void Every_liquid_takes_the_brews_beer_colour(GameController.Station start)
    {
        var (h, k) = Load(start);
        var dark = new Color(0.35f, 0.16f, 0.06f);
        k.Brew.SetBeerColor(dark);
        h.Step(2);
        foreach (var r in new[] { k.Bottling.beerFillMR, k.Pouring.beerMr, k.BrewingContainer.beerMR })
        {
            var c = r.DrawnMaterial(0).GetColor(Material.ColorProperty);
            Assert.True(c with { A = 1f } == dark, $"{r.Object.Name} shows {c}");
        }
    }

    // The overflowing head stays on the glass: over its mouth, or clinging to its outside, never in the air beside it.
    [Fact]
    public void The_overflowing_foam_stays_on_the_glass()
    {
        var (h, k) = Load(GameController.Station.pourDrink);
        h.Step(2);
        var p = k.Pouring;
        var glass = p.glass!.Position;
        var keeper = p.foamPS.Object.Find<FoamOnGlass>()!;
        p.fillAmount = 1.05f;
        int seen = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            p.beerMr.Material!.SetFloat(PouringBeerStation.RimProperty, 1.5f);
            h.Step();
            foreach (var bubble in p.foamPS.LiveParticles)
            {
                seen++;
                var rel = bubble.Position - glass;
                float r = new Vector2(rel.X, rel.Z).Length();
                float allowed = rel.Y >= BottlingModels.GlassHeight ? BottlingModels.GlassRadius : keeper.WallRadiusAt(rel.Y) + keeper.cling;
                Assert.True(r <= allowed + 0.01f, $"a bubble floats {r - allowed} off the glass at height {rel.Y}");
                Assert.True(rel.Y > 0f, $"a bubble sank into the counter at {bubble.Position}, the glass at {glass}, frame {frame}");
            }
        }
        Assert.True(seen > 0, "the foam never overflowed");
    }

    [Fact]
    public void A_bottle_lifted_straight_up_from_its_rest_pours_into_the_glass()
    {
        var (h, k) = Load(GameController.Station.pourDrink);
        h.Step(2);
        var p = k.Pouring;
        p.beerPivot.LocalPosition = new Vector3(0f, p.upDownMax.Y, 0f);
        h.StepSeconds(2f);
        Assert.True(p.pourRate > 0.99f);
        Assert.True(p.fillAmount > 0.5f, $"only {p.fillAmount} reached the glass");
        // Every drop that ends does so in the glass: none falls past its rim outside it.
        var glass = p.glass!.Position;
        foreach (var drop in p.beerPouring.LiveParticles)
        {
            if (drop.Position.Y > glass.Y + BottlingModels.GlassHeight) continue;
            var flat = new Vector2(drop.Position.X - glass.X, drop.Position.Z - glass.Z);
            Assert.True(flat.Length() < BottlingModels.GlassRadius, $"a drop fell beside the glass at {drop.Position}");
        }
    }

    // "Into the bottle" means into its neck or deeper: a wand brought in over the mouth and held in the
    // neck fills as one pushed deep does (the fill volume once stopped at the shoulder, and strangers'
    // wands held in the neck waited for good).
    [Theory]
    [InlineData(0.68f)]  // in the neck
    [InlineData(0.58f)]  // at the foot of the neck
    [InlineData(0.45f)]  // at the shoulder
    [InlineData(0.25f)]  // deep in the body
    public void A_wand_held_in_the_neck_or_deeper_fills_the_bottle(float tipHeight)
    {
        var (h, k) = Load(GameController.Station.bottleing);
        h.StepSeconds(2f);
        var bottle = k.Bottling.beerBottle.Position;
        Vector2 Screen(Vector3 world) => AutoPlayer.ScreenOf(h.Runtime, world)!.Value;
        var from = Screen(k.SiphonTip.Position);
        var over = Screen(bottle + new Vector3(0f, BottlingModels.BottleHeight + 0.1f, 0f));
        var at = Screen(bottle + new Vector3(0f, tipHeight, 0f));
        h.Press(from.X, from.Y);
        h.Step();
        for (int i = 1; i <= 20; i++) { var p = Vector2.Lerp(from, over, i / 20f); h.Move(p.X, p.Y); h.Step(); }
        for (int i = 1; i <= 20; i++) { var p = Vector2.Lerp(over, at, i / 20f); h.Move(p.X, p.Y); h.Step(); }
        h.StepSeconds(1f);
        Assert.True(k.BottleFill.Level > 0.2f, $"held at {tipHeight} the bottle filled only to {k.BottleFill.Level}");
        h.Release(at.X, at.Y);
    }
}
