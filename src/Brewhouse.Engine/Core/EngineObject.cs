using System.Diagnostics.CodeAnalysis;

namespace Brewhouse.Engine;

/// <summary>
/// Anything the engine can destroy: scene objects, components, materials, textures.
/// A reference counts as live while it is assigned and its object has not been destroyed.
/// </summary>
public abstract class EngineObject
{
    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has actually been destroyed (not merely scheduled).</summary>
    public bool IsDestroyed { get; private set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Scene objects and components belong to one runtime; other objects to any.</summary>
    internal virtual bool InCurrentRuntime => true;

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// The one live-reference test: assigned and not destroyed. A process may run several games one
    /// after another (tests, sessions); an object left in an earlier game's runtime was never
    /// destroyed, but for the current game it is as absent as one that went with its scene.
    /// </summary>
    public static bool IsLive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed && obj.InCurrentRuntime;
}
