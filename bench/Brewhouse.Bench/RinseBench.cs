using System.Numerics;
using Brewhouse.Engine;
using Brewhouse.Game;

namespace Brewhouse.Bench;

/// <summary>
/// The cost of wetting the sanitation equipment: the kitchen headless, rinsing, the jet held on the
/// pot. Frames with the water's painter on against the same frames with it off, and one splat on its
/// own at the kitchen's map size and at the painter's default size.
/// </summary>
public static class RinseBench
{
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
        var on = QuickMode.Time(Frame, warmup: 1500, samples: 1500);
        float hitsPerFrame = hits / (float)frames;
        cleaner.Enabled = false;
        var off = QuickMode.Time(Frame, warmup: 300, samples: 1500);
        cleaner.Enabled = true;
        var on2 = QuickMode.Time(Frame, warmup: 300, samples: 1500);
        Console.WriteLine($"rinse frame, jet on the pot: {hitsPerFrame:0.00} water hits per frame on the equipment");
        Console.WriteLine($"  painting on:  median {on.Median:0.000} ms, p90 {on.P90:0.000} ms (again: {on2.Median:0.000} / {on2.P90:0.000})");
        Console.WriteLine($"  painting off: median {off.Median:0.000} ms, p90 {off.P90:0.000} ms");

        foreach (int size in new[] { KitchenScene.SanitationSplatMapSize.X, 512 })
        {
            var mapper = new SplatMapper { splatMapSize = new Int2(size, size) };
            mapper.Init(null);
            var r = new Random(3);
            var one = QuickMode.Time(() => mapper.SplatAtCoordinate(new Vector2((float)r.NextDouble(), (float)r.NextDouble()), Color.Red, 2f), warmup: 200, samples: 3000);
            Console.WriteLine($"  one splat on {size} x {size}: median {one.Median * 1000:0} µs, p90 {one.P90 * 1000:0} µs");
        }
    }
}
