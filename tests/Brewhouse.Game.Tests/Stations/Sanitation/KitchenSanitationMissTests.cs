namespace Brewhouse.Game.Tests.Stations.Sanitation;

// A stream that misses the equipment must be seen to miss: it lands on the counter top, the wall or the
// cabinet doors and stops there, and none of it soaps a piece or leaves a bubble.
public class KitchenSanitationMissTests
{
    // Drags from the first aim (the pot), in pixels of a 1280×720 window.
    [Theory]
    [InlineData(-450, -150, "Counter Top (spray)")] // the counter's front left, clear of every piece
    [InlineData(-150, 165, "Wall (spray)")]         // over the gap between the bucket and the pot
    [InlineData(150, -10, "Counter Top (spray)")]   // between the pot and the funnel
    [InlineData(-700, -500, "Counter Top (spray)|Cabinet Front (spray)")] // as low and far left as the mark goes: the counter's front edge
    public void Soap_aimed_past_the_equipment_lands_on_the_counter_or_wall_and_soaps_nothing(int dx, int dy, string surface)
    {
        var (h, k) = KitchenFixture.Load();
        var station = k.Sanitation;
        var spray = station.soapFX;
        var bubbles = SanitationShortcuts.Bubbles(station);
        h.StepSeconds(2f);

        var at = SanitationShortcuts.MarkOnScreen(k, false);
        h.Press(at.X, at.Y);
        h.Step();
        for (int i = 1; i <= 10; i++) { h.Move(at.X + dx * i / 10f, at.Y + dy * i / 10f); h.Step(); }
        h.StepSeconds(1.6f); // the drops still flying from the first aim come down

        var counters = station.equipmentToSanitize.Select(p => { var c = p.Object.Add<SprayHitCounter>(); c.from = spray; return c; }).ToArray();
        int bubblesBefore = bubbles.ParticleCount;
        int landings = 0, lowest = 0;
        var hitSurfaces = new HashSet<string>();
        for (int f = 0; f < 60; f++)
        {
            h.Step();
            foreach (var e in spray.CollisionEvents)
            {
                Assert.Contains(e.Collider.Object.Name, surface.Split('|'));
                hitSurfaces.Add(e.Collider.Object.Name);
                landings++;
            }
            foreach (var p in spray.LiveParticles)
                if (p.Position.Y < KitchenLayout.CounterTop - 0.01f && p.Position.Z > KitchenLayout.CounterFrontZ + 0.11f) lowest++;
        }

        Assert.True(landings > 30, $"{landings} drops landed on the {surface}");
        Assert.Equal(surface.Split('|').Order(), hitSurfaces.Order()); // each listed surface takes some
        Assert.Equal(0, lowest); // none falls through the counter top or the doors
        Assert.True(spray.ParticleCount > 0);
        Assert.All(counters, c => Assert.Equal(0, c.hits));
        Assert.Equal(bubblesBefore, bubbles.ParticleCount);
        // The landing shows: droplets splash up where the stream meets the surface.
        var splash = k.Runtime.Particles.Emitters.Single(e => e.Object.Name == "Soap Splash");
        Assert.True(splash.ParticleCount > 5, $"{splash.ParticleCount} splash droplets");
    }
}
