using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>
/// Where the game's static accessors (<c>Instance</c>, the managers' static fields) keep their values:
/// in the registry of the game being run, so that games in one process never share them.
/// </summary>
internal static class Registration
{
    /// <summary>The game being run; writing a per-game value without one is a mistake of the caller.</summary>
    public static Runtime Current =>
        Runtime.Current ?? throw new InvalidOperationException("No runtime is current.");
}
