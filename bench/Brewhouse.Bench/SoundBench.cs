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

        // Made one at a time: which recipes the start-up budget goes on.
        var each = KitchenSounds.Catalogue.Select(r => (r.Name, Ms: QuickMode.Time(() => r.Make(), warmup: 1, samples: 5).Median))
            .OrderByDescending(x => x.Ms).ToList();
        Console.WriteLine($"one at a time: {each.Sum(x => x.Ms):0.0} ms in all; the slowest {string.Join(", ", each.Take(5).Select(x => $"{x.Name} {x.Ms:0.0} ms"))}");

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
    /// category's target, share of the energy below 40 Hz, between 300 Hz and 5 kHz and above 10 kHz,
    /// centre of mass, first transient against its design), then each station played headless by the
    /// built-in player and mixed as the window would hear it (the same figures for the whole mix, and
    /// each cue's loudest 50 ms at the loudest volume it played at, against its category's target),
    /// and the spread of those from the quietest cue heard to the fanfare.
    /// </summary>
    [QuickMode("quick-sound-levels")]
    private static void Levels()
    {
        var dir = OutDir();
        var sounds = new KitchenSounds();
        Console.WriteLine("cue               category  loop  peak dB  rms dB  L50A dB  target   off  laptop  L400A  <40Hz  0.3-5k  >10k  centroid  transient dB  design dB");
        var asset = new Dictionary<string, (float Db, SoundCategory Category)>();
        for (int i = 0; i < sounds.Made.Count; i++)
        {
            var m = sounds.Made[i];
            var r = KitchenSounds.Catalogue[i];
            var x = m.Sound.Samples;
            asset[m.Sound.Name] = (m.LoudnessDb, r.Category);
            string transient = "";
            if (!m.Sound.Loop)
                transient = $" {Loudness.Db(Loudness.FirstTransientPeak(x, m.Design, Synth.Rate)),12:0.0} {Loudness.Db(Loudness.FirstTransientPeak(m.Design, m.Design, Synth.Rate)),10:0.0}";
            Console.WriteLine($"{m.Sound.Name,-17} {r.Category,-9} {(m.Sound.Loop ? "yes" : "no"),-4} {Loudness.Db(Loudness.Peak(x)),8:0.0} {Loudness.Db(Loudness.Rms(x)),7:0.0} {m.LoudnessDb,8:0.0} {m.TargetDb,7:0.0} {m.LoudnessDb - m.TargetDb,5:+0.0;-0.0;0.0} {Loudness.LaptopLoudestWindowDb(x, Synth.Rate, m.Sound.Loop) - m.LoudnessDb,7:+0.0;-0.0;0.0} {Loudness.Db(Loudness.LoudestWindowRms(Loudness.AWeighted(x, m.Sound.Loop), Synth.Rate, m.Sound.Loop, 0.4f)),6:0.0} {Spectrum(x)}{transient}");
            WavFile.Write(Path.Combine(dir, m.Sound.Name.Replace(' ', '-') + ".wav"), m.Sound);
        }
        Console.WriteLine($"beer stream against water jet: third-octave spectra {Loudness.SpectralDistanceDb(sounds.BeerStream.Samples, sounds.WaterJet.Samples, Synth.Rate):0.0} dB apart (RMS over 100 Hz-16 kHz)");

        var heard = new Dictionary<string, float>(); // cue (sound by source) -> loudest volume it played at
        Console.WriteLine();
        Console.WriteLine("station mix         seconds  peak dB  rms dB  L50A dB  <40Hz  0.3-5k  >10k  centroid  voices  limited  deepest dB (frames the limiter took more than 1 dB off)");
        foreach (var station in new[]
        {
            GameController.Station.sanitation, GameController.Station.prepMalt, GameController.Station.stove,
            GameController.Station.brewingContainer, GameController.Station.fermentation,
            GameController.Station.bottleing, GameController.Station.pourDrink,
        })
        {
            var (mix, voices, limited, deepest) = PlayStation(station, heard);
            WavFile.Write(Path.Combine(dir, $"station-mix-{station}.wav"), mix, Synth.Rate);
            Console.WriteLine($"{station,-19} {mix.Length / (float)Synth.Rate,7:0.0} {Loudness.Db(Loudness.Peak(mix)),8:0.0} {Loudness.Db(Loudness.Rms(mix)),7:0.0} {Loudness.LoudestWindowDb(mix, Synth.Rate),8:0.0} {Spectrum(mix)} {voices,7} {100f * limited,8:0.0}% {deepest,8:0.0}");
        }

        Console.WriteLine();
        Console.WriteLine("in the game: each cue's loudest 50 ms, A-weighted, at the loudest volume it played (master at 1), against its category's target");
        var levels = heard.Select(h => (Cue: h.Key, Sound: h.Key[..h.Key.IndexOf(" (", StringComparison.Ordinal)], Db: 0f, Vol: h.Value))
            .Select(h => h with { Db = asset[h.Sound].Db + Loudness.Db(h.Vol) }).OrderBy(h => h.Db).ToList();
        foreach (var h in levels)
        {
            var category = asset[h.Sound].Category;
            Console.WriteLine($"  {h.Cue,-44} {category,-9} vol {h.Vol,4:0.00}  {h.Db,6:0.0} dB  off {h.Db - SoundPlan.TargetDb(category),5:+0.0;-0.0;0.0}");
        }
        var fanfare = levels.Where(h => h.Sound == "fanfare").Select(h => h.Db).DefaultIfEmpty(float.NaN).Max();
        float worst = levels.Max(h => Math.Abs(h.Db - SoundPlan.TargetDb(asset[h.Sound].Category)));
        Console.WriteLine($"spread from the quietest cue heard ({levels[0].Cue}) to the fanfare: {fanfare - levels[0].Db:0.0} dB; loudest to quietest: {levels[^1].Db - levels[0].Db:0.0} dB; farthest from its category's target: {worst:0.0} dB");
        Console.WriteLine($"wrote the sounds and the station mixes to {dir}");
    }

    /// <summary>
    /// Measures WAV files (a recording made with the game's --record-sound, a station mix) with the
    /// plan's figures: peak, RMS, loudest 50 ms A-weighted, the spectrum's shares, samples at full
    /// scale, and how the loudness moves: the loudest 50 ms of each second that has sound in it
    /// (quietest, median, loudest); then how far each file's spectral shape lies from the first's.
    /// </summary>
    [QuickMode("quick-sound-measure")]
    private static void Measure(string[] files)
    {
        if (files.Length == 0)
        {
            Console.Error.WriteLine("quick-sound-measure: name one or more WAV files");
            Environment.ExitCode = 2;
            return;
        }
        float[]? first = null;
        int firstRate = 0;
        var apart = new List<string>();
        Console.WriteLine("file                       seconds  peak dB  rms dB  L50A dB  <40Hz  0.3-5k  >10k  centroid  full-scale  seconds heard: quietest  median  loudest  (L50A dB)");
        foreach (var file in files)
        {
            float[] x;
            int rate;
            try { (x, rate) = WavFile.Read(file); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"quick-sound-measure: {e.Message}");
                Environment.ExitCode = 1;
                continue;
            }
            int clipped = x.Count(v => Math.Abs(v) >= 0.999f);
            var a = Loudness.AWeighted(x);
            var perSecond = new List<float>();
            for (int from = 0; from + rate <= a.Length; from += rate)
            {
                float db = Loudness.Db(Loudness.LoudestWindowRms(a.AsSpan(from, rate), rate));
                if (db > -60f) perSecond.Add(db);
            }
            perSecond.Sort();
            string moves = perSecond.Count == 0 ? "silent" : $"{perSecond[0],8:0.0} {perSecond[perSecond.Count / 2],7:0.0} {perSecond[^1],8:0.0}  ({perSecond.Count} s)";
            if (first is null) (first, firstRate) = (x, rate);
            else if (rate == firstRate) apart.Add($"{Path.GetFileName(file)} against {Path.GetFileName(files[0])}: third-octave spectra {Loudness.SpectralDistanceDb(x, first, rate):0.0} dB apart");
            Console.WriteLine($"{Path.GetFileName(file),-26} {x.Length / (float)rate,7:0.0} {Loudness.Db(Loudness.Peak(x)),8:0.0} {Loudness.Db(Loudness.Rms(x)),7:0.0} {Loudness.Db(Loudness.LoudestWindowRms(a, rate)),8:0.0} {Spectrum(x, rate)} {clipped,11}                 {moves}");
        }
        foreach (var line in apart) Console.WriteLine(line);
    }

    // Shares of the energy below 40 Hz, between 300 Hz and 5 kHz and above 10 kHz, and the centre of mass.
    private static string Spectrum(float[] x, int rate = Synth.Rate) =>
        $"{100f * Loudness.ShareBelow(x, rate, 40f),5:0.0}% {100f * Loudness.ShareBetween(x, rate, 300f, 5000f),6:0.0}% {100f * (1f - Loudness.ShareBelow(x, rate, 10000f)),4:0}% {Loudness.Centroid(x, rate),6:0} Hz";

    // One station from its start to a second and a half after the game moves on (or the end screen's
    // fanfare has played), mixed block by block as the window does.
    private static (float[] Mix, int Voices, float Limited, float DeepestDb) PlayStation(GameController.Station station, Dictionary<string, float> heard)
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
        int frames = 0, limited = 0;
        float least = 1f;
        while (!session.ShouldStop)
        {
            session.Frame(1f / 60f);
            audio.Mix(block, Synth.Rate);
            mix.AddRange(block);
            frames++;
            if (audio.LimiterLeastGain < Loudness.Gain(-1f)) limited++;
            least = Math.Min(least, audio.LimiterLeastGain);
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
        return (mix.ToArray(), voices, limited / (float)Math.Max(1, frames), Loudness.Db(least));
    }
}
