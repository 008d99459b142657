using System.Numerics;
using Brewhouse.Engine;
using Raylib_cs;

namespace Brewhouse.Desktop;

/// <summary>
/// The window's own keys (fullscreen, the sound's keys) and the mouse fed to the game's pointer. The
/// pause's keys are <see cref="WindowPause"/>'s.
/// </summary>
internal sealed class WindowInput
{
    private Vector2 _lastPointer = new(float.NaN);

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

    // The window's mouse is top-left based; the engine's pointer is bottom-left. Converted here only.
    // On the desktop a touch screen reaches us as the mouse.
    public void FeedPointer(Runtime runtime, int height, bool paused)
    {
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, height - m.Y);
        var pointer = runtime.Pointer;
        if (p != _lastPointer) { pointer.Move(p); _lastPointer = p; }
        // While paused the game sees no new presses, but a release still ends a drag begun before.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !paused) pointer.Press(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) pointer.Release(p);
    }
}
