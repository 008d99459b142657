using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>Marks the soap bottle in the kitchen; the bottle is aimed by the station, so this does nothing.</summary>
public sealed class SoapContorller : Behaviour
{
    protected override void OnFirstFrame() { }

    protected override void OnFrame() { }
}
