using System.Numerics;

namespace Brewhouse.Engine;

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
