using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>Placeholder until this station is built.</summary>
public sealed class BottlingStation : Behaviour
{
    /// <summary>The capper has reached the bottle neck.</summary>
    public void CapperPlaced() { }
}
