/*
 * Measures pointer drags as per-frame fractions of the screen, and flashes a renderer by giving it
 * an extra material for a while. Each behaviour is reached through a static Instance, which the
 * first live one claims in OnCreate and which reads null once that one is gone.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

// Minimal stand-ins for the input manager and the flasher, so the sanitation station builds and
// tests before the real ones are merged. Delete this file once they are.

public sealed class InputManager : Behaviour
{
    private static InputManager? _instance;
    public static InputManager? Instance => _instance.IsLive() ? _instance : null;

    private Vector2 mousePositionLastFrame;
    private Vector2 mouseDragDelta;

    protected override void OnCreate()
    {
        if (_instance.IsLive() && _instance != this) Destroy();
        else _instance = this;
    }

    protected override void OnFrame()
    {
        var p = Runtime.Pointer;
        var vp = new Vector2(p.Position.X / Math.Max(1, Runtime.Screen.Width), p.Position.Y / Math.Max(1, Runtime.Screen.Height));
        var delta = Vector2.Zero;
        // Restarting from the press point makes the first frame's delta zero, so a tap elsewhere
        // gives no jump.
        if (p.Pressed) mousePositionLastFrame = vp;
        // Dragging 50 pixels across a 1000-pixel-wide screen in one frame gives X = 0.05; with
        // nothing held the delta stays zero.
        if (p.Held) delta = vp - mousePositionLastFrame;
        mousePositionLastFrame = vp;
        mouseDragDelta = delta;
    }

    public Vector2 GetDeltaViewPortInput() => mouseDragDelta;
    public Vector2 GetDeltaViewPortInput(bool reverseY) => reverseY ? new Vector2(mouseDragDelta.X, -mouseDragDelta.Y) : mouseDragDelta;
}

public sealed class Flasher : Behaviour
{
    private static Flasher? _Instance;
    public static Flasher? Instance => _Instance.IsLive() ? _Instance : null;

    public Material? flashMat;
    public ParticleEmitter? flashPs;

    protected override void OnCreate()
    {
        if (_Instance.IsLive() && _Instance != this) Object.Destroy();
        else _Instance = this;
    }

    public void Flash(Renderer inMR, float inTime)
    {
        var reset = inMR.Materials;
        // Added to a copy, so the list Restore puts back lacks the flash material.
        var working = new List<Material>(reset);
        if (flashMat is not null) working.Add(flashMat);
        inMR.Materials = working;
        StartRoutine(Restore(inMR, inTime, reset));
    }

    private System.Collections.IEnumerator Restore(Renderer r, float inTime, List<Material> reset)
    {
        yield return Wait.Seconds(inTime);
        r.Materials = reset;
    }
}
