using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

/// <summary>
/// Fits each station's camera anchor to the window's shape. Every station's builder poses its anchor
/// for a 16:9 window; a window of another shape would either crop the station's sides (narrower) or
/// let the neighbours in (wider), and a portrait window that kept the 16:9 width showed mostly wall
/// and floor. So each anchor keeps its designed view direction and moves along it, and sideways,
/// only as far as needed for the station's box (what its action uses) to fit between the window's
/// sides, its bottom and the band under the progress bar. It never comes closer than designed: the
/// designed picture's height is what the station needs, so a window much wider than 16:9 shows more
/// of the counter at the sides instead of cropping the station. The camera keeps one field of view,
/// so the station fills a portrait window's width.
/// The glide between stations still moves the camera to these anchors as ever.
/// </summary>
public sealed class StationFraming : Behaviour
{
    /// <summary>Each station's box in world space (set by the scene), and the stations with an anchor.</summary>
    public Dictionary<GameController.Station, Bounds> boxes = new();
    public Dictionary<GameController.Station, Transform> anchors = new();

    public Camera camera = null!;

    /// <summary>The progress bar: the band under it stays clear (absent or hidden: only the margin).</summary>
    public UiElement? bar;

    /// <summary>Room kept clear under the bar, and at the window's edges, as a share of the window's height.</summary>
    public float barGap = 0.012f, edgeMargin = 0.01f;

    /// <summary>How near an anchor (world units) the camera must be to move with it when it is fitted.</summary>
    private const float NearAnchor = 1f;

    /// <summary>The window shape every station's builder poses its anchor for.</summary>
    public const float DesignAspect = 16f / 9f;

    private readonly Dictionary<GameController.Station, (Vector3 Position, Quaternion Rotation)> designed = new();
    private (int W, int H, float Band) fittedFor = (-1, -1, -1f);

    /// <summary>The designed 16:9 pose of a station's anchor.</summary>
    public (Vector3 Position, Quaternion Rotation) DesignedPose(GameController.Station station) => designed[station];

    // The builders have posed every anchor by the time the scene's creation hooks run.
    protected override void OnCreate()
    {
        foreach (var (station, anchor) in anchors) designed[station] = (anchor.Position, anchor.Rotation);
        Refit();
    }

    protected override void OnFrame() => Refit();

    /// <summary>Poses every anchor for the current window, unless nothing it depends on changed.</summary>
    public void Refit()
    {
        var screen = Runtime.Screen;
        var (band, designBand) = TopBand(screen.Height);
        if (fittedFor == (screen.Width, screen.Height, band)) return;
        fittedFor = (screen.Width, screen.Height, band);
        foreach (var (station, anchor) in anchors)
        {
            if (!anchor.Object.IsLive() || !boxes.ContainsKey(station)) continue;
            var (pos, rot) = designed[station];
            var was = anchor.Position;
            anchor.Position = Fit(station, pos, rot, screen.Aspect, band, designBand);
            // A camera at or near the anchor (resting on it, or in the opening view a little back from
            // it, which the start screen keeps) moves with it, so the first frames show the fitted picture.
            if (camera.IsLive() && Vector3.Distance(camera.Transform.Position, was) < NearAnchor)
                camera.Transform.Position += anchor.Position - was;
        }
    }

    // The share of the window's height, from the top, that the bar and the gap under it take: in this
    // window, and in the 16:9 window the anchors were posed for (where the bar has its reference size;
    // the HUD's scale floor makes it a larger share of a small or wide window).
    private (float Band, float DesignBand) TopBand(int height)
    {
        float band = edgeMargin, designBand = edgeMargin;
        if (bar.IsLive() && bar.Object.ActiveInTree && height > 0)
        {
            var r = bar.ScreenRect;
            band = FMath.Max(band, (height - r.Y) / height + barGap);
            float units = (height - r.Y) / FMath.Max(1e-3f, bar.PixelScale);
            designBand = FMath.Max(designBand, units / DesignHeight + barGap);
        }
        return (band, designBand);
    }

    /// <summary>The height, in the HUD's units, of the 16:9 window the anchors are posed for.</summary>
    private const float DesignHeight = 720f;

    private Vector3 Fit(GameController.Station station, Vector3 designedPos, Quaternion rot, float aspect, float band, float designBand)
    {
        var r = Vector3.Transform(Vector3.UnitX, rot); // right on screen (the camera looks along its local −z)
        var u = Vector3.Transform(MathUtil.UpAxis, rot);
        var f = Vector3.Transform(-Vector3.UnitZ, rot);
        float tanV = FMath.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        // The usable picture in tangent units: full width and bottom (less a margin), the top below the bar.
        float tx = tanV * aspect * (1f - 2f * edgeMargin);
        float yb = -tanV * (1f - 2f * edgeMargin);
        float yt = tanV * (1f - 2f * band);
        float a0 = Vector3.Dot(designedPos, r), b0 = Vector3.Dot(designedPos, u), t0 = Vector3.Dot(designedPos, f);
        // The box's corners, each pulled in (at its own depth) to what the designed 16:9 view shows:
        // the designed pose frames its station as intended, so a box drawn a little loose must not
        // move it there, and other shapes keep that picture whole instead of a looser one.
        // The same margins as the fit below, or a corner under the designed picture's bottom would be
        // pulled in to a line the fit does not accept, and even a 16:9 window would back off its camera.
        float dx = tanV * DesignAspect * (1f - 2f * edgeMargin);
        float dt = tanV * (1f - 2f * designBand);
        float db = tanV * (1f - 2f * edgeMargin);
        var corners = Corners(boxes[station]).Select(c =>
        {
            float cr = Vector3.Dot(c, r), cu = Vector3.Dot(c, u), cf = Vector3.Dot(c, f), z = cf - t0;
            if (z <= 0f) return (R: cr, U: cu, F: cf);
            return (R: a0 + FMath.Min(FMath.Max(cr - a0, -dx * z), dx * z), U: b0 + FMath.Min(FMath.Max(cu - b0, -db * z), dt * z), F: cf);
        }).ToArray();

        // The camera sits at a·r + b·u + t·f. For a depth t, the sideways and upward positions that keep
        // every corner in the picture form an interval each, which widens as the camera backs off.
        (float Lo, float Hi) Across(float t)
        {
            float lo = float.MinValue, hi = float.MaxValue;
            foreach (var c in corners) { float z = c.F - t; lo = FMath.Max(lo, c.R - tx * z); hi = FMath.Min(hi, c.R + tx * z); }
            return (lo, hi);
        }
        (float Lo, float Hi) Up(float t)
        {
            float lo = float.MinValue, hi = float.MaxValue;
            foreach (var c in corners) { float z = c.F - t; lo = FMath.Max(lo, c.U - yt * z); hi = FMath.Min(hi, c.U - yb * z); }
            return (lo, hi);
        }
        bool Fits(float t)
        {
            var (al, ah) = Across(t);
            var (bl, bh) = Up(t);
            return al <= ah && bl <= bh && corners.All(c => c.F - t > camera.Near);
        }

        // The closest depth at which the box still fits (farther always fits better): stay at the
        // designed depth if it fits there, otherwise back off just enough.
        float tMax = t0 + 4f;
        if (!Fits(tMax))
        {
            float lo = t0 - 40f, hi = tMax;
            for (int i = 0; i < 40; i++) { float mid = (lo + hi) / 2f; if (Fits(mid)) lo = mid; else hi = mid; }
            tMax = lo;
        }
        float t = FMath.Min(t0, tMax);
        var up = Up(t);
        float a = Clamp(a0, Across(t)), b = Clamp(b0, up);
        // A window taller than 16:9 has room to spare above and below the station: the camera rises
        // into part of it, so the station stands lower in the picture with the tiled wall over it,
        // rather than in the middle over a band of cabinet doors and floor.
        if (aspect < DesignAspect && up.Hi > b)
            b += (up.Hi - b) * Rise * MathUtil.Clamp01((DesignAspect - aspect) / (DesignAspect - PortraitAspect));

        return r * a + u * b + f * t;
    }

    /// <summary>How much of the room to spare under the station a tall window's camera rises into (at a 9:16 window).</summary>
    private const float Rise = 0.45f;
    private const float PortraitAspect = 9f / 16f;

    private static float Clamp(float v, (float Lo, float Hi) range) => FMath.Min(FMath.Max(v, range.Lo), range.Hi);

    /// <summary>A box's eight corners.</summary>
    internal static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }
}
