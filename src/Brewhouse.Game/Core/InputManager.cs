using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>
/// Turns the primary pointer into numbers the stations use: the drag delta of the frame in viewport
/// units ((0, 0) bottom-left, (1, 1) top-right), two virtual-joystick readings, and whether the
/// current press began on the HUD. One per scene; stations read it through <see cref="Instance"/>.
/// </summary>
public sealed class InputManager : Behaviour
{
    // The stations scale this frame's drag, so it is worked out before any of them runs.
    public override int FrameOrder => InputOrder;

    private static InputManager? _instance
    {
        get => Runtime.Current?.Registry.Get<InputManager>();
        set => Registration.Current.Registry.Set(value);
    }

    /// <summary>The registered input manager of the running game; never created on demand.</summary>
    public static InputManager? Instance => _instance is { } i && i.IsLive() ? i : null;

    /// <summary>True from a press that began over a UI element until the next release (per game).</summary>
    public static bool clickedUIElement
    {
        get => Runtime.Current?.Registry.Get<PressState>()?.ClickedUIElement ?? false;
        set => Registration.Current.Registry.GetOrAdd<PressState>().ClickedUIElement = value;
    }

    private sealed class PressState
    {
        public bool ClickedUIElement;
    }

    private Camera? mainCam;
    private Vector2 mousePositionLastFrame;
    private Vector2 mouseDragDelta;
    private Vector2 joyStickMousePos;
    private Vector2 moveableJoystickPos;

    protected override void OnCreate()
    {
        if (_instance.IsLive() && _instance != this)
        {
            // Only the behaviour goes: the object may carry other things.
            Destroy();
            return;
        }
        _instance = this;
    }

    protected override void OnFirstFrame() => mainCam = Runtime.MainCamera;

    protected override void OnFrame()
    {
        // A copy waiting for its removal at the end of the frame must not touch the shared flag.
        if (_instance != this) return;
        var pointer = Runtime.Pointer;
        if (pointer.Pressed && Runtime.Ui.IsPointerOverElement()) clickedUIElement = true;
        if (pointer.Released) clickedUIElement = false;
        CalculateDeltaViewPortInput();
    }

    /// <summary>The pointer position in viewport units of the main camera.</summary>
    private Vector2 ViewportPosition()
    {
        var px = Runtime.Pointer.Position;
        if (mainCam.IsLive())
        {
            var v = mainCam.ScreenToViewport(new Vector3(px, 0f));
            return new Vector2(v.X, v.Y);
        }
        var screen = Runtime.Screen;
        return new Vector2(px.X / Math.Max(1, screen.Width), px.Y / Math.Max(1, screen.Height));
    }

    /// <summary>Recomputes the frame's drag delta; runs once per frame by itself.</summary>
    public void CalculateDeltaViewPortInput()
    {
        var pointer = Runtime.Pointer;
        var now = ViewportPosition();
        var delta = Vector2.Zero;
        if (pointer.Pressed) mousePositionLastFrame = now;
        if (pointer.Held) delta = now - mousePositionLastFrame;
        mousePositionLastFrame = now;
        mouseDragDelta = delta;
    }

    public Vector2 GetDeltaViewPortInput() => mouseDragDelta;

    public Vector2 GetDeltaViewPortInput(bool reverseY) =>
        reverseY ? new Vector2(mouseDragDelta.X, -mouseDragDelta.Y) : mouseDragDelta;

    /// <summary>Offset of the pointer from where the press began; call it every frame while in use.</summary>
    public Vector2 GetJoyStickMovement()
    {
        var pointer = Runtime.Pointer;
        var now = ViewportPosition();
        if (pointer.Pressed) joyStickMousePos = now;
        var result = Vector2.Zero;
        if (pointer.Held) result = now - joyStickMousePos;
        return pointer.Released ? Vector2.Zero : result;
    }

    public Vector2 GetJoyStickMovement(bool reverseY)
    {
        var v = GetJoyStickMovement();
        return reverseY ? new Vector2(v.X, -v.Y) : v;
    }

    /// <summary>
    /// A joystick whose anchor is dragged along when the pointer goes further than <paramref name="maxSize"/>
    /// viewport widths from it; each component in [−1, 1]. Call it every frame while in use.
    /// </summary>
    public Vector2 GetMoveableJoyStick(float maxSize)
    {
        var pointer = Runtime.Pointer;
        var p = ViewportPosition();
        if (pointer.Pressed) moveableJoystickPos = p;
        var result = Vector2.Zero;
        if (pointer.Held && maxSize > 0f)
        {
            var screen = Runtime.Screen;
            float rangeX = maxSize;
            // The same distance in pixels on both axes.
            float rangeY = (float)screen.Width / Math.Max(1, screen.Height) * maxSize;
            var anchor = moveableJoystickPos;

            float dy = p.Y - anchor.Y;
            if (FMath.Abs(dy) >= rangeY) anchor.Y = dy > 0 ? anchor.Y + dy - rangeY : anchor.Y + dy + rangeY;
            float dx = p.X - anchor.X;
            if (FMath.Abs(dx) >= rangeX) anchor.X = dx > 0 ? anchor.X + dx - rangeX : anchor.X + dx + rangeX;

            moveableJoystickPos = anchor;
            result = new Vector2((p.X - anchor.X) / rangeX, (p.Y - anchor.Y) / rangeY);
        }
        return pointer.Released ? Vector2.Zero : result;
    }
}
