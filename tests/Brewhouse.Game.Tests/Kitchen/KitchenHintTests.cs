using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Kitchen;

/// <summary>What tells a new player what to do and how far they are, stage by stage.</summary>
public class KitchenHintTests
{
    private static string? Hint(KitchenParts k) => k.Hints.card.ActiveInTree ? k.Hints.text.Content : null;

    [Fact]
    public void Each_sanitation_hint_shows_for_its_step_until_the_player_has_done_it_and_again_after_a_retry()
    {
        var (h, k) = Load();
        h.StepSeconds(1f);
        Assert.Equal(FirstTimeHints.SoapText, Hint(k));

        // Holding without dragging is not yet the whole lesson.
        h.Press(640, 360);
        h.StepSeconds(1.5f);
        Assert.Equal(FirstTimeHints.SoapText, Hint(k));
        for (int i = 1; i <= 10; i++) { h.Move(640 + 6 * i, 360); h.Step(); }
        Assert.Null(Hint(k));
        h.Release(700, 360);
        h.Step();

        SanitationShortcuts.Soap(k.Sanitation);
        h.Step(2);
        Assert.Equal(SanitizationStation.Step.rinsing, k.Sanitation.currentStep);
        Assert.Equal(FirstTimeHints.RinseText, Hint(k));
        h.Press(640, 360);
        h.StepSeconds(1.2f);
        Assert.Equal(FirstTimeHints.RinseText, Hint(k)); // held long enough, but shown too briefly to be read
        h.StepSeconds(0.4f);
        Assert.Null(Hint(k));
        h.Release(640, 360);

        // A new scene (as after Retry) is a new brew: its first hint shows again.
        h.LoadScene(KitchenScene.BuildIndex);
        k = KitchenScene.LastBuilt!;
        h.StepSeconds(1f);
        Assert.Equal(FirstTimeHints.SoapText, Hint(k));
    }

    // A press takes the stream to the pointer, so holding on one piece and then on another has aimed
    // the soap as a drag does: the hint has been followed.
    [Fact]
    public void Holding_on_one_piece_and_then_another_takes_the_soap_hint_away()
    {
        var (h, k) = Load();
        h.StepSeconds(1f);
        h.Press(640, 360);
        h.StepSeconds(0.6f);
        h.Release(640, 360);
        h.Step();
        Assert.Equal(FirstTimeHints.SoapText, Hint(k));
        h.Press(360, 420);
        h.StepSeconds(0.6f);
        Assert.Null(Hint(k));
        h.Release(360, 420);
    }

    [Fact]
    public void The_heat_hint_goes_once_the_player_has_held_the_heat()
    {
        var (h, k) = Load(GameController.Station.stove);
        Assert.True(h.StepUntil(() => k.Hud.cookSlider!.Object.ActiveInTree, 60 * 10));
        Assert.True(k.HeatHint.ActiveInTree);
        var slider = k.Hud.cookSlider!.Object.Find<UiElement>()!;
        h.HoldAt(AutoPlayer.CentreOf(slider), 60);
        h.ReleaseAt(AutoPlayer.CentreOf(slider));
        h.Step();
        Assert.False(k.HeatHint.ActiveInTree);
    }

    // At the malt: a tower picked, its lever pulled a fifth of the screen (short of the malt) and let go.
    private static (HeadlessHost, KitchenParts) PulledShortAndLetGo()
    {
        var (h, k) = Load(GameController.Station.prepMalt);
        h.StepSeconds(2f);
        h.TapOn(k.MaltTowers[0].Object, new Vector3(0f, 0.78f, 0f));
        h.StepSeconds(1.5f);
        h.Press(640, 560);
        h.Step();
        for (int i = 1; i <= 10; i++) { h.Move(640, 560 - 14 * i); h.Step(); }
        h.Release(640, 420);
        h.StepSeconds(1.2f);
        return (h, k);
    }

    // A hold carried on from the malt station's closing tap does not heat, so it does not take the heat
    // hint away either; a press at the stove then does both.
    [Fact]
    public void A_hold_carried_in_from_the_malt_keeps_the_heat_hint()
    {
        var (h, k) = PulledShortAndLetGo();
        h.Press(640, 400); // ties the sack, and stays down
        Assert.True(h.StepUntil(() => k.Hud.cookSlider!.Object.ActiveInTree, 60 * 10));
        h.StepSeconds(1.5f);
        Assert.Equal(0f, k.Controller.ingameUI!.sliderValue);
        Assert.True(k.HeatHint.ActiveInTree, "a hold that did not heat took the heat hint away");
        h.Release(640, 400);
        h.Step();
        h.HoldAt(new Vector2(640, 400), 60);
        Assert.True(k.Controller.ingameUI.sliderValue > 0.1f);
        Assert.False(k.HeatHint.ActiveInTree);
    }

    [Fact]
    public void A_piece_looks_soapy_once_soaped_and_glints_once_clean()
    {
        var (h, k) = Load();
        h.Step();
        var piece = k.Sanitation.equipmentToSanitize[0];
        var sign = piece.Find<PieceStateSign>()!;
        var material = piece.Find<MeshRenderer>()!.Material!;
        var own = material.Color;
        var size = piece.Transform.LocalScale;
        h.StepSeconds(0.5f);
        Assert.Equal(own, material.Color);
        Assert.False(sign.glint.EmissionEnabled);

        piece.particlesToHit = 0;
        piece.RunParticleHit(k.Sanitation.soapFX.Object);
        h.StepSeconds(0.15f);
        Assert.True(piece.Transform.LocalScale.Y > size.Y * 1.03f, "the piece did not hop when soaped");
        h.StepSeconds(0.35f);
        Assert.Equal(size, piece.Transform.LocalScale);
        Assert.Equal(1f, sign.SoapTint);
        Assert.NotEqual(own, material.Color);

        piece.isClean = true;
        h.StepSeconds(0.5f);
        Assert.Equal(0f, sign.SoapTint);
        Assert.Equal(own, material.Color);
        Assert.True(sign.glint.EmissionEnabled);
    }

    // The rinse's first splash pops every bubble on the counter; the foam must still show on each piece
    // the water has not reached, and go from each piece as it turns clean.
    [Fact]
    public void Foam_stays_on_the_pieces_the_water_has_not_reached_yet()
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.StepSeconds(1f);
        var bubbles = SanitationShortcuts.Bubbles(station);
        var foam = new List<Particle>();
        foreach (var p in station.equipmentToSanitize)
        {
            var c = p.Find<Collider>()!.WorldBounds.Center;
            for (int i = 0; i < 5; i++)
                foam.Add(new Particle { Position = c + new Vector3(0.02f * i, 0f, 0f), Size = 0.1f, Color = Color.White, RemainingLifetime = 900f, StartLifetime = 900f });
        }
        bubbles.SetParticles(foam.ToArray(), foam.Count);
        SanitationShortcuts.StartRinsing(h, station);
        PieceStateSign Sign(string name) => station.equipmentToSanitize.Single(p => p.Object.Name == name).Find<PieceStateSign>()!;
        Assert.All(station.equipmentToSanitize, p => Assert.Equal(0, p.Find<PieceStateSign>()!.suds.ParticleCount));

        // The hose starts on the pot.
        h.Press(640, 360);
        var pot = station.equipmentToSanitize.Single(p => p.Object.Name == "Pot");
        Assert.True(h.StepUntil(() => pot.isClean, 120), "the water never cleaned the pot");
        h.Step();
        Assert.Equal(0, bubbles.ParticleCount);
        Assert.Equal(0, Sign("Pot").suds.ParticleCount);
        foreach (var name in new[] { "Bucket", "Funnel", "Spoon" })
        {
            var suds = Sign(name).suds;
            Assert.Equal(5, suds.ParticleCount);
            var around = station.equipmentToSanitize.Single(p => p.Object.Name == name).Find<Collider>()!.WorldBounds.Expand(0.1f);
            Assert.All(suds.LiveParticles.ToArray(), b => Assert.True(around.Contains(b.Position)));
        }
        station.equipmentToSanitize.Single(p => p.Object.Name == "Bucket").isClean = true;
        h.Step();
        Assert.Equal(0, Sign("Bucket").suds.ParticleCount);
        Assert.Equal(5, Sign("Funnel").suds.ParticleCount);
    }

    // alcoholCheck never has a behaviour of its own: the one station sure to stay unbuilt.
    [Fact]
    public void A_station_with_no_behaviour_says_so_on_screen_after_a_moment()
    {
        var (h, k) = Load();
        var card = k.UnbuiltNotice.card;
        h.StepSeconds(2f);
        Assert.False(card.ActiveInTree);

        k.Controller.currentStation = GameController.Station.alcoholCheck;
        h.StepSeconds(0.5f);
        Assert.False(card.ActiveInTree);
        h.StepSeconds(1f);
        Assert.True(card.ActiveInTree);
        Assert.Contains("gravity check", k.UnbuiltNotice.detail.Content);

        k.Controller.currentStation = GameController.Station.sanitation;
        h.Step();
        Assert.False(card.ActiveInTree);
    }

    // A pull let go short of the malt ends the pour all the same: the line says the sack is empty
    // before the tap that closes it.
    [Fact]
    public void A_short_pull_let_go_says_the_sack_is_empty()
    {
        var (h, k) = PulledShortAndLetGo();
        Assert.Equal(0, k.Malt.DroppedCount);
        Assert.Equal(MaltScene.MaltEmptyCloseHint, k.MaltHintLine!.Showing);
    }

    // The stage's line waits while the camera glides in, so the player does not act on props still
    // sliding under the pointer; it comes up once most of the way is done.
    [Fact]
    public void A_stage_hint_waits_until_the_camera_has_nearly_arrived()
    {
        var (h, k) = Load(GameController.Station.prepMalt);
        var glide = k.StationCamera;
        h.Step();
        Assert.True(glide.GlideLeft > KitchenScene.HintArrivedAt, $"glide left {glide.GlideLeft}");
        Assert.Null(k.MaltHintLine!.Showing);
        Assert.True(h.StepUntil(() => k.MaltHintLine.Showing is not null, 120));
        Assert.InRange(glide.GlideLeft, 0.05f, KitchenScene.HintArrivedAt);
        Assert.Equal(MaltScene.MaltPickHint, k.MaltHintLine.Showing);
    }

    [Fact]
    public void The_malt_hint_walks_through_pick_pull_further_let_go_and_close()
    {
        var (h, k) = Load(GameController.Station.prepMalt);
        h.StepSeconds(2f);
        string? Line() => k.MaltHintLine!.Showing;
        Assert.Equal(MaltScene.MaltPickHint, Line());

        h.TapOn(k.MaltTowers[0].Object, new Vector3(0f, 0.78f, 0f));
        h.StepSeconds(1.5f);
        Assert.Equal(MaltScene.MaltPullHint, Line());

        // A fifth of the screen down pulls the lever but drops nothing: the hint asks for more.
        // (Screen y runs upwards here.)
        h.Press(640, 560);
        h.Step();
        for (int i = 1; i <= 10; i++) { h.Move(640, 560 - 14 * i); h.Step(); }
        Assert.True(k.Malt.AnimState > 0.1f, $"lever {k.Malt.AnimState} step {k.Malt.CurrentStep}");
        Assert.Equal(0, k.Malt.DroppedCount);
        Assert.Equal(MaltScene.MaltFurtherHint, Line());
        for (int i = 1; i <= 10; i++) { h.Move(640, 420 - 20 * i); h.Step(); }
        Assert.True(k.Malt.DroppedCount > 0);
        Assert.Equal(MaltScene.MaltEnoughHint, Line());
        // Held on until the tower is empty: the line says so rather than leaving the player waiting.
        Assert.True(h.StepUntil(() => k.Malt.DroppedCount == k.Malt.maltCount, 600));
        h.Step();
        Assert.Equal(MaltScene.MaltAllPouredHint, Line());

        h.Release(640, 220);
        h.Step();
        Assert.Null(Line());
        h.StepSeconds(1.2f);
        Assert.Equal(MaltScene.MaltCloseHint, Line());
        h.Tap(640, 400);
        h.Step(2);
        Assert.Null(Line());
    }

    [Fact]
    public void After_a_while_of_spraying_the_hint_names_the_pieces_still_lacking_soap_or_water()
    {
        var (h, k) = Load();
        var pieces = k.Sanitation.equipmentToSanitize;
        var funnel = pieces.Single(p => p.Object.Name == "Funnel");
        h.Press(640, 360);
        for (int i = 1; i <= 10; i++) { h.Move(640 + 6 * i, 360); h.Step(); }
        h.StepSeconds(2f);
        Assert.Null(Hint(k)); // the first lesson is learned, nothing is soaped yet
        SanitationShortcuts.Soap(k.Sanitation, pieces.Where(p => p != funnel));
        h.StepSeconds(2f);
        Assert.Null(Hint(k)); // too soon to nag
        h.StepSeconds(FirstTimeHints.StragglerSeconds - 3f);
        Assert.Equal("Soap the funnel too", Hint(k));
        h.Release(700, 360);

        // The rinse names what is not clean yet, in the station's order.
        Assert.Null(FirstTimeHints.Stragglers("Rinse", k.Sanitation, p => p.isClean));
        pieces[0].isClean = true;
        var left = pieces.Skip(1).Select(p => "the " + p.Object.Name.ToLowerInvariant());
        Assert.Equal($"Rinse {FirstTimeHints.ListOf(left.ToList())} too", FirstTimeHints.Stragglers("Rinse", k.Sanitation, p => p.isClean));
        foreach (var p in pieces) p.isClean = true;
        Assert.Null(FirstTimeHints.Stragglers("Rinse", k.Sanitation, p => p.isClean));
    }

    private static float BottleLevel(KitchenParts k) => k.Bottling.beerFillMR.Material!.GetFloat(SiphonBeer.LevelProperty);

    // The hint follows the beer: it says the bottle is filling exactly while it is. The wand fills
    // only through the neck; pressed against the glass from the side it stays outside, and so does
    // the beer.
    [Theory]
    [InlineData(0f, true)]      // down through the neck
    [InlineData(0.1f, false)]   // pushed against the glass from beside
    [InlineData(0.4f, false)]   // clear of the bottle
    public void The_fill_hint_says_filling_exactly_while_the_beer_rises(float beside, bool fills)
    {
        var (h, k) = Load(GameController.Station.bottleing);
        h.StepSeconds(2f);
        var box = k.BottleFill.Find<BoxCollider>()!.WorldBounds;
        var bottle = k.Bottling.beerBottle.Position;
        var siphon = k.Bottling.siphon.Transform;
        var tipOffset = k.SiphonTip.Position - siphon.Position;
        if (beside == 0f)
        {
            siphon.Position = new Vector3(bottle.X, bottle.Y + BottlingModels.BottleHeight + 0.1f, bottle.Z) - tipOffset;
            h.Step();
        }
        siphon.Position = new Vector3(bottle.X + beside, box.Center.Y, box.Center.Z) - tipOffset;
        h.Step(3);
        float before = BottleLevel(k);
        h.StepSeconds(0.5f);
        Assert.Equal(fills, BottleLevel(k) > before);
        Assert.Equal(fills ? BottlingScene.FillingHint : "Drag the siphon into the bottle", k.BottlingHintLine.Showing);
    }

    [Fact]
    public void A_pressing_stroke_that_ends_short_of_the_cap_asks_for_another_until_the_cap_is_on()
    {
        var (h, k) = Load(GameController.Station.bottleing);
        var s = k.Bottling;
        h.StepSeconds(2f);
        var siphon = s.siphon.Transform;
        var tipOffset = k.SiphonTip.Position - siphon.Position;
        var bottle = s.beerBottle.Position;
        foreach (float y in new[] { 2.2f, 1.9f, 1.6f, 1.2f }) { siphon.Position = new Vector3(bottle.X, y, bottle.Z) - tipOffset; h.Step(2); }
        Assert.True(h.StepUntil(() => BottleLevel(k) > SiphonBeer.FullEnough + 0.02f, 60 * 5));
        siphon.Position = new Vector3(bottle.X, 1.85f, bottle.Z) - tipOffset;
        h.StepSeconds(0.5f);
        var pick = s.bottleCapper.Find<BoxCollider>()!;
        h.TapOn(pick.Object, pick.Transform.TransformPoint(pick.Center) - pick.Transform.Position);
        h.StepSeconds(0.4f);
        s.bottleCapper.Transform.Position = k.BottleNeck.Transform.Position;
        Assert.True(h.StepUntil(() => s.CapperInPlace, 10));
        h.Step();
        string? Line() => k.BottlingHintLine.Showing;
        Assert.Equal(BottlingScene.CapPressHint, Line());

        // Taking hold and letting go without pressing teaches nothing new.
        h.Tap(640, 400);
        h.Step();
        Assert.Equal(BottlingScene.CapPressHint, Line());

        // A twentieth of the screen down presses part-way: while held the hint stays, once let go it asks again.
        h.Press(640, 500);
        h.Step();
        for (int i = 1; i <= 8; i++) { h.Move(640, 500 - 4.5f * i); h.Step(); }
        Assert.InRange(s.CappingProgress, 0.05f, 0.95f);
        Assert.Equal(BottlingScene.CapPressHint, Line());
        h.Release(640, 356);
        h.Step();
        Assert.Equal(BottlingScene.CapPressAgainHint, Line());

        // The next stroke keeps that line until the cap shows, then the hint goes.
        h.Press(640, 700);
        h.Step();
        for (int i = 1; i <= 8; i++) { h.Move(640, 700 - 4 * i); h.Step(); }
        Assert.False(s.cap.Active);
        Assert.Equal(BottlingScene.CapPressAgainHint, Line());
        for (int i = 1; i <= 12; i++) { h.Move(640, 668 - 35 * i); h.Step(); }
        Assert.True(s.cap.Active);
        Assert.Null(Line());
        h.Release(640, 40);
    }
}
