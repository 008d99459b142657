using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen;

public class KitchenSanitationTests
{
    private static (HeadlessHost Host, Game.Kitchen Kitchen) Load()
    {
        var h = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        KitchenScene.Register(h.Runtime, new KitchenOptions());
        h.LoadScene(KitchenScene.BuildIndex);
        return (h, KitchenScene.LastBuilt!);
    }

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
        var bubbles = station.soapFX.Transform.Child(0).Object.Find<ParticleEmitter>()!;
        Assert.True(bubbles.ParticleCount > 10, $"{bubbles.ParticleCount} bubbles");
        Assert.Contains(station.equipmentToSanitize, p => p.isSoaped);

        // Every bubble sits on a piece of equipment, where the water can reach it.
        var buffer = new Particle[bubbles.MaxParticles];
        int n = bubbles.GetParticles(buffer);
        foreach (var b in buffer.Take(n))
            Assert.Contains(station.equipmentToSanitize, p => p.Find<Collider>()!.WorldBounds.Expand(0.1f).Contains(b.Position));
    }

    [Fact]
    public void Hose_rig_turns_the_nozzle_with_the_aim_while_rinsing()
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.Step();
        foreach (var p in station.equipmentToSanitize) { p.particlesToHit = 0; p.RunParticleHit(station.soapFX.Object); }
        h.StepSeconds(4f); // the hose slides in
        Assert.Equal(SanitizationStation.Step.rinsing, station.currentStep);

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
