using Raylib_cs;

namespace Brewhouse.Desktop;

/// <summary>
/// The keys pressed since the last frame, however short the press. raylib's IsKeyPressed compares the
/// key's state at two frames, so a tap that goes down and up between them (a quick finger, a script)
/// is lost; its queue of pressed keys keeps every press. Read once a frame, then asked by everyone.
/// </summary>
internal sealed class FrameKeys
{
    private readonly List<KeyboardKey> _pressed = new();
    private readonly List<char> _typed = new();
    private readonly Func<KeyboardKey, bool> _down;
    private readonly Func<KeyboardKey, bool> _pressedNow;

    /// <summary>Keys as the window reports them.</summary>
    public FrameKeys() : this(k => Raylib.IsKeyDown(k), k => Raylib.IsKeyPressed(k)) { }

    /// <param name="down">Whether a key is down now.</param>
    /// <param name="pressedNow">Whether a key went down between the last two frames (a press the queue may have missed when full).</param>
    public FrameKeys(Func<KeyboardKey, bool> down, Func<KeyboardKey, bool> pressedNow)
    {
        _down = down;
        _pressedNow = pressedNow;
    }

    /// <summary>Takes this frame's presses from the window's queue (which the next frame empties).</summary>
    public void Read()
    {
        int key;
        var presses = new List<KeyboardKey>();
        while ((key = Raylib.GetKeyPressed()) != 0) presses.Add((KeyboardKey)key);
        var typed = new List<char>();
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            if (c < 0x10000) typed.Add((char)c);
        Set(presses, typed);
    }

    /// <summary>This frame's presses, in the order they came, and the characters they typed.</summary>
    public void Set(IEnumerable<KeyboardKey> presses, IEnumerable<char>? typed = null)
    {
        _pressed.Clear();
        _pressed.AddRange(presses);
        _typed.Clear();
        if (typed is not null) _typed.AddRange(typed);
    }

    /// <summary>
    /// Whether <paramref name="c"/> was typed this frame (either case). The keys are named by where
    /// they sit on a US keyboard; a character is what the player's own layout put on the key, so "+"
    /// is found wherever it is.
    /// </summary>
    public bool Typed(char c) => _typed.Contains(char.ToLowerInvariant(c)) || _typed.Contains(char.ToUpperInvariant(c));

    public bool Pressed(KeyboardKey key) => _pressed.Contains(key) || _pressedNow(key);

    public bool Pressed(KeyboardKey a, KeyboardKey b) => Pressed(a) || Pressed(b);

    /// <summary>
    /// <paramref name="key"/> pressed with either of two modifier keys: held down now, or pressed in
    /// this frame before it (Alt and Enter tapped together, both already up by the frame).
    /// </summary>
    public bool PressedWith(KeyboardKey key, KeyboardKey left, KeyboardKey right)
    {
        if (!Pressed(key)) return false;
        if (_down(left) || _down(right)) return true;
        int at = _pressed.IndexOf(key);
        if (at < 0) return false;
        for (int i = 0; i < at; i++)
            if (_pressed[i] == left || _pressed[i] == right) return true;
        return false;
    }

    /// <summary>Either modifier held down or tapped in this frame.</summary>
    public bool Modifier(KeyboardKey left, KeyboardKey right) =>
        _down(left) || _down(right) || _pressed.Contains(left) || _pressed.Contains(right);
}
