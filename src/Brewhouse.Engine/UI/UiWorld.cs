using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// The user-interface layer: canvases of UI elements drawn over the scene. Turns pointer presses
/// into button clicks and answers whether the pointer is over an element. Only elements active in
/// their tree, on an active canvas, are drawn or take the pointer.
/// </summary>
public sealed class UiWorld
{
    private readonly Runtime _rt;
    private Button? _pressed;
    private Button? _hovered;

    internal UiWorld(Runtime rt) => _rt = rt;

    /// <summary>Running root canvases, bottom first (by sort order, then scene order).</summary>
    public List<Canvas> Canvases() =>
        _rt.Scenes.FindActive<Canvas>()
            .Where(c => c.Object.Transform.Parent?.Object.FindInAncestors<Canvas>() is null)
            .OrderBy(c => c.SortOrder).ToList();

    /// <summary>Every running element of every canvas, in drawing order (later on top).</summary>
    public List<UiElement> ElementsInDrawOrder()
    {
        var list = new List<UiElement>();
        foreach (var canvas in Canvases())
            Collect(canvas.Object, list);
        return list;
    }

    private static void Collect(SceneObject o, List<UiElement> list)
    {
        if (!o.Active || o.IsDestroyed) return;
        var e = o.Find<UiElement>();
        if (e is not null) list.Add(e);
        foreach (var c in o.Transform.Children) Collect(c.Object, list);
    }

    internal void ProcessInput()
    {
        var p = _rt.Pointer;
        var hovered = ButtonAt(p.Position);
        if (hovered is { Interactable: false }) hovered = null;
        if (hovered != _hovered)
        {
            if (_hovered.IsLive()) _hovered.IsHovered = false;
            _hovered = hovered;
            if (hovered is not null) hovered.IsHovered = true;
        }
        if (p.Pressed)
        {
            if (_pressed is not null) _pressed.IsPressed = false;
            _pressed = ButtonAt(p.Position);
            if (_pressed is not null) _pressed.IsPressed = true;
        }
        if (p.Released)
        {
            var target = _pressed;
            _pressed = null;
            if (target is null) return;
            target.IsPressed = false;
            // A click needs the release on the same button, still shown and still interactable.
            if (target.IsLive() && target.IsRunning && target.Interactable && ButtonAt(p.Position) == target)
                target.Click();
        }
    }

    private Button? ButtonAt(Vector2 screenPoint) => TopmostElementAt(screenPoint)?.Object.FindInAncestors<Button>();

    /// <summary>The topmost running element under a screen point that takes the pointer, or null.</summary>
    public UiElement? TopmostElementAt(Vector2 screenPoint)
    {
        var elements = ElementsInDrawOrder();
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.IsPointerTarget && e.ScreenRect.Contains(screenPoint)) return e;
        }
        return null;
    }

    /// <summary>
    /// The <typeparamref name="T"/> on the topmost element under a screen point that takes the pointer
    /// (or on one of its ancestors); null when nothing takes the pointer there or that element has none.
    /// An element above covers the ones below it.
    /// </summary>
    public T? TopmostAt<T>(Vector2 screenPoint) where T : class => TopmostElementAt(screenPoint)?.Object.FindInAncestors<T>();

    /// <summary>
    /// Whether the pointer is over the interface: over any element shown on screen (active in its tree on
    /// an active canvas, drawing something or taking the pointer). Hidden elements never count, and
    /// neither do bare rectangles that only place their children.
    /// </summary>
    public bool IsPointerOverElement() => IsOverElement(_rt.Pointer.Position);

    public bool IsOverElement(Vector2 screenPoint)
    {
        foreach (var e in ElementsInDrawOrder())
            if (e.DrawsSomething && e.ScreenRect.Contains(screenPoint)) return true;
        return false;
    }
}
