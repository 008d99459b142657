namespace Brewhouse.Engine;

/// <summary>The user-interface layer of a runtime (placeholder until the UI lands).</summary>
public sealed class UiWorld
{
    private readonly Runtime _rt;
    internal UiWorld(Runtime rt) => _rt = rt;

    internal void ProcessInput() { }

    /// <summary>Whether the pointer is over an active UI element that takes pointer input.</summary>
    public bool IsPointerOverElement() => false;
}
