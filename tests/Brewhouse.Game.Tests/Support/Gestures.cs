using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Support;

/// <summary>
/// Gestures aimed at what the screen shows rather than at pixels: a tap on a scene object or a UI
/// element, a drag from one of them to another point, a hold. Where the object shows is read the way
/// the built-in player reads it, so a test keeps working when the camera or the layout moves.
/// </summary>
internal static class Gestures
{
    /// <summary>Where the object's origin (or <paramref name="offset"/> from it, in world units) shows now.</summary>
    public static Vector2 ScreenOf(this HeadlessHost h, Transform t, Vector3 offset = default) =>
        AutoPlayer.ScreenOf(h.Runtime, t.Position + offset)
        ?? throw new InvalidOperationException($"{t.Object.Name} is behind the camera");

    public static Vector2 ScreenOf(this HeadlessHost h, SceneObject o, Vector3 offset = default) => h.ScreenOf(o.Transform, offset);

    /// <summary>The point a fraction of the way across and up the screen.</summary>
    public static Vector2 At(this HeadlessHost h, float across, float up) =>
        new(across * h.Runtime.Screen.Width, up * h.Runtime.Screen.Height);

    public static void TapOn(this HeadlessHost h, SceneObject o, Vector3 offset = default) => h.TapAt(h.ScreenOf(o, offset));

    public static void TapOn(this HeadlessHost h, UiElement e) => h.TapAt(AutoPlayer.CentreOf(e));

    public static void TapAt(this HeadlessHost h, Vector2 p) => h.Tap(p.X, p.Y);

    /// <summary>Presses on the object and drags to <paramref name="to"/> over <paramref name="frames"/> frames, then lets go.</summary>
    public static void DragOn(this HeadlessHost h, SceneObject from, Vector2 to, int frames = 10) =>
        h.Drag(h.ScreenOf(from), to, frames);

    /// <summary>Drags from a point by a share of the window's size (x of its width, y of its height; up is positive).</summary>
    public static void DragBy(this HeadlessHost h, Vector2 from, float across, float up, int frames = 10) =>
        h.Drag(from, from + new Vector2(across * h.Runtime.Screen.Width, up * h.Runtime.Screen.Height), frames);

    /// <summary>Presses at a point and keeps it held for <paramref name="frames"/> frames; the caller lets go.</summary>
    public static void HoldAt(this HeadlessHost h, Vector2 p, int frames)
    {
        h.Press(p.X, p.Y);
        h.Step(frames);
    }

    public static void ReleaseAt(this HeadlessHost h, Vector2 p) => h.Release(p.X, p.Y);
}
