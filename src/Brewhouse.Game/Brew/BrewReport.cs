using System.Globalization;
using Brewhouse.Engine;

namespace Brewhouse.Game.Brew;

/// <summary>One thing that cost the brew points: its name on the card, the points and the tip that mends it.</summary>
public sealed record BrewFault(string Name, float Cost, string Line, string Tip);

/// <summary>
/// The brew's report: its beer (name, colour, strength), its rating of 1 to 5 and the three lines of the
/// end card. The rating starts at 5 and each fault takes its points off (see <see cref="FaultsOf"/> and
/// the README's table); the total is rounded half up, so one small fault alone still earns 5.
/// </summary>
public sealed record BrewReport
{
    public const float EmptySackCost = 2f, ThinSackCost = 1f;
    public const float BoilOutsideCost = 2f, BoilUnsteadyCost = 1f;
    public const float OverflowCost = 1f, OverfilledBottleCost = 0.5f, SloppySprayCost = 0.5f, SlowCost = 0.5f;

    /// <summary>Under this share of a full sack the sack counts as empty; under <see cref="ThinSackShare"/> as thin.</summary>
    public const float EmptySackShare = 0.1f, ThinSackShare = 0.6f;
    /// <summary>Under this share of the boil in the band the boil was mostly outside it; under <see cref="SteadyBoilShare"/>, unsteady.</summary>
    public const float MostlyOutsideShare = 0.3f, SteadyBoilShare = 0.6f;
    /// <summary>
    /// Foam spilling longer than this makes an overflowing glass. The head runs over for two or three
    /// seconds as anyone tops a glass up (strangers pouring with care spilled 2.2 and 3.3 s); pouring on
    /// well past full is the fault.
    /// </summary>
    public const float OverflowSeconds = 4f;
    /// <summary>
    /// A bottle filled past this when the siphon came out ran over. It fills 0.3 a second and says
    /// "Full!" at 0.9: this leaves a person two seconds to see it and pull the siphon out.
    /// </summary>
    public const float OverfilledBottle = 1.5f;
    /// <summary>More than this share of the spray's reports missing the equipment is sloppy.</summary>
    public const float SloppyMissShare = 0.5f;
    /// <summary>A brew slower than this (all stages together) costs a little.</summary>
    public const float SlowSeconds = 180f;

    /// <summary>The longest line the card's three rows hold at their size (measured on the game's font, with room to spare).</summary>
    public const int MaxLineChars = 44;

    public required BrewMeasures Measures { get; init; }
    public required string Name { get; init; }
    public required Color Color { get; init; }
    public required MaltType Malt { get; init; }
    public required float Strength { get; init; }
    public required int Rating { get; init; }
    public required float Score { get; init; }
    public required IReadOnlyList<BrewFault> Faults { get; init; }
    public required string Best { get; init; }
    public required string CostMost { get; init; }
    public required string Tip { get; init; }

    /// <summary>The report of a brew from what was measured; <paramref name="color"/> is the beer the scene showed.</summary>
    public static BrewReport From(BrewMeasures m, Color? color = null)
    {
        var grains = m.GrainsByMalt ?? new[] { 0, Beer.FullSack, 0 };
        int total = grains.Sum();
        var malt = Beer.MainMalt(grains);
        float strength = Beer.Strength(total);
        var faults = FaultsOf(m);
        float score = 5f - faults.Sum(f => f.Cost);
        int rating = Math.Clamp((int)MathF.Floor(score + 0.5f), 1, 5);
        var worst = faults.OrderByDescending(f => f.Cost).FirstOrDefault();
        return new BrewReport
        {
            Measures = m,
            Name = Beer.Name(malt, strength, total),
            Color = color ?? Beer.ColorFromSack(grains),
            Malt = malt,
            Strength = strength,
            Rating = rating,
            Score = score,
            Faults = faults,
            Best = BestOf(m),
            CostMost = worst?.Line ?? "Nothing: a clean brew from start to end",
            Tip = worst?.Tip ?? (m.GrainsByMalt is null ? WholeBrewTip : TipForNext(malt)),
        };
    }

    /// <summary>What the boil cost, if anything: too hot, too cool, or unsteady (null too before any boil).</summary>
    public static BrewFault? BoilFault(BrewMeasures m)
    {
        if (!m.Boiled) return null;
        var c = CultureInfo.InvariantCulture;
        float inside = m.BoilInsideShare;
        bool above = m.BoilAbove >= m.BoilBelow;
        if (inside < MostlyOutsideShare)
            return new BrewFault(above ? "Boil too hot" : "Boil too cool", BoilOutsideCost,
                string.Create(c, $"The boil spent {(1f - inside) * 100f:0} % {(above ? "over" : "under")} the green band"),
                above ? "Let go as the heat reaches the green band" : "Press longer to keep the heat in the band");
        if (inside < SteadyBoilShare)
            return new BrewFault("Unsteady boil", BoilUnsteadyCost,
                string.Create(c, $"The heat left the band for {(1f - inside) * 100f:0} % of the boil"),
                above ? "Use short presses near the band's top" : "Press again before the heat leaves the band");
        return null;
    }

    /// <summary>What cost points, largest first in the order of the stages.</summary>
    public static IReadOnlyList<BrewFault> FaultsOf(BrewMeasures m)
    {
        var c = CultureInfo.InvariantCulture;
        var list = new List<BrewFault>();
        if (m.Sanitised && m.SoapReports + m.WaterReports > 0 && m.MissShare > SloppyMissShare)
            list.Add(new BrewFault("Sloppy spray", SloppySprayCost,
                string.Create(c, $"{m.MissShare * 100f:0} % of the spray missed the kit"),
                "Aim the mark at each piece before spraying"));
        if (m.GrainsByMalt is not null)
        {
            float full = Beer.Fullness(m.Grains);
            if (full < EmptySackShare)
                list.Add(new BrewFault("Empty sack", EmptySackCost, "The sack went to the stove empty",
                    "Hold the lever down while the malt pours"));
            else if (full < ThinSackShare)
                list.Add(new BrewFault("Thin sack", ThinSackCost,
                    full < 0.4f ? "The sack was a third full: a thin beer" : "The sack was half full: a thin beer",
                    "Pull the lever further and hold it longer"));
        }
        if (BoilFault(m) is { } boil) list.Add(boil);
        if (m.BottleFill is float bottle && bottle > OverfilledBottle)
            list.Add(new BrewFault("Overfilled bottle", OverfilledBottleCost, "The bottle ran over the neck",
                "Pull the siphon out as \"Full!\" shows"));
        if (m.OverflowSeconds > OverflowSeconds)
            list.Add(new BrewFault("Overflowing glass", OverflowCost,
                string.Create(c, $"The head spilled over the glass for {m.OverflowSeconds:0.0} s"),
                "Tilt the bottle less once the foam rises"));
        if (m.TotalSeconds > SlowSeconds)
            list.Add(new BrewFault("Slow brew", SlowCost,
                string.Create(c, $"The brew took {m.TotalSeconds / 60f:0.0} minutes"),
                "Each station goes quicker once you know it"));
        return list;
    }

    // The line a player is proudest of: the best thing measured, in the order a brewer would rank them.
    private static string BestOf(BrewMeasures m)
    {
        var c = CultureInfo.InvariantCulture;
        if (m.GlassFill is not null && m.OverflowSeconds <= 0f && m.GlassHead >= 0.3f)
            return "A fine foam head, not a drop spilled";
        if (m.Boiled && m.BoilInsideShare >= 0.9f)
            return string.Create(c, $"The boil stayed in the green band: {m.BoilInsideShare * 100f:0} %");
        if (m.GrainsByMalt is not null && Beer.Fullness(m.Grains) >= 0.9f)
            return "A full sack of malt";
        if (m.Sanitised && m.FirstPass)
            return "Every piece cleaned on the first pass";
        if (m.GlassFill is not null && m.OverflowSeconds <= OverflowSeconds)
            return "A clean pour into the glass";
        if (m.BottleFill is float b && b <= OverfilledBottle)
            return "The bottle filled to the neck";
        return "The beer made it to the glass";
    }

    /// <summary>
    /// The tip of a run that started past the malt station: it never chose a malt, so suggesting another
    /// one would point at a station the player has not seen.
    /// </summary>
    public const string WholeBrewTip = "Start a New brew to choose your own malt";

    private static string TipForNext(MaltType malt) => malt switch
    {
        MaltType.pale => "Try the amber malt for a richer beer",
        MaltType.amber => "Try the dark malt for a brown ale",
        _ => "Try the pale malt for a light, crisp beer",
    };

    /// <summary>The trace's line for the brew: the beer, the rating and each measure, one word each.</summary>
    public string TraceLine
    {
        get
        {
            var m = Measures;
            var c = CultureInfo.InvariantCulture;
            var stages = string.Join(",", m.StageSeconds.Select(s => string.Create(c, $"{s.Station}:{s.Seconds:0.00}")));
            var faults = Faults.Count == 0 ? "none" : string.Join(",", Faults.Select(f => string.Create(c, $"{f.Name.Replace(' ', '_')}:-{f.Cost:0.0}")));
            return string.Create(c,
                $"rating={Rating} score={Score:0.0} beer={Beer.Hex(Color)} strength={Strength:0.0} grains={(m.GrainsByMalt is null ? "-" : string.Join("/", m.GrainsByMalt))} " +
                $"soap={m.SoapHits}/{m.SoapMisses} water={m.WaterHits}/{m.WaterMisses} first_pass={(m.FirstPass ? "yes" : "no")} " +
                $"boil_below={m.BoilBelow:0.00} boil_inside={m.BoilInside:0.00} boil_above={m.BoilAbove:0.00} heat_up={m.HeatUpSeconds:0.00} " +
                $"bottle={(m.BottleFill is float b ? b.ToString("0.00", c) : "-")} glass={(m.GlassFill is float g ? g.ToString("0.00", c) : "-")} head={m.GlassHead:0.00} overflow={m.OverflowSeconds:0.00} " +
                $"stages={stages} faults={faults}");
        }
    }

    /// <summary>Values of the summary line: the rating and the beer's colour.</summary>
    public string SummaryFields => string.Create(CultureInfo.InvariantCulture, $"rating={Rating} beer={Beer.Hex(Color)}");
}
