// The start screen over the kitchen, shown at launch when the run was not told where to start: a
// card in the HUD's style with one big button for a new brew and a row of stations to start at.
// While it shows, the controller waits at alcoholCheck (no station acts on it, and the camera keeps
// its opening view of the first station); a choice loads the kitchen again, starting there.
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

public static partial class KitchenScene
{
    /// <summary>The stations a person may start at from the start screen, with their names on it.</summary>
    public static readonly IReadOnlyList<(GameController.Station Station, string Label)> StartChoices = new[]
    {
        (GameController.Station.prepMalt, "Malt"),
        (GameController.Station.stove, "Stove"),
        (GameController.Station.brewingContainer, "Brewing container"),
        (GameController.Station.fermentation, "Fermentation"),
        (GameController.Station.bottleing, "Bottling"),
        (GameController.Station.pourDrink, "Pouring"),
    };

    static partial void BuildStartScreen(KitchenParts k)
    {
        if (!k.Options.StartScreen) return;
        var rt = k.Runtime;
        if (k.Controller is not null) k.Controller.currentStation = GameController.Station.alcoholCheck;
        // The run's bar belongs to the run: behind the card it would only show through the dim.
        if (k.ProgressBarObject is not null) k.ProgressBarObject.Active = false;

        var root = new SceneObject("StartScreen", rt);
        HudCanvas(root, 20);
        root.Add<UiElement>();
        var screen = root.Add<StartScreen>();
        screen.begin = station =>
        {
            // The run that follows starts where it was asked to, and a Retry comes back there.
            var next = k.Options with { StartStation = station, StartScreen = false };
            rt.Scenes.Register(BuildIndex, SceneName, r => Build(r, next));
            rt.Scenes.Load(BuildIndex);
        };
        k.StartScreen = screen;

        // Taller when the journal has a line to show; low enough that the badge clears the progress bar.
        var brewed = k.Options.Journal?.StartLine;
        var card = BuildCard(root, 0.45f, new Vector2(0, brewed is null ? -20f : -50f), new Vector2(720f, brewed is null ? 470f : 530f), out var badge);
        // The game's face on the badge: the full mug a brew ends with.
        var glyph = UiChild(badge, "Glyph").Stretch().Object.Add<Image>();
        glyph.Sprite = HudArt.StageGlyph(HudArt.Stage.Cheers);
        glyph.PreserveAspect = true;
        if (k.MainCamera is { } cam)
        {
            var drift = root.Add<StartScreenDrift>();
            drift.camera = cam.Transform;
            drift.badge = badge.Find<UiElement>()!;
        }
        CardTitle(card, "Brewhouse", -64f, new Vector2(660f, 76f));
        CardSubtitle(card, "From clean kit to a full glass", -140f, new Vector2(660f, 36f));

        var brew = UiChild(card, "NewBrew").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -192f), new Vector2(300f, 84f));
        Shadow(brew.Object, 8f);
        Panel(UiChild(brew.Object, "Face").Stretch(), HudArt.Amber, 42f);
        Label(UiChild(brew.Object, "Label").Stretch(), "New brew", 40f, Color.White, outline: true);
        var brewButton = brew.Object.Add<Button>();
        brewButton.Clicked += screen.Confirm;
        k.StartButton = brewButton;
        Label(UiChild(card, "Hint").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -284f), new Vector2(660f, 26f)), "click, or press Enter \u2022 Tab for a station", 20f, new Color(0.55f, 0.45f, 0.36f));

        // What the journal remembers: how many brews, and the best of them.
        if (brewed is not null)
        {
            var note = UiChild(card, "Journal").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -326f), new Vector2(620f, 38f));
            Panel(UiChild(note.Object, "Face").Stretch(), new Color(0.93f, 0.84f, 0.7f, 0.3f), 19f);
            Label(UiChild(note.Object, "Label").Stretch(), brewed, 20f, HudArt.Cocoa);
        }

        Label(UiChild(card, "StartAt").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 124f), new Vector2(660f, 28f)), "or start at a station", 24f, HudArt.Cocoa);
        var focus = root.Add<KeyFocus>();
        focus.buttons.Add(brewButton);
        for (int i = 0; i < StartChoices.Count; i++)
        {
            var (station, text) = StartChoices[i];
            int row = i / 3, col = i % 3;
            var chip = UiChild(card, $"Start {station}").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
                new Vector2((col - 1) * 218f, 66f - row * 54f), new Vector2(210f, 46f));
            Panel(UiChild(chip.Object, "Face").Stretch(), new Color(0.93f, 0.84f, 0.7f), 23f);
            Label(UiChild(chip.Object, "Label").Stretch(), text, 21f, HudArt.Cocoa);
            var button = chip.Object.Add<Button>();
            button.Clicked += () => screen.Choose(station);
            k.StartStationButtons[station] = button;
            focus.buttons.Add(button);
        }
    }
}

// The start screen's share of the kitchen's references.
public sealed partial class KitchenParts
{
    public StartScreen? StartScreen;
    public Button? StartButton;
    public readonly Dictionary<GameController.Station, Button> StartStationButtons = new();
}
