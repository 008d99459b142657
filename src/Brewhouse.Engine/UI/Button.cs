namespace Brewhouse.Engine;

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
