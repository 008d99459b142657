using System.Diagnostics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Sounds;

/// <summary>
/// Every sound of the kitchen, synthesised in code when first asked for (no recordings, nothing to
/// license). The assets are immutable, so one set serves every game in the process (<see cref="Shared"/>);
/// making them all takes a few tens of milliseconds (see the bench's quick-sound mode).
/// Loops are cut seamlessly; one-shots start and end in silence.
/// </summary>
public sealed class KitchenSounds
{
    private static readonly Lazy<KitchenSounds> _shared = new(() => new KitchenSounds(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The process's one set of kitchen sounds.</summary>
    public static KitchenSounds Shared => _shared.Value;

    /// <summary>Milliseconds the last <see cref="KitchenSounds"/> took to synthesise.</summary>
    public double SynthesisMilliseconds { get; }

    // Sanitation.
    public Sound SoapSpray { get; private set; } = null!;
    public Sound WaterJet { get; private set; } = null!;
    public Sound BubblePop { get; private set; } = null!;
    public Sound CleanDing { get; private set; } = null!;
    public Sound Sparkle { get; private set; } = null!;
    // Stove.
    public Sound KnobClick { get; private set; } = null!;
    public Sound GasIgnite { get; private set; } = null!;
    public Sound GasFlame { get; private set; } = null!;
    public Sound Boil { get; private set; } = null!;
    public Sound SackSplash { get; private set; } = null!;
    // Malt.
    public Sound MaltGrain { get; private set; } = null!;
    public Sound MaltRattle { get; private set; } = null!;
    // Bottling and pouring.
    public Sound CapPress { get; private set; } = null!;
    public Sound Glug { get; private set; } = null!;
    public Sound BeerStream { get; private set; } = null!;
    public Sound Fizz { get; private set; } = null!;
    // Praise and the end.
    public Sound ChimeWellDone { get; private set; } = null!;
    public Sound ChimePerfect { get; private set; } = null!;
    public Sound Fanfare { get; private set; } = null!;

    public KitchenSounds()
    {
        long start = Stopwatch.GetTimestamp();
        // Independent recipes: made side by side.
        Action[] makers =
        {
            () => SoapSpray = MakeSoapSpray(), () => WaterJet = MakeWaterJet(), () => BubblePop = MakeBubblePop(),
            () => CleanDing = MakeCleanDing(), () => Sparkle = MakeSparkle(), () => KnobClick = MakeKnobClick(),
            () => GasIgnite = MakeGasIgnite(), () => GasFlame = MakeGasFlame(), () => Boil = MakeBoil(),
            () => SackSplash = MakeSackSplash(), () => MaltGrain = MakeMaltGrain(), () => MaltRattle = MakeMaltRattle(),
            () => CapPress = MakeCapPress(), () => Glug = MakeGlug(), () => BeerStream = MakeBeerStream(),
            () => Fizz = MakeFizz(), () => ChimeWellDone = MakeChimeWellDone(), () => ChimePerfect = MakeChimePerfect(),
            () => Fanfare = MakeFanfare(),
        };
        Parallel.Invoke(makers);
        SynthesisMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Every sound, in a fixed order (for rendering them all, and for tests).</summary>
    public IReadOnlyList<Sound> All => new[]
    {
        SoapSpray, WaterJet, BubblePop, CleanDing, Sparkle, KnobClick, GasIgnite, GasFlame, Boil, SackSplash,
        MaltGrain, MaltRattle, CapPress, Glug, BeerStream, Fizz, ChimeWellDone, ChimePerfect, Fanfare,
    };

    // ---- helpers -------------------------------------------------------------------------------

    private const int LoopCrossfade = Synth.Rate / 5; // 0.2 s

    private static Sound OneShot(string name, float[] s, float peak) =>
        new(name, Synth.SoftEdges(Synth.Normalize(s, peak), outSeconds: Math.Min(0.08f, s.Length / (float)Synth.Rate * 0.1f)), Synth.Rate);

    private static Sound LoopOf(string name, float[] raw, float seconds, float peak) =>
        new(name, Synth.Normalize(Synth.Loop(raw, Synth.At(seconds), LoopCrossfade), peak), Synth.Rate, loop: true);

    private static float[] RawLoop(float seconds) => new float[Synth.At(seconds) + LoopCrossfade];

    // A struck bell or bar: partials at ratios of the note, each decaying on its own.
    private static void Bell(float[] dst, float start, float freq, float amp, float decay, ReadOnlySpan<(float Ratio, float Amp, float Decay)> partials)
    {
        int from = Synth.At(start);
        int len = Math.Min(dst.Length - from, Synth.At(decay * 7f));
        Span<float> ph = stackalloc float[partials.Length];
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Synth.Rate;
            float attack = Math.Min(1f, t / 0.002f);
            float s = 0f;
            for (int p = 0; p < partials.Length; p++)
            {
                var (ratio, a, d) = partials[p];
                // Partials past the top of hearing would fold back down as harsh aliases.
                if (freq * ratio > 16000f) continue;
                s += a * MathF.Sin(Synth.TwoPi * freq * ratio * t) * MathF.Exp(-t / (decay * d));
            }
            dst[from + i] += amp * attack * s;
        }
    }

    private static readonly (float, float, float)[] Glock = { (1f, 1f, 1f), (2.0f, 0.28f, 0.45f), (3.0f, 0.1f, 0.3f), (4.16f, 0.07f, 0.2f) };
    private static readonly (float, float, float)[] Tink = { (1f, 1f, 1f), (2.76f, 0.3f, 0.5f), (5.4f, 0.12f, 0.3f) };

    // A short bright tick: a noise burst through a resonant band, with a tiny ring.
    private static void Tick(float[] dst, int at, ref Noise noise, float band, float q, float ring, float amp, float decay = 0.0015f)
    {
        var bp = Biquad.BandPass(band, q);
        var osc = new Oscillator();
        int len = Math.Min(dst.Length - at, Synth.At(decay * 10f + 0.01f));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Synth.Rate;
            float e = MathF.Exp(-t / decay);
            float s = bp.Process(noise.Next() * e) * 3f + 0.35f * osc.Sine(ring) * MathF.Exp(-t / (decay * 3f));
            dst[at + i] += amp * s;
        }
    }

    // A liquid bubble: a sine whose pitch rises as it decays.
    private static void Blip(float[] dst, int at, float f0, float rise, float life, float amp)
    {
        var osc = new Oscillator();
        int len = Math.Min(dst.Length - at, Synth.At(life));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Synth.Rate;
            float x = t / life;
            float f = f0 * (1f + rise * x);
            float e = Math.Min(1f, t / 0.003f) * (1f - x) * (1f - x);
            dst[at + i] += amp * e * osc.Sine(f);
        }
    }

    // ---- sanitation ------------------------------------------------------------------------------

    // A pump-spray hiss that swells with each squeeze of the trigger (2.5 squeezes a second).
    private static Sound MakeSoapSpray()
    {
        const float len = 2.4f, period = 0.4f;
        var s = RawLoop(len);
        var n = new Noise(11);
        var hp = Biquad.HighPass(2500f);
        var bp = Biquad.BandPass(6500f, 0.8f);
        var flutter = new OnePole(9f);
        var fn = new Noise(12);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float pt = t % period;
            float pulse = (1f - MathF.Exp(-pt / 0.02f)) * MathF.Exp(-pt / 0.2f);
            float env = 0.45f + 0.9f * pulse + 0.25f * flutter.LowPass(fn.Next());
            float x = n.Next();
            s[i] = env * (0.6f * hp.Process(x) + 0.8f * bp.Process(x));
        }
        return LoopOf("soap spray", s, len, 0.5f);
    }

    // The hose's jet hitting things: a broad splash bed, splatter grains and a few droplets.
    private static Sound MakeWaterJet()
    {
        const float len = 3f;
        var s = RawLoop(len);
        var pink = new PinkNoise(21);
        var lp = Biquad.LowPass(3800f);
        var hp = Biquad.HighPass(250f);
        var n = new Noise(22);
        var gran = new Noise(23);
        var bp = Biquad.BandPass(1800f, 1.2f);
        var wob = new OnePole(4f);
        float grain = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // Splatter: a band of noise whose loudness jumps at random, many times a second.
            if (gran.Unit() < 60f / Synth.Rate) grain = 0.4f + gran.Unit();
            grain *= 0.9993f;
            if ((i & 255) == 0) bp.SetBandPass(1400f + 1200f * gran.Unit(), 1.2f);
            float bed = hp.Process(lp.Process(pink.Next())) * (1f + 0.3f * wob.LowPass(n.Next() * 4f));
            s[i] = 1.4f * bed + 0.9f * grain * bp.Process(n.Next());
        }
        var drops = new Noise(24);
        for (int k = 0; k < (int)(len * 14f); k++)
            Blip(s, (int)(drops.Unit() * (s.Length - 2000)), drops.Range(1100f, 2600f), 0.5f, drops.Range(0.008f, 0.02f), drops.Range(0.05f, 0.18f));
        return LoopOf("water jet", s, len, 0.5f);
    }

    // A soap bubble bursting: a tiny bright pip with a puff of air.
    private static Sound MakeBubblePop()
    {
        var s = Synth.Buffer(0.06f);
        var n = new Noise(31);
        var hp = Biquad.HighPass(3000f);
        var osc = new Oscillator();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = 1500f + 2200f * Math.Min(1f, t / 0.012f);
            float tone = osc.Sine(f) * Synth.Strike(t, 0.0006f, 0.007f);
            float puff = hp.Process(n.Next()) * Synth.Strike(t, 0.0003f, 0.003f);
            s[i] = tone + 0.6f * puff;
        }
        return OneShot("bubble pop", s, 0.55f);
    }

    // A piece turning clean: one soft glockenspiel note (the cue plays them up a scale).
    private static Sound MakeCleanDing()
    {
        var s = Synth.Buffer(1.3f);
        Bell(s, 0f, 1568f, 1f, 0.28f, Glock);
        return OneShot("clean ding", s, 0.45f);
    }

    // All clean: a rising shower of tiny bells over a breath of air.
    private static Sound MakeSparkle()
    {
        var s = Synth.Buffer(2f);
        var r = new Noise(51);
        for (int k = 0; k < 16; k++)
        {
            float at = k * 0.055f + r.Range(0f, 0.02f);
            float f = 2000f * MathF.Pow(2f, k / 8f) * r.Range(0.97f, 1.03f);
            Bell(s, at, f, 0.6f * (1f - k / 22f), 0.14f, Tink);
        }
        var n = new Noise(52);
        var hp = Biquad.HighPass(7000f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            s[i] += 0.08f * hp.Process(n.Next()) * Synth.Gate(t, 0.3f, 0.2f, 0.8f);
        }
        return OneShot("sparkle", s, 0.5f);
    }

    // ---- stove -----------------------------------------------------------------------------------

    // The knob's detent: two crisp clicks a few milliseconds apart.
    private static Sound MakeKnobClick()
    {
        var s = Synth.Buffer(0.09f);
        var n = new Noise(61);
        Tick(s, 0, ref n, 3200f, 3f, 1900f, 1f, 0.0012f);
        Tick(s, Synth.At(0.028f), ref n, 2600f, 3f, 1700f, 0.7f, 0.0012f);
        return OneShot("knob click", s, 0.6f);
    }

    // The burner lighting: igniter ticks, then a soft whoomp as the gas catches.
    private static Sound MakeGasIgnite()
    {
        var s = Synth.Buffer(1.1f);
        var n = new Noise(71);
        Tick(s, 0, ref n, 4500f, 3f, 5200f, 0.7f, 0.001f);
        Tick(s, Synth.At(0.09f), ref n, 4500f, 3f, 5200f, 0.6f, 0.001f);
        var lp = Biquad.LowPass(300f, 0.9f);
        var thump = new Oscillator();
        const float t0 = 0.18f;
        for (int i = Synth.At(t0); i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate - t0;
            if ((i & 63) == 0)
            {
                float cutoff = t < 0.12f ? 200f + 2000f * (t / 0.12f) : 900f + 1300f * MathF.Exp(-(t - 0.12f) / 0.15f);
                lp.SetLowPass(cutoff, 0.9f);
            }
            float env = Synth.Gate(t, 0.06f, 0.05f, 0.8f) * (0.45f + 0.55f * MathF.Exp(-t / 0.25f));
            float body = lp.Process(n.Next()) * env;
            float low = thump.Sine(60f - 15f * Math.Min(1f, t / 0.2f)) * Synth.Strike(t, 0.01f, 0.12f);
            s[i] += 1.2f * body + 0.5f * low;
        }
        return OneShot("gas ignite", s, 0.6f);
    }

    // The lit burner: a soft, fluttering roar.
    private static Sound MakeGasFlame()
    {
        const float len = 3f;
        var s = RawLoop(len);
        var brown = new BrownNoise(81);
        var n = new Noise(82);
        var lp = Biquad.LowPass(700f);
        var bp = Biquad.BandPass(1500f, 0.8f);
        var flutter = new OnePole(6f);
        var fn = new Noise(83);
        for (int i = 0; i < s.Length; i++)
        {
            float f = 1f + 0.35f * flutter.LowPass(fn.Next() * 3f);
            s[i] = f * (2.5f * lp.Process(brown.Next()) + 0.25f * bp.Process(n.Next()));
        }
        return LoopOf("gas flame", s, len, 0.4f);
    }

    // A rolling boil: bubbles of every size over a low rumble.
    private static Sound MakeBoil()
    {
        const float len = 4f;
        var s = RawLoop(len);
        var brown = new BrownNoise(91);
        var lp = Biquad.LowPass(260f);
        for (int i = 0; i < s.Length; i++) s[i] = 0.6f * lp.Process(brown.Next());
        var r = new Noise(92);
        for (int k = 0; k < (int)(len * 34f); k++)
            Blip(s, (int)(r.Unit() * (s.Length - 4000)), r.Range(180f, 650f), 0.6f, r.Range(0.03f, 0.07f), r.Range(0.15f, 0.7f));
        for (int k = 0; k < (int)(len * 3f); k++)
            Blip(s, (int)(r.Unit() * (s.Length - 8000)), r.Range(110f, 200f), 0.8f, r.Range(0.09f, 0.15f), r.Range(0.6f, 1f));
        var soft = Biquad.LowPass(3000f);
        for (int i = 0; i < s.Length; i++) s[i] = soft.Process(s[i]);
        return LoopOf("boil", s, len, 0.5f);
    }

    // The sack plunging into the wort: a falling splash, a deep bloop, droplets raining back.
    private static Sound MakeSackSplash()
    {
        var s = Synth.Buffer(1f);
        var n = new Noise(101);
        var lp = Biquad.LowPass(4000f);
        var bloop = new Oscillator();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            if ((i & 63) == 0) lp.SetLowPass(500f + 3500f * MathF.Exp(-t / 0.12f));
            float splash = lp.Process(n.Next()) * Synth.Strike(t, 0.005f, 0.16f);
            float low = bloop.Sine(180f - 90f * Math.Min(1f, t / 0.15f)) * Synth.Strike(t, 0.01f, 0.1f);
            s[i] = splash + 0.6f * low;
        }
        var r = new Noise(102);
        for (int k = 0; k < 12; k++)
        {
            float at = r.Range(0.12f, 0.8f);
            Blip(s, Synth.At(at), r.Range(700f, 2200f), 0.6f, r.Range(0.015f, 0.035f), 0.25f * (1f - at));
        }
        return OneShot("sack splash", s, 0.65f);
    }

    // ---- malt ------------------------------------------------------------------------------------

    // One grain (or a few) landing in the sack: dry ticks that bounce once or twice.
    private static Sound MakeMaltGrain()
    {
        var s = Synth.Buffer(0.06f);
        var n = new Noise(111);
        Tick(s, 0, ref n, 2600f, 2f, 3800f, 1f);
        Tick(s, Synth.At(0.013f), ref n, 3200f, 2f, 4300f, 0.5f);
        Tick(s, Synth.At(0.027f), ref n, 2900f, 2f, 4000f, 0.25f);
        return OneShot("malt grain", s, 0.5f);
    }

    // A stream of malt pouring: dense ticks over a dry rustle.
    private static Sound MakeMaltRattle()
    {
        const float len = 2f;
        var s = RawLoop(len);
        var n = new Noise(121);
        var bp = Biquad.BandPass(2200f, 0.7f);
        for (int i = 0; i < s.Length; i++) s[i] = 0.25f * bp.Process(n.Next());
        var r = new Noise(122);
        for (int k = 0; k < (int)(len * 110f); k++)
        {
            int at = (int)(r.Unit() * (s.Length - 1500));
            float a = r.Unit();
            Tick(s, at, ref n, r.Range(1800f, 4200f), 2f, r.Range(2500f, 5500f), 0.2f + 0.8f * a * a, 0.001f);
        }
        return LoopOf("malt rattle", s, len, 0.45f);
    }

    // ---- bottling and pouring --------------------------------------------------------------------

    // The capper pressing the crown cap on: a short creak, then a metallic clack.
    private static Sound MakeCapPress()
    {
        var s = Synth.Buffer(0.45f);
        var n = new Noise(131);
        var bp = Biquad.BandPass(700f, 6f);
        for (int i = 0; i < Synth.At(0.2f); i++)
        {
            float t = i / (float)Synth.Rate;
            if ((i & 63) == 0) bp.SetBandPass(700f + 400f * (t / 0.2f), 6f);
            s[i] = 2.5f * bp.Process(n.Next()) * Synth.Gate(t, 0.12f, 0.04f, 0.04f) * 0.5f;
        }
        int at = Synth.At(0.19f);
        Tick(s, at, ref n, 5000f, 1.5f, 6230f, 0.8f, 0.0008f);
        var metal = new (float F, float A, float D)[] { (1730f, 1f, 0.08f), (2890f, 0.7f, 0.06f), (4410f, 0.5f, 0.04f), (6230f, 0.3f, 0.03f) };
        var thunk = new Oscillator();
        for (int i = at; i < s.Length; i++)
        {
            float t = (i - at) / (float)Synth.Rate;
            float m = 0f;
            foreach (var (f, a, d) in metal) m += a * MathF.Sin(Synth.TwoPi * f * t) * MathF.Exp(-t / d);
            s[i] += 0.35f * m * Math.Min(1f, t / 0.0005f) + 0.6f * thunk.Sine(140f) * Synth.Strike(t, 0.001f, 0.03f);
        }
        return OneShot("cap press", s, 0.65f);
    }

    // A glug: air gulping back through the bottle's neck, two bubbles rising in pitch.
    private static Sound MakeGlug()
    {
        var s = Synth.Buffer(0.24f);
        Glub(s, 0f, 150f, 250f, 0.07f, 0.45f);
        Glub(s, 0.06f, 200f, 430f, 0.12f, 1f);
        var lp = Biquad.LowPass(1800f);
        for (int i = 0; i < s.Length; i++) s[i] = lp.Process(s[i]);
        return OneShot("glug", s, 0.6f);
    }

    private static void Glub(float[] s, float start, float f0, float f1, float life, float amp)
    {
        var osc = new Oscillator();
        int from = Synth.At(start), len = Math.Min(s.Length - from, Synth.At(life));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Synth.Rate;
            float x = t / life;
            float f = f0 + (f1 - f0) * MathF.Pow(x, 0.7f);
            float e = Synth.Smooth(Math.Min(1f, t / 0.012f)) * (1f - x) * (1f - x * 0.5f);
            float v = osc.Sine(f);
            s[from + i] += amp * e * (v + 0.3f * v * v * v);
        }
    }

    // Beer running into the glass: a liquid stream with small bubbles in it.
    private static Sound MakeBeerStream()
    {
        const float len = 2.5f;
        var s = RawLoop(len);
        var pink = new PinkNoise(141);
        var bp = Biquad.BandPass(900f, 0.6f);
        var wob = new OnePole(3f);
        var n = new Noise(142);
        for (int i = 0; i < s.Length; i++)
            s[i] = 1.6f * bp.Process(pink.Next()) * (1f + 0.4f * wob.LowPass(n.Next() * 4f));
        var r = new Noise(143);
        for (int k = 0; k < (int)(len * 40f); k++)
            Blip(s, (int)(r.Unit() * (s.Length - 2000)), r.Range(400f, 1200f), 0.7f, r.Range(0.015f, 0.04f), r.Range(0.05f, 0.25f));
        return LoopOf("beer stream", s, len, 0.45f);
    }

    // Carbonation: a fine crackle of bursting bubbles with a faint hiss.
    private static Sound MakeFizz()
    {
        const float len = 3f;
        var s = RawLoop(len);
        var n = new Noise(151);
        var hp = Biquad.HighPass(6000f);
        var r = new Noise(152);
        var bp = Biquad.BandPass(7000f, 1.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float crack = 0f;
            if (r.Unit() < 380f / Synth.Rate)
            {
                float a = r.Unit();
                crack = (r.Unit() < 0.5f ? -1f : 1f) * a * a * a;
            }
            s[i] = 2.2f * bp.Process(crack) + 0.05f * hp.Process(n.Next());
        }
        return LoopOf("fizz", s, len, 0.4f);
    }

    // ---- praise and the end ----------------------------------------------------------------------

    // "Well done!": two glockenspiel notes, a major third apart.
    private static Sound MakeChimeWellDone()
    {
        var s = Synth.Buffer(2.2f);
        Bell(s, 0f, 1046.5f, 0.9f, 0.42f, Glock);
        Bell(s, 0.11f, 1318.5f, 1f, 0.5f, Glock);
        return OneShot("chime well done", s, 0.6f);
    }

    // "Perfect!": a four-note arpeggio up to the octave, with a shimmer after it.
    private static Sound MakeChimePerfect()
    {
        var s = Synth.Buffer(2.5f);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        for (int k = 0; k < notes.Length; k++) Bell(s, k * 0.085f, notes[k], 0.8f + 0.07f * k, 0.45f, Glock);
        var r = new Noise(171);
        for (int k = 0; k < 10; k++) Bell(s, 0.35f + k * 0.07f + r.Range(0f, 0.03f), r.Range(3000f, 6000f), 0.12f, 0.1f, Tink);
        return OneShot("chime perfect", s, 0.6f);
    }

    // The end screen: a little brass fanfare, ta-ta-ta-taaa, then a held major chord.
    private static Sound MakeFanfare()
    {
        var s = Synth.Buffer(2.7f);
        const float G4 = 392f, C5 = 523.25f, E5 = 659.25f, G5 = 784f;
        Brass(s, 0.00f, 0.13f, G4, 0.8f);
        Brass(s, 0.16f, 0.13f, G4, 0.8f);
        Brass(s, 0.32f, 0.13f, G4, 0.8f);
        Brass(s, 0.48f, 0.45f, C5, 1f);
        Brass(s, 0.98f, 1.2f, C5, 0.75f);
        Brass(s, 0.98f, 1.2f, E5, 0.6f);
        Brass(s, 0.98f, 1.2f, G5, 0.55f);
        return OneShot("fanfare", s, 0.7f);
    }

    // A brassy note: a smoothed saw through a filter that opens at the attack, with a late vibrato.
    private static void Brass(float[] s, float start, float hold, float freq, float amp)
    {
        const float attack = 0.035f, release = 0.18f;
        var osc = new Oscillator();
        var osc2 = new Oscillator(0.3f);
        var lp = Biquad.LowPass(800f, 1.1f);
        int from = Synth.At(start), len = Math.Min(s.Length - from, Synth.At(attack + hold + release));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = Synth.Gate(t, attack, hold, release);
            float vib = 1f + 0.004f * MathF.Sin(Synth.TwoPi * 5.5f * t) * Math.Clamp((t - 0.25f) / 0.2f, 0f, 1f);
            if ((i & 31) == 0) lp.SetLowPass(freq * (1.5f + 5f * env * (0.6f + 0.4f * MathF.Exp(-t / 0.08f))), 1.1f);
            float x = osc.Saw(freq * vib) + 0.5f * osc2.Saw(freq * vib * 1.003f);
            s[from + i] += amp * env * lp.Process(x);
        }
    }
}
