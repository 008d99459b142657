/*
 * Plays the kitchen headlessly and compares the host's log of sound events with what happens on
 * screen. The tests drive input, an automatic player or the HUD directly, then filter the log by
 * sound name and kind through Of. Since events carry their frame number, several tests demand the
 * exact frame or the exact order, not just that a sound was heard.
 */
using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Sounds;

public class KitchenSoundTests
{
    /// <summary>
    /// Evaluated lazily against the log as it stands when enumerated, in the order the events were
    /// logged. Call ToList to keep a snapshot.
    /// </summary>
    private static IEnumerable<SoundEvent> Of(HeadlessHost h, string sound, SoundEventKind kind) =>
        h.SoundEvents.Where(e => e.Sound == sound && e.Kind == kind);

    [Fact]
    public void The_spray_hiss_starts_with_the_soap_emitter_and_stops_with_it_frame_for_frame()
    {
        var (h, k) = Load();
        var spray = k.Sanitation.soapFX;
        var onFrames = new List<long>();
        bool was = false;
        var edges = new List<(long Frame, bool On)>();
        // Records a frame whenever the emitter's switch differs from the frame before. Reading it
        // after the frame gives the same frame number as a sound event raised within that frame.
        h.AfterFrame += () =>
        {
            bool on = spray.EmissionEnabled;
            if (on != was) edges.Add((h.Time.FrameCount, on));
            was = on;
        };
        h.Step(5);
        // Five idle frames without input must be silent, so the starts found later belong to the
        // presses.
        Assert.DoesNotContain(h.SoundEvents, e => e.Kind == SoundEventKind.Started);
        for (int round = 0; round < 2; round++)
        {
            h.Press(640, 360);
            h.Step(40);
            h.Release(640, 360);
            h.Step(40);
        }

        // Two rounds of press and release give on, off, on, off.
        Assert.Equal(4, edges.Count);
        var starts = Of(h, "soap spray", SoundEventKind.Started).Select(e => e.Frame).ToList();
        var stops = Of(h, "soap spray", SoundEventKind.Stopping).Select(e => e.Frame).ToList();
        Assert.Equal(edges.Where(e => e.On).Select(e => e.Frame), starts);
        Assert.Equal(edges.Where(e => !e.On).Select(e => e.Frame), stops);
        // Faded out, not cut: it ends a while after it was asked to stop.
        Assert.All(Of(h, "soap spray", SoundEventKind.Ended).Zip(stops), p => Assert.True(p.First.Frame > p.Second + 5));
        Assert.Empty(Of(h, "water jet", SoundEventKind.Started));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(40, KitchenScene.BubblePopVoices)]
    public void Water_bursting_bubbles_pops_once_per_bubble_up_to_the_voice_limit(int bubbles, int pops)
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.Step();
        SanitationShortcuts.StartRinsing(h, station);

        // A cluster of bubbles on the pot, where the hose's first jet lands.
        var foam = SanitationShortcuts.Bubbles(station);
        var pot = station.equipmentToSanitize[0];
        var top = pot.Find<Collider>()!.WorldBounds.Center + new Vector3(0f, 0.3f, 0f);
        // The bubbles share one point, so the jet reaches them close together, and their 100 s
        // lifetime outlasts the 240 frame wait: an empty emitter means that water burst them, not
        // age.
        var placed = Enumerable.Range(0, bubbles).Select(_ => new Particle { Position = top, RemainingLifetime = 100f, StartLifetime = 100f, Size = 0.1f, Color = Color.White }).ToArray();
        foam.SetParticles(placed, placed.Length);
        h.Step();
        // Cleared after the setup has been stepped, so that sounds from starting the rinse are not
        // counted.
        h.ClearSoundEvents();

        h.Press(640, 360);
        Assert.True(h.StepUntil(() => foam.ParticleCount == 0, 240), "the water never reached the bubbles");
        h.Step(2);
        h.Release(640, 360);

        var started = Of(h, "bubble pop", SoundEventKind.Started).ToList();
        Assert.Equal(pops, started.Count);
        Assert.Equal(bubbles > pops, Of(h, "bubble pop", SoundEventKind.Refused).Any());
        // Not all on one sample: the pops of one frame patter.
        var delays = h.Runtime.Audio.Voices.Where(v => v.Sound.Name == "bubble pop").Select(v => v.Delay).ToList();
        Assert.Equal(delays.Count, delays.Distinct().Count());
    }

    [Fact]
    public void The_stove_sounds_follow_what_the_player_sees_through_a_whole_boil()
    {
        var (h, k) = Load(GameController.Station.stove);
        var player = new AutoPlayer().AddPart(new StovePlayer());
        h.BeforeFrame += () => player.Tick(h.Runtime);
        long boiledAt = 0;
        // Remembers only the first frame at which the stove reports a boil; zero stands for not
        // yet.
        h.AfterFrame += () => { if (boiledAt == 0 && k.Stove.HasBoiled) boiledAt = h.Time.FrameCount; };
        Assert.True(h.StepUntil(() => k.Controller.currentStation == GameController.Station.bottleing, 60 * 20));
        // The station changes before the last sounds have died away. These 2 s let the stops be
        // logged and the loops fade out, as the final check on looping voices needs.
        h.StepSeconds(2f);

        var order = h.SoundEvents.Where(e => e.Kind is SoundEventKind.Started or SoundEventKind.Stopping)
            .Select(e => $"{e.Kind} {e.Sound}").ToList();
        // The complete order, so an extra or repeated sound fails too. The knob clicks twice:
        // before the gas is lit and before the flame stops.
        var expected = new[]
        {
            "Started sack splash", "Started knob click", "Started gas ignite", "Started gas flame", "Started boil",
            "Started chime well done", "Started knob click", "Stopping gas flame", "Stopping boil",
        };
        Assert.Equal(expected, order);
        Assert.Equal(boiledAt, Of(h, "boil", SoundEventKind.Started).Single().Frame);
        Assert.DoesNotContain(h.Runtime.Audio.Voices, v => v.Loop);
    }

    [Fact]
    public void The_popups_chime_and_the_end_screen_plays_its_fanfare_once_each_time_they_show()
    {
        var (h, k) = Load();
        h.Step(3);
        k.Hud.SetActiveWellDone(true);
        h.Step();
        k.Hud.SetActivePerfect(true);
        h.Step();
        Assert.Single(Of(h, "chime well done", SoundEventKind.Started));
        Assert.Single(Of(h, "chime perfect", SoundEventKind.Started));
        // Waits until the popup has gone. Showing it again must then count as a new appearance and
        // bring the total to two.
        h.StepSeconds(IngameUI.PopupSeconds + 0.5f);
        k.Hud.SetActiveWellDone(true);
        h.Step();
        Assert.Equal(2, Of(h, "chime well done", SoundEventKind.Started).Count());

        Assert.Empty(Of(h, "fanfare", SoundEventKind.Started));
        k.Controller.EndGame();
        h.Step(10);
        Assert.Single(Of(h, "fanfare", SoundEventKind.Started));
    }

    [Fact]
    public void Changing_the_volume_shows_it_for_a_moment_even_while_paused()
    {
        var (h, k) = Load();
        h.Step(3);
        var toast = k.VolumeToast;
        Assert.False(toast.Showing);

        // With time scaled to zero the toast must still appear, change its text and expire, so it
        // cannot depend on scaled game time.
        h.Runtime.Time.TimeScale = 0f;
        h.Runtime.Audio.Levels.ToggleMute();
        h.Step();
        Assert.True(toast.Showing);
        Assert.Equal("Sound off", toast.Message);
        // Turning the volume up while muted must replace the mute message with a percentage; a
        // level of 0.5, for example, reads "Volume 50%".
        h.Runtime.Audio.Levels.Louder();
        h.Step();
        Assert.Equal($"Volume {MathF.Round(h.Runtime.Audio.Levels.Volume * 100f):0}%", toast.Message);
        h.StepSeconds(VolumeToast.ShowSeconds + 0.1f);
        Assert.False(toast.Showing);
    }
}
