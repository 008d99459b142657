using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hud;

/// <summary>
/// Keeps the end card beside the poured glass: to its right in a landscape window, under it in a
/// portrait one (over it when there is no room under it), and always inside the window. It goes by
/// where the glass is drawn, since the framing of a narrow window does not hold it in the middle.
/// </summary>
public sealed class EndCardPlacement : Behaviour
{
    public UiElement card = null!;
    public Canvas canvas = null!;
    /// <summary>The beer in the poured glass; without it the glass is taken to stand in the window's middle.</summary>
    public Renderer? glass;

    /// <summary>Room (canvas units) kept between the card and the glass, and the window's edges.</summary>
    public float glassRoom = 20f, edge = 24f;

    protected override void OnCreate() => Place();

    protected override void OnFrame() => Place();

    public void Place()
    {
        var size = canvas.Size;
        var half = card.Size / 2f;
        card.AnchorMin = card.AnchorMax = Vector2.Zero;
        card.Pivot = new Vector2(0.5f, 0.5f);
        var (lo, hi) = GlassOnCanvas() ?? (size / 2f, size / 2f);
        Vector2 at;
        if (size.X >= size.Y)
        {
            float x = FMath.Max(size.X * 0.75f, hi.X + glassRoom + half.X);
            at = new Vector2(FMath.Min(x, size.X - edge - half.X), size.Y / 2f);
        }
        else
        {
            float below = FMath.Min(size.Y * 0.22f, lo.Y - glassRoom - half.Y);
            float above = hi.Y + glassRoom + half.Y;
            float y = below >= edge + half.Y || above > size.Y - edge - half.Y ? FMath.Max(below, edge + half.Y) : above;
            at = new Vector2(size.X / 2f, y);
        }
        card.AnchoredPosition = at;
    }

    // The glass's beer as the camera draws it, in canvas units: its lowest-left and highest-right points.
    private (Vector2 Lo, Vector2 Hi)? GlassOnCanvas()
    {
        var cam = Runtime.MainCamera;
        if (!glass.IsLive() || glass.Mesh is not { } mesh || cam is null) return null;
        float scale = canvas.Scale;
        var b = mesh.Bounds;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = cam.WorldToScreen(glass.Transform.TransformPoint(c));
            if (s.Z <= 0f) return null;
            var p = new Vector2(s.X, s.Y) / scale;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        return (lo, hi);
    }
}
