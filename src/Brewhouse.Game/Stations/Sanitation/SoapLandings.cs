using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// Sits on the soap spray and decides what a drop leaves where it lands: a bubble on a piece of
/// equipment (the bubbles the rinse has to wash off), a short splash anywhere else (the counter top,
/// the wall). A spray's collision sub-emitter cannot tell one from the other, and a bubble on the
/// counter is one the water never pops, so the spray has none and this does its work.
/// A piece already rinsed clean takes no bubble either, only a splash: drops still in the air when the
/// rinse begins may come down on it, nobody sprays a piece again once its tick shows, and while any
/// bubble lives no other piece turns clean.
/// </summary>
public sealed class SoapLandings : Behaviour
{
    /// <summary>The station's bubble emitter: one bubble per drop that lands on <see cref="bubblesOn"/>.</summary>
    public ParticleEmitter bubbles = null!;

    /// <summary>Layers that take bubbles: the equipment.</summary>
    public LayerMask bubblesOn;

    /// <summary>Droplets thrown up where a drop lands anywhere else; none when unset.</summary>
    public ParticleEmitter? splash;

    public int splashPerDrop = 1;

    private ParticleEmitter? spray;
    private List<ParticleCollisionEvent> landings = new();

    protected override void OnCloned(Component original, CloneMap map) => landings = new();

    protected override void OnParticleHit(SceneObject other)
    {
        spray ??= Find<ParticleEmitter>();
        if (spray is null) return;
        bool equipment = bubblesOn.Contains(other.Layer) && other.Find<SanitizedObject>() is not { isClean: true };
        var into = equipment ? bubbles : splash;
        if (!into.IsLive()) return;
        int n = spray.GetCollisionEvents(other, landings);
        int per = equipment ? 1 : splashPerDrop;
        for (int i = 0; i < n; i++) into.EmitAt(landings[i].Intersection, per);
    }
}
