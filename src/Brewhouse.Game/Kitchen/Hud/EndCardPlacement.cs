using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hud;

/// <summary>
/// Keeps the end card beside the poured glass, which the camera holds in the middle of the window: to
/// its right in a landscape window, under it in a portrait one, and always inside the window.
/// </summary>
public sealed class EndCardPlacement : Behaviour
{
    public UiElement card = null!;
    public Canvas canvas = null!;

    /// <summary>Room (canvas units) kept between the card and the window's middle, and its edges.</summary>
    public float glassRoom = 80f, edge = 24f;

    protected override void OnCreate() => Place();

    protected override void OnFrame() => Place();

    public void Place()
    {
        var size = canvas.Size;
        var half = card.Size / 2f;
        card.AnchorMin = card.AnchorMax = Vector2.Zero;
        card.Pivot = new Vector2(0.5f, 0.5f);
        Vector2 at;
        if (size.X >= size.Y)
        {
            float x = FMath.Max(size.X * 0.75f, size.X / 2f + glassRoom + half.X);
            at = new Vector2(FMath.Min(x, size.X - edge - half.X), size.Y / 2f);
        }
        else
        {
            float y = FMath.Min(size.Y * 0.22f, size.Y / 2f - glassRoom - half.Y);
            at = new Vector2(size.X / 2f, FMath.Max(y, edge + half.Y));
        }
        card.AnchoredPosition = at;
    }
}
