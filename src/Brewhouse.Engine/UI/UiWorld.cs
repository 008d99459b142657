using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>A rectangle in pixels, (0, 0) at the bottom-left of the screen.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}

/// <summary>
/// The user-interface layer: canvases of UI elements drawn over the scene. Turns pointer presses
/// into button clicks and answers whether the pointer is over an element.
/// </summary>
public sealed class UiWorld
{
    private readonly Runtime _rt;
    private Button? _pressed;

    internal UiWorld(Runtime rt) => _rt = rt;

    /// <summary>Running canvases in scene order.</summary>
    public List<Canvas> Canvases() => _rt.Scenes.FindActive<Canvas>().OrderBy(c => c.SortOrder).ToList();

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
        if (!o.Active) return;
        var e = o.Find<UiElement>();
        if (e is not null) list.Add(e);
        foreach (var c in o.Transform.Children) Collect(c.Object, list);
    }

    internal void ProcessInput()
    {
        var p = _rt.Pointer;
        if (p.Pressed) _pressed = TopmostAt<Button>(p.Position);
        if (p.Released)
        {
            var target = _pressed;
            _pressed = null;
            if (target.IsLive() && target.IsRunning && target.Interactable && TopmostAt<Button>(p.Position) == target)
                target.Click();
        }
    }

    /// <summary>The topmost running element under a screen point that carries a <typeparamref name="T"/>.</summary>
    public T? TopmostAt<T>(Vector2 screenPoint) where T : Component
    {
        var elements = ElementsInDrawOrder();
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.BlocksPointer || !e.ScreenRect.Contains(screenPoint)) continue;
            var t = e.Object.Find<T>();
            if (t is not null) return t;
        }
        return null;
    }

    /// <summary>Whether the pointer is over an active UI element that takes pointer input.</summary>
    public bool IsPointerOverElement() => IsOverElement(_rt.Pointer.Position);

    public bool IsOverElement(Vector2 screenPoint)
    {
        foreach (var e in ElementsInDrawOrder())
            if (e.BlocksPointer && e.ScreenRect.Contains(screenPoint)) return true;
        return false;
    }
}
