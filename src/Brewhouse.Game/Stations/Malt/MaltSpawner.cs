using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Malt;

/// <summary>Kept for scenes that carry it: the malt station makes its own pieces, so this does nothing.</summary>
public sealed class MaltSpawner : Behaviour
{
    protected override void OnFirstFrame() { }

    protected override void OnFrame() { }
}
