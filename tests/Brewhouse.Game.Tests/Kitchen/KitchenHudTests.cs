using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen;

public class KitchenHudTests
{
    // A press on the cook slider is a press on the interface while the slider shows, and a press on
    // the scene behind it once the slider is hidden.
    [Fact]
    public void A_press_on_the_shown_cook_slider_is_over_the_interface_and_on_the_hidden_one_is_not()
    {
        var (h, k) = KitchenFixture.Load(GameController.Station.stove);
        h.Step();
        var onSlider = k.Hud.cookSlider!.Object.FindAllInChildren<UiElement>().Single(e => e.Object.Name == "Track").ScreenRect.Center;

        bool PressCounts(System.Numerics.Vector2 at)
        {
            h.Press(at.X, at.Y);
            h.Step();
            bool over = InputManager.clickedUIElement;
            h.Release(at.X, at.Y);
            h.Step();
            Assert.False(InputManager.clickedUIElement); // every release clears it
            return over;
        }

        k.Hud.SetActiveCookSlider(true);
        Assert.True(PressCounts(onSlider));
        Assert.False(PressCounts(new(640, 360))); // the pot, in the middle of the screen, is the scene
        k.Hud.SetActiveCookSlider(false);
        Assert.False(PressCounts(onSlider));
    }

    [Fact]
    public void The_kitchen_hud_is_wired_to_the_controller_and_its_retry_button_works_by_pointer()
    {
        var (h, k) = KitchenFixture.Load();
        h.Step();

        Assert.Same(k.Hud, k.Controller.ingameUI);
        Assert.Same(k.Progress, k.Controller.progressHandler);
        Assert.NotNull(k.HudObject.Find<Canvas>());
        Assert.Same(k.Flasher, Flasher.Instance);
        Assert.Same(k.Flasher, k.ControllerObject.Find<Flasher>());
        Assert.NotNull(k.Flasher.flashMat);
        Assert.NotNull(k.Flasher.flashPs);
        Assert.NotNull(InputManager.Instance);
        if (k.MainCamera is not null) Assert.Same(k.StationCamera, k.MainCamera.Object.Find<CameraStationController>());

        // At the start: an empty bar with the first of eight icons lit, no slider, no popups, no end screen.
        Assert.Equal(KitchenScene.ProgressIconCount, k.Progress.ProgressIcons.Count);
        Assert.Equal(1, k.Progress.ProgressIcons.Count(i => i.Sprite == HudArt.IconOn));
        Assert.False(k.Hud.cookSlider!.Object.Active);
        Assert.False(k.Hud.wellDone!.Active);
        Assert.False(k.Hud.perfect!.Active);
        Assert.False(k.GameOverObject.Active);

        // The icons sit on the bar where its steps end: the first at its start, the last at its end.
        var track = k.Progress.progressBar!.Object.Find<UiElement>()!.CanvasRect;
        var icons = k.Progress.ProgressIcons.Select(i => i.Object.Find<UiElement>()!.CanvasRect).ToList();
        Assert.Equal(track.X, icons[0].Center.X, 2);
        Assert.Equal(track.X + track.Width, icons[^1].Center.X, 2);

        // The cook slider's target band covers the stove's band.
        k.Hud.SetActiveCookSlider();
        var band = h.Runtime.Ui.ElementsInDrawOrder().Single(e => e.Object.Name == "TargetBand").CanvasRect;
        var cookTrack = k.Hud.cookSlider.Object.FindAllInChildren<UiElement>().Single(e => e.Object.Name == "Track").CanvasRect;
        Assert.Equal(cookTrack.Y + KitchenScene.CookBandMin * cookTrack.Height, band.Y, 2);
        Assert.Equal(cookTrack.Y + KitchenScene.CookBandMax * cookTrack.Height, band.Y + band.Height, 2);

        // A flash lays the glow over a piece and a burst of sparkles shows above it.
        var piece = new SceneObject("piece").Add<MeshRenderer>();
        piece.Transform.Position = new System.Numerics.Vector3(0, 1, 0);
        k.Flasher.Flash(piece, 0.5f);
        Assert.Equal(1, piece.SlotCount);
        h.Step(3);
        var burst = h.Runtime.Scenes.Roots.Single(o => o.Name == "FlashBurst");
        Assert.True(burst.Find<ParticleEmitter>()!.ParticleCount > 0);

        // End of the run: the end screen shows over the kitchen and Retry, tapped, reloads the scene.
        k.Controller.EndGame();
        h.Step();
        Assert.False(k.HudObject.Active);
        var retry = k.RetryButton.Object.Find<UiElement>()!.ScreenRect.Center;
        Assert.True(h.Runtime.Ui.IsOverElement(new System.Numerics.Vector2(5, 5)));   // the dim takes taps too
        int loads = h.Runtime.Scenes.LoadCount;
        h.Tap(retry.X, retry.Y);
        Assert.Equal(loads + 1, h.Runtime.Scenes.LoadCount);
        Assert.NotSame(k, KitchenScene.LastBuilt);
        Assert.False(k.HudObject.IsLive());
        Assert.True(KitchenScene.LastBuilt!.HudObject.Active);
    }

    [Fact]
    public void Each_badge_shows_its_own_stage_lit_once_reached()
    {
        var (h, k) = KitchenFixture.Load();
        h.Step(2);
        var glyphs = k.Progress.Object.Find<ProgressGlyphs>()!.Glyphs;
        Assert.Equal(KitchenScene.ProgressIconCount, glyphs.Count);
        Assert.Equal(KitchenScene.RunStages(GameController.Station.sanitation).Select(HudArt.StageGlyph), glyphs.Select(g => g.Glyph.Sprite));

        // No two stages look alike: every pair differs in a good share of its pixels.
        var alpha = Enum.GetValues<HudArt.Stage>().Select(s => Coverage(HudArt.StageGlyph(s).Texture)).ToArray();
        for (int a = 0; a < alpha.Length; a++)
            for (int b = a + 1; b < alpha.Length; b++)
                Assert.True(alpha[a].Zip(alpha[b]).Count(x => x.First != x.Second) > 300, $"stages {(HudArt.Stage)a} and {(HudArt.Stage)b} look alike");

        Assert.Equal(new[] { HudArt.GlyphOn }.Concat(Enumerable.Repeat(HudArt.GlyphOff, 7)), glyphs.Select(g => g.Glyph.Color));
        k.Progress.ProgressToNextStep();
        h.StepSeconds(1f);
        Assert.Equal(HudArt.GlyphOn, glyphs[1].Glyph.Color);
        Assert.Equal(HudArt.GlyphOff, glyphs[2].Glyph.Color);
    }

    // Every glyph, on the badge it is drawn on, against each badge pixel it covers (the ring included).
    [Fact]
    public void Every_badge_glyph_stands_out_from_its_badge_by_at_least_three_to_one()
    {
        foreach (var (badge, tint) in new[] { (HudArt.IconOn, HudArt.GlyphOn), (HudArt.IconOff, HudArt.GlyphOff) })
            foreach (var stage in Enum.GetValues<HudArt.Stage>())
            {
                var glyph = HudArt.StageGlyph(stage).Texture;
                var back = badge.Texture;
                Assert.Equal((back.Width, back.Height), (glyph.Width, glyph.Height)); // drawn over the same square
                double worst = double.MaxValue;
                for (int y = 0; y < glyph.Height; y++)
                    for (int x = 0; x < glyph.Width; x++)
                    {
                        var under = back.GetPixel(x, y);
                        if (glyph.GetPixel(x, y).A < 0.5f || under.A < 0.99f) continue;
                        worst = Math.Min(worst, Contrast(tint, under));
                    }
                Assert.True(worst >= 3.0, $"{stage} on the {(badge == HudArt.IconOn ? "lit" : "unlit")} badge: {worst:0.00}:1");
            }
    }

    // Relative luminance and contrast ratio as the accessibility guidelines define them.
    private static double Contrast(Color a, Color b)
    {
        static double Channel(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // Whatever station a run starts at, the badge that lights is the stage being played at that moment
    // (a run from the brewing container must never light the malt, one from the cupboard the stove),
    // and the run ends with every badge lit.
    [Theory]
    [InlineData(GameController.Station.sanitation)]
    [InlineData(GameController.Station.prepMalt)]
    [InlineData(GameController.Station.stove)]
    [InlineData(GameController.Station.brewingContainer)]
    [InlineData(GameController.Station.fermentation)]
    [InlineData(GameController.Station.bottleing)]
    [InlineData(GameController.Station.pourDrink)]
    public void The_badge_that_lights_is_the_stage_being_played_in_a_run_started_anywhere(GameController.Station start)
    {
        // What a player can be doing at a station when a badge lights (bottling lights the pour as the
        // label goes on, two seconds before it hands over; the full glass lights the mug).
        var playing = new Dictionary<GameController.Station, HudArt.Stage[]>
        {
            [GameController.Station.sanitation] = new[] { HudArt.Stage.Sanitise },
            [GameController.Station.prepMalt] = new[] { HudArt.Stage.Malt },
            [GameController.Station.stove] = new[] { HudArt.Stage.Boil },
            [GameController.Station.brewingContainer] = new[] { HudArt.Stage.Funnel },
            [GameController.Station.fermentation] = new[] { HudArt.Stage.Cupboard },
            [GameController.Station.bottleing] = new[] { HudArt.Stage.Fill, HudArt.Stage.Cap, HudArt.Stage.Label, HudArt.Stage.Pour },
            [GameController.Station.pourDrink] = new[] { HudArt.Stage.Pour, HudArt.Stage.Cheers },
        };
        var session = new GameSession(new RunOptions { Headless = true, Autoplay = true, MaxSeconds = 120f, Seed = 1, StartAt = start }, TextWriter.Null);
        session.Start();
        var k = KitchenScene.LastBuilt!;
        ProgressGlyphs? glyphs = null;
        int lit = 1;
        var stages = new List<HudArt.Stage>();
        while (!session.ShouldStop && session.GameOvers == 0)
        {
            session.Frame(1f / 60f);
            glyphs ??= k.Progress.Object.Find<ProgressGlyphs>();
            if (glyphs is null || glyphs.Glyphs.Count == 0) continue;
            int now = glyphs.Glyphs.Count(g => g.Glyph.Color == HudArt.GlyphOn);
            if (now == lit) continue;
            Assert.Equal(lit + 1, now);
            lit = now;
            var stage = Enum.GetValues<HudArt.Stage>().Single(s => HudArt.StageGlyph(s) == glyphs.Glyphs[now - 1].Glyph.Sprite);
            stages.Add(stage);
            var station = k.Controller.currentStation;
            Assert.True(playing[station].Contains(stage), $"from {start}: the {stage} badge lit at {station}, t = {session.Runtime.Time.Time:0.00}");
        }
        for (int i = 0; i < 90; i++) session.Frame(1f / 60f); // the last step of the bar ends
        session.Finish(0);
        Assert.Equal(1, session.GameOvers);
        Assert.All(glyphs!.Glyphs, g => Assert.Equal(HudArt.GlyphOn, g.Glyph.Color));
        Assert.Equal(session.ProgressSteps + 1, glyphs.Glyphs.Count);
        Assert.Equal(1f, k.Progress.Progress, 3);
    }

    // The badges follow the normal run from the sanitation: when the stove hands over to bottling, the
    // bar has taken three steps, and it is the bottle being filled that lights, not the station after
    // the stove in the list of stations.
    [Fact]
    public void The_built_in_players_run_lights_the_filling_bottle_when_bottling_begins()
    {
        var session = new GameSession(new RunOptions { Headless = true, Autoplay = true, MaxSeconds = 120f, Seed = 1 }, TextWriter.Null);
        session.Start();
        var k = KitchenScene.LastBuilt!;
        while (!session.ShouldStop && k.Controller.currentStation != GameController.Station.bottleing) session.Frame(1f / 60f);
        Assert.Equal(GameController.Station.bottleing, k.Controller.currentStation);
        for (int i = 0; i < 60; i++) session.Frame(1f / 60f); // the bar's step ends
        var glyphs = k.Progress.Object.Find<ProgressGlyphs>()!.Glyphs;
        var lit = glyphs.Where(g => g.Glyph.Color == HudArt.GlyphOn).Select(g => g.Glyph.Sprite).ToList();
        session.Finish(0);
        Assert.Equal(new[] { HudArt.Stage.Sanitise, HudArt.Stage.Malt, HudArt.Stage.Boil, HudArt.Stage.Fill }.Select(HudArt.StageGlyph), lit);
    }

    private static bool[] Coverage(Texture2D t) =>
        Enumerable.Range(0, t.Width * t.Height).Select(i => t.GetPixel(i % t.Width, i / t.Width).A > 0.5f).ToArray();

    [Fact]
    public void Hud_art_is_painted_with_soft_edges()
    {
        var icon = HudArt.IconOn.Texture;
        // Opaque in the middle, clear in the corner, partly covered somewhere on the rim.
        Assert.Equal(1f, icon.GetPixel(icon.Width / 2, icon.Height / 2 + 30).A, 2);
        Assert.Equal(0f, icon.GetPixel(0, 0).A);
        int soft = Enumerable.Range(0, icon.Width).Sum(x => Enumerable.Range(0, icon.Height).Count(y => icon.GetPixel(x, y).A is > 0.05f and < 0.95f));
        Assert.InRange(soft, 100, 2000);
        Assert.Equal(HudArt.PanelCorner, HudArt.Panel.Border);
    }
}
