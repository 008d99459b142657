namespace Brewhouse.Engine;

/// <summary>
/// Plays one <see cref="Sound"/> from a scene object: one-shots with <see cref="Play"/>, and for a
/// looping sound a loop that fades in when started and out when stopped (set <see cref="Playing"/>
/// every frame from whatever the player sees, or call <see cref="Play"/> and <see cref="Stop"/>).
/// At most <see cref="MaxVoices"/> of its voices sound at once and a new one-shot waits at least
/// <see cref="MinInterval"/> after the last, so a shower of events stays a clean mix; each play may
/// vary its pitch and volume a little so that repeats do not drone. A player whose object is not
/// running plays nothing, and its loops fade out when the object is deactivated or destroyed.
/// </summary>
public sealed class SoundPlayer : Component
{
    internal List<Voice> _voices = new();
    private float _lastStart = float.NegativeInfinity;

    public Sound? Sound { get; set; }

    /// <summary>Volume of every voice of this player; changes apply to running voices.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Pitch (playback speed) of every voice; changes apply to running voices.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Each play's pitch is multiplied by a random factor in [1 − v, 1 + v].</summary>
    public float PitchVariation { get; set; }

    /// <summary>Each play's volume is multiplied by a random factor in [1 − v, 1].</summary>
    public float VolumeVariation { get; set; }

    /// <summary>Voices of this player that may sound at once; plays beyond are refused.</summary>
    public int MaxVoices { get; set; } = 4;

    /// <summary>Real seconds a new one-shot waits after the last one started; plays sooner are refused.</summary>
    public float MinInterval { get; set; }

    /// <summary>
    /// While a one-shot of this player sounds (its first <see cref="DuckSeconds"/>), every loop of the
    /// game is mixed at this gain: below 1 for the music-like cues that should stand clear of the
    /// steady noise of tools and the stove, 1 (no ducking) for everything else.
    /// </summary>
    public float DuckLoopsTo { get; set; } = 1f;

    /// <summary>How long from its start a one-shot of this player keeps the loops ducked.</summary>
    public float DuckSeconds { get; set; } = 1f;

    /// <summary>Seconds a loop takes to fade in.</summary>
    public float FadeInSeconds { get; set; } = 0.12f;

    /// <summary>Seconds a loop (or a stopped one-shot) takes to fade out.</summary>
    public float FadeOutSeconds { get; set; } = 0.3f;

    /// <summary>This player's voices that have not ended (playing or fading out).</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>Whether a voice of this player is playing (not fading out).</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var v in _voices) if (v.State == VoiceState.Playing) return true;
            return false;
        }
    }

    /// <summary>
    /// For a looping sound: true keeps the loop going (starting it, fading in, if it is not), false
    /// fades it out. Setting it every frame from a condition is the usual way to drive a loop.
    /// </summary>
    public bool Playing
    {
        get => IsPlaying;
        set
        {
            if (value == IsPlaying) return;
            if (value) Play();
            else Stop();
        }
    }

    /// <summary>
    /// Plays the sound: a one-shot, or for a looping sound the loop (a loop already playing is kept,
    /// one fading out is taken back up). <paramref name="volume"/> and <paramref name="pitch"/> scale
    /// this play; <paramref name="delay"/> seconds pass before it sounds. Null when refused.
    /// </summary>
    public Voice? Play(float volume = 1f, float pitch = 1f, float delay = 0f)
    {
        if (Sound is null) return null;
        var audio = Runtime.Audio;
        if (!IsRunning) { audio.Report(SoundEventKind.Refused, this, Sound, volume, pitch); return null; }

        if (Sound.Loop)
        {
            foreach (var v in _voices)
                if (v.State == VoiceState.Playing) return v;
            foreach (var v in _voices)
                if (v.State == VoiceState.Stopping)
                {
                    audio.Resume(v, FadeInSeconds);
                    return v;
                }
            return audio.Start(this, Sound, volume, pitch, delay, fadeIn: FadeInSeconds);
        }

        int playing = 0;
        foreach (var v in _voices) if (v.State == VoiceState.Playing) playing++;
        float now = audio.Clock;
        if (playing >= MaxVoices || now - _lastStart < MinInterval - 1e-6f)
        {
            audio.Report(SoundEventKind.Refused, this, Sound, volume, pitch);
            return null;
        }
        var voice = audio.Start(this, Sound, volume, pitch, delay, fadeIn: 0f);
        if (voice is not null) _lastStart = now;
        return voice;
    }

    /// <summary>Fades out every voice of this player (loops over <see cref="FadeOutSeconds"/>, one-shots quickly).</summary>
    public void Stop()
    {
        foreach (var v in _voices.ToArray())
            if (v.State == VoiceState.Playing)
                Runtime.Audio.BeginStop(v, v.Loop ? FadeOutSeconds : AudioWorld.QuickFadeSeconds);
    }

    internal override void OnLeaveScene() => Stop();

    protected override void OnCloned(Component original, CloneMap map)
    {
        // A copy starts silent.
        _voices = new List<Voice>();
        _lastStart = float.NegativeInfinity;
    }
}
