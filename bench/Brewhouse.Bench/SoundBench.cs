using System.Diagnostics;
using Brewhouse.Engine;

namespace Brewhouse.Bench;

/// <summary>
/// The kitchen's sounds: how long synthesising all of them takes (the first time in a fresh process,
/// JIT included, which is what start-up pays, and then warm), and every sound written as a WAV file
/// (loops twice over, so the seam can be heard), plus the whole game's mix from one headless
/// autoplay run, for listening with sox or any player.
/// </summary>
public static class SoundBench
{
    private static string OutDir()
    {
        var dir = Environment.GetEnvironmentVariable("BREWHOUSE_SOUND_DIR") ?? Path.Combine("BenchmarkDotNet.Artifacts", "sounds");
        Directory.CreateDirectory(dir);
        return Path.GetFullPath(dir);
    }

    [QuickMode("quick-sound")]
    private static void Quick()
    {
        var cold = Stopwatch.StartNew();
        var sounds = new KitchenSounds();
        double first = cold.Elapsed.TotalMilliseconds;
        var warm = QuickMode.Time(() => _ = new KitchenSounds(), warmup: 3, samples: 15);
        double seconds = sounds.All.Sum(s => s.Duration);
        Console.WriteLine($"synthesis of {sounds.All.Count} sounds ({seconds:0.0} s of audio): first {first:0.0} ms (cold, JIT included), warm median {warm.Median:0.0} ms, p90 {warm.P90:0.0} ms, min {warm.Min:0.0} ms");

        var dir = OutDir();
        foreach (var s in sounds.All) WavFile.Write(Path.Combine(dir, s.Name.Replace(' ', '-') + ".wav"), s);
        Console.WriteLine($"wrote {sounds.All.Count} sounds to {dir}");
    }

    /// <summary>Each stage played headless by the built-in player, mixed as the window would hear it.</summary>
    [QuickMode("quick-sound-mix")]
    private static void Mix()
    {
        foreach (var (station, seconds) in new[] { (GameController.Station.sanitation, 25f), (GameController.Station.stove, 30f) })
        {
            var session = new GameSession(new RunOptions { Autoplay = true, Headless = true, StartAt = station, MaxSeconds = seconds }, TextWriter.Null);
            session.Runtime.Audio.Mixing = true;
            int started = 0;
            var timeline = new List<string>();
            session.Runtime.Audio.Event += e =>
            {
                if (e.Kind == SoundEventKind.Started) started++;
                if (e.Kind is SoundEventKind.Started or SoundEventKind.Stopping or SoundEventKind.Refused) timeline.Add(e.ToString());
            };
            var clock = Stopwatch.StartNew();
            session.Start();
            var mix = new List<float>();
            var block = new float[Synth.Rate / 60];
            while (!session.ShouldStop)
            {
                session.Frame(1f / 60f);
                session.Runtime.Audio.Mix(block, Synth.Rate);
                mix.AddRange(block);
            }
            var path = Path.Combine(OutDir(), $"game-mix-{station}.wav");
            WavFile.Write(path, mix.ToArray(), Synth.Rate);
            File.WriteAllLines(Path.ChangeExtension(path, ".txt"), timeline);
            Console.WriteLine($"{station}: mixed {mix.Count / (double)Synth.Rate:0.0} s ({started} voices started) in {clock.Elapsed.TotalSeconds:0.0} s: {path}");
        }
    }
    /// <summary>
    /// The loudness plan measured: every sound as made (peak, RMS, loudest 50 ms A-weighted against its
    /// category's target, share of the energy below 40 Hz, first transient against its design), then
    /// each station played headless by the built-in player and mixed as the window would hear it
    /// (the same figures for the whole mix, and each cue's loudest 50 ms at the loudest volume it
    /// played at), and the spread of those from the quietest cue heard to the fanfare.
    /// </summary>
    [QuickMode("quick-sound-levels")]
    private static void Levels()
    {
        var dir = OutDir();
        var sounds = new KitchenSounds();
        Console.WriteLine("cue               category  loop  peak dB  rms dB  L50A dB  target  off  <40Hz  centroid  transient dB  design dB");
        var asset = new Dictionary<string, float>();
        for (int i = 0; i < sounds.Made.Count; i++)
        {
            var m = sounds.Made[i];
            var r = KitchenSounds.Catalogue[i];
            var x = m.Sound.Samples;
            asset[m.Sound.Name] = m.LoudnessDb;
            string transient = "", design = "";
            if (!m.Sound.Loop)
            {
                transient = $"{Loudness.Db(Loudness.FirstTransientPeak(x, m.Design, Synth.Rate)),12:0.0}";
                design = $"{Loudness.Db(Loudness.FirstTransientPeak(m.Design, m.Design, Synth.Rate)),9:0.0}";
            }
            Console.WriteLine($"{m.Sound.Name,-17} {r.Category,-9} {(m.Sound.Loop ? "yes" : "no"),-4} {Loudness.Db(Loudness.Peak(x)),8:0.0} {Loudness.Db(Loudness.Rms(x)),7:0.0} {m.LoudnessDb,8:0.0} {m.TargetDb,7:0.0} {m.LoudnessDb - m.TargetDb,4:+0.0;-0.0;0.0} {100f * Loudness.ShareBelow(x, Synth.Rate, 40f),5:0.0}% {Loudness.Centroid(x, Synth.Rate),8:0} Hz {transient} {design}");
            WavFile.Write(Path.Combine(dir, m.Sound.Name.Replace(' ', '-') + ".wav"), m.Sound);
        }

        var heard = new Dictionary<string, float>(); // cue (sound by source) -> loudest volume it played at
        Console.WriteLine();
        Console.WriteLine("station mix         seconds  peak dB  rms dB  L50A dB  <40Hz  voices");
        foreach (var station in new[]
        {
            GameController.Station.sanitation, GameController.Station.prepMalt, GameController.Station.stove,
            GameController.Station.brewingContainer, GameController.Station.fermentation,
            GameController.Station.bottleing, GameController.Station.pourDrink,
        })
        {
            var (mix, voices) = PlayStation(station, heard);
            WavFile.Write(Path.Combine(dir, $"station-mix-{station}.wav"), mix, Synth.Rate);
            Console.WriteLine($"{station,-19} {mix.Length / (float)Synth.Rate,7:0.0} {Loudness.Db(Loudness.Peak(mix)),8:0.0} {Loudness.Db(Loudness.Rms(mix)),7:0.0} {Loudness.LoudestWindowDb(mix, Synth.Rate),8:0.0} {100f * Loudness.ShareBelow(mix, Synth.Rate, 40f),5:0.0}% {voices,7}");
        }

        Console.WriteLine();
        Console.WriteLine("in the game: each cue's loudest 50 ms, A-weighted, at the loudest volume it played (master at 1)");
        var levels = heard.Select(h => (Cue: h.Key, Sound: h.Key[..h.Key.IndexOf(" (", StringComparison.Ordinal)], Db: 0f, Vol: h.Value))
            .Select(h => h with { Db = asset[h.Sound] + Loudness.Db(h.Vol) }).OrderBy(h => h.Db).ToList();
        foreach (var h in levels) Console.WriteLine($"  {h.Cue,-44} vol {h.Vol,4:0.00}  {h.Db,6:0.0} dB");
        var fanfare = levels.Where(h => h.Sound == "fanfare").Select(h => h.Db).DefaultIfEmpty(float.NaN).Max();
        Console.WriteLine($"spread from the quietest cue heard ({levels[0].Cue}) to the fanfare: {fanfare - levels[0].Db:0.0} dB; loudest to quietest: {levels[^1].Db - levels[0].Db:0.0} dB");
        Console.WriteLine($"wrote the sounds and the station mixes to {dir}");
    }

    // One station from its start to a second and a half after the game moves on (or the end screen's
    // fanfare has played), mixed block by block as the window does.
    private static (float[] Mix, int Voices) PlayStation(GameController.Station station, Dictionary<string, float> heard)
    {
        var session = new GameSession(new RunOptions { Autoplay = true, Headless = true, StartAt = station, MaxSeconds = 90f }, TextWriter.Null);
        var audio = session.Runtime.Audio;
        audio.Mixing = true;
        int voices = 0;
        audio.Event += e => { if (e.Kind == SoundEventKind.Started) voices++; };
        session.Start();
        var mix = new List<float>();
        var block = new float[Synth.Rate / 60];
        float? until = null;
        while (!session.ShouldStop)
        {
            session.Frame(1f / 60f);
            audio.Mix(block, Synth.Rate);
            mix.AddRange(block);
            foreach (var v in audio.Voices)
            {
                string key = $"{v.Sound.Name} ({v.Player.Object.Name})";
                heard[key] = Math.Max(heard.GetValueOrDefault(key), v.EffectiveVolume);
            }
            float now = session.Runtime.Time.Time;
            if (until is null && session.GameOvers > 0) until = now + 3f;
            else if (until is null && session.Stations.Count > 1) until = now + 1.5f;
            if (until is float u && now >= u) break;
        }
        return (mix.ToArray(), voices);
    }
}
