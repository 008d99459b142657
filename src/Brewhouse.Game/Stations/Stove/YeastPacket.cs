using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>A yeast packet: like the hops bowl, with a stream while it hangs tilted and a turn back upright.</summary>
public sealed class YeastPacket : IngredientContainer
{
    public ParticleEmitter pourPS = null!;

    private Quaternion startRotation = Quaternion.Identity;

    protected override void OnCreate()
    {
        startRotation = Transform.Rotation;
        base.OnCreate();
    }

    /// <summary>Starts a pour towards <paramref name="pt"/>; <paramref name="isHops"/> makes no difference.</summary>
    public void Pour(Transform pt, bool isHops) => StartRoutine(AddYeast(1f, pt));

    private IEnumerator AddYeast(float animationSpeed, Transform pouringTransform)
    {
        isPouring = true;
        yield return Travel(animationSpeed, pouringTransform);
        yield return Turn(animationSpeed, () => pouringTransform.Rotation);
        pourPS.EmissionEnabled = true;
        ActivateHobsRigidBodies();
        yield return Wait.Seconds(HoldSeconds);
        pourPS.EmissionEnabled = false;
        yield return Turn(animationSpeed, () => startRotation);
        isPouring = false;
        GameController.Instance?.stoveStation?.RemoveYeast();
    }
}
