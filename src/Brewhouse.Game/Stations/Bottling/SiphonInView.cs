using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// Keeps the filling wand where the player can find it: a drag moves it six world units per screen,
/// so a hasty flick up would throw it off the picture or behind the progress bar. After the station
/// has moved it (a routine, so after every frame hook and before the picture is drawn), the wand's
/// tip and the piece over it are brought back inside the free part of the screen, in the plane the drag moves it
/// in. Only while the wand is the player's to move: at the bottling station, with the camera at its
/// place, and the bottle not yet full enough (past that, leaving the bottle sends the wand rising
/// away, and that rise must not be held back). The bottle's mouth and the space over it lie well
/// inside that part of the screen, so going in from above and out upwards are never hindered.
/// </summary>
public sealed class SiphonInView : Behaviour
{
    public Transform siphon = null!;
    public Transform tip = null!;
    /// <summary>The station's camera place; nothing is held while the camera is on its way.</summary>
    public Transform anchor = null!;
    public Renderer beer = null!;
    /// <summary>How much of the wand over its tip must show: enough to see it and take hold of it (the
    /// whole wand would not fit over the bottle's mouth under the bar).</summary>
    public float shownLength = 0.2f;
    /// <summary>Free band of the screen, as shares of its height: under the progress bar, over the hint.</summary>
    public float topShare = 0.12f;
    public float bottomShare = 0.14f;
    public float sideShare = 0.03f;

    protected override void OnFirstFrame() => StartRoutine(Keep());

    private IEnumerator Keep()
    {
        while (true)
        {
            yield return null;
            if (ShouldHold()) Hold();
        }
    }

    private bool ShouldHold()
    {
        var gc = GameController.Instance;
        var cam = Runtime.MainCamera;
        if (gc is null || gc.currentStation != GameController.Station.bottleing || cam is null) return false;
        if (Vector3.Distance(cam.Transform.Position, anchor.Position) > 0.02f) return false;
        return beer.Material!.GetFloat(SiphonBeer.LevelProperty) <= SiphonBeer.FullEnough;
    }

    private void Hold()
    {
        var cam = Runtime.MainCamera!;
        var screen = Runtime.Screen;
        float w = screen.Width, h = screen.Height;
        float left = sideShare * h, right = w - sideShare * h, bottom = bottomShare * h, top = h - topShare * h;
        // Twice: the perspective makes the first correction a little short for the far end.
        for (int pass = 0; pass < 2; pass++)
        {
            var low = cam.WorldToScreen(tip.Position);
            var high = cam.WorldToScreen(tip.Position + new Vector3(0f, shownLength, 0f));
            if (low.Z <= 0f || high.Z <= 0f) return;
            float minX = MathF.Min(low.X, high.X), maxX = MathF.Max(low.X, high.X);
            float dx = minX < left ? left - minX : maxX > right ? right - maxX : 0f;
            float dy = low.Y < bottom ? bottom - low.Y : high.Y > top ? top - high.Y : 0f;
            if (dx == 0f && dy == 0f) return;

            // Where the tip must be drawn, back in the plane the drag moves the wand in.
            var ray = cam.ScreenPointToRay(new Vector2(low.X + dx, low.Y + dy));
            var normal = Vector3.Cross(BottlingStation.ScreenRight(cam), MathUtil.UpAxis);
            float along = Vector3.Dot(ray.Direction, normal);
            if (MathF.Abs(along) < 1e-5f) return;
            float t = Vector3.Dot(tip.Position - ray.Origin, normal) / along;
            if (t <= 0f) return;
            siphon.Position += ray.Origin + ray.Direction * t - tip.Position;
        }
    }
}
