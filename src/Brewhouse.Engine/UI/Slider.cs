using System.Numerics;

namespace Brewhouse.Engine;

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
