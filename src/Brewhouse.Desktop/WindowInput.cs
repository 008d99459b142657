using System.Numerics;
using Brewhouse.Engine;
using Raylib_cs;

namespace Brewhouse.Desktop;

/// <summary>
/// The window's own keys (fullscreen, the sound's keys) and the mouse fed to the game's pointer. The
/// pause's keys are <see cref="WindowPause"/>'s.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private Vector2 _lastPointer = new(float.NaN);
    private readonly RawMouse? _raw;
    private readonly ButtonEdges _button = new();
    private IReadOnlyList<bool>? _rawEdges;

    /// <param name="raw">Every press and release as the X server saw it; null to go by raylib's edges alone.</param>
    public WindowInput(RawMouse? raw = null) => _raw = raw;

    /// <summary>Whether quick clicks are seen (the X server's raw button events are read).</summary>
    public bool SeesEveryClick => _raw is not null;

    /// <summary>
    /// F11 or Alt+Enter toggles fullscreen; true when it did, and then the frame's other keys are left
    /// alone (the Enter of Alt+Enter is not the pause overlay's).
    /// </summary>
    public static bool ToggleFullscreen(FrameKeys keys)
    {
        if (!keys.Pressed(KeyboardKey.F11) && !AltEnter(keys)) return false;
        Raylib.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>Alt+Enter (or the keypad's Enter), the other way to fullscreen.</summary>
    public static bool AltEnter(FrameKeys keys) =>
        keys.PressedWith(KeyboardKey.Enter, KeyboardKey.LeftAlt, KeyboardKey.RightAlt)
        || keys.PressedWith(KeyboardKey.KpEnter, KeyboardKey.LeftAlt, KeyboardKey.RightAlt);

    /// <summary>The sound's keys work paused or not; the pause overlay uses none of them.</summary>
    public static void SoundKeys(Runtime runtime, FrameKeys keys) => AudioKeys.Handle(runtime.Audio.Levels, keys);

    /// <summary>Takes the button's presses and releases since the last frame; once a frame, before the rest.</summary>
    public void ReadMouse() => _rawEdges = _raw?.Drain();

    /// <summary>The left button went down since the last frame (however briefly), for the pause overlay.</summary>
    public bool MousePressed => (_rawEdges?.Contains(true) ?? false) || Raylib.IsMouseButtonPressed(MouseButton.Left);

    /// <summary>The left button went up since the last frame.</summary>
    public bool MouseReleased => (_rawEdges?.Contains(false) ?? false) || Raylib.IsMouseButtonReleased(MouseButton.Left);

    // The window's mouse is top-left based; the engine's pointer is bottom-left. Converted here only.
    // On the desktop a touch screen reaches us as the mouse.
    public void FeedPointer(Runtime runtime, int height, bool paused)
    {
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, height - m.Y);
        var pointer = runtime.Pointer;
        if (p != _lastPointer) { pointer.Move(p); _lastPointer = p; }
        var edges = _button.Next(_rawEdges, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left),
            onWindow: Raylib.IsCursorOnScreen(), paused);
        foreach (bool press in edges)
        {
            if (press) pointer.Press(p);
            else pointer.Release(p);
        }
    }

    public void Dispose() => _raw?.Dispose();
}

/// <summary>
/// The left button's edges for the game's pointer, from the X server's raw events where there are
/// any (each one, in order: a click inside one frame is a press and a release, a release and a press
/// inside one frame are both), else from raylib's comparison of two frames. Pure, so it is tested
/// without a window.
/// </summary>
internal sealed class ButtonEdges
{
    /// <summary>Whether the game's pointer is down, as far as what was fed to it goes.</summary>
    public bool Down { get; private set; }

    /// <param name="raw">This frame's raw presses (true) and releases (false), or null without them.</param>
    /// <param name="pressed">raylib saw the button go down between the last two frames.</param>
    /// <param name="released">raylib saw it go up.</param>
    /// <param name="onWindow">The cursor is over the window: raw events come from anywhere on the screen.</param>
    /// <param name="paused">While paused the game sees no new presses, but a release still ends a drag begun before.</param>
    /// <returns>The edges to feed, in order: true a press, false a release.</returns>
    public List<bool> Next(IReadOnlyList<bool>? raw, bool pressed, bool released, bool onWindow, bool paused)
    {
        var edges = new List<bool>();
        void Press() { if (!Down && !paused) { edges.Add(true); Down = true; } }
        void Release() { if (Down) { edges.Add(false); Down = false; } }
        if (raw is { Count: > 0 })
        {
            foreach (bool press in raw)
            {
                if (!press) Release();
                else if (onWindow) Press();
            }
        }
        else
        {
            // No raw events this frame (none at all, or ours arrive a frame after raylib's): raylib's
            // edges. One that raw events repeat later is a press while down or a release while up,
            // and changes nothing.
            if (pressed) Press();
            if (released) Release();
        }
        return edges;
    }
}
