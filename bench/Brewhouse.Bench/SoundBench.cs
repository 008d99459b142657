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
}
