using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>How the stove and its companions find the scene's controller.</summary>
internal static class StoveLookup
{
    /// <summary>
    /// The registered controller; when it belongs to another game running in the same process (two
    /// sessions side by side), this scene's own controller instead, so neither game trips over the other.
    /// </summary>
    public static GameController? Controller(Component from)
    {
        var gc = GameController.Instance;
        if (gc is not null) return gc;
        foreach (var c in from.Runtime.Scenes.FindActive<GameController>()) return c;
        return null;
    }
}
