using System.Diagnostics.CodeAnalysis;
using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>The registration test of the scene-wide managers.</summary>
public static class Liveness
{
    /// <summary>
    /// Live (assigned, not destroyed) and part of the current runtime; the engine's live test
    /// already counts a manager left over in an earlier game's runtime as absent.
    /// </summary>
    public static bool IsLiveHere([NotNullWhen(true)] this Component? component) => component.IsLive();
}
