using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hud;

/// <summary>
/// The game's face on a desktop: a mug of amber beer under a white foam head, on a soft cream tile
/// with a warm rim, in the kitchen's colours. Drawn in code at any size (the window icon, the
/// package's 16 to 512 px icons), on a 128-unit design scaled to the size, so every size is sharp.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop looks for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly Color Tile = new(1f, 0.95f, 0.84f);
    private static readonly Color TileLow = new(0.99f, 0.84f, 0.66f);
    private static readonly Color Rim = new(0.86f, 0.45f, 0.2f);
    private static readonly Color BeerLow = new(0.93f, 0.5f, 0.09f);
    private static readonly Color BeerHigh = new(1f, 0.78f, 0.27f);
    private static readonly Color Glass = new(0.98f, 0.98f, 0.96f);
    private static readonly Color Foam = new(1f, 1f, 0.98f);
    private static readonly Color FoamShade = new(0.93f, 0.88f, 0.8f);
    private static readonly Color Shadow = new(0.45f, 0.22f, 0.08f, 0.28f);

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, row 0 at the top.</summary>
    public static Texture2D Paint(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon needs at least 8 pixels");
        float scale = 128f / size;
        return HudArt.Paint(size, size, $"AppIcon{size}", p => Shade(p * scale));
    }

    // The design in 128 units, y up; the small sizes keep only what reads: a lighter rim and no bubbles.
    private static Color Shade(Vector2 p)
    {
        var centre = new Vector2(64f);
        float tile = HudArt.RoundedRectDistance(p, centre, new Vector2(60f), 26f);
        if (tile > 0f) return Color.Clear;
        var c = tile > -5f ? Rim : Color.Lerp(TileLow, Tile, p.Y / 128f);

        // A soft shadow under the mug, as under everything on the counter.
        var s = (p - new Vector2(62f, 20f)) / new Vector2(34f, 6f);
        if (s.LengthSquared() < 1f) c = HudArt.Over(Shadow, c);

        // The handle: a thick ring on the right, glass-white.
        float h = Vector2.Distance(p, new Vector2(84f, 54f));
        if (p.X > 78f && h < 20f && h > 10f) c = HudArt.Over(Glass, c);

        // The glass, then the beer inside it.
        if (HudArt.RoundedRectDistance(p, new Vector2(57f, 52f), new Vector2(29f, 34f), 8f) <= 0f)
        {
            c = Glass;
            if (HudArt.RoundedRectDistance(p, new Vector2(57f, 54f), new Vector2(23f, 30f), 5f) <= 0f)
            {
                c = Color.Lerp(BeerLow, BeerHigh, MathUtil.Clamp01((p.Y - 24f) / 60f));
                // A highlight down the left of the glass, and a few rising bubbles.
                if (p.X > 39f && p.X < 45f && p.Y > 30f && p.Y < 76f) c = HudArt.Over(new Color(1f, 1f, 1f, 0.5f), c);
                foreach (var (x, y, r) in Bubbles)
                    if (Vector2.DistanceSquared(p, new Vector2(x, y)) <= r * r) c = HudArt.Over(new Color(1f, 0.96f, 0.8f, 0.7f), c);
            }
        }

        // The foam head spills over the rim in three puffs.
        float foam = MathF.Min(MathF.Min(
            Vector2.Distance(p, new Vector2(38f, 88f)) - 12f,
            Vector2.Distance(p, new Vector2(57f, 95f)) - 15f),
            Vector2.Distance(p, new Vector2(76f, 88f)) - 12f);
        foam = MathF.Min(foam, HudArt.RoundedRectDistance(p, new Vector2(57f, 84f), new Vector2(31f, 6f), 5f));
        if (foam <= 0f) c = Color.Lerp(FoamShade, Foam, MathUtil.Clamp01((p.Y - 78f) / 16f));
        return c;
    }

    private static readonly (float X, float Y, float R)[] Bubbles = [(52f, 40f, 2.6f), (64f, 56f, 2.2f), (58f, 68f, 1.8f), (70f, 34f, 2f)];
}
