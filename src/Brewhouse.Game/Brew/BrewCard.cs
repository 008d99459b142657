using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Brew;

/// <summary>A key the end card answers: Tab and the arrows move the focus, Enter and Space press.</summary>
public enum CardKey
{
    Next,
    Previous,
    Confirm,
}

/// <summary>
/// The brew report on the game-over screen: the beer's name, its rating in stars, a glass of it and
/// the three lines; Retry and Quit under them. Beside the poured glass on a wide window, under it on a
/// tall one, so the glass the player just filled stays in sight. Its buttons light under the pointer
/// and take the keyboard.
/// </summary>
public sealed class BrewCard : Behaviour
{
    /// <summary>Stars drawn for the rating; lit ones are gold, the rest a pale outline's worth of cream.</summary>
    public static readonly Color StarLit = new(1f, 0.78f, 0.16f), StarUnlit = new(0.86f, 0.8f, 0.72f);

    public UiElement card = null!;
    public Text title = null!;
    public Image[] stars = Array.Empty<Image>();
    public Text best = null!, costMost = null!, tip = null!;
    public SceneObject? newBest;
    public Image glassBeer = null!, glassFoam = null!;
    public Button[] buttons = Array.Empty<Button>();
    /// <summary>Per button: its face (lit under the pointer) and its focus ring.</summary>
    public Image[] faces = Array.Empty<Image>();
    public SceneObject[] rings = Array.Empty<SceneObject>();

    private Color[] _faceColors = Array.Empty<Color>();
    private int _focused;

    /// <summary>The button the keyboard would press now.</summary>
    public int Focused => _focused;

    /// <summary>The report shown, once there is one.</summary>
    public BrewReport? Report { get; private set; }

    protected override void OnCreate()
    {
        _faceColors = faces.Select(f => f.Color).ToArray();
    }

    /// <summary>Fills the card with a report.</summary>
    public void Show(BrewReport report, bool isNewBest)
    {
        Report = report;
        title.Content = report.Name;
        for (int i = 0; i < stars.Length; i++)
            stars[i].Color = i < report.Rating ? StarLit : StarUnlit;
        best.Content = report.Best;
        costMost.Content = report.CostMost;
        tip.Content = report.Tip;
        if (newBest is not null) newBest.Active = isNewBest;
        glassBeer.Color = report.Color;
        glassFoam.Color = Beer.FoamOf(report.Color);
        _focused = 0;
        Layout();
    }

    /// <summary>A key pressed while the card shows; false when the card is not up.</summary>
    public bool Key(CardKey key)
    {
        if (!Object.ActiveInTree || buttons.Length == 0) return false;
        switch (key)
        {
            case CardKey.Next: _focused = (_focused + 1) % buttons.Length; break;
            case CardKey.Previous: _focused = (_focused + buttons.Length - 1) % buttons.Length; break;
            default:
                var b = buttons[_focused];
                if (b.IsLive() && b.Interactable) b.Click();
                break;
        }
        return true;
    }

    protected override void OnFrame()
    {
        Layout();
        var hovered = Runtime.Ui.TopmostAt<Button>(Runtime.Pointer.Position);
        for (int i = 0; i < buttons.Length; i++)
        {
            // Under the pointer the face lightens; pointing at a button also moves the keyboard's focus there.
            bool over = hovered == buttons[i];
            if (over) _focused = i;
            if (i < faces.Length && i < _faceColors.Length)
                faces[i].Color = over ? Color.Lerp(_faceColors[i], Color.White, 0.22f) : _faceColors[i];
        }
        for (int i = 0; i < rings.Length; i++) rings[i].Active = i == _focused;
    }

    // Wide windows: the card on the right half, clear of the glass on the left. Tall ones: at the
    // bottom, the glass above it.
    private void Layout()
    {
        if (card.Canvas is not { } canvas) return;
        var size = canvas.Size;
        bool tall = size.Y > size.X * 0.9f;
        if (tall)
        {
            card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0f);
            card.Pivot = new Vector2(0.5f, 0f);
            card.AnchoredPosition = new Vector2(0f, 40f);
        }
        else
        {
            card.AnchorMin = card.AnchorMax = new Vector2(1f, 0.5f);
            card.Pivot = new Vector2(1f, 0.5f);
            // Half the window's width minus the card, so its left edge never crosses the middle.
            float right = Math.Clamp(size.X * 0.5f - card.Size.X - 20f, 24f, 120f);
            card.AnchoredPosition = new Vector2(-right, -24f);
        }
    }
}
