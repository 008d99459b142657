using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>
/// The HUD's sprites, painted in code: soft white rounded panels (tinted per use), the progress
/// icons, a star, a drop shadow and the sparkle of the flash burst. Painted once per process at a
/// resolution above their size on screen, and anti-aliased by supersampling, so they stay crisp on
/// large windows.
/// </summary>
public static class HudArt
{
    /// <summary>Corner radius of <see cref="Panel"/> in its texture's pixels (also its nine-slice border).</summary>
    public const int PanelCorner = 48;

    /// <summary>Width of the fade of <see cref="Shadow"/> in its texture's pixels (also its border).</summary>
    public const int ShadowBorder = 48;

    public static readonly Color Amber = new(1f, 0.7f, 0.2f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f);
    public static readonly Color Cocoa = new(0.42f, 0.27f, 0.16f);

    private static readonly Lazy<Sprite> _panel = new(() => new Sprite(PaintPanel(), "HudPanel", PanelCorner));
    private static readonly Lazy<Sprite> _shadow = new(() => new Sprite(PaintShadow(), "HudShadow", ShadowBorder));
    private static readonly Lazy<Sprite> _iconOn = new(() => new Sprite(PaintIcon(lit: true), "ProgressIconOn"));
    private static readonly Lazy<Sprite> _iconOff = new(() => new Sprite(PaintIcon(lit: false), "ProgressIconOff"));
    private static readonly Lazy<Sprite> _star = new(() => new Sprite(PaintStar(), "HudStar"));
    private static readonly Lazy<Texture2D> _sparkle = new(PaintSparkle);

    /// <summary>A white rounded panel with a faint top-lit gradient; tint it with the image colour.</summary>
    public static Sprite Panel => _panel.Value;

    /// <summary>A soft dark blur the shape of a panel, drawn just below and behind one.</summary>
    public static Sprite Shadow => _shadow.Value;

    /// <summary>A lit progress icon: an amber badge with a white drop of beer.</summary>
    public static Sprite IconOn => _iconOn.Value;

    /// <summary>A progress icon not reached yet: a pale grey badge with a faint drop.</summary>
    public static Sprite IconOff => _iconOff.Value;

    /// <summary>A golden five-pointed star.</summary>
    public static Sprite Star => _star.Value;

    /// <summary>A white four-pointed sparkle with a soft glow, for particles (tinted by their colour).</summary>
    public static Texture2D Sparkle => _sparkle.Value;

    // ---- painting -----------------------------------------------------------------------------

    /// <summary>
    /// Paints a texture from a shading function of the point in pixels (x right, y up, from the
    /// bottom-left corner) that returns a colour with coverage in alpha; 4 × 4 samples per pixel.
    /// </summary>
    public static Texture2D Paint(int width, int height, string name, Func<Vector2, Color> shade)
    {
        var tex = new Texture2D(width, height, name);
        const int n = 4;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / n, height - y - (sy + 0.5f) / n);
                        var c = shade(p);
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                a /= n * n;
                var color = a > 0f ? new Color(r / (n * n) / a, g / (n * n) / a, b / (n * n) / a, a) : Color.Clear;
                tex.SetPixel(x, y, color);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Signed distance to a rounded rectangle (negative inside).</summary>
    public static float RoundedRectDistance(Vector2 p, Vector2 center, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + FMath.Min(FMath.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Paints <paramref name="top"/> over <paramref name="bottom"/> (straight alpha).</summary>
    public static Color Over(Color top, Color bottom)
    {
        float a = top.A + bottom.A * (1f - top.A);
        if (a <= 0f) return Color.Clear;
        float Mix(float t, float b) => (t * top.A + b * bottom.A * (1f - top.A)) / a;
        return new Color(Mix(top.R, bottom.R), Mix(top.G, bottom.G), Mix(top.B, bottom.B), a);
    }

    private static Texture2D PaintPanel()
    {
        const int size = 128;
        var c = new Vector2(size / 2f);
        var half = new Vector2(size / 2f - 1f);
        return Paint(size, size, "HudPanel", p =>
        {
            if (RoundedRectDistance(p, c, half, PanelCorner) > 0f) return Color.Clear;
            // Lit from above: a touch darker towards the bottom, so tinted panels look soft, not flat.
            float shade = 0.9f + 0.1f * (p.Y / size);
            return new Color(shade, shade, shade, 1f);
        });
    }

    private static Texture2D PaintShadow()
    {
        const int size = 160;
        var c = new Vector2(size / 2f);
        var half = new Vector2(size / 2f - ShadowBorder);
        return Paint(size, size, "HudShadow", p =>
        {
            float d = RoundedRectDistance(p, c, half, 8f);
            float a = 1f - SmoothStep(-8f, ShadowBorder - 2f, d);
            return new Color(0.18f, 0.1f, 0.04f, 0.38f * a);
        });
    }

    /// <summary>Whether a point lies in a drop of beer: a round belly that narrows to a tip above it.</summary>
    public static bool InDrop(Vector2 p, Vector2 belly, float radius, float tipHeight)
    {
        var d = p - belly;
        if (d.LengthSquared() <= radius * radius) return true;
        float h = tipHeight; // tip above the belly's centre
        if (d.Y <= 0f || d.Y >= h || h <= radius) return false;
        // The sides are the tangents from the tip to the belly.
        float sinA = radius / h;
        float cosA = FMath.Sqrt(1f - sinA * sinA);
        float tangentY = radius * sinA;
        float tangentHalfWidth = radius * cosA;
        if (d.Y < tangentY) return false;
        float halfWidth = tangentHalfWidth * (h - d.Y) / (h - tangentY);
        return FMath.Abs(d.X) <= halfWidth;
    }

    private static Texture2D PaintIcon(bool lit)
    {
        const int size = 128;
        var c = new Vector2(size / 2f);
        float outer = size / 2f - 2f;
        float ring = 6f;
        var topFill = lit ? new Color(1f, 0.84f, 0.38f) : new Color(0.9f, 0.89f, 0.87f);
        var bottomFill = lit ? new Color(0.97f, 0.58f, 0.14f) : new Color(0.8f, 0.79f, 0.77f);
        var ringColor = lit ? Color.White : new Color(1f, 1f, 1f, 0.85f);
        var dropColor = lit ? Color.White : new Color(0.66f, 0.64f, 0.62f);
        var belly = c + new Vector2(0f, -9f);
        return Paint(size, size, lit ? "ProgressIconOn" : "ProgressIconOff", p =>
        {
            float r = Vector2.Distance(p, c);
            if (r > outer) return Color.Clear;
            if (r > outer - ring) return ringColor;
            var col = Color.Lerp(bottomFill, topFill, p.Y / size);
            return InDrop(p, belly, 23f, 50f) ? dropColor : col;
        });
    }

    private static Texture2D PaintStar()
    {
        const int size = 96;
        var c = new Vector2(size / 2f, size / 2f - 3f);
        var outerPts = StarPolygon(c, 44f, 19f);
        var innerPts = StarPolygon(c, 36f, 15f);
        return Paint(size, size, "HudStar", p =>
        {
            if (!InPolygon(p, outerPts)) return Color.Clear;
            if (!InPolygon(p, innerPts)) return Color.White;
            return Color.Lerp(new Color(1f, 0.7f, 0.16f), new Color(1f, 0.9f, 0.4f), p.Y / size);
        });
    }

    private static Texture2D PaintSparkle()
    {
        const int size = 64;
        var c = new Vector2(size / 2f);
        return Paint(size, size, "Sparkle", p =>
        {
            var d = (p - c) / (size / 2f);
            float r = d.Length();
            float glow = FMath.Max(0f, 1f - r) * FMath.Max(0f, 1f - r);
            // Four thin rays: bright along the axes, falling off away from them.
            float ray = FMath.Max(FMath.Max(0f, 1f - FMath.Abs(d.X) * 9f) * FMath.Max(0f, 1f - FMath.Abs(d.Y)),
                                  FMath.Max(0f, 1f - FMath.Abs(d.Y) * 9f) * FMath.Max(0f, 1f - FMath.Abs(d.X)));
            float a = MathUtil.Clamp01(glow * 0.7f + ray);
            return new Color(1f, 1f, 1f, a);
        });
    }

    private static Vector2[] StarPolygon(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = FMath.PI / 2f + i * FMath.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(FMath.Cos(ang), FMath.Sin(ang)) * r;
        }
        return pts;
    }

    private static bool InPolygon(Vector2 p, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = MathUtil.Clamp01((x - a) / (b - a));
        return t * t * (3f - 2f * t);
    }
}
