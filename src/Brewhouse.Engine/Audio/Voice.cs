namespace Brewhouse.Engine;

public enum VoiceState
{
    /// <summary>Sounding (or waiting out its start delay); a loop may still be fading in.</summary>
    Playing,
    /// <summary>Fading out after a stop; it ends when the fade reaches silence.</summary>
    Stopping,
    /// <summary>Over: a one-shot reached its end, or a stop faded out.</summary>
    Ended,
}

/// <summary>
/// One sounding instance of a <see cref="Sound"/>, started by a <see cref="SoundPlayer"/>. Its
/// loudness is the player's volume × its own × its fade; its pitch the player's pitch × its own, so a
/// behaviour that changes the player's volume or pitch changes its running voices smoothly.
/// </summary>
public sealed class Voice
{
    internal Voice(Sound sound, SoundPlayer player, float volume, float pitch, float delay, float startedAt)
    {
        Sound = sound;
        Player = player;
        Volume = volume;
        Pitch = pitch;
        Delay = delay;
        StartedAt = startedAt;
    }

    public Sound Sound { get; }
    public SoundPlayer Player { get; }
    public bool Loop => Sound.Loop;

    /// <summary>This voice's own volume factor (a play's volume and its random variation).</summary>
    public float Volume { get; set; }

    /// <summary>This voice's own pitch factor (a play's pitch and its random variation).</summary>
    public float Pitch { get; set; }

    /// <summary>Seconds between the request and the first sample.</summary>
    public float Delay { get; }

    /// <summary>Game time (scaled) of the request.</summary>
    public float StartedAt { get; }

    public VoiceState State { get; internal set; }

    /// <summary>Fade factor in [0, 1]: rises to 1 over a loop's fade-in, falls to 0 over a stop.</summary>
    public float Fade { get; internal set; } = 1f;

    internal float FadeTarget = 1f;
    internal float FadeSpeed; // fade units per second

    /// <summary>Seconds of the sound played so far (after the delay, at its pitch); wraps for a loop.</summary>
    public float Position { get; internal set; }

    internal float DelayLeft;

    public float EffectiveVolume => Player.Volume * Volume * Fade;
    public float EffectivePitch => Math.Max(0.01f, Player.Pitch * Pitch);

    // ---- the mixer's state (only when a host mixes) ----
    internal double StartClock; // the real clock at the request, to place its first sample in the block
    internal double Cursor;
    internal float LastGain;
    internal bool Mixed;
    internal int DelaySamples = -1;
    internal bool MixDone;
    internal float DrainSeconds;

    public override string ToString() => $"Voice({Sound.Name}, {State}, vol {EffectiveVolume:0.##}, pitch {EffectivePitch:0.##})";
}

public enum SoundEventKind
{
    /// <summary>A voice was started (or a loop that was fading out was taken back up).</summary>
    Started,
    /// <summary>A play was asked for and not granted: a voice limit was reached, or the player is not running.</summary>
    Refused,
    /// <summary>A voice began to fade out.</summary>
    Stopping,
    /// <summary>A voice ended.</summary>
    Ended,
}

/// <summary>What a game asked of its sound, and when (game seconds, scaled): what tests observe.</summary>
public readonly record struct SoundEvent(float Time, long Frame, SoundEventKind Kind, string Sound, string Source, float Volume, float Pitch)
{
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"t={Time:0.00} {Kind} {Sound} ({Source}) vol={Volume:0.00} pitch={Pitch:0.00}");
}
