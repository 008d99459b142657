using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>How a canvas maps its reference resolution onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle fits the window; the longer side gains canvas units.</summary>
    Fit,
    /// <summary>Scales by the window's height only.</summary>
    MatchHeight,
    /// <summary>Scales by the window's width only.</summary>
    MatchWidth,
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixels,
}

/// <summary>
/// Root of a UI tree. Its units are reference pixels: the canvas scales so that the reference
/// resolution fits the window (keeping the aspect), so the UI looks the same at any size. A UI element
/// on the canvas object itself always covers the whole canvas.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>Canvases draw in ascending order; the higher one is on top and takes the pointer first.</summary>
    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var screen = Runtime.Screen;
            if (screen.Width <= 0 || screen.Height <= 0) return 1f;
            float byW = ReferenceResolution.X > 0 ? screen.Width / ReferenceResolution.X : 1f;
            float byH = ReferenceResolution.Y > 0 ? screen.Height / ReferenceResolution.Y : 1f;
            return ScaleMode switch
            {
                CanvasScaleMode.MatchHeight => byH,
                CanvasScaleMode.MatchWidth => byW,
                CanvasScaleMode.ConstantPixels => 1f,
                _ => FMath.Min(byW, byH),
            };
        }
    }

    /// <summary>The window in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float s = Scale;
            return new Vector2(Math.Max(0, Runtime.Screen.Width) / s, Math.Max(0, Runtime.Screen.Height) / s);
        }
    }
}

/// <summary>
/// A rectangle on screen, placed relative to its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), an offset of the pivot from the anchor point and a size, in canvas units.
/// When the anchors differ, the rectangle stretches between them and <see cref="Size"/> adds to that.
/// The parent is the nearest ancestor element; an element with none is placed in its canvas. A child of
/// a <see cref="RowLayout"/> is placed by the layout instead of its anchors.
/// </summary>
public sealed class UiElement : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Takes pointer input (panels that should stop taps reaching the scene). Buttons always do.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Whether this element takes clicks (and covers the elements below it for clicks).</summary>
    public bool IsPointerTarget => BlocksPointer || Object.Find<Button>() is not null;

    /// <summary>
    /// Whether this element puts something on screen for the pointer to be over: it takes the pointer,
    /// or it draws an image or a text that is not fully transparent (or empty). A bare rectangle that
    /// only places its children draws nothing. Whether it is active is not asked here.
    /// </summary>
    public bool DrawsSomething
    {
        get
        {
            if (IsPointerTarget) return true;
            var image = Object.Find<Image>();
            if (image is not null && image.Color.A > 0f && image.FillAmount > 0f) return true;
            var text = Object.Find<Text>();
            return text is not null && text.Color.A > 0f && text.Content.Length > 0;
        }
    }

    /// <summary>The nearest ancestor element, up to and including the canvas object.</summary>
    public UiElement? ParentElement
    {
        get
        {
            if (Object.Find<Canvas>() is not null) return null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var e = t.Object.Find<UiElement>();
                if (e is not null) return e;
                if (t.Object.Find<Canvas>() is not null) return null;
            }
            return null;
        }
    }

    public Canvas? Canvas => Object.FindInAncestors<Canvas>();

    /// <summary>The rectangle in canvas units, (0, 0) at the bottom-left of the canvas.</summary>
    public ScreenRect CanvasRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas is not null && canvas.Object == Object)
            {
                var s = canvas.Size;
                return new ScreenRect(0, 0, s.X, s.Y);
            }

            var layout = Transform.Parent?.Object.Find<RowLayout>();
            if (layout is not null && Object.Active && layout.Object.Find<UiElement>() is { } group)
                return layout.SlotOf(this, group.CanvasRect);

            ScreenRect parent;
            var pe = ParentElement;
            if (pe is not null) parent = pe.CanvasRect;
            else
            {
                var s = canvas?.Size ?? new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
                parent = new ScreenRect(0, 0, s.X, s.Y);
            }
            var span = new Vector2(parent.Width, parent.Height);
            var aMin = parent.Min + span * AnchorMin;
            var aMax = parent.Min + span * AnchorMax;
            var size = Vector2.Max(Vector2.Zero, (aMax - aMin) + Size);
            var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
            var min = pivotPoint - size * Pivot;
            return new ScreenRect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in screen pixels (bottom-left origin).</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float s = Canvas?.Scale ?? 1f;
            return new ScreenRect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>Pixels per canvas unit of this element's canvas (1 without one).</summary>
    public float PixelScale => Canvas?.Scale ?? 1f;

    /// <summary>A fixed-size rectangle anchored at one point of the parent.</summary>
    public UiElement Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>Stretched over the parent with a margin (size is then a delta).</summary>
    public UiElement Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>Stretched between two anchor points of the parent, with a margin inside them.</summary>
    public UiElement Span(Vector2 anchorMin, Vector2 anchorMax, float margin = 0f)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2 * margin, -2 * margin);
        return this;
    }
}

/// <summary>Which way an image's <see cref="Image.FillAmount"/> and a slider's fill grow.</summary>
public enum FillDirection { LeftToRight, BottomToTop }

/// <summary>
/// A sprite (or a plain colour) filling its element's rectangle, tinted by <see cref="Color"/>.
/// <list type="bullet">
/// <item>No sprite: a rectangle of <see cref="Color"/> with <see cref="CornerRadius"/> (canvas units) rounded corners.</item>
/// <item>A sprite with a border: nine-sliced; the corner patches are drawn
/// <see cref="Sprite.Border"/> × <see cref="BorderScale"/> canvas units wide (at most half the shorter side of
/// the rectangle), the edges and the centre stretched. That keeps rounded sprites round at any size.</item>
/// <item>A sprite without a border: stretched over the rectangle, or fitted and centred with <see cref="PreserveAspect"/>.</item>
/// </list>
/// <see cref="FillAmount"/> below 1 crops the rectangle and the sprite along <see cref="FillDirection"/>.
/// </summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite (or the colour of a plain image).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn fraction along <see cref="FillDirection"/>, cropping the sprite (1 draws all of it).</summary>
    public float FillAmount { get; set; } = 1f;

    public FillDirection FillDirection { get; set; } = FillDirection.LeftToRight;

    public float CornerRadius { get; set; }

    /// <summary>Canvas units per pixel of the sprite's border when nine-sliced.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Keeps the sprite's aspect inside the rectangle (centred) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text, centred vertically in its element, aligned horizontally by <see cref="Align"/>.</summary>
public sealed class Text : Component
{
    public string Content { get; set; } = "";

    /// <summary>Height of the font in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draws a soft outline so the text reads over the scene.</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0.16f, 0.1f, 0.06f, 0.85f);

    /// <summary>Width of the outline in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill image. The slider
/// keeps the value within its range, and stretches the fill's element from the start of the track to
/// the value (so a rounded fill keeps its rounded ends); a fill without an element is cropped instead.
/// </summary>
public sealed class Slider : Component
{
    private float _value;
    private Image? _fill;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;

    /// <summary>The value, kept within the range, as a slider does.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
            Refresh();
        }
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public Image? Fill
    {
        get => _fill;
        set { _fill = value; Refresh(); }
    }

    /// <summary>The track behind the fill (drawn as an ordinary image).</summary>
    public Image? Background { get; set; }

    /// <summary>Lays the fill out for the current value.</summary>
    public void Refresh()
    {
        if (!_fill.IsLive()) return;
        float n = NormalizedValue;
        var e = _fill.Object.Find<UiElement>();
        if (e is null)
        {
            _fill.FillDirection = Direction;
            _fill.FillAmount = n;
            return;
        }
        e.AnchorMin = Vector2.Zero;
        e.AnchorMax = Direction == FillDirection.BottomToTop ? new Vector2(1f, n) : new Vector2(n, 1f);
    }

    protected override void OnCloned(Component original, CloneMap map) => Refresh();
}

/// <summary>A clickable element: a press and release on it raises <see cref="Clicked"/>.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer right now (a renderer can darken it).</summary>
    public bool IsPressed { get; internal set; }

    public event Action? Clicked;

    public void Click() => Clicked?.Invoke();

    protected override void OnCloned(Component original, CloneMap map)
    {
        Clicked = null;
        IsPressed = false;
    }
}

/// <summary>
/// Arranges the active child elements in a row centred in this element, left to right, each at its own
/// size. The children's rectangles follow the layout by themselves; their anchors are ignored.
/// </summary>
public sealed class RowLayout : Component
{
    public float Spacing { get; set; } = 8f;

    private List<UiElement> Items() =>
        Transform.Children.Select(c => c.Object).Where(o => o.Active && !o.IsDestroyed)
            .Select(o => o.Find<UiElement>()).OfType<UiElement>().ToList();

    /// <summary>Total width of the row in canvas units.</summary>
    public float RowWidth
    {
        get
        {
            var items = Items();
            return items.Sum(k => k.Size.X) + Spacing * Math.Max(0, items.Count - 1);
        }
    }

    /// <summary>Where the layout puts <paramref name="child"/> inside <paramref name="group"/> (canvas units).</summary>
    public ScreenRect SlotOf(UiElement child, ScreenRect group)
    {
        var items = Items();
        float total = items.Sum(k => k.Size.X) + Spacing * Math.Max(0, items.Count - 1);
        float x = group.Center.X - total / 2f;
        foreach (var k in items)
        {
            if (k == child)
            {
                var size = Vector2.Max(Vector2.Zero, k.Size);
                return new ScreenRect(x, group.Center.Y - size.Y / 2f, size.X, size.Y);
            }
            x += k.Size.X + Spacing;
        }
        var s = Vector2.Max(Vector2.Zero, child.Size);
        return new ScreenRect(group.Center.X - s.X / 2f, group.Center.Y - s.Y / 2f, s.X, s.Y);
    }

    /// <summary>Writes the layout into the children's anchors (for tools that read anchors directly).</summary>
    public void Arrange()
    {
        var items = Items();
        float total = items.Sum(k => k.Size.X) + Spacing * Math.Max(0, items.Count - 1);
        float x = -total / 2f;
        foreach (var k in items)
        {
            k.AnchorMin = k.AnchorMax = new Vector2(0.5f, 0.5f);
            k.Pivot = new Vector2(0f, 0.5f);
            k.AnchoredPosition = new Vector2(x, 0);
            x += k.Size.X + Spacing;
        }
    }
}
