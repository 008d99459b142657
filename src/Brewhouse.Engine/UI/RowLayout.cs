using System.Numerics;

namespace Brewhouse.Engine;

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
