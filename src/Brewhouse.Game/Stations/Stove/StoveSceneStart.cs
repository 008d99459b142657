using System.Collections;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>
/// Starts the stove in a run that begins at the stove. Normally the malt station switches the stove
/// on a second after its sack closes; with no malt station before it, this does the same a second
/// into the run, once the first-frame hops pour has gone into the pot.
/// </summary>
public sealed class StoveSceneStart : Behaviour
{
    public const float DelaySeconds = 1f;

    public StoveStation stove = null!;

    protected override void OnFirstFrame()
    {
        var gc = GameController.Instance;
        if (gc is null || gc.currentStation != GameController.Station.stove) return;
        StartRoutine(StartWhenReady());
    }

    private IEnumerator StartWhenReady()
    {
        yield return Wait.Seconds(DelaySeconds);
        while (stove.hobsList.Exists(b => b.IsLive() && b.IsPouring)) yield return null;
        stove.StartStoveStation();
    }
}
