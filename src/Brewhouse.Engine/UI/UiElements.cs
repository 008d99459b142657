using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// Root of a UI tree. Its units are reference pixels: the canvas scales so that the reference
/// resolution fits the window (by height, keeping the aspect), so the UI looks the same at any size.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => Runtime.Screen.Height / ReferenceResolution.Y;
}

/// <summary>
/// A rectangle on screen, placed relative to its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), an offset of the pivot from the anchor point and a size, in canvas units.
/// When the anchors differ, the rectangle stretches between them and <see cref="Size"/> adds to that.
/// </summary>
public sealed class UiElement : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Takes pointer input (buttons, images marked as targets).</summary>
    public bool BlocksPointer { get; set; }

    public UiElement? ParentElement => Transform.Parent?.Object.Find<UiElement>();
    public Canvas? Canvas => Object.FindInAncestors<Canvas>();

    /// <summary>The rectangle in canvas units.</summary>
    public ScreenRect CanvasRect
    {
        get
        {
            ScreenRect parent;
            var pe = ParentElement;
            if (pe is not null) parent = pe.CanvasRect;
            else
            {
                var canvas = Canvas;
                float scale = canvas?.Scale ?? 1f;
                parent = new ScreenRect(0, 0, Runtime.Screen.Width / scale, Runtime.Screen.Height / scale);
            }
            var aMin = parent.Min + new Vector2(parent.Width, parent.Height) * AnchorMin;
            var aMax = parent.Min + new Vector2(parent.Width, parent.Height) * AnchorMax;
            var size = (aMax - aMin) + Size;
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

    /// <summary>Convenience: a fixed-size rectangle anchored at one point of the parent.</summary>
    public UiElement Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>Convenience: stretched over the parent with a margin (size is then a delta).</summary>
    public UiElement Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2 * margin, -2 * margin);
        return this;
    }
}

/// <summary>A sprite (or a plain colour) filling its element's rectangle.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Filled fraction from the left (1 draws all of it).</summary>
    public float FillAmount { get; set; } = 1f;
    public float CornerRadius { get; set; }
}

public enum TextAlign { Left, Center, Right }

public sealed class Text : Component
{
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Draws a soft dark outline so the text reads over the scene.</summary>
    public bool Outline { get; set; }
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill image.</summary>
public sealed class Slider : Component
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    /// <summary>The value, kept within the range, as a slider does.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, MinValue, MaxValue);
            if (Fill.IsLive()) Fill.FillAmount = NormalizedValue;
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public Image? Fill { get; set; }
    public Image? Background { get; set; }
}

/// <summary>A clickable element: a press and release on it raises <see cref="Clicked"/>.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public event Action? Clicked;
    public void Click() => Clicked?.Invoke();

    protected override void OnCloned(Component original, CloneMap map) => Clicked = null;
}

/// <summary>Arranges the child elements in a centred row, left to right.</summary>
public sealed class RowLayout : Component
{
    public float Spacing { get; set; } = 8f;

    /// <summary>Places the active children; the host calls it before drawing, tests may call it directly.</summary>
    public void Arrange()
    {
        var kids = Transform.Children.Select(c => c.Object).Where(o => o.Active).Select(o => o.Find<UiElement>()).OfType<UiElement>().ToList();
        float total = kids.Sum(k => k.Size.X) + Spacing * Math.Max(0, kids.Count - 1);
        float x = -total / 2f;
        foreach (var k in kids)
        {
            k.AnchorMin = k.AnchorMax = new Vector2(0.5f, 0.5f);
            k.Pivot = new Vector2(0f, 0.5f);
            k.AnchoredPosition = new Vector2(x, 0);
            x += k.Size.X + Spacing;
        }
    }
}
