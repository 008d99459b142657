using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// Keeps a dragged tool where the player can find it and take hold of it again: after the station
/// has moved it (a routine, so after every frame hook and before the picture is drawn), the tool's
/// held point and the piece over it are brought back inside the free part of the screen, under the
/// progress bar and over the hint line, in the upright plane facing the camera that drags move it
/// in. Only while the tool is the player's to move (<see cref="holding"/>) and the camera stands at
/// the station's place: a tool rising away by itself, or a camera on its way, is never held back.
/// A <see cref="guide"/>, when given, shapes the move first (the wand's way into the bottle).
/// A tool that a wild drag has carried behind the camera, or anywhere no screen point leads back
/// from, goes back to its <see cref="home"/>; one carried farther than <see cref="reach"/> from its
/// place at the start is drawn back to that distance; and a window too small for the free band keeps
/// the point in its middle. So the player can always see the tool and take hold of it again, whatever
/// the input was.
/// </summary>
public sealed class ToolInView : Behaviour
{
    /// <summary>What is moved back.</summary>
    public Transform tool = null!;
    /// <summary>The point that must show: the wand's tip, the capper's bell.</summary>
    public Transform point = null!;
    /// <summary>The station's camera place; nothing is held while the camera is on its way.</summary>
    public Transform anchor = null!;
    /// <summary>Whether the tool is the player's to move now.</summary>
    public Func<bool> holding = null!;
    /// <summary>How much of the tool over its point must show: enough to see it and take hold of it.</summary>
    public float shownLength = 0.2f;
    /// <summary>Free band of the screen, as shares of its height: under the progress bar, over the hint.</summary>
    public float topShare = 0.13f;
    public float bottomShare = 0.14f;
    public float sideShare = 0.03f;
    public WandGuide? guide;
    /// <summary>Where a lost tool goes back to (where the player takes it up); its place at the start when not given.</summary>
    public Transform? home;
    /// <summary>Farthest the tool may be from its place at the start, in world units.</summary>
    public float reach = 2.75f;
    /// <summary>The progress bar, when the scene has one: the tool stays under where it really is drawn.</summary>
    public UiElement? bar;

    private Vector3 _start;

    protected override void OnFirstFrame()
    {
        _start = tool.Position;
        StartRoutine(Keep());
    }

    private Vector3 Home => home is not null && home.Object.IsLive() ? home.Position : _start;

    private IEnumerator Keep()
    {
        while (true)
        {
            yield return null;
            bool hold = ShouldHold();
            if (guide.IsLive()) guide.Apply(hold);
            if (hold) Hold();
        }
    }

    private bool ShouldHold()
    {
        var cam = Runtime.MainCamera;
        if (cam is null || !holding()) return false;
        return Vector3.Distance(cam.Transform.Position, anchor.Position) <= 0.02f;
    }

    private void Hold()
    {
        var cam = Runtime.MainCamera!;
        var screen = Runtime.Screen;
        float w = screen.Width, h = screen.Height;
        float left = sideShare * h, right = w - sideShare * h, bottom = bottomShare * h, top = h - topShare * h;
        if (bar.IsLive() && bar.Object.ActiveInTree) top = MathF.Min(top, bar.ScreenRect.Y - 0.01f * h);
        // A window smaller than the bar and the hint leaves no band: the middle of the picture, then.
        if (right < left) left = right = w / 2f;
        if (top < bottom) bottom = top = h / 2f;

        // Lost to a wild drag: not a number, or behind the camera, where no screen point leads back.
        if (!IsFinite(tool.Position) || !IsFinite(point.Position) || Behind(cam)) tool.Position = Home;
        var off = tool.Position - _start;
        if (off.Length() > reach) tool.Position = _start + off * (reach / off.Length());
        // Twice: the perspective makes the first correction a little short for the far end.
        for (int pass = 0; pass < 2; pass++)
        {
            var low = cam.WorldToScreen(point.Position);
            var high = cam.WorldToScreen(point.Position + new Vector3(0f, shownLength, 0f));
            if (low.Z <= 0f || high.Z <= 0f) return;
            float minX = MathF.Min(low.X, high.X), maxX = MathF.Max(low.X, high.X);
            float dx = minX < left ? left - minX : maxX > right ? right - maxX : 0f;
            float dy = low.Y < bottom ? bottom - low.Y : high.Y > top ? top - high.Y : 0f;
            if (dx == 0f && dy == 0f) return;
            // Where the point must be drawn, back in the plane the drag moves the tool in.
            var to = BottlingStation.OnDragPlane(cam, new Vector2(low.X + dx, low.Y + dy), point.Position);
            tool.Position += to - point.Position;
        }
    }

    private bool Behind(Camera cam) =>
        cam.WorldToScreen(point.Position).Z <= 0f || cam.WorldToScreen(point.Position + new Vector3(0f, shownLength, 0f)).Z <= 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
