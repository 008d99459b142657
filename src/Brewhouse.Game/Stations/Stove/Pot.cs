using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>Marks the brew pot's own object; it has nothing to do.</summary>
public sealed class Pot : Behaviour
{
    protected override void OnFirstFrame() { }

    protected override void OnFrame() { }
}
