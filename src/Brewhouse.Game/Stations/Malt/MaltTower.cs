using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Malt;

/// <summary>
/// One malt dispenser. While selected it glides to the dispensing spot the station gave it, otherwise
/// back to where the scene put it; each malt piece dropped plays its dispensing animation once. The
/// station drives the lever through the controller's "animationState" parameter; the tower never does.
/// </summary>
public sealed class MaltTower : Behaviour
{
    public const string DispenseState = "DispenseMalt";
    public const float GlideFactor = 3f;

    public bool isSelected;

    private Vector3 originalPos;
    private Vector3 selectedPos;
    private AnimationController? anim;

    /// <summary>The tower's own animation controller (the one the station sets "animationState" on).</summary>
    public AnimationController? Animator => anim ??= Find<AnimationController>();

    /// <summary>Where the scene put the tower: the place it glides back to.</summary>
    public Vector3 OriginalPosition => originalPos;

    protected override void OnFirstFrame()
    {
        originalPos = Transform.Position;
        anim = Find<AnimationController>();
    }

    protected override void OnFrame()
    {
        var target = isSelected ? selectedPos : originalPos;
        Transform.Position = MathUtil.Lerp(Transform.Position, target, GlideFactor * Time.FrameTime);
    }

    /// <summary>Gives the tower its dispensing spot; selecting it is the station's business.</summary>
    public void SetSelectedPos(Vector3 pos) => selectedPos = pos;

    public void Dispense() => Animator?.Play(DispenseState);

    public void DeSelect() => isSelected = false;
}
