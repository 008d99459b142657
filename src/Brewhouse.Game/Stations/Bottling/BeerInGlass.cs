using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>On the glass's collider: every report of particles hitting it pours a little beer in.</summary>
public sealed class BeerInGlass : Behaviour
{
    /// <summary>Fill per report at full pour rate: one report per emitter per frame, however many particles it covers.</summary>
    public const float FillPerReport = 0.008f;

    private PouringBeerStation? pourStation;

    protected override void OnFirstFrame() => pourStation = FindInAncestors<PouringBeerStation>();

    protected override void OnParticleHit(SceneObject other)
    {
        Runtime.Log.Info("pour");
        if (pourStation is null) return;
        pourStation.fillAmount += pourStation.pourRate * FillPerReport;
    }
}
