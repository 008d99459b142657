using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

public class KitchenSanitationTests
{
    // The station hides its soap object; the bottle the player sees and its spray must carry on.
    [Fact]
    public void Holding_sprays_soap_from_the_visible_bottle_onto_the_equipment_while_the_soap_object_is_hidden()
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.Step();
        Assert.False(station.soap.Active);

        var bottleModel = station.soapFX.Transform.Parent!.Object.FindInChildren<MeshRenderer>()!;
        Assert.True(bottleModel.IsRunning);
        var onScreen = k.MainCamera.WorldToScreen(bottleModel.Transform.Position);
        Assert.InRange(onScreen.X, 0f, 1280f);
        Assert.InRange(onScreen.Y, 0f, 720f);

        h.Press(640, 360);
        h.StepSeconds(1.5f);
        Assert.True(station.soapFX.ParticleCount > 0);
        // The first press lands on the equipment: bubbles appear and a piece counts its hits.
        var bubbles = SanitationShortcuts.Bubbles(station);
        Assert.True(bubbles.ParticleCount > 10, $"{bubbles.ParticleCount} bubbles");
        Assert.Contains(station.equipmentToSanitize, p => p.isSoaped);

        // Every bubble sits on a piece of equipment, where the water can reach it.
        var buffer = new Particle[bubbles.MaxParticles];
        int n = bubbles.GetParticles(buffer);
        foreach (var b in buffer.Take(n))
            Assert.Contains(station.equipmentToSanitize, p => p.Find<Collider>()!.WorldBounds.Expand(0.1f).Contains(b.Position));
    }

    // Soap still in the air when the last piece is soaped comes down after the rinse has begun. On a
    // piece already rinsed clean it only splashes: nobody sprays a piece again once its tick shows, and
    // a bubble left on it would keep every other piece from turning clean. On the others it still
    // grows bubbles, which their rinse pops.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Soap_landing_on_a_piece_rinsed_clean_grows_no_bubble(bool clean)
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.StepSeconds(2f);
        var bubbles = SanitationShortcuts.Bubbles(station);
        var pot = station.equipmentToSanitize.Single(p => p.Object.Name == "Pot");
        h.Press(640, 360);
        h.StepSeconds(1f);
        Assert.True(station.soapFX.ParticleCount > 10, "no soap in the air");
        h.Release(640, 360);
        SanitationShortcuts.Soap(station);
        h.Step();
        Assert.Equal(SanitizationStation.Step.rinsing, station.currentStep);
        pot.isClean = clean;
        int atTheSwitch = BubblesOn(pot, bubbles);
        h.StepSeconds(1.5f);
        Assert.Equal(0, station.soapFX.ParticleCount);
        if (clean) Assert.Equal(atTheSwitch, BubblesOn(pot, bubbles));
        else Assert.True(BubblesOn(pot, bubbles) > atTheSwitch);
    }

    // A player who sprays one piece for a long time fills the bubble emitter; the other pieces must
    // still be able to take their soap, and the bubbles must still all need rinsing.
    [Fact]
    public void After_heavy_over_spraying_of_one_piece_the_next_still_grows_bubbles()
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.StepSeconds(2f);
        var bubbles = SanitationShortcuts.Bubbles(station);
        var pot = station.equipmentToSanitize.Single(p => p.Object.Name == "Pot");
        var funnel = station.equipmentToSanitize.Single(p => p.Object.Name == "Funnel");

        // The soap starts aimed at the pot: hold it there until the emitter is full, and then some.
        h.Press(640, 360);
        while (bubbles.ParticleCount < bubbles.MaxParticles) h.StepSeconds(1f);
        h.StepSeconds(2f);
        Assert.Equal(0, BubblesOn(funnel, bubbles));
        Assert.True(BubblesOn(pot, bubbles) > bubbles.MaxParticles * 0.9f);

        // The funnel stands a little under a quarter of the screen to the right of the pot's front.
        for (int i = 1; i <= 10; i++) { h.Move(640 + 27.8f * i, 360 + 4.5f * i); h.Step(); }
        h.StepSeconds(2f);
        Assert.True(BubblesOn(funnel, bubbles) >= 30, $"{BubblesOn(funnel, bubbles)} bubbles on the funnel");
        Assert.Equal(bubbles.MaxParticles, bubbles.ParticleCount);
        Assert.Equal(SanitizationStation.Step.soaping, station.currentStep);
    }

    // From where the stream first lands (the pot's front), every piece is a drag away by as far and in
    // the direction it stands on screen: at most a quarter of the window's width (1280 px here).
    [Theory]
    [InlineData(false, "Pot", 0, 0)]
    [InlineData(false, "Bucket", -290, 25)]
    [InlineData(false, "Funnel", 278, 45)]
    [InlineData(false, "Spoon", -100, -120)]
    [InlineData(true, "Pot", 0, 0)]
    [InlineData(true, "Bucket", -290, 25)]
    [InlineData(true, "Funnel", 278, 45)]
    [InlineData(true, "Spoon", -100, -120)]
    public void A_short_drag_takes_the_stream_from_the_pot_to_each_piece(bool hose, string pieceName, int dx, int dy)
    {
        var (h, k, piece, counter) = SanitationShortcuts.CountingHitsOn(hose, pieceName);

        var at = SanitationShortcuts.MarkOnScreen(k, hose);
        h.Press(at.X, at.Y);
        h.Step();
        for (int i = 1; i <= 10; i++) { h.Move(at.X + dx * i / 10f, at.Y + dy * i / 10f); h.Step(); }
        counter.hits = 0;
        h.StepSeconds(0.7f);
        Assert.True(counter.hits >= 5, $"the {(hose ? "water" : "soap")} hit the {pieceName} {counter.hits} times");
    }

    private static int BubblesOn(SanitizedObject piece, ParticleEmitter bubbles)
    {
        var b = piece.Find<Collider>()!.WorldBounds.Expand(0.1f);
        int n = 0;
        foreach (var p in bubbles.LiveParticles) if (b.Contains(p.Position)) n++;
        return n;
    }

    [Fact]
    public void Hose_rig_turns_the_nozzle_with_the_aim_while_rinsing()
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.Step();
        SanitationShortcuts.StartRinsing(h, station);

        var jet = station.waterFX.Transform;
        var before = jet.Forward;
        h.Press(640, 360);
        h.Step();
        for (int i = 1; i <= 20; i++) { h.Move(640 - 8 * i, 360); h.Step(); }
        h.Step();
        Assert.True(station.waterFX.ParticleCount > 0);
        // Dragging left turns the jet towards screen left, which is world +x here.
        Assert.True(jet.Forward.X > before.X + 0.1f, $"{before} -> {jet.Forward}");
        var nozzle = k.MainCamera.WorldToScreen(jet.Position);
        Assert.InRange(nozzle.X, 0f, 1280f);
        Assert.InRange(nozzle.Y, 0f, 720f);
    }
}
