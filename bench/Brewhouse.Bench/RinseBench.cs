using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Bench;

/// <summary>
/// The cost of wetting the sanitation equipment: the kitchen headless, rinsing, the jet held on the
/// pot. Frames with the water's painter on against frames with it off, in short alternating blocks,
/// and one splat on its own at the kitchen's map size and at the painter's default size.
/// </summary>
public static class RinseBench
{
    private const int Pairs = 60;
    private const int BlockFrames = 50;

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    [QuickMode("quick-rinse")]
    private static void Quick()
    {
        var h = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        KitchenScene.Register(h.Runtime, new KitchenOptions());
        h.LoadScene(KitchenScene.BuildIndex);
        var k = KitchenScene.LastBuilt!;
        var station = k.Sanitation;
        h.Step();
        // Soaped at once and with no bubbles left: the jet only has to hit.
        foreach (var p in station.equipmentToSanitize) p.isSoaped = true;
        h.StepSeconds(4f);
        h.Press(640, 360);
        h.Step(240); // the pot turns clean and its flash and burst play out

        var cleaner = k.SanitationCleaner;
        var events = new List<ParticleCollisionEvent>();
        int hits = 0, frames = 0;
        void Frame()
        {
            h.Step();
            frames++;
            foreach (var d in cleaner.splatData) hits += station.waterFX.GetCollisionEvents(d.go!, events);
        }
        // A long warm-up: the painting's CPU pass is only fully compiled after a few hundred splats.
        for (int i = 0; i < 1500; i++) Frame();
        cleaner.Enabled = false;
        for (int i = 0; i < 300; i++) Frame();

        // The frames keep getting a little cheaper as the run goes on, so one long block of each would
        // compare unlike frames. Short blocks alternate instead (on-off, then off-on, so neither always
        // goes first), and each pair gives the difference of its two block medians; the figure is the
        // median of those differences.
        hits = 0; frames = 0;
        var diffs = new List<double>();
        var onAll = new List<double>();
        var offAll = new List<double>();
        for (int pair = 0; pair < Pairs; pair++)
        {
            bool onFirst = pair % 2 == 0;
            double first = Block(onFirst, onFirst ? onAll : offAll);
            double second = Block(!onFirst, onFirst ? offAll : onAll);
            diffs.Add(onFirst ? first - second : second - first);
        }
        cleaner.Enabled = true;
        double Block(bool painting, List<double> all)
        {
            cleaner.Enabled = painting;
            var t = new double[BlockFrames];
            for (int i = 0; i < BlockFrames; i++)
            {
                long a = System.Diagnostics.Stopwatch.GetTimestamp();
                Frame();
                t[i] = System.Diagnostics.Stopwatch.GetElapsedTime(a).TotalMilliseconds;
            }
            all.AddRange(t);
            return Median(t);
        }

        float hitsPerFrame = hits / (float)frames;
        diffs.Sort();
        Console.WriteLine($"rinse frame, jet on the pot: {hitsPerFrame:0.00} water hits per frame on the equipment");
        Console.WriteLine($"  painting on:  median {Median(onAll):0.000} ms a frame; off: {Median(offAll):0.000} ms ({Pairs} alternating pairs of {BlockFrames}-frame blocks)");
        Console.WriteLine($"  painting's cost, median of the paired differences: {diffs[diffs.Count / 2]:+0.000;-0.000} ms a frame (quartiles {diffs[diffs.Count / 4]:+0.000;-0.000} to {diffs[diffs.Count * 3 / 4]:+0.000;-0.000})");

        foreach (int size in new[] { SanitationScene.SanitationSplatMapSize.X, 512 })
        {
            var mapper = new SplatMapper { splatMapSize = new Int2(size, size) };
            mapper.Init(null);
            var r = new Random(3);
            var one = QuickMode.Time(() => mapper.SplatAtCoordinate(new Vector2((float)r.NextDouble(), (float)r.NextDouble()), Color.Red, 2f), warmup: 200, samples: 3000);
            Console.WriteLine($"  one splat on {size} x {size}: median {one.Median * 1000:0} µs, p90 {one.P90 * 1000:0} µs");
        }
    }
}
