using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>On the glass's collider: every report of particles hitting it pours a little beer in.</summary>
public sealed class BeerInGlass : Behaviour
{
    /// <summary>
    /// Fill per report at full pour rate, at 60 fps: there is one report per emitter per frame, however
    /// many particles it covers, so a report is worth the time it stands for (<see cref="ReportCredit"/>).
    /// </summary>
    public const float FillPerReport = 0.008f;

    private PouringBeerStation? pourStation;
    private ReportCredit reports = new();

    protected override void OnCloned(Component original, CloneMap map) => reports = new();

    protected override void OnFirstFrame() => pourStation = FindInAncestors<PouringBeerStation>();

    protected override void OnParticleHit(SceneObject other)
    {
        Runtime.Log.Info("pour");
        if (pourStation is null) return;
        pourStation.fillAmount += pourStation.pourRate * FillPerReport * reports.Next(Time, other);
    }
}
