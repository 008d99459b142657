using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>Placeholder until the settings are built.</summary>
public sealed class GameSettings : Behaviour
{
}
