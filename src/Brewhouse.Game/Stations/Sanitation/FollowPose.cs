using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// Keeps this object on another object's world pose every frame. The kitchen's soap bottle uses it:
/// the station aims and parks the (hidden) soap object, and the bottle the player sees, with its spray,
/// rides along.
/// </summary>
public sealed class FollowPose : Behaviour
{
    public Transform target = null!;

    protected override void OnFirstFrame() => Snap();

    protected override void OnFrame() => Snap();

    private void Snap() => Transform.SetPositionAndRotation(target.Position, target.Rotation);
}
