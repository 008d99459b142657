/*
 * Tests sound at two levels: the voices a SoundPlayer starts, limits, fades and ends as the game
 * steps, and the samples that the runtime's audio mixes from them. Rig supplies a headless host
 * with 10 ms frames and one player, so times turn into frame counts. The mix tests go through
 * MixFrames, which steps the game and then mixes one block per frame, as a sound device would ask
 * for it. AudioLevelsTests checks volume and mute by themselves, without a host.
 */
namespace Brewhouse.Engine.Tests.Audio;

public class SoundPlayerTests
{
    /// <summary>
    /// At this low rate a 10 ms frame is 10 samples and the 0.1 s shot is 100, which keeps the sums
    /// below simple.
    /// </summary>
    private const int Rate = 1000;

    // A one-shot of 0.1 s and a 0.5 s loop, both a steady level, so that any jump in the mix is a click.
    private static readonly Sound Shot = new("shot", Enumerable.Repeat(0.5f, 100).ToArray(), Rate);
    private static readonly Sound Hum = new("hum", Enumerable.Repeat(0.5f, 500).ToArray(), Rate, loop: true);

    /// <summary>
    /// Tune runs after the sound is assigned and before the first step, so a test can set fades and
    /// limits before any voice exists.
    /// </summary>
    private static (HeadlessHost Host, SoundPlayer Player) Rig(Sound sound, Action<SoundPlayer>? tune = null)
    {
        var h = new HeadlessHost(frameTime: 0.01f);
        var o = new SceneObject("Source", h.Runtime);
        var p = o.Add<SoundPlayer>();
        p.Sound = sound;
        tune?.Invoke(p);
        return (h, p);
    }

    /// <summary>
    /// Returns one sound's events in the order they happened, leaving out other sounds.
    /// </summary>
    private static List<SoundEventKind> Kinds(HeadlessHost h, string sound) =>
        h.SoundEvents.Where(e => e.Sound == sound).Select(e => e.Kind).ToList();

    [Fact]
    public void A_loop_fades_in_while_playing_fades_out_when_stopped_and_ends_silent()
    {
        // The fade-in takes 10 frames, so one step gives about 0.1 and ten more reach full level.
        // The fade-out takes 20 frames: about 0.5 after ten, over after 21.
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
        // The state changes as soon as Playing is cleared, with no step in between; the steps then
        // only run down the fade.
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
        // Five frames in, the voice is still fading and can be taken back up, so no second voice
        // may appear next to it.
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
        // Play returns null when it refuses. The host is not stepped here, so all the calls fall
        // in the same frame and no voice can end between them; each refusal must also leave an
        // event.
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
        // The sped-up shot lasts 5 frames; checking after 4 and after 6 leaves a frame of room on
        // either side.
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
        // The delay is 5 frames, so the position is still 0 after four and has moved after seven.
        h.Step(4);
        Assert.Equal(0f, v.Position);
        h.Step(3);
        Assert.True(v.Position > 0f);
    }

    [Fact]
    public void The_whole_game_refuses_one_shots_past_its_own_voice_limit_but_never_a_loop()
    {
        // The player's own limit is set out of the way so that the runtime-wide limit of 5 is the
        // one that refuses. The loop is then granted although that limit is already full.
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
        // Play refuses at once on an inactive object, but the running loop starts its fade at the
        // next step. The fade of 0.1 s is 10 frames, so 12 more steps clear the voice.
        h.Step();
        Assert.Equal(VoiceState.Stopping, p.Voices[0].State);
        h.Step(12);
        Assert.Empty(h.Runtime.Audio.Voices);

        // Destroyed: the same.
        p.Object.Active = true;
        p.Playing = true;
        h.Step(20);
        // The voice is kept in a local so that its state can be checked after its player has been
        // destroyed.
        var v = p.Voices[0];
        p.Object.Destroy();
        h.Step();
        Assert.Equal(VoiceState.Stopping, v.State);
    }

    [Fact]
    public void Pitch_and_volume_variety_draw_no_numbers_from_the_game()
    {
        var (h, p) = Rig(Shot, x => { x.PitchVariation = 0.3f; x.VolumeVariation = 0.5f; x.MaxVoices = 100; });
        // A fresh runtime with seed 0 gives the first number the host's game would draw. The two
        // match only if the 20 varied plays took nothing from the game's random sequence, since
        // any draw would have moved it on.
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
        // Mixing is switched on before the first step. Each frame steps the game first and then
        // mixes, so the block reflects the voices as that step left them.
        var audio = h.Runtime.Audio;
        audio.Mixing = true;
        var block = new float[(int)(h.FrameTime * Rate)];
        float worst = 0f;
        // NaN stands for no sample yet, so the first one is not measured as a jump. The value
        // carries over from block to block, which includes the steps at their borders.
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
        // At full volume the mix shows the sounds at their own level of 0.5, which the limits
        // below are based on.
        levels.Volume = 1f;
        var all = new List<float>();
        p.Playing = true;
        float worst = MixFrames(h, 20, all);
        levels.ToggleMute();
        // Five blocks must be enough for muting to ramp down to exact silence.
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

    [Fact]
    public void A_pile_up_of_loud_voices_stays_within_full_scale()
    {
        var (h, p) = Rig(Shot, x => x.MaxVoices = 30);
        h.Runtime.Audio.Levels.Volume = 1f;
        // Thirty voices at 0.5 add up to 15 before limiting. The peak must stay at or below 1, and
        // the lower bound of 0.9 shows that the pile-up is still loud.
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
        // Stepping goes on while the time scale is 0, and within 30 frames the mix must be silent.
        // The return above 0.45 shows that the loop survived the pause.
        h.Runtime.Time.TimeScale = 0f;
        MixFrames(h, 30, all);
        Assert.Equal(0f, all[^1]);
        h.Runtime.Time.TimeScale = 1f;
        MixFrames(h, 30, all);
        Assert.True(all[^1] > 0.45f);
    }
}

public class AudioLevelsTests
{
    [Fact]
    public void Keys_step_the_volume_within_bounds_and_turning_it_up_unmutes()
    {
        var l = new AudioLevels { Volume = 0.95f };
        // The version is read after the initial volume is set, so it counts the same changes as
        // the event handler.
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
        // Fifteen presses are more than the range needs; those made at 0 must raise no event, just
        // like Louder at the top.
        for (int i = 0; i < 15; i++) l.Quieter();
        Assert.Equal(0f, l.Volume);
        l.Volume = float.NaN;
        Assert.Equal(0f, l.Volume);
        // Version has to rise by one for each Changed event and stay still when a call alters
        // nothing.
        Assert.Equal(l.Version - version, changes);
    }
}
