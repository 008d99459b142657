using System.Diagnostics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Sounds;

/// <summary>
/// Every sound of the kitchen, synthesised in code when first asked for (no recordings, nothing to
/// license). The assets are immutable, so one set serves every game in the process (<see cref="Shared"/>);
/// making them all takes a few tens of milliseconds (see the bench's quick-sound mode). Each recipe
/// makes raw samples; <see cref="SoundPlan"/> finishes them at the level of their category
/// (<see cref="Catalogue"/>). Loops are cut seamlessly; one-shots start and end in silence.
/// </summary>
public sealed class KitchenSounds
{
    private static readonly Lazy<KitchenSounds> _shared = new(() => new KitchenSounds(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The process's one set of kitchen sounds.</summary>
    public static KitchenSounds Shared => _shared.Value;

    /// <summary>One sound's recipe and its place in the loudness plan.</summary>
    public sealed record Recipe(string Name, SoundCategory Category, bool Loop, Func<float[]> Raw, float TrimDb = 0f, float HighPassHz = SoundPlan.HighPassHz)
    {
        public SoundPlan.Made Make() => SoundPlan.Finish(Name, Category, Raw(), Loop, TrimDb, HighPassHz, Loop ? LoopCrossfade : 0);
    }

    /// <summary>Every sound the kitchen makes, with its category, in a fixed order.</summary>
    public static IReadOnlyList<Recipe> Catalogue { get; } = new Recipe[]
    {
        // Sanitation.
        new("soap spray", SoundCategory.ToolLoop, true, MakeSoapSpray),
        new("water jet", SoundCategory.ToolLoop, true, MakeWaterJet),
        new("bubble pop", SoundCategory.Click, false, MakeBubblePop, TrimDb: -2f),
        new("clean ding", SoundCategory.Feedback, false, MakeCleanDing, TrimDb: -2f),
        new("sparkle", SoundCategory.Feedback, false, MakeSparkle, TrimDb: -1f),
        // Stove.
        new("knob click", SoundCategory.Click, false, MakeKnobClick, TrimDb: -1.5f),
        new("gas ignite", SoundCategory.Click, false, MakeGasIgnite),
        new("gas flame", SoundCategory.Ambience, true, MakeGasFlame),
        new("boil", SoundCategory.Ambience, true, MakeBoil),
        new("sack splash", SoundCategory.Click, false, MakeSackSplash, TrimDb: 1f),
        new("stirring", SoundCategory.ToolLoop, true, MakeStirring, TrimDb: -2f),
        // Malt.
        new("malt grain", SoundCategory.Click, false, MakeMaltGrain, TrimDb: -2f),
        new("malt rattle", SoundCategory.ToolLoop, true, MakeMaltRattle),
        // Bottling and pouring.
        new("cap press", SoundCategory.Click, false, MakeCapPress),
        new("glug", SoundCategory.Click, false, MakeGlug),
        new("beer stream", SoundCategory.ToolLoop, true, MakeBeerStream),
        new("fizz", SoundCategory.Ambience, true, MakeFizz),
        // Praise and the end.
        new("chime well done", SoundCategory.Feedback, false, MakeChimeWellDone),
        new("chime perfect", SoundCategory.Feedback, false, MakeChimePerfect),
        new("fanfare", SoundCategory.Feedback, false, MakeFanfare, TrimDb: 2f),
    };

    /// <summary>Milliseconds the last <see cref="KitchenSounds"/> took to synthesise.</summary>
    public double SynthesisMilliseconds { get; }

    private readonly SoundPlan.Made[] _made;

    // Sanitation.
    public Sound SoapSpray { get; }
    public Sound WaterJet { get; }
    public Sound BubblePop { get; }
    public Sound CleanDing { get; }
    public Sound Sparkle { get; }
    // Stove.
    public Sound KnobClick { get; }
    public Sound GasIgnite { get; }
    public Sound GasFlame { get; }
    public Sound Boil { get; }
    public Sound SackSplash { get; }
    public Sound Stirring { get; }
    // Malt.
    public Sound MaltGrain { get; }
    public Sound MaltRattle { get; }
    // Bottling and pouring.
    public Sound CapPress { get; }
    public Sound Glug { get; }
    public Sound BeerStream { get; }
    public Sound Fizz { get; }
    // Praise and the end.
    public Sound ChimeWellDone { get; }
    public Sound ChimePerfect { get; }
    public Sound Fanfare { get; }

    public KitchenSounds()
    {
        long start = Stopwatch.GetTimestamp();
        // Independent recipes: made side by side.
        var made = new SoundPlan.Made[Catalogue.Count];
        Parallel.For(0, made.Length, i => made[i] = Catalogue[i].Make());
        _made = made;
        Sound Named(string name) => Array.Find(made, m => m.Sound.Name == name).Sound ?? throw new InvalidOperationException($"no sound {name}");
        SoapSpray = Named("soap spray"); WaterJet = Named("water jet"); BubblePop = Named("bubble pop");
        CleanDing = Named("clean ding"); Sparkle = Named("sparkle");
        KnobClick = Named("knob click"); GasIgnite = Named("gas ignite"); GasFlame = Named("gas flame");
        Boil = Named("boil"); SackSplash = Named("sack splash"); Stirring = Named("stirring");
        MaltGrain = Named("malt grain"); MaltRattle = Named("malt rattle");
        CapPress = Named("cap press"); Glug = Named("glug"); BeerStream = Named("beer stream"); Fizz = Named("fizz");
        ChimeWellDone = Named("chime well done"); ChimePerfect = Named("chime perfect"); Fanfare = Named("fanfare");
        SynthesisMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Every sound, in the catalogue's order (for rendering them all, and for tests).</summary>
    public IReadOnlyList<Sound> All => Array.ConvertAll(_made, m => m.Sound);

    /// <summary>Every sound as made: with its design before the edges and its measured loudness, in the catalogue's order.</summary>
    public IReadOnlyList<SoundPlan.Made> Made => _made;

    // ---- helpers -------------------------------------------------------------------------------

    private const int LoopCrossfade = Synth.Rate / 5; // 0.2 s

    private static float[] RawLoop(float seconds) => new float[Synth.At(seconds) + LoopCrossfade];

    // A struck bell or bar: partials at ratios of the note, each decaying on its own.
    private static void Bell(float[] dst, float start, float freq, float amp, float decay, ReadOnlySpan<(float Ratio, float Amp, float Decay)> partials)
    {
        int from = Synth.At(start);
        int len = Math.Min(dst.Length - from, Synth.At(decay * 7f));
        if (len <= 0) return;
        var sum = new float[len];
        foreach (var (ratio, a, d) in partials)
        {
            // Partials past the top of hearing would fold back down as harsh aliases.
            if (freq * ratio > 16000f) continue;
            // The sine turned on as a phasor and its decay as a running product, not a sine and an
            // exponential worked out afresh every sample: the bells were most of the start-up's synthesis.
            double w = 2 * Math.PI * freq * ratio / Synth.Rate;
            double cw = Math.Cos(w), sw = Math.Sin(w);
            double re = 1, im = 0, env = a, fall = Math.Exp(-1.0 / (Synth.Rate * decay * d));
            for (int i = 0; i < len; i++)
            {
                sum[i] += (float)(im * env);
                (re, im) = (re * cw - im * sw, re * sw + im * cw);
                env *= fall;
            }
        }
        int attack = Synth.At(0.002f);
        for (int i = 0; i < len; i++) dst[from + i] += amp * Math.Min(1f, i / (float)attack) * sum[i];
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

    // A pump-spray, 2.5 squeezes a second: each a burst of mist that swells fast and dies away, in the
    // middle of the band with its top dulled, so a long spell of spraying does not tire the ear.
    private static float[] MakeSoapSpray()
    {
        const float len = 2.4f, period = 0.4f;
        var s = RawLoop(len);
        var n = new Noise(11);
        var bp = Biquad.BandPass(2800f, 0.7f);
        var body = Biquad.BandPass(1300f, 1.1f);
        var dull = Biquad.LowPass(5000f, 0.6f);
        var dull2 = Biquad.LowPass(7000f);
        var flutter = new OnePole(9f);
        var fn = new Noise(12);
        for (int i = 0; i < s.Length; i++)
        {
            // The loop's seam falls just after a squeeze's attack, where it hides best.
            float t = i / (float)Synth.Rate + 0.04f;
            float pt = t % period;
            float pulse = (1f - MathF.Exp(-pt / 0.012f)) * MathF.Exp(-pt / 0.11f);
            float env = 0.12f + 1.1f * pulse * (1f + 0.3f * flutter.LowPass(fn.Next()));
            float x = n.Next();
            s[i] = env * dull2.Process(dull.Process(0.9f * bp.Process(x) + 0.35f * body.Process(x)));
        }
        return s;
    }

    // The hose's jet hitting things: a broad splash bed, splatter grains and a few droplets.
    private static float[] MakeWaterJet()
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
        return s;
    }

    // A soap bubble bursting: a tiny bright pip with a puff of air.
    private static float[] MakeBubblePop()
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
        return s;
    }

    // A piece turning clean: one soft glockenspiel note (the cue plays them up a scale).
    private static float[] MakeCleanDing()
    {
        var s = Synth.Buffer(1.3f);
        Bell(s, 0f, 1568f, 1f, 0.28f, Glock);
        return s;
    }

    // All clean: a rising shower of tiny bells over a breath of air.
    private static float[] MakeSparkle()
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
        return s;
    }

    // ---- stove -----------------------------------------------------------------------------------

    // The knob's detent: two crisp clicks a few milliseconds apart.
    private static float[] MakeKnobClick()
    {
        var s = Synth.Buffer(0.09f);
        var n = new Noise(61);
        Tick(s, 0, ref n, 3200f, 3f, 1900f, 1f, 0.0012f);
        Tick(s, Synth.At(0.028f), ref n, 2600f, 3f, 1700f, 0.7f, 0.0012f);
        return s;
    }

    // The burner lighting: igniter ticks, then a soft whoomp as the gas catches.
    private static float[] MakeGasIgnite()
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
            float low = thump.Sine(120f - 35f * Math.Min(1f, t / 0.2f)) * Synth.Strike(t, 0.01f, 0.12f);
            s[i] += 1.2f * body + 0.5f * low;
        }
        return s;
    }

    // The lit burner: the hiss of gas through the jets and the flutter of the flames, all between
    // 300 Hz and 5 kHz, where a laptop's speakers still play it.
    private static float[] MakeGasFlame()
    {
        const float len = 3f;
        var s = RawLoop(len);
        var n = new Noise(82);
        var hissHp = Biquad.HighPass(1200f);
        var hissLp = Biquad.LowPass(5000f, 0.6f);
        var roar = Biquad.BandPass(520f, 0.8f);
        var roarHp = Biquad.HighPass(300f);
        var slow = new OnePole(1.5f);
        var wander = new OnePole(20f);
        var fn = new Noise(83);
        var flutter = new Oscillator();
        for (int i = 0; i < s.Length; i++)
        {
            // The flames' flutter: a wobble near 13 Hz whose depth wanders, over a slower breathing.
            float depth = 0.5f + 0.9f * wander.LowPass(fn.Next() * 2f);
            float f = 1f + depth * 0.45f * flutter.Sine(13f + 3f * slow.LowPass(fn.Next() * 4f));
            float x = n.Next();
            float hiss = hissLp.Process(hissHp.Process(x));
            float body = roarHp.Process(roar.Process(x));
            s[i] = 0.55f * hiss * (1f + 0.15f * (f - 1f)) + 1.2f * body * f;
        }
        return s;
    }

    // A rolling boil: bubbles bursting at the surface (a wet pop and its ring) over the hiss of the
    // roll, which swells and falls as the wort turns over.
    private static float[] MakeBoil()
    {
        const float len = 4f;
        var s = RawLoop(len);
        var n = new Noise(91);
        var hissHp = Biquad.HighPass(1500f);
        var hissLp = Biquad.LowPass(6500f, 0.6f);
        var rumble = Biquad.BandPass(350f, 0.9f);
        var roll = new OnePole(1.2f);
        var rn = new Noise(93);
        for (int i = 0; i < s.Length; i++)
        {
            float r = 1f + 1.6f * roll.LowPass(rn.Next());
            float x = n.Next();
            s[i] = (0.09f * hissLp.Process(hissHp.Process(x)) + 0.12f * rumble.Process(x)) * Math.Max(0.3f, r);
        }
        var b = new Noise(92);
        var burst = new Noise(94);
        for (int k = 0; k < (int)(len * 30f); k++)
        {
            int at = (int)(b.Unit() * (s.Length - 6000));
            float size = b.Unit();
            // Small bubbles ring high and short, big ones lower and longer.
            float f0 = 1400f - 1000f * size;
            Blip(s, at, f0 * b.Range(0.85f, 1.15f), 0.7f, 0.012f + 0.035f * size, 0.12f + 0.3f * size);
            Tick(s, at + Synth.At(0.004f + 0.02f * size), ref burst, b.Range(1500f, 3800f), 1.2f, b.Range(2000f, 4000f), 0.15f + 0.2f * b.Unit(), 0.0015f);
        }
        return s;
    }

    // The sack plunging into the wort: a falling splash, a deep bloop, droplets raining back.
    private static float[] MakeSackSplash()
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
        return s;
    }

    // ---- malt ------------------------------------------------------------------------------------

    // One grain (or a few) landing in the sack: dry ticks that bounce once or twice.
    private static float[] MakeMaltGrain()
    {
        var s = Synth.Buffer(0.06f);
        var n = new Noise(111);
        Tick(s, 0, ref n, 2600f, 2f, 3800f, 1f);
        Tick(s, Synth.At(0.013f), ref n, 3200f, 2f, 4300f, 0.5f);
        Tick(s, Synth.At(0.027f), ref n, 2900f, 2f, 4000f, 0.25f);
        return s;
    }

    // A stream of malt pouring: dense ticks over a dry rustle.
    private static float[] MakeMaltRattle()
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
        return s;
    }

    // ---- bottling and pouring --------------------------------------------------------------------

    // The capper pressing the crown cap on: a short creak, then a metallic clack.
    private static float[] MakeCapPress()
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
        return s;
    }

    // A glug: air gulping back through the bottle's neck, two bubbles rising in pitch.
    private static float[] MakeGlug()
    {
        var s = Synth.Buffer(0.24f);
        Glub(s, 0f, 150f, 250f, 0.07f, 0.45f);
        Glub(s, 0.06f, 200f, 430f, 0.12f, 1f);
        var lp = Biquad.LowPass(1800f);
        for (int i = 0; i < s.Length; i++) s[i] = lp.Process(s[i]);
        return s;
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

    // Beer poured into a glass: a soft stream, the glug of air back into the bottle a few times a
    // second, bubbles rising through the beer and the foam's fizz on top. The hose is a broad splash;
    // this is mostly its glugs, bubbles and fizz over a faint stream, so the two never pass for each other.
    private static float[] MakeBeerStream()
    {
        const float len = 2.5f;
        var s = RawLoop(len);
        var pink = new PinkNoise(141);
        var bp = Biquad.BandPass(700f, 1.1f);
        var wob = new OnePole(3f);
        var n = new Noise(142);
        var fizz = Biquad.BandPass(5500f, 1.2f);
        var fr = new Noise(144);
        for (int i = 0; i < s.Length; i++)
        {
            float crack = fr.Unit() < 900f / Synth.Rate ? fr.Next() : 0f;
            s[i] = 0.25f * bp.Process(pink.Next()) * (1f + 0.5f * wob.LowPass(n.Next() * 4f)) + 1.4f * fizz.Process(crack);
        }
        // Glugs a fifth of a second apart, never quite even.
        var g = new Noise(145);
        for (float t = 0.05f; t < len; t += g.Range(0.17f, 0.26f))
            Glub(s, t, g.Range(170f, 230f), g.Range(330f, 450f), g.Range(0.06f, 0.09f), g.Range(0.35f, 0.5f));
        var r = new Noise(143);
        for (int k = 0; k < (int)(len * 45f); k++)
            Blip(s, (int)(r.Unit() * (s.Length - 2000)), r.Range(700f, 2000f), 0.8f, r.Range(0.01f, 0.03f), r.Range(0.04f, 0.16f));
        return s;
    }

    // A wooden spoon stirring the wort: a swish that swells as it sweeps round the pot once every
    // 1.2 s (the spoon's slow turn), the wort lapping and now and then the spoon touching the wall.
    private static float[] MakeStirring()
    {
        const float len = 2.4f, turn = 1.2f;
        var s = RawLoop(len);
        var n = new Noise(161);
        var bp = Biquad.BandPass(600f, 1.4f);
        var lap = Biquad.BandPass(300f, 1.2f);
        var wob = new OnePole(5f);
        var wn = new Noise(162);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float ph = (t % turn) / turn;
            float sweep = 0.5f - 0.5f * MathF.Cos(Synth.TwoPi * ph);
            if ((i & 63) == 0) bp.SetBandPass(450f + 700f * sweep, 1.4f);
            float x = n.Next();
            s[i] = (0.25f + 0.9f * sweep) * bp.Process(x) * (1f + 0.4f * wob.LowPass(wn.Next() * 3f)) + 0.25f * lap.Process(x);
        }
        var r = new Noise(163);
        for (int k = 0; k < (int)(len * 9f); k++)
            Blip(s, (int)(r.Unit() * (s.Length - 3000)), r.Range(350f, 900f), 0.5f, r.Range(0.02f, 0.05f), r.Range(0.05f, 0.15f));
        var tap = new Noise(164);
        for (float t = 0.55f; t < len; t += turn)
            Tick(s, Synth.At(t + tap.Range(-0.03f, 0.03f)), ref tap, 1800f, 2f, 2400f, 0.12f, 0.003f);
        return s;
    }

    // Carbonation: a fine crackle of bursting bubbles with a faint hiss.
    private static float[] MakeFizz()
    {
        const float len = 3f;
        var s = RawLoop(len);
        var n = new Noise(151);
        var hp = Biquad.HighPass(4500f);
        var r = new Noise(152);
        var bp = Biquad.BandPass(5200f, 1.3f);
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
        return s;
    }

    // ---- praise and the end ----------------------------------------------------------------------

    // "Well done!": two glockenspiel notes, a major third apart.
    private static float[] MakeChimeWellDone()
    {
        var s = Synth.Buffer(2.2f);
        Bell(s, 0f, 1046.5f, 0.9f, 0.42f, Glock);
        Bell(s, 0.11f, 1318.5f, 1f, 0.5f, Glock);
        return s;
    }

    // "Perfect!": a four-note arpeggio up to the octave, with a shimmer after it.
    private static float[] MakeChimePerfect()
    {
        var s = Synth.Buffer(2.5f);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        for (int k = 0; k < notes.Length; k++) Bell(s, k * 0.085f, notes[k], 0.8f + 0.07f * k, 0.45f, Glock);
        var r = new Noise(171);
        for (int k = 0; k < 10; k++) Bell(s, 0.35f + k * 0.07f + r.Range(0f, 0.03f), r.Range(3000f, 6000f), 0.12f, 0.1f, Tink);
        return s;
    }

    // The end screen: a little brass fanfare, ta-ta-ta-taaa, then a held major chord.
    private static float[] MakeFanfare()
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
        return s;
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
