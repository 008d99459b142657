namespace Brewhouse.Game.Sounds;

/// <summary>
/// How loud a sound is to a listener, in the figures the kitchen's loudness plan is written in:
/// the loudest 50 ms, A-weighted, in dBFS (a full-scale 1 kHz sine reads −3), which is what the ear
/// takes a short cue's level to be; plus the plain peak and RMS, the share of the energy below a
/// frequency (sub-bass a laptop cannot play), and the first transient's peak.
/// </summary>
public static class Loudness
{
    /// <summary>The window the short-term loudness is taken over.</summary>
    public const float WindowSeconds = 0.05f;

    /// <summary>Decibels of an amplitude (or an RMS); silence reads −200.</summary>
    public static float Db(float amplitude) => amplitude <= 1e-10f ? -200f : 20f * MathF.Log10(amplitude);

    public static float Gain(float db) => MathF.Pow(10f, db / 20f);

    public static float Peak(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (var x in s) m = Math.Max(m, Math.Abs(x));
        return m;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0f;
        double sum = 0;
        foreach (var x in s) sum += (double)x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// The samples through the standard A-weighting curve (0 dB at 1 kHz). A loop is filtered as the
    /// round it is: one pass settles the filters, the second is kept, so its start hears its end.
    /// </summary>
    public static float[] AWeighted(ReadOnlySpan<float> s, bool loop = false)
    {
        var a = new AWeighting();
        if (loop) foreach (var x in s) a.Process(x);
        var y = new float[s.Length];
        for (int i = 0; i < s.Length; i++) y[i] = a.Process(s[i]);
        return y;
    }

    /// <summary>The loudest <see cref="WindowSeconds"/>, A-weighted, in dBFS: the level the plan sets.</summary>
    public static float LoudestWindowDb(ReadOnlySpan<float> s, int sampleRate, bool loop = false) =>
        Db(LoudestWindowRms(AWeighted(s, loop), sampleRate, loop));

    /// <summary>Below this a laptop's speakers give next to nothing (a 4th-order high-pass models them).</summary>
    public const float LaptopLowHz = 250f;

    /// <summary>
    /// The loudest 50 ms, A-weighted, as a laptop's small speakers would play it: the same figure after
    /// a 24 dB-per-octave cut below <see cref="LaptopLowHz"/>. A cue that drops far here is heard on
    /// a desk's speakers and lost on a laptop's.
    /// </summary>
    public static float LaptopLoudestWindowDb(ReadOnlySpan<float> s, int sampleRate, bool loop = false)
    {
        var y = s.ToArray();
        Synth.HighPass4(y, LaptopLowHz, round: loop);
        return LoudestWindowDb(y, sampleRate, loop);
    }

    /// <summary>The largest RMS over any <see cref="WindowSeconds"/> (or <paramref name="window"/> seconds; 5 ms steps; a loop's windows wrap round).</summary>
    public static float LoudestWindowRms(ReadOnlySpan<float> s, int sampleRate, bool loop = false, float window = WindowSeconds)
    {
        int w = Math.Max(1, (int)(window * sampleRate));
        int hop = Math.Max(1, sampleRate / 200);
        int n = s.Length;
        // Running sums of squares, so every window costs the same.
        var sq = new double[n + 1];
        for (int i = 0; i < n; i++) sq[i + 1] = sq[i] + (double)s[i] * s[i];
        if (n <= w) return (float)Math.Sqrt(sq[n] / Math.Max(1, n));
        double best = 0;
        int last = loop ? n - 1 : n - w;
        for (int start = 0; start <= last; start += hop)
        {
            int end = start + w;
            double e = end <= n ? sq[end] - sq[start] : sq[n] - sq[start] + sq[end - n];
            best = Math.Max(best, e);
        }
        return (float)Math.Sqrt(best / w);
    }

    /// <summary>Share of the energy at frequencies below <paramref name="hz"/>, from the whole sound's spectrum.</summary>
    public static float ShareBelow(ReadOnlySpan<float> s, int sampleRate, float hz)
    {
        var power = PowerSpectrum(s, out int size);
        double below = 0, all = 0;
        for (int k = 1; k < power.Length; k++)
        {
            all += power[k];
            if (k * (double)sampleRate / size < hz) below += power[k];
        }
        return all <= 0 ? 0f : (float)(below / all);
    }

    /// <summary>The spectrum's centre of mass in Hz (DC left out).</summary>
    public static float Centroid(ReadOnlySpan<float> s, int sampleRate)
    {
        var power = PowerSpectrum(s, out int size);
        double m = 0, all = 0;
        for (int k = 1; k < power.Length; k++)
        {
            all += power[k];
            m += power[k] * k * (double)sampleRate / size;
        }
        return all <= 0 ? 0f : (float)(m / all);
    }

    /// <summary>Share of the energy between two frequencies.</summary>
    public static float ShareBetween(ReadOnlySpan<float> s, int sampleRate, float lowHz, float highHz) =>
        ShareBelow(s, sampleRate, highHz) - ShareBelow(s, sampleRate, lowHz);

    /// <summary>
    /// How far apart two sounds' spectral shapes are: the RMS difference, in dB, of their third-octave
    /// band levels from 100 Hz to 16 kHz, each sound's levels taken relative to its own total, so
    /// loudness does not count, only where the energy lies. Unlike sounds read tens of dB apart; the
    /// kitchen's two waters, the hose and the pour, about 7.
    /// </summary>
    public static float SpectralDistanceDb(ReadOnlySpan<float> a, ReadOnlySpan<float> b, int sampleRate)
    {
        var la = ThirdOctaveDb(a, sampleRate);
        var lb = ThirdOctaveDb(b, sampleRate);
        double sum = 0;
        for (int i = 0; i < la.Length; i++) sum += (la[i] - lb[i]) * (la[i] - lb[i]);
        return (float)Math.Sqrt(sum / la.Length);
    }

    // Third-octave band levels from 100 Hz to 16 kHz, in dB relative to the sum of the bands (a floor
    // 60 dB down keeps an empty band from counting for more than a very quiet one).
    private static double[] ThirdOctaveDb(ReadOnlySpan<float> s, int sampleRate)
    {
        var power = PowerSpectrum(s, out int size);
        const int bands = 23; // 100 Hz · 2^(k/3), k = 0..22: up to 16 kHz
        var e = new double[bands];
        for (int k = 1; k < power.Length; k++)
        {
            double f = k * (double)sampleRate / size;
            int band = (int)Math.Floor(3 * Math.Log2(f / 100.0) + 0.5);
            if (band >= 0 && band < bands) e[band] += power[k];
        }
        double all = e.Sum();
        var db = new double[bands];
        for (int i = 0; i < bands; i++) db[i] = 10 * Math.Log10(Math.Max(e[i] / Math.Max(all, 1e-30), 1e-6));
        return db;
    }

    /// <summary>
    /// Where the first transient is: the first sample that reaches a tenth of the sound's peak, and the
    /// window of a few milliseconds from just before it in which its peak is looked for.
    /// </summary>
    public static (int From, int To) FirstTransientWindow(ReadOnlySpan<float> s, int sampleRate)
    {
        int onset = Onset(s);
        int from = Math.Max(0, onset - sampleRate / 500);
        int to = Math.Min(s.Length, onset + sampleRate / 200);
        return (from, to);
    }

    /// <summary>The first sample that reaches a tenth of the sound's peak: where its first transient rises.</summary>
    public static int Onset(ReadOnlySpan<float> s)
    {
        float peak = Peak(s);
        int i = 0;
        while (i < s.Length && Math.Abs(s[i]) < 0.1f * peak) i++;
        return i;
    }

    /// <summary>Peak of <paramref name="s"/> within the first transient of <paramref name="design"/> (the same sound before its edges were faded).</summary>
    public static float FirstTransientPeak(ReadOnlySpan<float> s, ReadOnlySpan<float> design, int sampleRate)
    {
        var (from, to) = FirstTransientWindow(design, sampleRate);
        return Peak(s[from..Math.Min(to, s.Length)]);
    }

    // |X(k)|² for k up to the Nyquist bin, over the sound zero-padded to a power of two.
    private static double[] PowerSpectrum(ReadOnlySpan<float> s, out int size)
    {
        size = 1;
        while (size < s.Length) size <<= 1;
        var re = new double[size];
        var im = new double[size];
        for (int i = 0; i < s.Length; i++) re[i] = s[i];
        Fft(re, im);
        var p = new double[size / 2 + 1];
        for (int k = 0; k < p.Length; k++) p[k] = re[k] * re[k] + im[k] * im[k];
        return p;
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double xr = re[b] * cr - im[b] * ci, xi = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                    double t = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = t;
                }
            }
        }
    }
}

/// <summary>
/// The A-weighting curve as a chain of filters at 44.1 kHz: its double pole at 20.6 Hz, single poles
/// at 107.7 and 737.9 Hz, and a double pole at 12.2 kHz, scaled to 0 dB at 1 kHz.
/// </summary>
public struct AWeighting
{
    private static readonly float Scale = MeasureScale();

    private Biquad _low, _p2, _p3, _high;

    public AWeighting()
    {
        _low = Biquad.HighPass(20.6f, 0.5f);
        _p2 = Biquad.FirstOrderHighPass(107.7f);
        _p3 = Biquad.FirstOrderHighPass(737.9f);
        _high = Biquad.LowPass(12194f, 0.5f);
    }

    public float Process(float x) => Scale * _high.Process(_p3.Process(_p2.Process(_low.Process(x))));

    private static float MeasureScale()
    {
        var a = new AWeighting();
        var osc = new Oscillator();
        double sum = 0;
        int n = Synth.Rate / 2, settle = Synth.Rate / 10;
        for (int i = 0; i < n; i++)
        {
            float y = a._high.Process(a._p3.Process(a._p2.Process(a._low.Process(osc.Sine(1000f)))));
            if (i >= settle) sum += y * y;
        }
        return (float)(Math.Sqrt(0.5) / Math.Sqrt(sum / (n - settle)));
    }
}
