using System.Diagnostics.CodeAnalysis;
using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>The registration test of the scene-wide managers.</summary>
public static class Liveness
{
    /// <summary>
    /// Live (assigned, not destroyed) and part of the current runtime. A process may run several games
    /// one after another (tests, sessions); a manager left over in an earlier runtime is never
    /// destroyed, but it is as absent for the current game as one that went with its scene.
    /// </summary>
    public static bool IsLiveHere([NotNullWhen(true)] this Component? component) =>
        component.IsLive() && component.Runtime == Runtime.Current;
}
