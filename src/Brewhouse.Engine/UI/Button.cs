namespace Brewhouse.Engine;

/// <summary>A clickable element: a press and release on it raises <see cref="Clicked"/>.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer right now (a renderer can darken it).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Under the pointer right now (set by the UI each frame; a renderer can lighten it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>What the keys act on (set by whoever moves the keyboard's focus; a renderer rings it).</summary>
    public bool IsFocused { get; set; }

    public event Action? Clicked;

    public void Click() => Clicked?.Invoke();

    protected override void OnCloned(Component original, CloneMap map)
    {
        Clicked = null;
        IsPressed = false;
        IsHovered = false;
        IsFocused = false;
    }
}
