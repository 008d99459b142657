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
    // How fast the loops dip under a cue that ducks them, and how slowly they come back: quick enough
    // that the chime's attack is heard clear, slow enough that the loops' return is not a jump.
    private const float DuckAttackSeconds = 0.06f;
    private const float DuckReleaseSeconds = 0.6f;

    /// <summary>The master limiter keeps every sample of the mix within this (−0.5 dBFS).</summary>
    public const float LimiterCeiling = 0.94f;
    private const float LimiterLookaheadSeconds = 0.0015f;
    private const float LimiterReleaseSeconds = 0.08f;
    // Longer than a period of the lowest note the mix carries, so the gain does not wobble between crests.
    private const float LimiterHoldSeconds = 0.025f;
    // A voice the game has ended but the mixer has not finished goes after this long at the most.
    private const float MaxDrainSeconds = 2f;

    private readonly Runtime _runtime;
    private readonly List<Voice> _voices = new();
    private readonly List<Voice> _draining = new();
    private readonly Random _random;
    private float _duck = 1f;
    private float _lastMaster = -1f;
    private float _lastLoopDuck = -1f;
    private double _lastMixClock = double.NaN;
    private readonly Limiter _limiter = new();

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

    /// <summary>
    /// The gain every loop is mixed at on top of its own: below 1 while a voice of a player with
    /// <see cref="SoundPlayer.DuckLoopsTo"/> below 1 is in its first <see cref="SoundPlayer.DuckSeconds"/>
    /// (a chime, a fanfare), so that it stands out of the tools' and the stove's steady noise.
    /// </summary>
    public float LoopDuck { get; private set; } = 1f;

    /// <summary>
    /// The least gain the master limiter applied during the last <see cref="Mix"/> (1 when it did not
    /// have to turn anything down): how hard stacked voices pushed the mix.
    /// </summary>
    public float LimiterLeastGain => _limiter.LeastGain;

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
        var voice = new Voice(sound, player, vol, p, Math.Max(0f, delay), _runtime.Time.Time) { DelayLeft = Math.Max(0f, delay), StartClock = _runtime.Time.UnscaledTimeD };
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
        float duckTo = 1f;
        foreach (var v in _voices)
            if (v.State == VoiceState.Playing && !v.Loop && v.DelayLeft <= 0f && v.Player.DuckLoopsTo < 1f && v.Position < v.Player.DuckSeconds)
                duckTo = Math.Min(duckTo, Math.Max(0f, v.Player.DuckLoopsTo));
        LoopDuck = MoveTowards(LoopDuck, duckTo, dt / (duckTo < LoopDuck ? DuckAttackSeconds : DuckReleaseSeconds));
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
    /// last block left it (so starts, stops, fades, volume changes, ducking and mute never click),
    /// then the master limiter, which turns the whole mix down for a moment where stacked voices
    /// would pass <see cref="LimiterCeiling"/> (looking 1.5 ms ahead, so it is down before the peak
    /// arrives), instead of clipping or bending the waveform.
    /// </summary>
    public void Mix(Span<float> output, int sampleRate)
    {
        output.Clear();
        int n = output.Length;
        if (n == 0) return;
        float master = Levels.Gain * _duck;
        float masterStart = _lastMaster < 0f ? master : _lastMaster;
        _lastMaster = master;

        float loopDuck = LoopDuck;
        float loopDuckStart = _lastLoopDuck < 0f ? loopDuck : _lastLoopDuck;
        _lastLoopDuck = loopDuck;
        // A host mixes a block only when its device has room, every few frames: the voices started
        // since the last block keep their distance in time inside this one, instead of all starting
        // on its first sample (grains landing a frame apart would stack into one loud click).
        double since = _lastMixClock;
        _lastMixClock = _runtime.Time.UnscaledTimeD;
        foreach (var v in _voices) MixVoice(v, output, sampleRate, since, masterStart, master, loopDuckStart, loopDuck);
        foreach (var v in _draining) MixVoice(v, output, sampleRate, since, masterStart, master, loopDuckStart, loopDuck);
        float blockSeconds = n / (float)sampleRate;
        _draining.RemoveAll(v =>
        {
            v.DrainSeconds += blockSeconds;
            return v.MixDone || (v.Mixed && v.LastGain <= 0f) || v.DrainSeconds > MaxDrainSeconds;
        });

        _limiter.Process(output, sampleRate);
    }

    private static void MixVoice(Voice v, Span<float> output, int sampleRate, double lastMixClock, float masterStart, float masterEnd, float loopDuckStart, float loopDuckEnd)
    {
        if (v.Loop)
        {
            // The duck rides on the master's ramp, so it too changes smoothly across the block.
            masterStart *= loopDuckStart;
            masterEnd *= loopDuckEnd;
        }
        if (v.MixDone) return;
        var samples = v.Sound.Samples;
        int len = samples.Length;
        int n = output.Length;
        float gainEnd = v.EffectiveVolume;
        // A loop's first block rises from silence: its fade-in has already moved by a frame when the
        // mixer first meets it. A one-shot starts at its level, its own first samples being silence.
        float gainStart = v.Mixed ? v.LastGain : v.Loop ? 0f : gainEnd;
        if (v.DelaySamples < 0)
        {
            int onset = double.IsNaN(lastMixClock) ? 0 : (int)Math.Clamp((v.StartClock - lastMixClock) * sampleRate, 0, n - 1);
            v.DelaySamples = (int)(v.Delay * sampleRate) + onset;
        }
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

    /// <summary>
    /// The master's peak limiter. Each sample waits in a short delay line while the gain is worked out
    /// from the loudest sample still to come, so the gain is already down when a peak leaves; the level
    /// it answers to is held a moment and then falls back over <see cref="LimiterReleaseSeconds"/>, so
    /// a held loud chord is turned down evenly instead of being flattened crest by crest. Its last
    /// resort, a soft knee above the ceiling, only ever catches the little the smoothing lets through.
    /// </summary>
    private sealed class Limiter
    {
        private float[] _ring = Array.Empty<float>();
        private int _at;
        private int _rate;
        private float _gain = 1f;
        private float _level;
        private int _hold, _holdLeft;
        private float _attack, _release;

        public float LeastGain { get; private set; } = 1f;

        public void Process(Span<float> io, int sampleRate)
        {
            if (sampleRate != _rate) Reset(sampleRate);
            int len = _ring.Length;
            float least = 1f;
            for (int i = 0; i < io.Length; i++)
            {
                float x = io[i];
                // The sample leaving now and every one behind it, up to the one arriving.
                float ahead = Math.Abs(x);
                for (int k = 0; k < len; k++) ahead = Math.Max(ahead, Math.Abs(_ring[k]));
                float delayed = _ring[_at];
                _ring[_at] = x;
                _at = _at + 1 == len ? 0 : _at + 1;
                if (ahead >= _level) { _level = ahead; _holdLeft = _hold; }
                else if (_holdLeft > 0) _holdLeft--;
                else _level = ahead + (_level - ahead) * (1f - _release);
                float want = _level > LimiterCeiling ? LimiterCeiling / _level : 1f;
                _gain = want < _gain ? _gain + (want - _gain) * _attack : want;
                least = Math.Min(least, _gain);
                io[i] = Knee(delayed * _gain);
            }
            LeastGain = least;
        }

        private void Reset(int sampleRate)
        {
            _rate = sampleRate;
            _ring = new float[Math.Max(1, (int)MathF.Round(LimiterLookaheadSeconds * sampleRate))];
            _at = 0;
            _gain = 1f;
            _level = 0f;
            _hold = (int)(LimiterHoldSeconds * sampleRate);
            _holdLeft = 0;
            // Down within the look-ahead (to 2 % of the way), back up with the release's time constant.
            _attack = 1f - MathF.Exp(-4f / _ring.Length);
            _release = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * sampleRate));
        }

        // Linear up to the ceiling, then bending smoothly towards ±1.
        private static float Knee(float x)
        {
            float a = Math.Abs(x);
            if (a <= LimiterCeiling) return x;
            float room = 1f - LimiterCeiling;
            float over = (a - LimiterCeiling) / room;
            return Math.Sign(x) * (LimiterCeiling + room * (over / (1f + over)));
        }
    }
}
