using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

/// <summary>Ways through the sanitation station's soaping, for tests of what comes after it.</summary>
internal static class SanitationShortcuts
{
    /// <summary>The station's soap bubbles: the emitter on the first child of its soap spray.</summary>
    public static ParticleEmitter Bubbles(SanitizationStation station) =>
        station.soapFX.Transform.Child(0).Object.Find<ParticleEmitter>()!;

    /// <summary>
    /// Where the step's mark stands on screen (pixels, up positive): a press there starts the stream
    /// where it already points, since a press takes the stream to the pointer.
    /// </summary>
    public static Vector2 MarkOnScreen(KitchenParts k, bool hose)
    {
        var mark = hose ? k.WaterAim : k.SoapAim;
        Assert.True(mark.ring.Active, "the mark shows before the press");
        var v = k.MainCamera.WorldToScreen(mark.ring.Transform.Position);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>
    /// A kitchen two seconds into its soaping (with <paramref name="hose"/>, into a rinse that never
    /// ends), counting the hits of that step's spray on the piece named <paramref name="pieceName"/>.
    /// </summary>
    public static (HeadlessHost H, KitchenParts K, SanitizedObject Piece, SprayHitCounter Counter) CountingHitsOn(bool hose, string pieceName)
    {
        var (h, k) = KitchenFixture.Load();
        var station = k.Sanitation;
        h.StepSeconds(2f);
        if (hose) StartEndlessRinsing(h, station);
        var piece = station.equipmentToSanitize.Single(p => p.Object.Name == pieceName);
        var counter = piece.Object.Add<SprayHitCounter>();
        counter.from = hose ? station.waterFX : station.soapFX;
        return (h, k, piece, counter);
    }

    /// <summary>Soaps the pieces (all of them unless named) with one soap report each.</summary>
    public static void Soap(SanitizationStation station, IEnumerable<SanitizedObject>? pieces = null)
    {
        foreach (var p in pieces ?? station.equipmentToSanitize)
        {
            p.particlesToHit = 0;
            p.RunParticleHit(station.soapFX.Object);
        }
    }

    /// <summary>Every piece soaped and the hose slid in: the rinse can begin.</summary>
    public static void StartRinsing(HeadlessHost h, SanitizationStation station)
    {
        Soap(station);
        h.StepSeconds(4f);
        Assert.Equal(SanitizationStation.Step.rinsing, station.currentStep);
    }

    /// <summary>
    /// <see cref="StartRinsing"/> with one bubble left far from the counter, where no water reaches
    /// it: no piece can turn clean, so the water keeps running however long a test sprays.
    /// </summary>
    public static void StartEndlessRinsing(HeadlessHost h, SanitizationStation station)
    {
        Soap(station);
        h.Step();
        Bubbles(station).SetParticles(new[] { new Particle { Position = new Vector3(50f, 0f, 0f), RemainingLifetime = 900f, StartLifetime = 900f } }, 1);
        h.StepSeconds(4f);
        Assert.Equal(SanitizationStation.Step.rinsing, station.currentStep);
    }
}

/// <summary>Counts the collision reports its object gets from one spray.</summary>
internal sealed class SprayHitCounter : Behaviour
{
    public ParticleEmitter from = null!;
    public int hits;
    protected override void OnParticleHit(SceneObject other) { if (other == from.Object) hits++; }
}
