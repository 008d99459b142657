namespace Brewhouse.Engine;

/// <summary>The keys the interface answers to (a host maps its own key codes onto these).</summary>
public enum Key { Enter, Space, Tab, Left, Right, Up, Down }

/// <summary>
/// Key presses for the interface: hosts queue them between frames, and each frame sees the ones
/// queued since the last. A press with Shift held is its own event (Shift+Tab goes back).
/// </summary>
public sealed class Keys
{
    private readonly List<(Key Key, bool Shift)> _queue = new();
    private readonly List<(Key Key, bool Shift)> _pressed = new();

    public void Press(Key key, bool shift = false) => _queue.Add((key, shift));

    /// <summary>The presses of this frame, in the order they came.</summary>
    public IReadOnlyList<(Key Key, bool Shift)> Pressed => _pressed;

    public bool WasPressed(Key key) => _pressed.Exists(p => p.Key == key);

    internal void BeginFrame()
    {
        _pressed.Clear();
        _pressed.AddRange(_queue);
        _queue.Clear();
    }
}
