namespace Brewhouse.Game.Sounds;

/// <summary>
/// The building blocks the kitchen's sounds are made from: noise, oscillators, envelopes, filters,
/// and the finishing steps (normalising, soft edges, seamless loops). Everything is deterministic:
/// a sound made twice is the same sound.
/// </summary>
public static class Synth
{
    /// <summary>Sample rate of every synthesised sound.</summary>
    public const int Rate = 44100;

    public const float TwoPi = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[Math.Max(2, (int)(seconds * Rate))];

    public static int At(float seconds) => (int)(seconds * Rate);

    // ---- envelopes ---------------------------------------------------------------------------

    /// <summary>A quick linear attack then an exponential decay with time constant <paramref name="decay"/>.</summary>
    public static float Strike(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, hold at 1, then release to 0, each linear-in-gain with a smooth (raised cosine) shape.</summary>
    public static float Gate(float t, float attack, float hold, float release)
    {
        if (t < 0f) return 0f;
        if (t < attack) return Smooth(t / attack);
        t -= attack;
        if (t < hold) return 1f;
        t -= hold;
        if (t < release) return Smooth(1f - t / release);
        return 0f;
    }

    /// <summary>0 → 1 with zero slope at both ends.</summary>
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
    }

    // ---- finishing ---------------------------------------------------------------------------

    /// <summary>Scales the samples so the largest magnitude is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var x in s) max = Math.Max(max, Math.Abs(x));
        if (max <= 1e-9f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>Short raised-cosine ramps at both ends, so a one-shot starts and ends at silence.</summary>
    public static float[] SoftEdges(float[] s, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int a = Math.Min(s.Length / 2, Math.Max(1, At(inSeconds)));
        int b = Math.Min(s.Length / 2, Math.Max(1, At(outSeconds)));
        for (int i = 0; i < a; i++) s[i] *= Smooth(i / (float)a);
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= Smooth(i / (float)b);
        return s;
    }

    /// <summary>
    /// A seamless loop of <paramref name="length"/> samples from <paramref name="raw"/>, which must hold
    /// <paramref name="length"/> + <paramref name="crossfade"/>: the run past the end is faded into the
    /// start with equal power, so the sample after the last one is the one that followed it in the raw.
    /// </summary>
    public static float[] Loop(float[] raw, int length, int crossfade)
    {
        if (raw.Length < length + crossfade) throw new ArgumentException("The raw run is too short for its crossfade.");
        var s = new float[length];
        Array.Copy(raw, s, length);
        for (int i = 0; i < crossfade; i++)
        {
            float w = i / (float)crossfade;
            float tail = MathF.Cos(w * MathF.PI * 0.5f), head = MathF.Sin(w * MathF.PI * 0.5f);
            s[i] = raw[length + i] * tail + raw[i] * head;
        }
        return s;
    }

    /// <summary>Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="dst"/> from sample <paramref name="offset"/>.</summary>
    public static void Add(float[] dst, float[] src, int offset, float gain = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
    }
}

/// <summary>White noise in [-1, 1] from a small xorshift generator: cheap and repeatable.</summary>
public struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;

    public float Range(float min, float max) => min + (max - min) * Unit();
}

/// <summary>Pink-ish noise (−3 dB per octave), from white noise through a bank of one-pole filters.</summary>
public struct PinkNoise
{
    private Noise _white;
    private float _b0, _b1, _b2;

    public PinkNoise(uint seed) { _white = new Noise(seed); _b0 = _b1 = _b2 = 0f; }

    public float Next()
    {
        float w = _white.Next();
        _b0 = 0.99765f * _b0 + w * 0.0990460f;
        _b1 = 0.96300f * _b1 + w * 0.2965164f;
        _b2 = 0.57000f * _b2 + w * 1.0526913f;
        return (_b0 + _b1 + _b2 + w * 0.1848f) * 0.2f;
    }
}

/// <summary>Brown (red) noise: leaky integrated white noise, −6 dB per octave; a rumble.</summary>
public struct BrownNoise
{
    private Noise _white;
    private float _y;

    public BrownNoise(uint seed) { _white = new Noise(seed); _y = 0f; }

    public float Next()
    {
        _y = 0.995f * _y + 0.06f * _white.Next();
        return _y;
    }
}

/// <summary>A one-pole low-pass (and, by subtraction, high-pass) filter.</summary>
public struct OnePole
{
    private float _a, _z;

    public OnePole(float cutoff) { _a = 0f; _z = 0f; SetCutoff(cutoff); }

    public void SetCutoff(float cutoff) => _a = 1f - MathF.Exp(-Synth.TwoPi * Math.Clamp(cutoff, 1f, Synth.Rate * 0.49f) / Synth.Rate);

    public float LowPass(float x) => _z += _a * (x - _z);

    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>A two-pole (biquad) filter after the well-known audio cookbook formulas.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(float f, float q = 0.707f) { var b = new Biquad(); b.SetLowPass(f, q); return b; }
    public static Biquad HighPass(float f, float q = 0.707f) { var b = new Biquad(); b.SetHighPass(f, q); return b; }
    public static Biquad BandPass(float f, float q = 1f) { var b = new Biquad(); b.SetBandPass(f, q); return b; }

    public void SetLowPass(float f, float q = 0.707f)
    {
        var (cos, alpha) = Prep(f, q);
        Set((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float f, float q = 0.707f)
    {
        var (cos, alpha) = Prep(f, q);
        Set((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>Band-pass with 0 dB peak gain.</summary>
    public void SetBandPass(float f, float q = 1f)
    {
        var (cos, alpha) = Prep(f, q);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    private static (float Cos, float Alpha) Prep(float f, float q)
    {
        float w = Synth.TwoPi * Math.Clamp(f, 10f, Synth.Rate * 0.45f) / Synth.Rate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * Math.Max(0.05f, q)));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    // Transposed direct form II: keeps its state sane when the coefficients move during a sweep.
    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// <summary>A phase-accumulating oscillator; the frequency may change every sample without clicks.</summary>
public struct Oscillator
{
    private float _phase; // in cycles, [0, 1)

    public Oscillator(float phase = 0f) => _phase = phase - MathF.Floor(phase);

    private float Advance(float frequency)
    {
        float p = _phase;
        _phase += frequency / Synth.Rate;
        _phase -= MathF.Floor(_phase);
        return p;
    }

    public float Sine(float frequency) => MathF.Sin(Synth.TwoPi * Advance(frequency));

    public float Triangle(float frequency)
    {
        float p = Advance(frequency);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    /// <summary>A sawtooth with its jump smoothed (polyBLEP), so high notes do not alias harshly.</summary>
    public float Saw(float frequency)
    {
        float dt = frequency / Synth.Rate;
        float p = Advance(frequency);
        float s = 2f * p - 1f;
        if (p < dt) { float t = p / dt; s -= t + t - t * t - 1f; }
        else if (p > 1f - dt) { float t = (p - 1f) / dt; s -= t * t + t + t + 1f; }
        return s;
    }
}
