using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>On the trigger volume at the bottle neck: whatever enters it counts as the capper arriving.</summary>
public sealed class PlacementTrigger : Behaviour
{
    protected override void OnVolumeEntered(Collider other)
    {
        // Every entry calls again; the station decides what an arrival means in its current step.
        var station = Object.FindInAncestors<BottlingStation>();
        station?.CapperPlaced();
    }
}
