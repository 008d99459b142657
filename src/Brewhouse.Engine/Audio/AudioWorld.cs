namespace Brewhouse.Engine;

/// <summary>
/// The sound of one game: every voice its <see cref="SoundPlayer"/>s started, their fades and ends,
/// the master levels, and a mixer a host may pull samples from. Voices are kept on the real clock
/// (a paused game ducks its sound rather than freezing it), the same way whether or not anything
/// mixes them, so a headless run asks for exactly the sounds a windowed one does: it just never
/// hears them. Nothing here draws on the game's random numbers, so sound never changes a run.
/// </summary>
public sealed class AudioWorld
{
    /// <summary>Fade of a one-shot cut short, and of the mix's duck while the game is paused.</summary>
    public const float QuickFadeSeconds = 0.03f;

    private const float PauseDuckSeconds = 0.15f;
    // A voice the game has ended but the mixer has not finished goes after this long at the most.
    private const float MaxDrainSeconds = 2f;

    private readonly Runtime _runtime;
    private readonly List<Voice> _voices = new();
    private readonly List<Voice> _draining = new();
    private readonly Random _random;
    private float _duck = 1f;
    private float _lastMaster = -1f;

    internal AudioWorld(Runtime runtime, int seed)
    {
        _runtime = runtime;
        _random = new Random(unchecked(seed * 7919 + 104729));
    }

    /// <summary>Master volume and mute.</summary>
    public AudioLevels Levels { get; } = new();

    /// <summary>Voices of the whole game that may sound at once; one-shots beyond are refused (loops are not).</summary>
    public int MaxVoices { get; set; } = 32;

    /// <summary>Every voice that has not ended, in the order they started.</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>Every start, refusal, stop and end, as it happens.</summary>
    public event Action<SoundEvent>? Event;

    /// <summary>
    /// Set by a host that pulls samples through <see cref="Mix"/>: voices that end are then kept until
    /// the mixer has played their tails.
    /// </summary>
    public bool Mixing { get; set; }

    /// <summary>The real clock the voices run on (seconds).</summary>
    public float Clock => _runtime.Time.UnscaledTime;

    // ---- requests (from players) --------------------------------------------------------------

    internal Voice? Start(SoundPlayer player, Sound sound, float volume, float pitch, float delay, float fadeIn)
    {
        if (!sound.Loop)
        {
            int playing = 0;
            foreach (var v in _voices) if (v.State == VoiceState.Playing) playing++;
            if (playing >= MaxVoices) { Report(SoundEventKind.Refused, player, sound, volume, pitch); return null; }
        }
        float p = pitch * Vary(player.PitchVariation, symmetric: true);
        float vol = volume * Vary(player.VolumeVariation, symmetric: false);
        var voice = new Voice(sound, player, vol, p, Math.Max(0f, delay), _runtime.Time.Time) { DelayLeft = Math.Max(0f, delay) };
        if (fadeIn > 0f)
        {
            voice.Fade = 0f;
            voice.FadeTarget = 1f;
            voice.FadeSpeed = 1f / fadeIn;
        }
        _voices.Add(voice);
        player._voices.Add(voice);
        Report(SoundEventKind.Started, player, sound, vol, p);
        return voice;
    }

    internal void Resume(Voice v, float fadeIn)
    {
        v.State = VoiceState.Playing;
        v.FadeTarget = 1f;
        v.FadeSpeed = fadeIn > 0f ? 1f / fadeIn : float.PositiveInfinity;
        Report(SoundEventKind.Started, v.Player, v.Sound, v.Volume, v.Pitch);
    }

    internal void BeginStop(Voice v, float fadeOut)
    {
        if (v.State != VoiceState.Playing) return;
        v.State = VoiceState.Stopping;
        v.FadeTarget = 0f;
        v.FadeSpeed = fadeOut > 0f ? 1f / fadeOut : float.PositiveInfinity;
        Report(SoundEventKind.Stopping, v.Player, v.Sound, v.Volume, v.Pitch);
    }

    internal void Report(SoundEventKind kind, SoundPlayer player, Sound sound, float volume, float pitch)
    {
        var handler = Event;
        if (handler is null) return;
        // As it sounds: the player's volume and pitch times this voice's own.
        handler(new SoundEvent(_runtime.Time.Time, _runtime.Time.FrameCount, kind, sound.Name, player.Name, volume * player.Volume, pitch * player.Pitch));
    }

    private float Vary(float amount, bool symmetric)
    {
        if (amount <= 0f) return 1f;
        float u = (float)_random.NextDouble();
        return symmetric ? 1f + amount * (2f * u - 1f) : 1f - amount * u;
    }

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Advances fades and positions by the real frame time; ends what is over.</summary>
    internal void Update(float realSeconds, bool paused)
    {
        float dt = Math.Max(0f, realSeconds);
        _duck = MoveTowards(_duck, paused ? 0f : 1f, dt / PauseDuckSeconds);
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            // A loop whose object stopped running (deactivated, destroyed) fades out.
            if (v.State == VoiceState.Playing && v.Loop && !v.Player.IsRunning)
                BeginStop(v, v.Player.FadeOutSeconds);

            v.Fade = float.IsPositiveInfinity(v.FadeSpeed) ? v.FadeTarget : MoveTowards(v.Fade, v.FadeTarget, dt * v.FadeSpeed);

            float run = dt;
            if (v.DelayLeft > 0f)
            {
                float wait = Math.Min(v.DelayLeft, run);
                v.DelayLeft -= wait;
                run -= wait;
            }
            float pos = v.Position + run * v.EffectivePitch;
            float dur = v.Sound.Duration;
            bool over = false;
            if (v.Loop) pos %= dur;
            else if (pos >= dur) { pos = dur; over = true; }
            v.Position = pos;

            if (over || (v.State == VoiceState.Stopping && v.Fade <= 0f)) End(v);
        }
        _voices.RemoveAll(v => v.State == VoiceState.Ended);
    }

    private void End(Voice v)
    {
        v.State = VoiceState.Ended;
        v.Player._voices.Remove(v);
        if (Mixing && !v.MixDone) _draining.Add(v);
        Report(SoundEventKind.Ended, v.Player, v.Sound, v.Volume, v.Pitch);
    }

    private static float MoveTowards(float x, float target, float step) =>
        x < target ? Math.Min(target, x + step) : Math.Max(target, x - step);

    // ---- the mixer ----------------------------------------------------------------------------

    /// <summary>
    /// Writes the next <paramref name="output"/>.Length mono samples at <paramref name="sampleRate"/>:
    /// every voice resampled at its pitch, each gain ramped linearly across the block from where the
    /// last block left it (so starts, stops, fades, volume changes and mute never click), a soft
    /// limit keeping the sum inside [-1, 1].
    /// </summary>
    public void Mix(Span<float> output, int sampleRate)
    {
        output.Clear();
        int n = output.Length;
        if (n == 0) return;
        float master = Levels.Gain * _duck;
        float masterStart = _lastMaster < 0f ? master : _lastMaster;
        _lastMaster = master;

        foreach (var v in _voices) MixVoice(v, output, sampleRate, masterStart, master);
        foreach (var v in _draining) MixVoice(v, output, sampleRate, masterStart, master);
        float blockSeconds = n / (float)sampleRate;
        _draining.RemoveAll(v =>
        {
            v.DrainSeconds += blockSeconds;
            return v.MixDone || (v.Mixed && v.LastGain <= 0f) || v.DrainSeconds > MaxDrainSeconds;
        });

        for (int i = 0; i < n; i++) output[i] = SoftLimit(output[i]);
    }

    private static void MixVoice(Voice v, Span<float> output, int sampleRate, float masterStart, float masterEnd)
    {
        if (v.MixDone) return;
        var samples = v.Sound.Samples;
        int len = samples.Length;
        int n = output.Length;
        float gainEnd = v.EffectiveVolume;
        float gainStart = v.Mixed ? v.LastGain : gainEnd;
        if (v.DelaySamples < 0) v.DelaySamples = (int)(v.Delay * sampleRate);
        int i = 0;
        if (v.DelaySamples > 0)
        {
            i = Math.Min(n, v.DelaySamples);
            v.DelaySamples -= i;
        }
        v.Mixed = true;
        v.LastGain = gainEnd;
        if (gainStart <= 0f && gainEnd <= 0f && !v.Loop && v.State == VoiceState.Ended) { v.MixDone = true; return; }

        double step = v.EffectivePitch * v.Sound.SampleRate / (double)sampleRate;
        double cursor = v.Cursor;
        float inv = 1f / n;
        for (; i < n; i++)
        {
            int k = (int)cursor;
            if (k >= len - 1)
            {
                if (!v.Loop) { v.MixDone = true; break; }
            }
            float a = samples[k % len];
            float b = samples[(k + 1) % len];
            float s = a + (b - a) * (float)(cursor - Math.Floor(cursor));
            float t = i * inv;
            float g = (gainStart + (gainEnd - gainStart) * t) * (masterStart + (masterEnd - masterStart) * t);
            output[i] += s * g;
            cursor += step;
            if (v.Loop && cursor >= len) cursor -= len;
        }
        v.Cursor = cursor;
    }

    // Linear up to 0.7, then bends smoothly towards ±1, so a pile-up of loud voices cannot clip.
    private static float SoftLimit(float x)
    {
        float a = Math.Abs(x);
        if (a <= 0.7f) return x;
        float over = (a - 0.7f) / 0.3f;
        float y = 0.7f + 0.3f * (over / (1f + over));
        return Math.Sign(x) * y;
    }
}
