using Brewhouse.Engine;

namespace Brewhouse.Game.Sounds;

/// <summary>What a sound is for, which sets how loud it is made.</summary>
public enum SoundCategory
{
    /// <summary>Praise and the end: chimes, dings, the sparkle, the fanfare. The loudest: they say "well done".</summary>
    Feedback,
    /// <summary>What a tool in the player's hand does, for as long as it does it: spray, hose, pour, stirring.</summary>
    ToolLoop,
    /// <summary>What goes on by itself in the background: the flame, the boil, the beer's fizz.</summary>
    Ambience,
    /// <summary>Short events: clicks, taps, pops, a glug, a splash.</summary>
    Click,
}

/// <summary>
/// The kitchen's loudness plan, the one place the sounds' levels are set. Every sound belongs to a
/// category with a target for its loudest 50 ms, A-weighted (<see cref="Loudness.LoudestWindowDb"/>),
/// and is made at that level, give or take a small trim of its own, so a cue's volume in the scene is
/// relative to the plan: 1 plays it as planned. Every sound also loses what lies below
/// <see cref="HighPassHz"/> unless it asks to keep its bass: laptop speakers cannot play it, and
/// it would only spend the headroom.
/// </summary>
public static class SoundPlan
{
    /// <summary>Where the sub-bass is cut (two Butterworth sections, 24 dB per octave).</summary>
    public const float HighPassHz = 70f;

    /// <summary>How far a made sound may sit from its category's target.</summary>
    public const float ToleranceDb = 4f;

    /// <summary>The most a trim may move a sound from its category's target.</summary>
    public const float MaxTrimDb = 3f;

    /// <summary>No sample of a made sound goes past this; a sound that would have to stays quieter.</summary>
    public const float PeakCeiling = 0.97f;

    /// <summary>The longest fade-in a one-shot gets; a sharp attack gets much less (see <see cref="Finish"/>).</summary>
    public const float MaxFadeInSeconds = 0.002f;

    /// <summary>How far the chimes turn the loops down, and for how long from their start (their notes, not their ring).</summary>
    public const float ChimeDuckDb = -6f, ChimeDuckSeconds = 0.9f;

    /// <summary>The fanfare's duck of the loops: deeper, and for the whole of its tune.</summary>
    public const float FanfareDuckDb = -9f, FanfareDuckSeconds = 2.2f;

    /// <summary>Makes <paramref name="player"/>'s one-shots duck every loop by <paramref name="db"/> for <paramref name="seconds"/>.</summary>
    public static SoundPlayer Ducking(this SoundPlayer player, float db, float seconds)
    {
        player.DuckLoopsTo = Loudness.Gain(db);
        player.DuckSeconds = seconds;
        return player;
    }

    /// <summary>Target of each category: its loudest 50 ms, A-weighted, in dBFS.</summary>
    public static float TargetDb(SoundCategory c) => c switch
    {
        SoundCategory.Feedback => -16f,
        SoundCategory.ToolLoop => -21f,
        SoundCategory.Ambience => -24f,
        SoundCategory.Click => -19f,
        _ => throw new ArgumentOutOfRangeException(nameof(c)),
    };

    /// <summary>
    /// A made sound: the asset, the same samples before its edges were faded (what the recipe
    /// designed, at the planned level), and its measured loudness.
    /// </summary>
    public readonly record struct Made(Sound Sound, float[] Design, float LoudnessDb, float TargetDb);

    /// <summary>
    /// Finishes a recipe's raw samples into a sound at its planned level. A loop's raw run is
    /// <paramref name="crossfade"/> samples longer than the loop, for its seam. A one-shot's fade-in
    /// ends before its first transient has risen to a tenth of its peak and is never longer than
    /// <see cref="MaxFadeInSeconds"/>, so a click keeps its click while still starting from silence.
    /// </summary>
    public static Made Finish(string name, SoundCategory category, float[] raw, bool loop, float trimDb = 0f,
        float highPassHz = HighPassHz, int crossfade = 0)
    {
        if (Math.Abs(trimDb) > MaxTrimDb) throw new ArgumentOutOfRangeException(nameof(trimDb), $"{name}: a trim of {trimDb} dB is past the plan's {MaxTrimDb} dB");
        float target = TargetDb(category) + trimDb;
        float[] s;
        float[] design;
        if (loop)
        {
            s = Synth.Loop(raw, raw.Length - crossfade, crossfade);
            if (highPassHz > 0f) Synth.HighPass4(s, highPassHz, round: true);
            design = s;
        }
        else
        {
            s = raw;
            if (highPassHz > 0f) Synth.HighPass4(s, highPassHz);
            design = (float[])s.Clone();
            int onset = Loudness.Onset(s);
            float fadeIn = Math.Min(MaxFadeInSeconds, 0.5f * onset / Synth.Rate);
            float fadeOut = Math.Min(0.08f, s.Length / (float)Synth.Rate * 0.1f);
            Synth.SoftEdges(s, fadeIn, fadeOut);
        }

        float measured = Loudness.LoudestWindowDb(s, Synth.Rate, loop);
        float peak = Loudness.Peak(s);
        float gain = Loudness.Gain(target - measured);
        if (peak * gain > PeakCeiling) gain = PeakCeiling / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        if (!ReferenceEquals(design, s)) for (int i = 0; i < design.Length; i++) design[i] *= gain;
        return new Made(new Sound(name, s, Synth.Rate, loop), design, measured + Loudness.Db(gain), target);
    }
}
