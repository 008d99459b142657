using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Sounds;

public class SoundPlanTests
{
    // The plan as a player hears it: what each sound is for. A sound moved to another category, or
    // one made louder or quieter than its category by more than the tolerance, fails here.
    public static TheoryData<string, SoundCategory> Plan() => new()
    {
        { "soap spray", SoundCategory.ToolLoop },
        { "water jet", SoundCategory.ToolLoop },
        { "stirring", SoundCategory.ToolLoop },
        { "malt rattle", SoundCategory.ToolLoop },
        { "beer stream", SoundCategory.ToolLoop },
        { "gas flame", SoundCategory.Ambience },
        { "boil", SoundCategory.Ambience },
        { "fizz", SoundCategory.Ambience },
        { "knob click", SoundCategory.Click },
        { "gas ignite", SoundCategory.Click },
        { "malt grain", SoundCategory.Click },
        { "bubble pop", SoundCategory.Click },
        { "cap press", SoundCategory.Click },
        { "glug", SoundCategory.Click },
        { "sack splash", SoundCategory.Click },
        { "clean ding", SoundCategory.Feedback },
        { "sparkle", SoundCategory.Feedback },
        { "chime well done", SoundCategory.Feedback },
        { "chime perfect", SoundCategory.Feedback },
        { "fanfare", SoundCategory.Feedback },
    };

    private static int IndexOf(string name)
    {
        var i = KitchenSounds.Catalogue.ToList().FindIndex(r => r.Name == name);
        Assert.True(i >= 0, $"no sound {name}");
        return i;
    }

    [Theory]
    [MemberData(nameof(Plan))]
    public void Every_sound_is_made_at_its_categorys_loudness_with_next_to_no_sub_bass_and_holds_on_a_laptop(string name, SoundCategory category)
    {
        int i = IndexOf(name);
        Assert.Equal(category, KitchenSounds.Catalogue[i].Category);
        var s = KitchenSounds.Shared.All[i];
        // Measured afresh on the samples a player hears, not taken from the figure the plan kept.
        float loudness = Loudness.LoudestWindowDb(s.Samples, s.SampleRate, s.Loop);
        Assert.InRange(loudness, SoundPlan.TargetDb(category) - SoundPlan.ToleranceDb, SoundPlan.TargetDb(category) + SoundPlan.ToleranceDb);
        Assert.True(Loudness.ShareBelow(s.Samples, s.SampleRate, 40f) < 0.15f, $"{name}: {Loudness.ShareBelow(s.Samples, s.SampleRate, 40f):P0} of its energy below 40 Hz");
        // Heard on a laptop's small speakers too: what they cannot play must not be what carries it.
        float laptop = Loudness.LaptopLoudestWindowDb(s.Samples, s.SampleRate, s.Loop);
        Assert.True(laptop > loudness - 3f, $"{name}: {loudness:0.0} dB, on a laptop {laptop:0.0} dB");
    }

    // Tools a player could take for one another: their energy must lie in different places, not just
    // be louder or quieter (the pour once sat 2.7 dB from the hose, which read as the same water).
    [Theory]
    [InlineData("beer stream", "water jet", 5f)]
    [InlineData("soap spray", "water jet", 6f)]
    public void Sounds_that_could_be_confused_have_spectra_apart(string a, string b, float leastDb)
    {
        var sa = KitchenSounds.Shared.All[IndexOf(a)];
        var sb = KitchenSounds.Shared.All[IndexOf(b)];
        float apart = Loudness.SpectralDistanceDb(sa.Samples, sb.Samples, Synth.Rate);
        Assert.True(apart >= leastDb, $"{a} and {b}: {apart:0.0} dB apart");
    }

    [Fact]
    public void The_plan_covers_every_sound_the_kitchen_makes()
    {
        var planned = Plan().Select(row => (string)row[0]).Order();
        Assert.Equal(planned, KitchenSounds.Catalogue.Select(r => r.Name).Order());
    }

    public static TheoryData<string> OneShots()
    {
        var d = new TheoryData<string>();
        foreach (var r in KitchenSounds.Catalogue.Where(r => !r.Loop)) d.Add(r.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Every_one_shot_keeps_its_first_transient_as_designed(string name)
    {
        var m = KitchenSounds.Shared.Made[IndexOf(name)];
        float kept = Loudness.FirstTransientPeak(m.Sound.Samples, m.Design, Synth.Rate);
        float designed = Loudness.FirstTransientPeak(m.Design, m.Design, Synth.Rate);
        Assert.True(Loudness.Db(kept) > Loudness.Db(designed) - 1f, $"{name}: first transient {Loudness.Db(kept):0.0} dB against {Loudness.Db(designed):0.0} dB designed");
        Assert.Equal(0f, m.Sound.Samples[0]);
    }

    // A click at full strength from its first sample that dies within a few milliseconds, and a note
    // that swells in over 20 ms.
    public static TheoryData<string, float> Attacks() => new()
    {
        { "sharp", 0f },
        { "swell", 0.02f },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_one_shots_fade_in_ends_before_its_attack_has_risen(string kind, float attack)
    {
        var raw = Synth.Buffer(0.1f);
        var osc = new Oscillator();
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = attack > 0f ? Math.Min(1f, t / attack) * MathF.Exp(-t / 0.05f) : MathF.Exp(-t / 0.002f);
            raw[i] = env * osc.Sine(3000f);
        }
        var made = SoundPlan.Finish(kind, SoundCategory.Click, raw, loop: false);
        var s = made.Sound.Samples;
        Assert.Equal(0f, s[0]);
        float kept = Loudness.Peak(s.AsSpan(0, Synth.At(0.005f))), designed = Loudness.Peak(made.Design.AsSpan(0, Synth.At(0.005f)));
        Assert.True(kept > designed * 0.99f, $"{kind}: {kept} of {designed} kept in the first 5 ms");
        // At its target, unless the peak ceiling held a very peaky click a little under it.
        Assert.InRange(made.LoudnessDb, made.TargetDb - SoundPlan.ToleranceDb, made.TargetDb + 0.1f);
    }

    [Fact]
    public void A_loop_loses_its_sub_bass_and_stays_seamless()
    {
        // A loud 25 Hz rumble under a 1 kHz tone, cut as a loop.
        const int crossfade = Synth.Rate / 5;
        var raw = new float[Synth.Rate + crossfade];
        var low = new Oscillator();
        var tone = new Oscillator();
        for (int i = 0; i < raw.Length; i++) raw[i] = 0.8f * low.Sine(25f) + 0.1f * tone.Sine(1000f);
        var s = SoundPlan.Finish("rumble", SoundCategory.Ambience, raw, loop: true, crossfade: crossfade).Sound.Samples;
        Assert.True(Loudness.ShareBelow(s, Synth.Rate, 40f) < 0.05f);
        float step = Math.Abs(s[0] - s[^1]), typical = 0f;
        for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
        Assert.True(step <= typical, $"seam step {step} against {typical}");
    }

    [Fact]
    public void In_the_kitchen_every_cue_sounds_near_its_categorys_target_and_within_12_dB_of_the_fanfare()
    {
        // Every cue the scene builds, at its volume there (relative to the plan), against its
        // category's target and against the fanfare.
        var (h, _) = Load();
        var made = KitchenSounds.Catalogue.Zip(KitchenSounds.Shared.Made).ToDictionary(p => p.First.Name, p => (p.Second.LoudnessDb, p.First.Category));
        var cues = h.Runtime.Scenes.Roots.SelectMany(r => r.FindAllInChildren<SoundCue>(includeInactive: true)).ToList();
        Assert.NotEmpty(cues);
        var level = cues.Select(c =>
        {
            var (db, category) = made[c.Player.Sound!.Name];
            return (Cue: c.Object.Name, Db: db + Loudness.Db(c.Player.Volume), Target: SoundPlan.TargetDb(category));
        }).ToList();
        float fanfare = level.Single(l => l.Cue == "Fanfare").Db;
        Assert.All(level, l =>
        {
            Assert.True(Math.Abs(l.Db - l.Target) <= SoundPlan.ToleranceDb, $"{l.Cue}: {l.Db:0.0} dB against its category's {l.Target:0.0} dB");
            Assert.True(l.Db >= fanfare - 12f && l.Db <= fanfare, $"{l.Cue}: {l.Db:0.0} dB against the fanfare's {fanfare:0.0} dB");
        });
    }
}
