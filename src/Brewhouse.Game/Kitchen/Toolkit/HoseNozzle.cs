using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Toolkit;

/// <summary>
/// The hose nozzle: sits where the hose's grip target is and points (its local −z) at the aim target,
/// so it turns with the player's aim one frame behind the pivot.
/// </summary>
public sealed class HoseNozzle : Behaviour
{
    public Transform grip = null!;
    public Transform aim = null!;

    protected override void OnFirstFrame() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        var from = grip.Position;
        var dir = aim.Position - from;
        Transform.Position = from;
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = KitchenKit.LookRotation(dir);
    }
}
