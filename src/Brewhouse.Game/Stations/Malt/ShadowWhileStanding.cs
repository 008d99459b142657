using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Malt;

/// <summary>
/// Shows a contact shadow left on a place only while something stands there: the malt sack's shadow
/// belongs to its place on the counter (the open sack and the tied bag both stand on it), and must go
/// once the tied bag has flown off to the stove, or it would lie on the bare counter.
/// </summary>
public sealed class ShadowWhileStanding : Behaviour
{
    public SceneObject shadow = null!;
    /// <summary>What may stand on the place; each counts while shown and within <see cref="reach"/> of it.</summary>
    public Transform[] standing = Array.Empty<Transform>();
    public float reach = 0.3f;

    protected override void OnFrame()
    {
        var at = Transform.Position;
        bool any = false;
        foreach (var t in standing)
            if (t.Object.ActiveInTree && Vector3.Distance(t.Position, at) <= reach) { any = true; break; }
        if (shadow.Active != any) shadow.Active = any;
    }
}
