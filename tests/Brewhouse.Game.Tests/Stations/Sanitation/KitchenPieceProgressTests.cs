using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

// Each piece says on screen how far along it is: its ring fills with the soap's hits, a tick once
// soaped; an empty water ring while rinsing until the water reaches it, then a tick; gone when done.
public class KitchenPieceProgressTests
{
    [Fact]
    public void Each_piece_shows_its_soap_then_its_water_and_the_rings_and_the_hose_go_when_all_is_clean()
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.Step();
        var pot = station.equipmentToSanitize.Single(p => p.Object.Name == "Pot");
        var rings = station.equipmentToSanitize.ToDictionary(p => p, p => p.Find<PieceProgressRing>()!);
        var ring = rings[pot];

        var steps = new (int Hits, float Fill, bool Tick)[] { (0, 0f, false), (10, 0.25f, false), (20, 0.5f, false), (40, 1f, true) };
        int given = 0;
        foreach (var (hits, fill, tick) in steps)
        {
            for (; given < hits; given++) pot.RunParticleHit(station.soapFX.Object);
            h.Step();
            Assert.True(ring.ring.ActiveInTree);
            Assert.Equal((fill, tick, PieceProgressRing.SoapColour), ring.Shown);
        }

        SanitationShortcuts.StartRinsing(h, station);
        Assert.All(rings.Values, r => Assert.Equal((0f, false, PieceProgressRing.WaterColour), r.Shown));
        SanitationShortcuts.Bubbles(station).Clear();
        h.Step();
        pot.RunParticleHit(station.waterFX.Object);
        h.Step();
        Assert.Equal((1f, true, PieceProgressRing.DoneColour), ring.Shown);
        Assert.Contains(rings.Values, r => !r.Shown.Tick);

        foreach (var p in station.equipmentToSanitize) p.RunParticleHit(station.waterFX.Object);
        h.Step(2);
        Assert.Equal(SanitizationStation.Step.complete, station.currentStep);
        Assert.All(rings.Values, r => Assert.False(r.ring.ActiveInTree));

        // Before the camera leaves, the hose has gone out of its picture too.
        h.StepSeconds(1.9f);
        var nozzle = k.MainCamera.WorldToScreen(station.waterFX.Transform.Position);
        bool inView = nozzle.Z > 0f && nozzle.X >= 0f && nozzle.X <= k.Runtime.Screen.Width && nozzle.Y >= 0f && nozzle.Y <= k.Runtime.Screen.Height;
        Assert.False(inView, $"the hose's nozzle still shows at {nozzle}");
    }
}
