using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hud;

/// <summary>
/// Keeps the end card beside the poured glass and the bottle that poured it, whole inside the window,
/// badge and all. It goes by where they are drawn, since the framing of a narrow window does not hold
/// them in the middle. Of the four sides of the glass (right and left first in a landscape window,
/// under and over first in a portrait one), the card takes the one where it can stand largest, no
/// larger than the window's own scale and no smaller than the HUD's floor. When even the floor leaves
/// no side free (a small window), the card takes its compact form: the name, the stars and the two
/// buttons, stacked narrow, without the glass picture and the three lines.
/// </summary>
public sealed class EndCardPlacement : Behaviour
{
    public UiElement card = null!;
    public Canvas canvas = null!;
    /// <summary>The beer in the poured glass; without it the glass is taken to stand in the window's middle.</summary>
    public Renderer? glass;
    /// <summary>The bottle that poured it, standing beside the glass at the end.</summary>
    public Renderer? bottle;

    /// <summary>Room (canvas units) kept between the card and the glass, and the window's edges.</summary>
    public float glassRoom = 20f, edge = 16f;

    /// <summary>The compact card's size, in canvas units.</summary>
    public static readonly Vector2 CompactSize = new(280f, 400f);

    /// <summary>
    /// The smallest scale of the compact card: it holds only large type (the name, the buttons'
    /// labels), which stays about 14 px even there, where the full card's lines would not.
    /// </summary>
    public const float CompactFloor = 0.55f;

    /// <summary>The card is in its compact form.</summary>
    public bool Compact { get; private set; }

    // How far the badge on the card's top edge stands over it, in canvas units.
    private const float BadgeOver = 52f;

    private Vector2 fullSize;
    private float hudFloor;
    private readonly List<(UiElement Element, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)> fullPlaces = new();
    private readonly List<SceneObject> reportOnly = new();
    private (Text Text, float Size, TextAlign Align)? titleText;
    private bool captured;

    protected override void OnCreate() => Place();

    protected override void OnFrame() => Place();

    public void Place()
    {
        Capture();
        var screen = Runtime.Screen;
        float w = screen.Width, h = screen.Height;
        if (w <= 0f || h <= 0f) return;
        // The scale the card's canvas has by itself (the brew card's reference: the card's width and
        // margins across a tall window, the HUD's size in a wide one): the card never grows past it.
        var reference = h > w * 0.9f ? new Vector2(fullSize.X + 60f, 720f) : new Vector2(1280f, 720f);
        float natural = FMath.Max(FMath.Min(w / reference.X, h / reference.Y), hudFloor);
        float floor = hudFloor > 0f ? FMath.Min(hudFloor, natural) : natural;
        var keep = KeepClear(w, h);
        bool landscape = w >= h;

        var choice = Best(fullSize, keep, w, h, landscape, natural);
        bool compact = choice.Scale < floor - 1e-4f;
        if (compact)
        {
            choice = Best(CompactSize, keep, w, h, landscape, natural);
            // No side is free even so: the floor, on the side with the most room.
            if (choice.Scale < CompactFloor) choice.Scale = CompactFloor;
        }
        SetCompact(compact);

        float s = FMath.Max(1e-3f, choice.Scale);
        // The card's canvas at that scale: the same units across, fewer pixels each.
        canvas.ReferenceResolution = new Vector2(w / s, h / s);
        canvas.ScaleMode = CanvasScaleMode.Fit;
        canvas.MinScale = FMath.Min(hudFloor, s);
        var size = card.Size;
        float room = glassRoom * s, margin = edge * s;
        float cw = size.X * s, ch = (size.Y + BadgeOver) * s;
        var lo = new Vector2(keep.X, keep.Y);
        var hi = new Vector2(keep.Max.X, keep.Max.Y);
        // The outline's (card and badge) bottom-left corner, in pixels.
        Vector2 at = choice.Side switch
        {
            Side.Right => new(hi.X + room, Centred(keep.Center.Y, ch, h, margin)),
            Side.Left => new(lo.X - room - cw, Centred(keep.Center.Y, ch, h, margin)),
            Side.Below => new(Centred(keep.Center.X, cw, w, margin), lo.Y - room - ch),
            _ => new(Centred(keep.Center.X, cw, w, margin), hi.Y + room),
        };
        at = Vector2.Clamp(at, new Vector2(margin), Vector2.Max(new Vector2(margin), new Vector2(w - margin - cw, h - margin - ch)));
        card.AnchorMin = card.AnchorMax = Vector2.Zero;
        card.Pivot = new Vector2(0.5f, 0.5f);
        card.AnchoredPosition = new Vector2(at.X + cw / 2f, at.Y + size.Y * s / 2f) / s;
    }

    private enum Side { Right, Left, Below, Above }

    // The side where a card of this size stands largest beside what is kept clear, and that scale.
    private (Side Side, float Scale) Best(Vector2 size, ScreenRect keep, float w, float h, bool landscape, float natural)
    {
        var order = landscape ? new[] { Side.Right, Side.Left, Side.Below, Side.Above } : new[] { Side.Below, Side.Above, Side.Right, Side.Left };
        float cw = size.X, ch = size.Y + BadgeOver;
        (Side Side, float Scale) best = (order[0], -1f);
        foreach (var side in order)
        {
            // Per unit of scale: the card, its room from the glass and its margin from the edge.
            float across = side switch
            {
                Side.Right => (w - keep.Max.X) / (cw + glassRoom + edge),
                Side.Left => keep.X / (cw + glassRoom + edge),
                _ => w / (cw + 2f * edge),
            };
            float up = side switch
            {
                Side.Below => keep.Y / (ch + glassRoom + edge),
                Side.Above => (h - keep.Max.Y) / (ch + glassRoom + edge),
                _ => h / (ch + 2f * edge),
            };
            float s = FMath.Min(natural, FMath.Min(across, up));
            if (s > best.Scale + 1e-4f) best = (side, s);
        }
        return best;
    }

    private static float Centred(float centre, float length, float window, float margin) =>
        FMath.Min(FMath.Max(centre - length / 2f, margin), FMath.Max(margin, window - margin - length));

    // The glass and the bottle as the camera draws them, in pixels; the window's middle without them.
    private ScreenRect KeepClear(float w, float h)
    {
        ScreenRect? r = null;
        foreach (var part in new[] { glass, bottle })
            if (OnScreen(part) is { } p)
                r = r is { } q ? Union(q, p) : p;
        return r ?? new ScreenRect(w / 2f, h / 2f, 0f, 0f);
    }

    private static ScreenRect Union(ScreenRect a, ScreenRect b)
    {
        var min = Vector2.Min(a.Min, b.Min);
        var max = Vector2.Max(a.Max, b.Max);
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private ScreenRect? OnScreen(Renderer? r)
    {
        var cam = Runtime.MainCamera;
        if (!r.IsLive() || !r.Object.ActiveInTree || r.Mesh is not { } mesh || cam is null) return null;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var c in StationFraming.Corners(mesh.Bounds))
        {
            var s = cam.WorldToScreen(r.Transform.TransformPoint(c));
            if (s.Z <= 0f) return null;
            lo = Vector2.Min(lo, new Vector2(s.X, s.Y));
            hi = Vector2.Max(hi, new Vector2(s.X, s.Y));
        }
        return new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    // ---- the two forms ---------------------------------------------------------------------------

    // The card as built is its full form; what the compact form moves is remembered to put it back.
    private void Capture()
    {
        if (captured) return;
        fullSize = card.Size;
        hudFloor = canvas.MinScale;
        if (card.Transform.Children.Count == 0) return;
        captured = true;
        foreach (var child in card.Transform.Children)
        {
            var e = child.Object.Find<UiElement>();
            if (e is null) continue;
            switch (child.Object.Name)
            {
                case "Glass" or "Best" or "CostMost" or "Tip":
                    reportOnly.Add(child.Object);
                    break;
                case "Title" or "NewBest" or "Retry" or "Quit":
                    Remember(e);
                    if (child.Object.Name == "Title" && child.Object.Find<Text>() is { } t) titleText = (t, t.FontSize, t.Align);
                    break;
                default:
                    if (child.Object.Name.StartsWith("Star", StringComparison.Ordinal)) Remember(e);
                    break;
            }
        }
    }

    private void Remember(UiElement e) => fullPlaces.Add((e, e.AnchorMin, e.AnchorMax, e.Pivot, e.AnchoredPosition, e.Size));

    private void SetCompact(bool compact)
    {
        if (!captured || compact == Compact) return;
        Compact = compact;
        foreach (var o in reportOnly) o.Active = !compact;
        if (!compact)
        {
            card.Size = fullSize;
            foreach (var p in fullPlaces)
            {
                p.Element.AnchorMin = p.AnchorMin;
                p.Element.AnchorMax = p.AnchorMax;
                p.Element.Pivot = p.Pivot;
                p.Element.AnchoredPosition = p.Position;
                p.Element.Size = p.Size;
            }
            if (titleText is { } t) (t.Text.FontSize, t.Text.Align) = (t.Size, t.Align);
            return;
        }
        // Stacked narrow: the name under the badge, the stars under it, "New best!" under them, and
        // Retry over Quit at the foot.
        card.Size = CompactSize;
        var top = new Vector2(0.5f, 1f);
        var foot = new Vector2(0.5f, 0f);
        foreach (var p in fullPlaces)
        {
            var e = p.Element;
            switch (e.Object.Name)
            {
                case "Title":
                    e.Place(top, top, new Vector2(0f, -62f), new Vector2(CompactSize.X - 24f, 44f));
                    break;
                case "NewBest":
                    e.Place(top, top, new Vector2(0f, -172f), new Vector2(130f, 36f));
                    break;
                case "Retry":
                    e.Place(foot, foot, new Vector2(0f, 108f), new Vector2(210f, 70f));
                    break;
                case "Quit":
                    e.Place(foot, foot, new Vector2(0f, 26f), new Vector2(210f, 70f));
                    break;
                default:
                    if (e.Object.Name.StartsWith("Star", StringComparison.Ordinal) && int.TryParse(e.Object.Name.AsSpan(4), out int i))
                        e.Place(top, top, new Vector2((i - 2) * 50f, -112f), new Vector2(46f, 46f));
                    break;
            }
        }
        if (titleText is { } title) (title.Text.FontSize, title.Text.Align) = (26f, TextAlign.Center);
    }
}
