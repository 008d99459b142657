using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hud;

/// <summary>
/// The HUD's sprites, painted in code: soft white rounded panels (tinted per use), the progress
/// badges and a glyph for each stage of the run, a star, a drop shadow and the sparkle of the flash burst. Painted once per process at a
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

    /// <summary>A lit progress icon: an amber badge (its stage's glyph goes on top, see <see cref="StageGlyph(Stage)"/>).</summary>
    public static Sprite IconOn => _iconOn.Value;

    /// <summary>A progress icon not reached yet: a pale grey badge.</summary>
    public static Sprite IconOff => _iconOff.Value;

    /// <summary>
    /// Glyph colour on a lit badge, and on one not reached yet: dark on both, so that each picture
    /// stands out from its badge by well over 3:1 (white on amber was barely 2:1).
    /// </summary>
    public static readonly Color GlyphOn = new(0.36f, 0.2f, 0.08f), GlyphOff = new(0.47f, 0.44f, 0.42f);

    /// <summary>
    /// The stages a badge can show, one glyph each: soap bottle, malt grains, pot, a bottle being filled,
    /// a crown cap, a labelled bottle, a glass being poured, a mug of beer with a star, the funnel on
    /// the fermenting bucket, the cupboard the bucket waits in. Which badge shows which depends on
    /// where the run started (<see cref="KitchenScene.RunStages"/>).
    /// </summary>
    public enum Stage { Sanitise, Malt, Boil, Fill, Cap, Label, Pour, Cheers, Funnel, Cupboard }

    /// <summary>Number of stage glyphs, one per <see cref="Stage"/>.</summary>
    public const int StageGlyphCount = 10;

    private static readonly Lazy<Sprite>[] _glyphs = Enumerable.Range(0, StageGlyphCount)
        .Select(i => new Lazy<Sprite>(() => new Sprite(PaintGlyph((Stage)i), $"StageGlyph{i}"))).ToArray();

    /// <summary>The picture of <paramref name="stage"/>.</summary>
    public static Sprite StageGlyph(Stage stage) => _glyphs[(int)stage].Value;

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
        // Sixteen shadings a pixel add up to a good part of start-up: rows are independent and every
        // shading function is pure, so they are painted side by side.
        Parallel.For(0, height, y =>
        {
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
        });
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
        var topFill = lit ? new Color(1f, 0.84f, 0.38f) : new Color(0.93f, 0.92f, 0.9f);
        var bottomFill = lit ? new Color(0.97f, 0.58f, 0.14f) : new Color(0.84f, 0.83f, 0.81f);
        var ringColor = lit ? Color.White : new Color(1f, 1f, 1f, 0.85f);
        return Paint(size, size, lit ? "ProgressIconOn" : "ProgressIconOff", p =>
        {
            float r = Vector2.Distance(p, c);
            if (r > outer) return Color.Clear;
            if (r > outer - ring) return ringColor;
            return Color.Lerp(bottomFill, topFill, p.Y / size);
        });
    }

    // ---- stage glyphs: white shapes on a 128-pixel badge, inside a circle of about 40 pixels ----

    private static Texture2D PaintGlyph(Stage stage)
    {
        Func<Vector2, bool> inside = stage switch
        {
            Stage.Sanitise => SoapBottle,
            Stage.Malt => MaltGrains,
            Stage.Boil => BrewPot,
            Stage.Fill => FillingBottle,
            Stage.Cap => CrownCap,
            Stage.Label => LabelledBottle,
            Stage.Pour => PouringGlass,
            Stage.Funnel => FunnelOnBucket,
            Stage.Cupboard => ClosedCupboard,
            _ => CheersMug,
        };
        return Paint(128, 128, $"StageGlyph{(int)stage}", p => inside(p) ? Color.White : Color.Clear);
    }

    private static bool Box(Vector2 p, float x0, float y0, float x1, float y1, float r = 0f) =>
        RoundedRectDistance(p, new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f), new Vector2((x1 - x0) / 2f, (y1 - y0) / 2f), r) <= 0f;

    private static bool Disc(Vector2 p, float x, float y, float r) => Vector2.DistanceSquared(p, new Vector2(x, y)) <= r * r;

    private static bool Ring(Vector2 p, float x, float y, float r, float width)
    {
        float d = Vector2.Distance(p, new Vector2(x, y));
        return d <= r && d >= r - width;
    }

    /// <summary>Within <paramref name="halfWidth"/> of the segment from a to b (round ends).</summary>
    private static bool Stroke(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float t = MathUtil.Clamp01(Vector2.Dot(p - a, ab) / FMath.Max(ab.LengthSquared(), 1e-6f));
        return Vector2.DistanceSquared(p, a + ab * t) <= halfWidth * halfWidth;
    }

    private static bool Ellipse(Vector2 p, Vector2 c, float a, float b, float degrees)
    {
        float t = degrees * MathUtil.Deg2Rad;
        var d = p - c;
        float u = d.X * FMath.Cos(t) + d.Y * FMath.Sin(t), v = -d.X * FMath.Sin(t) + d.Y * FMath.Cos(t);
        return u * u / (a * a) + v * v / (b * b) <= 1f;
    }

    // A spray bottle with its trigger head, and two bubbles.
    private static bool SoapBottle(Vector2 p) =>
        Box(p, 40, 24, 74, 72, 10) || Box(p, 50, 72, 64, 82) || Box(p, 44, 82, 72, 92, 3) || Box(p, 72, 85, 86, 91, 2)
        || Ring(p, 90, 68, 8, 3.5f) || Ring(p, 94, 48, 5, 3f);

    // Three grains of malt, each with its crease.
    private static bool MaltGrains(Vector2 p)
    {
        (Vector2 C, float A, float B, float Deg)[] grains =
        {
            (new Vector2(64, 70), 13, 25, 0), (new Vector2(42, 50), 10, 19, 35), (new Vector2(86, 50), 10, 19, -35),
        };
        foreach (var g in grains)
        {
            if (!Ellipse(p, g.C, g.A, g.B, g.Deg)) continue;
            // The crease down the middle, cut out.
            var axis = new Vector2(-FMath.Sin(g.Deg * MathUtil.Deg2Rad), FMath.Cos(g.Deg * MathUtil.Deg2Rad));
            return !Stroke(p, g.C - axis * g.B * 0.6f, g.C + axis * g.B * 0.6f, 1.6f);
        }
        return false;
    }

    // A pot with handles and a rim, steam curling above it.
    private static bool BrewPot(Vector2 p)
    {
        if (Box(p, 34, 28, 94, 70, 9) || Box(p, 30, 68, 98, 76, 3) || Box(p, 22, 56, 36, 63, 3) || Box(p, 92, 56, 106, 63, 3)) return true;
        foreach (float x in new[] { 50f, 64f, 78f })
            if (p.Y >= 82f && p.Y <= 102f && FMath.Abs(p.X - (x + 3.5f * FMath.Sin((p.Y - 82f) / 3.2f))) <= 2.6f) return true;
        return false;
    }

    /// <summary>
    /// Whether <paramref name="p"/> lies in the rim of <paramref name="shape"/>: inside it, but within
    /// <paramref name="width"/> of its edge (eight probes around the point, enough for these round shapes).
    /// </summary>
    private static bool Rim(Func<Vector2, bool> shape, Vector2 p, float width)
    {
        if (!shape(p)) return false;
        for (int i = 0; i < 8; i++)
        {
            float a = i * FMath.PI / 4f;
            if (!shape(p + new Vector2(FMath.Cos(a), FMath.Sin(a)) * width)) return true;
        }
        return false;
    }

    /// <summary>An upright bottle around (x, bottom) for the bottling glyphs: body, shoulder, neck.</summary>
    private static bool Bottle(Vector2 p, float x, float bottom, float half, float neckHalf)
    {
        float top = bottom + 48f;
        bool body = Box(p, x - half, bottom, x + half, top, 6);
        float s = (p.Y - top + 2f) / 14f; // 0 at the shoulder's foot, 1 where the neck begins
        bool shoulder = s is >= 0f and <= 1f && FMath.Abs(p.X - x) <= half + (neckHalf - half) * s;
        bool neck = Box(p, x - neckHalf, top + 10f, x + neckHalf, top + 26f, 1.5f);
        return body || shoulder || neck;
    }

    // A bottle being filled: the siphon's tube arches in from the side and runs down the neck, and the
    // beer stands halfway up, solid below the level and only an outline of glass above it.
    private static bool FillingBottle(Vector2 p)
    {
        const float x = 72f, bottom = 20f, level = 44f;
        Func<Vector2, bool> bottle = q => Bottle(q, x, bottom, 18f, 7.5f);
        if (bottle(p) && (p.Y <= level || Rim(bottle, p, 6f))) return true;
        // The tube: up from the left, over an arch and down through the neck to below the level.
        const float tube = 4.2f;
        return Stroke(p, new Vector2(28, 56), new Vector2(30, 82), tube) || Stroke(p, new Vector2(30, 82), new Vector2(40, 98), tube)
            || Stroke(p, new Vector2(40, 98), new Vector2(56, 105), tube) || Stroke(p, new Vector2(56, 105), new Vector2(67, 103), tube)
            || Stroke(p, new Vector2(67, 103), new Vector2(x, 96), tube) || Stroke(p, new Vector2(x, 96), new Vector2(x, 40), tube - 0.8f);
    }

    // A crown cap seen from a little above, pressed down by an arrow: the round top with its pressed
    // ring, and the fluted skirt crimped into points along the hem.
    private static bool CrownCap(Vector2 p)
    {
        const float x = 64f, y = 62f, a = 31f, b = 12f, skirt = 15f;
        bool arrow = Stroke(p, new Vector2(x, 106), new Vector2(x, 88), 3.5f)
            || Stroke(p, new Vector2(x - 10, 97), new Vector2(x, 87), 3.5f) || Stroke(p, new Vector2(x + 10, 97), new Vector2(x, 87), 3.5f);
        if (arrow) return true;
        var e = new Vector2((p.X - x) / a, (p.Y - y) / b);
        float r = e.Length();
        if (r <= 1f) return r <= 0.62f || r >= 0.76f; // the top, and its ring
        float dx = (p.X - x) / a;
        if (FMath.Abs(dx) > 1f || p.Y > y) return false;
        float rimY = y - b * FMath.Sqrt(1f - dx * dx); // the top's front edge
        if (p.Y > rimY - 2.5f) return false;          // a thin line parts the top from the skirt
        float u = (p.X - x) / 8.5f + 0.5f;
        float f = FMath.Abs((u % 1f + 1f) % 1f - 0.5f) * 2f; // 1 at a crimp's point, 0 between two
        return p.Y >= rimY - skirt - 5f * f;
    }

    // A capped bottle with its label: the label is wider than the body, parted from the glass by a
    // thin gap, and carries a star.
    private static bool LabelledBottle(Vector2 p)
    {
        const float x = 64f, bottom = 20f;
        var labelCentre = new Vector2(x, 46);
        float label = RoundedRectDistance(p, labelCentre, new Vector2(22, 15), 3);
        if (label <= 0f) return !InPolygon(p, LabelStar);
        if (label <= 3.5f) return false; // the gap that shows the label's edge on the glass
        return Bottle(p, x, bottom, 15f, 6.5f) || Box(p, x - 9f, bottom + 74f, x + 9f, bottom + 80f, 2);
    }

    private static readonly Vector2[] LabelStar = StarPolygon(new Vector2(64, 45), 12f, 5f);

    // A bottle tipped over a glass, the beer running from its neck into the glass, which is half full.
    private static bool PouringGlass(Vector2 p)
    {
        // The glass: a tumbler a little wider at the rim, solid where the beer stands.
        const float glassBottom = 24f, glassTop = 66f, level = 46f;
        Func<Vector2, bool> glass = q => q.Y >= glassBottom && q.Y <= glassTop
            && FMath.Abs(q.X - 46f) <= 13f + (q.Y - glassBottom) / (glassTop - glassBottom) * 6f;
        if (glass(p) && (p.Y <= level || Rim(glass, p, 6f))) return true;
        // The stream, from the bottle's mouth down to the beer.
        if (Stroke(p, new Vector2(57, 72), new Vector2(55, level), 3.6f)) return true;
        // The bottle at 0.6 of the others' size, upright about its middle in its own frame, then tipped
        // so that its neck points down to the left.
        const float tip = 125f, scale = 0.6f;
        float a = -tip * MathUtil.Deg2Rad;
        var d = p - new Vector2(76, 86);
        var local = new Vector2(d.X * FMath.Cos(a) - d.Y * FMath.Sin(a), d.X * FMath.Sin(a) + d.Y * FMath.Cos(a)) / scale;
        return Bottle(local, 0f, -37f, 15f, 7f);
    }

    // The run done: a mug of beer with its head of foam, a handle, and a star for a job well done.
    private static bool CheersMug(Vector2 p)
    {
        bool mug = p.Y >= 22f && p.Y <= 72f && FMath.Abs(p.X - 52f) <= 17f;
        bool handle = p.X >= 69f && Ring(p, 70, 47, 14, 6f);
        bool foam = p.Y >= 76f && (Disc(p, 40, 82, 7.5f) || Disc(p, 52, 85, 9) || Disc(p, 64, 82, 7.5f) || Box(p, 35, 76, 69, 82, 3));
        return mug || handle || foam || InPolygon(p, CheersStar);
    }

    // The fermenting bucket with its lid, a funnel standing in it and a drop of wort falling in.
    private static bool FunnelOnBucket(Vector2 p)
    {
        // The bucket, a little narrower at the foot, with a band round its middle cut out.
        bool bucket = p.Y >= 20f && p.Y <= 62f && FMath.Abs(p.X - 64f) <= 24f + (p.Y - 20f) * 0.1f;
        if (bucket) return !(p.Y >= 38f && p.Y <= 42f && FMath.Abs(p.X - 64f) <= 20f);
        if (Box(p, 34, 63, 94, 69, 2.5f)) return true; // the lid
        // The funnel: a cone from a wide mouth down to a spout through the lid.
        float t = (p.Y - 80f) / 22f; // 0 at the cone's foot, 1 at its mouth
        if (t is >= 0f and <= 1f && FMath.Abs(p.X - 64f) <= 5f + 19f * t) return true;
        if (Box(p, 60, 66, 68, 82, 1.5f)) return true;
        return InDrop(p, new Vector2(64, 110), 5f, 11f) && p.Y >= 105f;
    }

    // The cupboard, its two doors shut, with a moon above it: the bucket is put away to ferment.
    private static bool ClosedCupboard(Vector2 p)
    {
        if (!Box(p, 30, 18, 98, 86, 5))
            return Disc(p, 94, 104, 13) && !Disc(p, 101, 109, 11.5f); // the crescent
        if (FMath.Abs(p.X - 64f) <= 2.2f) return false;               // the gap between the doors
        // Each door a sunk panel: the door's frame, a thin groove, the panel inside it.
        foreach (float x0 in new[] { 37f, 69f })
            if (Box(p, x0, 25, x0 + 22f, 79, 3) && !Box(p, x0 + 4f, 29, x0 + 18f, 75, 2)) return false;
        return !Disc(p, 59.5f, 52, 2.4f) && !Disc(p, 68.5f, 52, 2.4f);  // the knobs, by the gap
    }

    private static readonly Vector2[] CheersStar = StarPolygon(new Vector2(92, 88), 13f, 5.5f);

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
