using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

/// <summary>
/// The room's light falls off beside the station at play: in a window wider than 16:9 (one much wider
/// keeps the station whole from the counter to the bar, and so shows more of the counter at the
/// sides), everything beyond what the designed 16:9 picture shows across sinks into a warm shadow that
/// deepens to the room's dark cocoa at the window's edges, so the neighbours' props, at rest or passing
/// in a glide, read as the dim kitchen around a lit worktop rather than as clutter. At 16:9 and in
/// narrower windows there is no shadow at all. The shadow's edges go by the picture from the
/// station's camera place, and follow a
/// change of station or window smoothly, so a glide carries the light along with it.
/// </summary>
public sealed class SideShade : Behaviour
{
    public StationFraming framing = null!;
    public GameController controller = null!;

    /// <summary>Each side's parts: the solid outer part and the soft edge, as drawn.</summary>
    public UiElement leftSolid = null!, leftEdge = null!, rightSolid = null!, rightEdge = null!;

    /// <summary>How far (share of the window's width) the shadow reaches into the designed picture at most.</summary>
    public float lit = 0.06f;
    /// <summary>Width of the soft edge, as a share of the window's width.</summary>
    public float soft = 0.13f;
    /// <summary>How fast (per second) the shadow's edges follow a change of station or window.</summary>
    public float follow = 5f;

    /// <summary>The shadow's deepest colour: the room's cocoa.</summary>
    public static readonly Color Shadow = new(0.27f, 0.16f, 0.09f, 0.82f);

    // Where each side's shadow begins (its inner edge), as a share of the window's width from that side.
    private float left = -1f, right = -1f;

    protected override void OnFirstFrame() => Update(snap: true);

    protected override void OnFrame() => Update(snap: false);

    /// <summary>How dark the shadow is at a screen column, 0 (lit) to the shadow's alpha.</summary>
    public float DarknessAt(float x)
    {
        float w = Runtime.Screen.Width;
        if (w <= 0f) return 0f;
        float u = x / w;
        return FMath.Max(Side(u, left), Side(1f - u, right)) * Shadow.A;
    }

    // A side's shadow at a distance u (share of the width) from its edge: full out to the soft edge, easing off to none at its inner edge.
    private float Side(float u, float inner)
    {
        if (inner <= 0f || u >= inner) return 0f;
        float edge = FMath.Min(soft, inner);
        float t = MathUtil.Clamp01((inner - u) / edge);
        return t * t * (3f - 2f * t);
    }

    private void Update(bool snap)
    {
        var (l, r) = Target();
        float k = snap || left < 0f ? 1f : 1f - FMath.Exp(-follow * Time.UnscaledFrameTime);
        left = left < 0f ? l : left + (l - left) * k;
        right = right < 0f ? r : right + (r - right) * k;
        Lay(leftSolid, leftEdge, left, atLeft: true);
        Lay(rightSolid, rightEdge, right, atLeft: false);
    }

    private void Lay(UiElement solid, UiElement edge, float inner, bool atLeft)
    {
        float w = Runtime.Screen.Width;
        bool shows = inner > 1e-3f && w > 0f;
        solid.Object.Active = edge.Object.Active = shows;
        if (!shows) return;
        float scale = solid.PixelScale;
        float softPx = FMath.Min(soft, inner) * w, solidPx = inner * w - softPx;
        var side = new Vector2(atLeft ? 0f : 1f, 0f);
        solid.AnchorMin = side;
        solid.AnchorMax = side with { Y = 1f };
        solid.Pivot = new Vector2(atLeft ? 0f : 1f, 0.5f);
        solid.AnchoredPosition = Vector2.Zero;
        solid.Size = new Vector2(FMath.Max(0f, solidPx) / scale, 0f);
        edge.AnchorMin = side;
        edge.AnchorMax = side with { Y = 1f };
        edge.Pivot = new Vector2(atLeft ? 0f : 1f, 0.5f);
        edge.AnchoredPosition = new Vector2((atLeft ? 1f : -1f) * FMath.Max(0f, solidPx) / scale, 0f);
        edge.Size = new Vector2(softPx / scale, 0f);
    }

    // What is lit, from the station's camera place: what the designed 16:9 picture shows across (the
    // neighbours stay out of that one), as the shares of the window's width where the shadow begins,
    // from the left and from the right (none when the lit part reaches past the edge).
    private (float Left, float Right) Target()
    {
        var station = controller.IsLive() ? controller.currentStation : default;
        var screen = Runtime.Screen;
        var cam = framing.camera;
        if (!cam.IsLive() || screen.Width <= 0 || screen.Height <= 0
            || !framing.boxes.TryGetValue(station, out var box) || !framing.anchors.TryGetValue(station, out var anchor) || !anchor.Object.IsLive())
            return (0f, 0f);
        var (designedAt, designedRot) = framing.DesignedPose(station);
        var inv = Quaternion.Inverse(anchor.Rotation);
        float tanV = FMath.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f), tanH = tanV * screen.Aspect;
        float designedTanH = tanV * StationFraming.DesignAspect;
        var right = Vector3.Transform(Vector3.UnitX, designedRot);
        var forward = Vector3.Transform(-Vector3.UnitZ, designedRot);
        float lo = float.MaxValue, hi = float.MinValue;
        void Add(Vector3 p)
        {
            var v = Vector3.Transform(p - anchor.Position, inv);
            if (v.Z >= -1e-3f) return;
            float x = 0.5f + 0.5f * (v.X / -v.Z) / tanH;
            lo = FMath.Min(lo, x);
            hi = FMath.Max(hi, x);
        }
        foreach (var c in StationFraming.Corners(box))
        {
            // The designed picture's sides at this corner's depth and height (the framing keeps the
            // station's box inside them, too).
            float depth = Vector3.Dot(c - designedAt, forward);
            if (depth <= 0f) continue;
            var across = Vector3.Dot(c - designedAt, right);
            foreach (float side in new[] { -1f, 1f })
                Add(c + right * (side * depth * designedTanH - across));
        }
        if (lo > hi) return (0f, 0f);
        // The light eases off from a little inside the designed picture's sides, the more the more
        // the window shows beyond them, so what lies just past them is already in the dusk.
        float l = FMath.Max(0f, lo), r = FMath.Max(0f, 1f - hi);
        return (l + FMath.Min(lit, 0.5f * l), r + FMath.Min(lit, 0.5f * r));
    }

    /// <summary>The soft edge's picture: white easing from full (the window's edge) to none (the station's side).</summary>
    public static Texture2D EdgeTexture(bool fullAtLeft)
    {
        const int w = 64;
        var t = new Texture2D(w, 4, "Side Shade Edge");
        for (int x = 0; x < w; x++)
        {
            float p = (x + 0.5f) / w, u = fullAtLeft ? 1f - p : p;
            float a = u * u * (3f - 2f * u);
            for (int y = 0; y < 4; y++) t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        t.Apply();
        return t;
    }
}
