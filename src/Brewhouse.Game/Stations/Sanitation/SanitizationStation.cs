using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>Placeholder until this station is built.</summary>
public sealed class SanitizationStation : Behaviour
{
}
