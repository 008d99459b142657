namespace Brewhouse.Engine.Tests.Audio;

public class SoundPlayerTests
{
    private const int Rate = 1000;

    // A one-shot of 0.1 s and a 0.5 s loop, both a steady level, so that any jump in the mix is a click.
    private static readonly Sound Shot = new("shot", Enumerable.Repeat(0.5f, 100).ToArray(), Rate);
    private static readonly Sound Hum = new("hum", Enumerable.Repeat(0.5f, 500).ToArray(), Rate, loop: true);

    private static (HeadlessHost Host, SoundPlayer Player) Rig(Sound sound, Action<SoundPlayer>? tune = null)
    {
        var h = new HeadlessHost(frameTime: 0.01f);
        var o = new SceneObject("Source", h.Runtime);
        var p = o.Add<SoundPlayer>();
        p.Sound = sound;
        tune?.Invoke(p);
        return (h, p);
    }

    private static List<SoundEventKind> Kinds(HeadlessHost h, string sound) =>
        h.SoundEvents.Where(e => e.Sound == sound).Select(e => e.Kind).ToList();

    [Fact]
    public void A_loop_fades_in_while_playing_fades_out_when_stopped_and_ends_silent()
    {
        var (h, p) = Rig(Hum, x => { x.FadeInSeconds = 0.1f; x.FadeOutSeconds = 0.2f; });
        p.Playing = true;
        h.Step();
        var v = Assert.Single(p.Voices);
        Assert.InRange(v.Fade, 0.05f, 0.2f);
        h.Step(10);
        Assert.Equal(1f, v.Fade);
        h.Step(100); // loops round: still the one voice
        Assert.Same(v, Assert.Single(p.Voices));

        p.Playing = false;
        Assert.Equal(VoiceState.Stopping, v.State);
        h.Step(10);
        Assert.InRange(v.Fade, 0.4f, 0.6f);
        h.Step(11);
        Assert.Equal(VoiceState.Ended, v.State);
        Assert.Empty(p.Voices);
        Assert.Empty(h.Runtime.Audio.Voices);
        Assert.Equal(new[] { SoundEventKind.Started, SoundEventKind.Stopping, SoundEventKind.Ended }, Kinds(h, "hum"));
    }

    [Fact]
    public void Starting_a_loop_again_while_it_fades_out_takes_the_same_voice_back_up()
    {
        var (h, p) = Rig(Hum);
        p.Playing = true;
        h.Step(30);
        var v = p.Voices[0];
        p.Playing = false;
        h.Step(5);
        p.Playing = true;
        p.Play(); // a second request for a loop that plays is no new voice
        h.Step(30);
        Assert.Same(v, Assert.Single(h.Runtime.Audio.Voices));
        Assert.Equal(VoiceState.Playing, v.State);
        Assert.Equal(1f, v.Fade);
    }

    [Theory]
    [InlineData(4, 0f, 3, 3)]   // under the limit: every play sounds
    [InlineData(4, 0f, 9, 4)]   // a shower: only the voice limit's worth
    [InlineData(1, 0f, 5, 1)]
    [InlineData(8, 0.05f, 5, 1)] // all in one frame, but a new one-shot must wait 50 ms
    public void One_shots_in_one_frame_are_held_to_the_voice_limit_and_the_minimum_interval(int maxVoices, float minInterval, int plays, int sounding)
    {
        var (h, p) = Rig(Shot, x => { x.MaxVoices = maxVoices; x.MinInterval = minInterval; });
        int granted = 0;
        for (int i = 0; i < plays; i++) if (p.Play() is not null) granted++;
        Assert.Equal(sounding, granted);
        Assert.Equal(sounding, p.Voices.Count);
        Assert.Equal(plays - sounding, h.SoundEvents.Count(e => e.Kind == SoundEventKind.Refused));
    }

    [Fact]
    public void A_one_shot_ends_after_its_length_at_its_pitch_and_frees_its_voice()
    {
        var (h, p) = Rig(Shot, x => x.MaxVoices = 1);
        var v = p.Play(pitch: 2f)!; // 0.1 s at double speed: 0.05 s
        Assert.Null(p.Play());
        h.Step(4);
        Assert.Equal(VoiceState.Playing, v.State);
        h.Step(2);
        Assert.Equal(VoiceState.Ended, v.State);
        Assert.NotNull(p.Play());
    }

    [Fact]
    public void A_delayed_play_sounds_only_after_its_delay()
    {
        var (h, p) = Rig(Shot);
        var v = p.Play(delay: 0.05f)!;
        h.Step(4);
        Assert.Equal(0f, v.Position);
        h.Step(3);
        Assert.True(v.Position > 0f);
    }

    [Fact]
    public void The_whole_game_refuses_one_shots_past_its_own_voice_limit_but_never_a_loop()
    {
        var (h, p) = Rig(Shot, x => x.MaxVoices = 100);
        h.Runtime.Audio.MaxVoices = 5;
        for (int i = 0; i < 8; i++) p.Play();
        Assert.Equal(5, h.Runtime.Audio.Voices.Count);
        var hum = p.Object.Add<SoundPlayer>();
        hum.Sound = Hum;
        Assert.NotNull(hum.Play());
    }

    [Fact]
    public void A_player_that_is_not_running_is_silent_and_its_loops_fade_when_it_stops_running()
    {
        var (h, p) = Rig(Hum, x => x.FadeOutSeconds = 0.1f);
        p.Playing = true;
        h.Step(20);
        p.Object.Active = false;
        Assert.Null(p.Play());
        h.Step();
        Assert.Equal(VoiceState.Stopping, p.Voices[0].State);
        h.Step(12);
        Assert.Empty(h.Runtime.Audio.Voices);

        // Destroyed: the same.
        p.Object.Active = true;
        p.Playing = true;
        h.Step(20);
        var v = p.Voices[0];
        p.Object.Destroy();
        h.Step();
        Assert.Equal(VoiceState.Stopping, v.State);
    }

    [Fact]
    public void Pitch_and_volume_variety_draw_no_numbers_from_the_game()
    {
        var (h, p) = Rig(Shot, x => { x.PitchVariation = 0.3f; x.VolumeVariation = 0.5f; x.MaxVoices = 100; });
        var quiet = new Runtime(seed: 0).Random;
        var pitches = new List<float>();
        for (int i = 0; i < 20; i++) pitches.Add(p.Play()!.Pitch);
        Assert.Equal(quiet.Value(), h.Runtime.Random.Value());
        Assert.All(pitches, x => Assert.InRange(x, 0.7f, 1.3f));
        Assert.True(pitches.Distinct().Count() > 15, "repeats vary");
    }

    // ---- the mix ---------------------------------------------------------------------------------

    // Mixes one block per frame the way the window does, and returns the largest step between samples.
    private static float MixFrames(HeadlessHost h, int frames, List<float>? into = null)
    {
        var audio = h.Runtime.Audio;
        audio.Mixing = true;
        var block = new float[(int)(h.FrameTime * Rate)];
        float worst = 0f;
        float last = float.NaN;
        for (int f = 0; f < frames; f++)
        {
            h.Step();
            audio.Mix(block, Rate);
            foreach (var x in block)
            {
                Assert.True(float.IsFinite(x) && x >= -1f && x <= 1f, $"sample {x}");
                if (!float.IsNaN(last)) worst = Math.Max(worst, Math.Abs(x - last));
                last = x;
                into?.Add(x);
            }
        }
        return worst;
    }

    [Fact]
    public void Starting_stopping_muting_and_changing_volume_ramp_the_mix_without_a_click()
    {
        var (h, p) = Rig(Hum, x => { x.FadeInSeconds = 0.05f; x.FadeOutSeconds = 0.05f; });
        var levels = h.Runtime.Audio.Levels;
        levels.Volume = 1f;
        var all = new List<float>();
        p.Playing = true;
        float worst = MixFrames(h, 20, all);
        levels.ToggleMute();
        worst = Math.Max(worst, MixFrames(h, 5, all));
        Assert.Equal(0f, all[^1]);
        levels.ToggleMute();
        p.Volume = 0.2f;
        worst = Math.Max(worst, MixFrames(h, 10, all));
        p.Playing = false;
        worst = Math.Max(worst, MixFrames(h, 20, all));
        Assert.Equal(0f, all[^1]);
        Assert.True(all.Max() > 0.45f, "the loop was heard at full level");
        // A step at the 0.5 level done at once would be 0.5; ramps over a block of 10 samples are 0.05.
        Assert.True(worst <= 0.051f, $"largest step {worst}");
    }

    // A device takes a block only when it has room, every few frames: clicks played a frame apart
    // must stay a frame apart in the mix, not stack on the block's first sample.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void One_shots_started_frames_apart_sound_as_far_apart_in_a_block_of_several_frames(int framesPerBlock)
    {
        var tick = new Sound("tick", new[] { 0f, 0.2f, 0f, 0f }, Rate);
        var (h, p) = Rig(tick, x => x.MaxVoices = 20);
        h.Runtime.Audio.Levels.Volume = 1f;
        var audio = h.Runtime.Audio;
        audio.Mixing = true;
        int frameSamples = (int)MathF.Round(h.FrameTime * Rate);
        var block = new float[framesPerBlock * frameSamples];
        var all = new List<float>();
        audio.Mix(block, Rate);
        for (int f = 0; f < 12; f++)
        {
            p.Play();
            h.Step();
            if ((f + 1) % framesPerBlock == 0)
            {
                audio.Mix(block, Rate);
                all.AddRange(block);
            }
        }
        var onsets = Enumerable.Range(1, all.Count - 1).Where(i => all[i] > 0.1f && all[i - 1] <= 0.1f).ToList();
        Assert.Equal(12, onsets.Count);
        Assert.All(onsets.Zip(onsets.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, frameSamples - 1, frameSamples + 1));
    }

    [Fact]
    public void A_pile_up_of_loud_voices_stays_within_full_scale()
    {
        var (h, p) = Rig(Shot, x => x.MaxVoices = 30);
        h.Runtime.Audio.Levels.Volume = 1f;
        for (int i = 0; i < 30; i++) p.Play();
        var all = new List<float>();
        MixFrames(h, 12, all);
        Assert.True(all.Max() > 0.9f && all.Max() <= 1f, $"{all.Max()}");
    }

    [Fact]
    public void A_mixed_one_shot_is_played_to_its_end_even_after_the_game_has_ended_it()
    {
        var (h, p) = Rig(Shot);
        h.Runtime.Audio.Levels.Volume = 1f;
        p.Play();
        var all = new List<float>();
        MixFrames(h, 20, all);
        // 0.1 s at 1000 Hz: 100 samples at the voice's level, then silence.
        Assert.InRange(all.Count(x => x > 0.4f), 98, 100);
    }

    [Fact]
    public void A_paused_game_ducks_its_sound_and_brings_it_back()
    {
        var (h, p) = Rig(Hum);
        h.Runtime.Audio.Levels.Volume = 1f;
        p.Playing = true;
        var all = new List<float>();
        MixFrames(h, 30, all);
        h.Runtime.Time.TimeScale = 0f;
        MixFrames(h, 30, all);
        Assert.Equal(0f, all[^1]);
        h.Runtime.Time.TimeScale = 1f;
        MixFrames(h, 30, all);
        Assert.True(all[^1] > 0.45f);
    }

    // A 50 Hz sine at 0.5 (five periods at the test's rate), as a loop.
    private static Sound Sine(string name) =>
        new(name, Enumerable.Range(0, 100).Select(i => 0.5f * MathF.Sin(2f * MathF.PI * 50f * i / Rate)).ToArray(), Rate, loop: true);

    [Theory]
    [InlineData(1, false)]
    [InlineData(6, true)]
    public void The_master_limiter_leaves_a_quiet_mix_alone_and_turns_a_loud_one_down_whole(int voices, bool limited)
    {
        var h = new HeadlessHost(frameTime: 0.01f);
        h.Runtime.Audio.Levels.Volume = 1f;
        for (int i = 0; i < voices; i++)
        {
            var p = new SceneObject($"Source {i}", h.Runtime).Add<SoundPlayer>();
            p.Sound = Sine($"sine {i}");
            p.FadeInSeconds = 0f;
            p.Playing = true;
        }
        var all = new List<float>();
        MixFrames(h, 100, all);
        // Past the start, the mix must still be the sine it is the sum of, scaled: turned down as a
        // whole, not flattened at its crests.
        var body = all.Skip(300).ToArray();
        float peak = body.Max(Math.Abs);
        float scale = peak / 0.5f;
        float worst = 0f;
        for (int i = 0; i < body.Length; i++)
        {
            float want = scale * 0.5f * MathF.Sin(2f * MathF.PI * 50f * (i + 300 - LookAhead(all)) / Rate);
            worst = Math.Max(worst, Math.Abs(body[i] - want));
        }
        // At the ceiling, give or take the little the gain's smoothing lets past between crests.
        if (limited) Assert.InRange(peak, AudioWorld.LimiterCeiling - 0.02f, AudioWorld.LimiterCeiling + 0.002f);
        else Assert.Equal(0.5f * voices, peak, 3);
        Assert.True(worst < 0.01f, $"the mix strays {worst} from a scaled sine (peak {peak})");
    }

    // The limiter's delay, in samples: where the first sound leaves the mix.
    private static int LookAhead(List<float> mix) => mix.FindIndex(x => x != 0f) - 1;

    [Fact]
    public void A_ducking_one_shot_turns_the_loops_down_for_its_time_and_then_lets_them_back()
    {
        var h = new HeadlessHost(frameTime: 0.01f);
        var audio = h.Runtime.Audio;
        audio.Levels.Volume = 1f;
        var hum = new SceneObject("Hum", h.Runtime).Add<SoundPlayer>();
        hum.Sound = Hum;
        hum.FadeInSeconds = 0f;
        var click = new SceneObject("Click", h.Runtime).Add<SoundPlayer>();
        click.Sound = new Sound("click", Enumerable.Repeat(0.2f, 1000).ToArray(), Rate);
        var chime = new SceneObject("Chime", h.Runtime).Add<SoundPlayer>();
        chime.Sound = new Sound("chime", Enumerable.Repeat(0.2f, 1000).ToArray(), Rate);
        chime.DuckLoopsTo = 0.5f;
        chime.DuckSeconds = 0.3f;

        hum.Playing = true;
        var all = new List<float>();
        float worst = MixFrames(h, 20, all);
        Assert.Equal(0.5f, all[^1], 3);
        // A one-shot that does not duck adds to the hum and leaves it as it was.
        click.Play();
        worst = Math.Max(worst, MixFrames(h, 20, all));
        Assert.Equal(1f, audio.LoopDuck);
        Assert.Equal(0.7f, all[^1], 3);
        MixFrames(h, 90, all);

        chime.Play();
        worst = Math.Max(worst, MixFrames(h, 20, all));
        Assert.Equal(0.5f, audio.LoopDuck);
        Assert.Equal(0.5f * 0.5f + 0.2f, all[^1], 3);
        // Past its time the chime still sounds, and the hum is back.
        worst = Math.Max(worst, MixFrames(h, 70, all));
        Assert.Single(chime.Voices);
        Assert.Equal(1f, audio.LoopDuck);
        Assert.Equal(0.5f + 0.2f, all[^1], 3);
        // The dip and the return are ramps, not steps (a one-shot's own start is a step of 0.2).
        Assert.True(worst <= 0.2001f, $"largest step {worst}");
    }
}

public class AudioLevelsTests
{
    [Fact]
    public void Keys_step_the_volume_within_bounds_and_turning_it_up_unmutes()
    {
        var l = new AudioLevels { Volume = 0.95f };
        int changes = 0, version = l.Version;
        l.Changed += () => changes++;
        l.Louder();
        Assert.Equal(1f, l.Volume);
        l.Louder(); // already at the top: no change
        Assert.Equal(1, changes);
        l.ToggleMute();
        Assert.Equal(0f, l.Gain);
        l.Louder(); // at the top, but it unmutes
        Assert.False(l.Muted);
        Assert.Equal(1f, l.Gain);
        for (int i = 0; i < 15; i++) l.Quieter();
        Assert.Equal(0f, l.Volume);
        l.Volume = float.NaN;
        Assert.Equal(0f, l.Volume);
        Assert.Equal(l.Version - version, changes);
    }
}
