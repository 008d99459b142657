/*
 * A measuring probe with no assertions: it reports how far the player has to drag before the soap
 * or the hose hits each piece of equipment. Map sweeps a grid of drags from mid-screen, counts
 * hits through a Rec on each piece, and writes the shortest successful drag per piece to the test
 * output.
 */
using System.Numerics;
using Brewhouse.Engine;
using Xunit.Abstractions;

namespace Brewhouse.Game.Tests.Scratch;

public class HoseReach
{
    private sealed class Rec : Behaviour
    {
        public int Hits;
        public ParticleEmitter? From;
        /// <summary>
        /// Counts hits from the chosen emitter only. Until From is set nothing is counted.
        /// </summary>
        protected override void OnParticleHit(SceneObject other) { if (From is not null && other == From.Object) Hits++; }
    }

    private readonly ITestOutputHelper _out;
    public HoseReach(ITestOutputHelper o) => _out = o;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Map(bool hose)
    {
        var h = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        KitchenScene.Register(h.Runtime, new KitchenOptions());
        h.LoadScene(KitchenScene.BuildIndex);
        var k = KitchenScene.LastBuilt!;
        var st = k.Sanitation;
        h.StepSeconds(3f);
        if (hose)
        {
            // The huge hit count keeps the pieces from being used up by the many hits of the
            // sweep. The step is then forced to rinsing, and the 4 s give the hose time to slide
            // in.
            foreach (var p in st.equipmentToSanitize) { p.particlesToHit = 100000; }
            st.currentStep = SanitizationStation.Step.rinsing;
            st.soapFX.EmissionEnabled = false;
            h.StepSeconds(4f);
        }
        var tool = hose ? st.waterFX : st.soapFX;
        var cam = k.MainCamera;
        var best = new Dictionary<string, (float, int, int)>();
        var recs = st.equipmentToSanitize.Select(p => { var r = p.Object.Add<Rec>(); r.From = tool; return r; }).ToArray();
        // 41 by 21 gives 861 drags of 62 frames each, so a run steps more than 53,000 frames.
        for (int dx = -1280; dx <= 1280; dx += 64)
            for (int dy = -320; dy <= 320; dy += 32)
            {
                h.Press(640, 360); h.Step();
                for (int i = 1; i <= 10; i++) { h.Move(640 + dx * i / 10f, 360 + dy * i / 10f); h.Step(); }
                // Cleared once the drag has arrived, so only the 40 held frames count and not what
                // was hit on the way.
                foreach (var r in recs) r.Hits = 0;
                var bub = st.soapFX.Transform.Child(0).Object.Find<ParticleEmitter>()!;
                // Leaves the foam with a single long-lived bubble far away at x = 50, so foam from
                // earlier drags does not carry over and the emitter is not empty.
                bub.SetParticles(new[] { new Particle { Position = new Vector3(50, 0, 0), RemainingLifetime = 1000, StartLifetime = 1000, Size = 0.1f } }, 1);
                h.Step(40);
                float len = MathF.Sqrt(dx * dx + dy * dy);
                if (hose && dy == 0 && dx % 128 == 0)
                {
                    var ps = tool.LiveParticles.ToArray();
                    var lowest = ps.OrderBy(q => q.Position.Y).Take(20).ToArray();
                    // Averages the 20 lowest drops to show where the water lands; without any
                    // drops it uses zero instead of dividing by zero.
                    var m = lowest.Length == 0 ? Vector3.Zero : lowest.Aggregate(Vector3.Zero, (a, q) => a + q.Position) / lowest.Length;
                    _out.WriteLine($"dx {dx}: funnel hits {recs[2].Hits}, lowest water around {m}, nozzle {tool.Transform.Position} fwd {tool.Transform.Forward}");
                }
                foreach (var r in recs)
                {
                    if (r.Hits < 5) continue;
                    var name = r.Object.Name;
                    // The comparison is strict, so the first of two equally long drags stays: of
                    // (-64, 0) and (64, 0) the sweep meets, and keeps, the negative one.
                    if (!best.TryGetValue(name, out var b) || b.Item1 > len) best[name] = (len, dx, dy);
                }
                // Drags back to the start before letting go, so that the aim is returned and the
                // next drag is measured from the same place.
                for (int i = 1; i <= 10; i++) { h.Move(640 + dx - dx * i / 10f, 360 + dy - dy * i / 10f); h.Step(); }
                h.Release(640, 360); h.Step();
            }
        foreach (var (n, b) in best) _out.WriteLine($"{(hose ? "hose" : "soap")} {n}: drag {b.Item1:F0} px ({b.Item2},{b.Item3})");
    }
}
