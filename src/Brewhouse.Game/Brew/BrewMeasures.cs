namespace Brewhouse.Game.Brew;

/// <summary>
/// What the player did at every stage of one brew, as measured in the kitchen (nothing here changes a
/// rule of any station). A stage the run never met keeps its defaults, which cost nothing.
/// </summary>
public sealed record BrewMeasures
{
    /// <summary>Seconds spent at each station, in the order they came (a station met twice adds up).</summary>
    public IReadOnlyList<(GameController.Station Station, float Seconds)> StageSeconds { get; init; } =
        Array.Empty<(GameController.Station, float)>();

    // ---- sanitation ----
    /// <summary>Soap and water reports that hit a piece of equipment, and those that hit anything else.</summary>
    public int SoapHits { get; init; }
    public int SoapMisses { get; init; }
    public int WaterHits { get; init; }
    public int WaterMisses { get; init; }
    /// <summary>Every piece was soaped, and then rinsed, in the first spell the spray spent on it.</summary>
    public bool FirstPass { get; init; } = true;
    /// <summary>Whether the run met sanitation at all.</summary>
    public bool Sanitised { get; init; }

    // ---- malt ----
    /// <summary>Grains in the sack when it closed, by malt (indexed by <see cref="MaltType"/>); null when the run never met the malt.</summary>
    public IReadOnlyList<int>? GrainsByMalt { get; init; }
    public int Grains => GrainsByMalt?.Sum() ?? 0;

    // ---- stove ----
    /// <summary>Seconds the heat spent under, inside and over the band while the pot boiled (from the first time it entered the band until the slider went away).</summary>
    public float BoilBelow { get; init; }
    public float BoilInside { get; init; }
    public float BoilAbove { get; init; }
    /// <summary>Seconds from the slider showing until the heat first entered the band.</summary>
    public float HeatUpSeconds { get; init; }
    public bool Boiled => BoilBelow + BoilInside + BoilAbove > 0f;

    // ---- bottling and pouring ----
    /// <summary>The bottle's fill level when the siphon came out (0.9 is enough; 1 the neck), null when not bottled.</summary>
    public float? BottleFill { get; init; }
    /// <summary>The glass's fill (1 the rim) and its foam head (the station's foam amount) when the pour ended.</summary>
    public float? GlassFill { get; init; }
    public float GlassHead { get; init; }
    /// <summary>Seconds the foam spilled over the glass's rim.</summary>
    public float OverflowSeconds { get; init; }

    public float TotalSeconds => StageSeconds.Sum(s => s.Seconds);
    public float BoilSeconds => BoilBelow + BoilInside + BoilAbove;
    public float BoilInsideShare => BoilSeconds > 0f ? BoilInside / BoilSeconds : 1f;
    public int SoapReports => SoapHits + SoapMisses;
    public int WaterReports => WaterHits + WaterMisses;
    public float MissShare => SoapReports + WaterReports > 0 ? (SoapMisses + WaterMisses) / (float)(SoapReports + WaterReports) : 0f;
}
