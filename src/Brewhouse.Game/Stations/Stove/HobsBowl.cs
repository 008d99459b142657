using System.Collections;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>A bowl of hops: travels to the pour point, tips, lets the hops fall and stays tipped.</summary>
public sealed class HobsBowl : IngredientContainer
{
    /// <summary>Starts a pour towards <paramref name="pt"/>; a second call during a pour runs beside the first.</summary>
    public void Pour(Transform pt) => StartRoutine(AddHobs(1f, pt));

    private IEnumerator AddHobs(float animationSpeed, Transform pouringTransform)
    {
        isPouring = true;
        yield return Travel(animationSpeed, pouringTransform);
        yield return Turn(animationSpeed, () => pouringTransform.Rotation);
        ActivateHobsRigidBodies();
        yield return Wait.Seconds(HoldSeconds);
        isPouring = false;
        GameController.Instance?.stoveStation?.RemoveHobs();
    }
}
