using Brewhouse.Engine;

namespace Brewhouse.Game.Brew;

/// <summary>The three malts of the towers, lightest first.</summary>
public enum MaltType
{
    pale = 0,
    amber = 1,
    dark = 2,
}

/// <summary>
/// What the malt in the sack makes of the beer: its colour and its strength. The colours are those of
/// real beers seen through a glass under a warm kitchen light (straw, copper-amber, chestnut brown),
/// kept away from the saturated orange of a fruit juice.
/// </summary>
public static class Beer
{
    /// <summary>Grains that fill the sack (all a tower gives): a brew with this many is full strength.</summary>
    public const int FullSack = 150;

    /// <summary>The beer each malt gives on its own, with a full sack.</summary>
    public static readonly Color Pale = new(0.93f, 0.76f, 0.34f);
    public static readonly Color Amber = new(0.72f, 0.39f, 0.13f);
    public static readonly Color Dark = new(0.27f, 0.13f, 0.06f);

    /// <summary>What an empty sack boils: water with a hint of straw.</summary>
    public static readonly Color ThinWort = new(0.95f, 0.9f, 0.7f);

    /// <summary>The beer's colour before the sack is closed (a scene that starts after the malt).</summary>
    public static readonly Color Default = Amber;

    /// <summary>The foam on a beer: cream, a touch darker on a dark beer.</summary>
    public static Color FoamOf(Color beer)
    {
        float darkness = 1f - MathUtil.Clamp01((beer.R + beer.G + beer.B) / 2f);
        return Color.Lerp(new Color(1f, 0.97f, 0.9f), new Color(0.9f, 0.8f, 0.66f), darkness);
    }

    public static Color ColorOf(MaltType malt) => malt switch
    {
        MaltType.pale => Pale,
        MaltType.dark => Dark,
        _ => Amber,
    };

    /// <summary>How full the sack went to the stove, 1 for a full one (more can go in).</summary>
    public static float Fullness(int grains) => Math.Max(0, grains) / (float)FullSack;

    /// <summary>
    /// The beer from the grains of each malt in the sack (indexed by <see cref="MaltType"/>): their colours
    /// mixed by how much of each went in, then thinned towards <see cref="ThinWort"/> as the sack is
    /// emptier than full.
    /// </summary>
    public static Color ColorFromSack(IReadOnlyList<int> grainsByMalt)
    {
        int total = 0;
        float r = 0, g = 0, b = 0;
        for (int i = 0; i < grainsByMalt.Count && i < 3; i++)
        {
            int n = Math.Max(0, grainsByMalt[i]);
            var c = ColorOf((MaltType)i);
            r += c.R * n; g += c.G * n; b += c.B * n;
            total += n;
        }
        if (total == 0) return ThinWort;
        var mix = new Color(r / total, g / total, b / total);
        // The first grains colour the wort the most: a quarter of a sack already reads as the malt's beer.
        float body = MathUtil.Clamp01(FMath.Sqrt(Fullness(total)));
        return Color.Lerp(ThinWort, mix, body);
    }

    /// <summary>Alcohol by volume, in per cent, from the grains in the sack: 5.2 % for a full sack.</summary>
    public static float Strength(int grains) => MathF.Round(0.6f + 4.6f * Math.Min(Fullness(grains), 1f), 1);

    /// <summary>The malt most of the sack's grains came from; pale for an empty sack.</summary>
    public static MaltType MainMalt(IReadOnlyList<int> grainsByMalt)
    {
        int best = 0;
        for (int i = 1; i < grainsByMalt.Count && i < 3; i++)
            if (grainsByMalt[i] > grainsByMalt[best]) best = i;
        return (MaltType)best;
    }

    /// <summary>The beer's name, from its malt and strength: "Amber ale, 5.2 %".</summary>
    public static string Name(MaltType malt, float strength, int grains)
    {
        string style = malt switch
        {
            MaltType.pale => "pale ale",
            MaltType.dark => "brown ale",
            _ => "amber ale",
        };
        string name = grains < FullSack / 10 ? "Watery " + (malt == MaltType.pale ? "wort" : style)
            : strength < 3f ? "Light " + style
            : char.ToUpperInvariant(style[0]) + style[1..];
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}, {strength:0.0} %");
    }

    /// <summary>The colour as six hex digits with a leading '#', for the summary line and the journal.</summary>
    public static string Hex(Color c)
    {
        static int B(float v) => (int)MathF.Round(MathUtil.Clamp01(v) * 255f);
        return $"#{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}";
    }
}
