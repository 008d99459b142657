using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Brew;

/// <summary>
/// The brew report on the game-over screen: the beer's name, its rating in stars, a glass of it and
/// the three lines; Retry and Quit under them. Beside the poured glass on a wide window, under it on a
/// tall one, so the glass the player just filled stays in sight.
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
    /// <summary>Where the end screen keeps its card clear of the poured glass; the card's own layout only without it.</summary>
    public Kitchen.Hud.EndCardPlacement? placement;

    /// <summary>The report shown, once there is one.</summary>
    public BrewReport? Report { get; private set; }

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
        Layout();
    }

    protected override void OnFrame() => Layout();

    /// <summary>The end screen's canvas on a wide window: the HUD's reference size.</summary>
    public static readonly Vector2 WideReference = new(1280f, 720f);

    // Wide windows: the card on the right half, clear of the glass on the left. Tall ones: at the
    // bottom, the glass above it (unless the end screen places it), and in any case the canvas no wider than the card and its margins, so a narrow
    // window shows the card across its width instead of shrunk to a stamp.
    private void Layout()
    {
        if (card.Canvas is not { } canvas) return;
        var screen = Runtime.Screen;
        bool tall = screen.Height > screen.Width * 0.9f;
        canvas.ReferenceResolution = tall ? new Vector2(card.Size.X + 60f, WideReference.Y) : WideReference;
        // One placement for the card: the end screen's, which goes by where the glass is drawn.
        if (placement.IsLive())
        {
            placement.Place();
            return;
        }
        var size = canvas.Size;
        if (tall)
        {
            card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0f);
            card.Pivot = new Vector2(0.5f, 0f);
            card.AnchoredPosition = new Vector2(0f, 24f);
        }
        else
        {
            card.AnchorMin = card.AnchorMax = new Vector2(1f, 0.5f);
            card.Pivot = new Vector2(1f, 0.5f);
            // Half the window's width minus the card, so its left edge never crosses the middle.
            float right = Math.Clamp(size.X * 0.5f - card.Size.X - 20f, 20f, 120f);
            card.AnchoredPosition = new Vector2(-right, -24f);
        }
    }
}
