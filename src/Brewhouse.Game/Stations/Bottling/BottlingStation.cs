using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>Placeholder until this station is built.</summary>
public sealed class BottlingStation : Behaviour
{
    /// <summary>Set when something reaches the bottle neck.</summary>
    public bool capperInPlace;

    /// <summary>The capper has reached the bottle neck.</summary>
    public void CapperPlaced() => capperInPlace = true;
}
