using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

// Temporary stand-ins for what other branches are building, so that the stove builds and its tests
// run before they land. This file goes as soon as the real types are in main.

/// <summary>Stand-in: the frame's drag delta in viewport units.</summary>
public sealed class InputManager : Behaviour
{
    private static InputManager? _instance;
    private Vector2 mousePositionLastFrame;
    private Vector2 mouseDragDelta;

    public static InputManager? Instance => _instance.IsLive() ? _instance : null;

    protected override void OnCreate()
    {
        if (_instance.IsLive() && _instance != this) { Destroy(); return; }
        _instance = this;
    }

    protected override void OnFrame()
    {
        var p = Runtime.Pointer;
        var now = new Vector2(p.Position.X / Math.Max(1, Runtime.Screen.Width), p.Position.Y / Math.Max(1, Runtime.Screen.Height));
        var delta = Vector2.Zero;
        if (p.Pressed) mousePositionLastFrame = now;
        if (p.Held) delta = now - mousePositionLastFrame;
        mousePositionLastFrame = now;
        mouseDragDelta = delta;
    }

    public Vector2 GetDeltaViewPortInput(bool reverseY) =>
        reverseY ? new Vector2(mouseDragDelta.X, -mouseDragDelta.Y) : mouseDragDelta;
}

/// <summary>Stand-in for the HUD's popups and cook slider; the real members take precedence once they land.</summary>
public static class PendingHudStandIns
{
    public static void SetActiveCookSlider(this IngameUI ui, bool active = true) { }

    public static void SetActiveWellDone(this IngameUI ui, bool active = true) { }
}
