using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

public static partial class KitchenScene
{
    /// <summary>Icons on the bar in a run from the sanitation: the start plus one for each of its seven steps.</summary>
    public const int ProgressIconCount = 8;

    /// <summary>
    /// What the badges of the bar show in a run that starts at <paramref name="start"/>: the stage the
    /// run begins with, then the stage each step of the bar leads into, so the bar holds exactly the
    /// steps that run takes and ends full. The stations step the bar at different moments: the
    /// sanitation, the malt's sack at the stove and the stove's end each step once, the brewing
    /// container once as it starts (so the pot it pours from is the badge lit before it) and once when
    /// the airlock is on, the cupboard once, bottling three times (siphon out, cap on, label on) and the
    /// full glass once. A start where nothing plays gets no badges (the bar is hidden).
    /// </summary>
    public static IReadOnlyList<HudArt.Stage> RunStages(GameController.Station start)
    {
        HudArt.Stage[] bottling = { HudArt.Stage.Fill, HudArt.Stage.Cap, HudArt.Stage.Label, HudArt.Stage.Pour, HudArt.Stage.Cheers };
        return start switch
        {
            GameController.Station.sanitation => new[] { HudArt.Stage.Sanitise, HudArt.Stage.Malt, HudArt.Stage.Boil }.Concat(bottling).ToArray(),
            GameController.Station.prepMalt => new[] { HudArt.Stage.Malt, HudArt.Stage.Boil }.Concat(bottling).ToArray(),
            GameController.Station.stove => new[] { HudArt.Stage.Boil }.Concat(bottling).ToArray(),
            GameController.Station.brewingContainer => new[] { HudArt.Stage.Boil, HudArt.Stage.Funnel, HudArt.Stage.Cupboard }.Concat(bottling).ToArray(),
            GameController.Station.fermentation => new[] { HudArt.Stage.Cupboard }.Concat(bottling).ToArray(),
            GameController.Station.bottleing => bottling,
            GameController.Station.pourDrink => new[] { HudArt.Stage.Pour, HudArt.Stage.Cheers },
            _ => Array.Empty<HudArt.Stage>(),
        };
    }

    /// <summary>Seconds the bar takes for one step.</summary>
    public const float ProgressStepSeconds = 0.8f;

    /// <summary>Where the stove wants the heat; the cook slider marks this band.</summary>
    public const float CookBandMin = 0.6f, CookBandMax = 0.9f;

    private const float BarWidth = 680f;
    private const float IconSize = 54f;

    /// <summary>
    /// The least scale of the kitchen's canvases: the smallest text on them (20 units) stays about
    /// 14 px in any window, which gets fewer canvas units instead (the window's smallest size leaves
    /// room for the cards at this scale).
    /// </summary>
    public const float HudMinScale = 0.7f;

    /// <summary>A canvas of the kitchen's interface, drawn in <paramref name="sortOrder"/>.</summary>
    public static Canvas HudCanvas(SceneObject obj, int sortOrder)
    {
        var canvas = obj.Add<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MinScale = HudMinScale;
        return canvas;
    }

    /// <summary>The HUD: progress bar, cook slider, praise popups, and the end screen's visuals.</summary>
    static partial void BuildHud(KitchenParts k)
    {
        var hudObject = new SceneObject("HUD");
        HudCanvas(hudObject, 0);
        hudObject.Add<UiElement>();
        k.HudObject = hudObject;
        k.Hud = hudObject.Add<IngameUI>();

        BuildProgressBar(k, hudObject);
        BuildCookSlider(k, hudObject);
        k.Hud.wellDone = BuildPopup(hudObject, "wellDone", BoilVerdict.Praise, BoilVerdict.PraiseColour);
        BuildBoilVerdict(k, hudObject, k.Hud.wellDone);
        k.Hud.perfect = BuildPopup(hudObject, "perfect", "Perfect!", new Color(1f, 0.6f, 0.34f));
        BuildHints(k, hudObject);
        BuildUnbuiltNotice(k, hudObject);

        if (k.GameOverObject is not null) BuildGameOverScreen(k);

        if (k.Controller is not null)
        {
            k.Controller.ingameUI = k.Hud;
            k.Controller.progressHandler = k.Progress;
        }
    }

    // ---- pieces -----------------------------------------------------------------------------------

    internal static UiElement UiChild(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o.Add<UiElement>();
    }

    /// <summary>A rounded panel tinted <paramref name="color"/>, its corners <paramref name="corner"/> canvas units.</summary>
    internal static Image Panel(UiElement element, Color color, float corner)
    {
        var image = element.Object.Add<Image>();
        image.Sprite = HudArt.Panel;
        image.Color = color;
        image.CornerRadius = corner;
        image.BorderScale = corner / HudArt.PanelCorner;
        return image;
    }

    /// <summary>A soft shadow under a panel of the given size, offset a little downwards.</summary>
    private static void Shadow(SceneObject parent, float spread = 18f)
    {
        var e = UiChild(parent, "Shadow").Stretch(-spread);
        e.AnchoredPosition = new Vector2(0, -6);
        var image = e.Object.Add<Image>();
        image.Sprite = HudArt.Shadow;
        image.BorderScale = 0.75f;
    }

    internal static Text Label(UiElement element, string content, float size, Color color, bool outline = false)
    {
        var text = element.Object.Add<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Outline = outline;
        return text;
    }

    private static void BuildProgressBar(KitchenParts k, SceneObject hud)
    {
        var stages = RunStages(k.Options.StartStation);
        int icons = Math.Max(2, stages.Count);
        var bar = UiChild(hud, "ProgressBar").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(BarWidth + 90f, 74f));
        Shadow(bar.Object, 10f);
        Panel(UiChild(bar.Object, "Backplate").Stretch(), HudArt.Cream.WithAlpha(0.92f), 35f);

        var track = UiChild(bar.Object, "Track").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarWidth, 16f));
        var trackImage = Panel(track, new Color(0.62f, 0.5f, 0.4f, 0.35f), 8f);
        var slider = track.Object.Add<Slider>();
        var fill = UiChild(track.Object, "Fill").Stretch(2f);
        slider.Background = trackImage;
        slider.Fill = Panel(fill, HudArt.Amber, 6f);
        slider.Value = 0f;

        // The icons sit on the bar where its steps end, so each one lights as the fill reaches it.
        var group = UiChild(bar.Object, "Icons").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarWidth + IconSize, IconSize));
        var row = group.Object.Add<RowLayout>();
        row.Spacing = BarWidth / (icons - 1) - IconSize;

        var iconTemp = UiChild(bar.Object, "Icon").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize));
        var iconImage = iconTemp.Object.Add<Image>();
        iconImage.Sprite = HudArt.IconOff;
        iconImage.PreserveAspect = true;

        var progress = bar.Object.Add<ProgressHandler>();
        progress.progressBar = slider;
        progress.iconTemp = iconImage;
        progress.iconGroup = group;
        progress.progressSteps = icons;
        progress.onIcon = HudArt.IconOn;
        progress.offIcon = HudArt.IconOff;
        progress.progressTime = ProgressStepSeconds;
        k.Progress = progress;
        var glyphs = bar.Object.Add<ProgressGlyphs>();
        glyphs.progress = progress;
        glyphs.stages = stages;
        k.ProgressBarObject = bar.Object;
        if (stages.Count == 0) bar.Object.Active = false;
    }

    private static void BuildCookSlider(KitchenParts k, SceneObject hud)
    {
        var root = UiChild(hud, "CookSlider").Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, -20f), new Vector2(96f, 380f));
        Shadow(root.Object, 12f);
        Panel(UiChild(root.Object, "Backplate").Stretch(), HudArt.Cream.WithAlpha(0.94f), 30f);
        Label(UiChild(root.Object, "Title").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -10f), new Vector2(90f, 34f)), "Heat", 26f, HudArt.Cocoa);

        var track = UiChild(root.Object, "Track");
        track.AnchorMin = new Vector2(0.5f, 0f);
        track.AnchorMax = new Vector2(0.5f, 1f);
        track.Size = new Vector2(30f, -80f);
        track.AnchoredPosition = new Vector2(0f, -16f);
        var trackImage = Panel(track, new Color(0.62f, 0.5f, 0.4f, 0.3f), 15f);
        // The slider sits on the panel's object: the HUD shows and hides that object, so the panel,
        // its title and its hint come and go together. The fill lives in the track.
        var slider = root.Object.Add<Slider>();
        slider.Direction = FillDirection.BottomToTop;
        // The band where the heat must end up: a soft zone behind the fill, a little wider than the
        // track, and a bright line at each edge drawn over the fill, so the player sees where to let go.
        var band = UiChild(track.Object, "TargetBand");
        band.AnchorMin = new Vector2(0f, CookBandMin);
        band.AnchorMax = new Vector2(1f, CookBandMax);
        band.Size = new Vector2(18f, 0f);
        Panel(band, new Color(0.36f, 0.8f, 0.42f, 0.5f), 6f);

        var fill = UiChild(track.Object, "Fill").Stretch(3f);
        slider.Background = trackImage;
        slider.Fill = Panel(fill, new Color(1f, 0.46f, 0.2f), 12f);
        slider.Value = 0f;

        foreach (var (name, y) in new[] { ("BandTop", CookBandMax), ("BandBottom", CookBandMin) })
        {
            var line = UiChild(track.Object, name);
            line.AnchorMin = new Vector2(0f, y);
            line.AnchorMax = new Vector2(1f, y);
            line.Size = new Vector2(24f, 4f);
            Panel(line, new Color(0.18f, 0.6f, 0.26f), 2f);
        }

        var hint = UiChild(root.Object, "Hint").Place(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, -8f), new Vector2(240f, 30f));
        Label(hint, "Hold to heat", 22f, Color.White, outline: true).Align = TextAlign.Right;
        k.HeatHint = hint.Object;

        k.Hud.cookSlider = slider;
    }

    // One card just under the progress bar, over the wall, for the first-time hints of sanitation (the
    // tools come in low on the screen; the stove's hint sits by its slider).
    private static void BuildHints(KitchenParts k, SceneObject hud)
    {
        var card = UiChild(hud, "Hint").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -100f), new Vector2(800f, 58f));
        Shadow(card.Object, 10f);
        // The same dark line as the later stages' hints.
        Panel(UiChild(card.Object, "Backplate").Stretch(), HudArt.Cocoa.WithAlpha(0.72f), 29f);
        var text = Label(UiChild(card.Object, "Text").Stretch(), FirstTimeHints.SoapText, 30f, HudArt.Cream);
        var hints = hud.Add<FirstTimeHints>();
        hints.card = card.Object;
        hints.text = text;
        hints.heatHint = k.HeatHint;
        k.Hints = hints;
    }

    // Where the run meets a station the kitchen has no behaviour for yet: say so, in the middle.
    private static void BuildUnbuiltNotice(KitchenParts k, SceneObject hud)
    {
        var card = UiChild(hud, "UnbuiltStation").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20f), new Vector2(560f, 150f));
        Shadow(card.Object, 16f);
        Panel(UiChild(card.Object, "Backplate").Stretch(), HudArt.Cream.WithAlpha(0.96f), 36f);
        Label(UiChild(card.Object, "Title").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -22f), new Vector2(520f, 50f)),
            "That's all for now", 42f, HudArt.Cocoa);
        var detail = Label(UiChild(card.Object, "Detail").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 30f), new Vector2(520f, 40f)),
            "", 26f, new Color(0.45f, 0.34f, 0.26f));
        var notice = hud.Add<UnbuiltStationNotice>();
        notice.card = card.Object;
        notice.detail = detail;
        k.UnbuiltNotice = notice;
    }

    // The stove's popup tells how the boil went (BoilVerdict).
    private static void BuildBoilVerdict(KitchenParts k, SceneObject hud, SceneObject popup)
    {
        if (k.Brew is null) return;
        var verdict = hud.Add<BoilVerdict>();
        k.Hud.WellDoneShowing += verdict.Say;
        verdict.brew = k.Brew;
        verdict.text = popup.Transform.FindChild("Text")!.Object.Find<Text>()!;
        verdict.panel = popup.Transform.FindChild("Panel")!.Object.Find<Image>()!;
        verdict.stars = new[] { popup.Transform.FindChild("StarLeft")!.Object, popup.Transform.FindChild("StarRight")!.Object };
        k.BoilVerdict = verdict;
    }

    private static SceneObject BuildPopup(SceneObject hud, string name, string message, Color color)
    {
        // Low on the screen, over the cabinet fronts: the praise must not hide the station it praises
        // (the pot's rim and the wort changing colour sit just under the progress bar).
        var popup = UiChild(hud, name).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 14f), new Vector2(360f, 90f));
        Shadow(popup.Object);
        Panel(UiChild(popup.Object, "Panel").Stretch(), color, 34f);
        Panel(UiChild(popup.Object, "Inner").Stretch(7f), Color.White.WithAlpha(0.18f), 28f);
        Label(UiChild(popup.Object, "Text").Stretch(), message, 54f, Color.White, outline: true);
        foreach (var (starName, x, rot) in new[] { ("StarLeft", 0f, -1f), ("StarRight", 1f, 1f) })
        {
            var star = UiChild(popup.Object, starName).Place(new Vector2(x, 1f), new Vector2(0.5f, 0.5f), new Vector2(-rot * 8f, -6f), new Vector2(64f, 64f));
            var image = star.Object.Add<Image>();
            image.Sprite = HudArt.Star;
            image.PreserveAspect = true;
        }
        return popup.Object;
    }

    private static void BuildGameOverScreen(KitchenParts k)
    {
        var screen = k.GameOverObject;
        if (screen.Find<Canvas>() is null) HudCanvas(screen, 10);
        if (screen.Find<UiElement>() is null) screen.Add<UiElement>();

        // A light dim: the glass poured and the stars rising from it stay bright beside the card.
        var card = BuildCard(screen, 0.22f, new Vector2(0, -10f), BrewCardSize, out var badge);
        var placement = screen.Add<EndCardPlacement>();
        placement.card = card.Find<UiElement>()!;
        placement.canvas = screen.Find<Canvas>()!;
        var glass = UiChild(badge, "Glyph").Stretch().Object.Add<Image>();
        glass.Sprite = HudArt.StageGlyph(HudArt.Stage.Cheers);
        glass.PreserveAspect = true;

        // The brew's report: its name, rating, a glass of it and what went best, cost most, and a tip.
        BuildBrewReport(k, screen, card);

        // Retry on the left, the way forward; Quit beside it, quieter.
        var gameOver = k.GameOver;
        k.RetryButton = EndScreenButton(card, "Retry", -135f, HudArt.Amber, () => { if (gameOver.IsLive()) gameOver.Retry(); });
        k.QuitButton = EndScreenButton(card, "Quit", 135f, new Color(0.62f, 0.5f, 0.4f), () => { if (gameOver.IsLive()) gameOver.Quit(); });
        var focus = screen.Add<KeyFocus>();
        focus.buttons.Add(k.RetryButton);
        focus.buttons.Add(k.QuitButton);
    }

    /// <summary>
    /// A cream card in the middle of <paramref name="screen"/>, over a dim (of <paramref name="dimAlpha"/>)
    /// that keeps taps from the kitchen behind it, with the round badge standing on its top edge.
    /// </summary>
    private static SceneObject BuildCard(SceneObject screen, float dimAlpha, Vector2 offset, Vector2 size, out SceneObject badge)
    {
        var dim = UiChild(screen, "Dim").Stretch();
        dim.BlocksPointer = true;
        dim.Object.Add<Image>().Color = new Color(0.14f, 0.09f, 0.05f, dimAlpha);

        var card = UiChild(screen, "Card").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, size);
        card.BlocksPointer = true;
        Shadow(card.Object, 22f);
        Panel(UiChild(card.Object, "Panel").Stretch(), HudArt.Cream, 40f);

        var badgeElement = UiChild(card.Object, "Badge").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f));
        var badgeImage = badgeElement.Object.Add<Image>();
        badgeImage.Sprite = HudArt.IconOn;
        badgeImage.PreserveAspect = true;
        badge = badgeElement.Object;
        return card.Object;
    }

    /// <summary>A card's title, its top <paramref name="y"/> below the card's top edge (y negative).</summary>
    private static void CardTitle(SceneObject card, string text, float y, Vector2 size) =>
        Label(UiChild(card, "Title").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, y), size), text, 68f, new Color(0.62f, 0.34f, 0.1f));

    /// <summary>The quieter line under a card's title.</summary>
    private static void CardSubtitle(SceneObject card, string text, float y, Vector2 size) =>
        Label(UiChild(card, "Subtitle").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, y), size), text, 28f, new Color(0.45f, 0.34f, 0.26f));

    private static Button EndScreenButton(SceneObject card, string label, float x, Color face, Action clicked)
    {
        var root = UiChild(card, label).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 40f), new Vector2(230f, 80f));
        Shadow(root.Object, 8f);
        Panel(UiChild(root.Object, "Face").Stretch(), face, 40f);
        Label(UiChild(root.Object, "Label").Stretch(), label, 40f, Color.White, outline: true);
        var button = root.Object.Add<Button>();
        button.Clicked += clicked;
        return button;
    }
}

// The HUD's share of the kitchen's references.
public sealed partial class KitchenParts
{
    public SceneObject HudObject = null!;
    /// <summary>The progress bar's panel (the safe band under it is kept clear of the action).</summary>
    public SceneObject ProgressBarObject = null!;
    public Button RetryButton = null!;
    public Button QuitButton = null!;
    public FirstTimeHints Hints = null!;
    public UnbuiltStationNotice UnbuiltNotice = null!;
    /// <summary>The "Hold to heat" line under the cook slider.</summary>
    public SceneObject HeatHint = null!;
}
