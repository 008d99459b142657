using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>
/// What the hops bowl and the yeast packet share: a container that waits parked behind its place,
/// glides between the two places while idle, and pours its loose pieces over the pot on request.
/// </summary>
public abstract class IngredientContainer : Behaviour
{
    public const float ParkDistance = 8f;
    public const float GlideFactor = 3f;
    /// <summary>Tilt time as a share of the travel time.</summary>
    public const float TiltShare = 0.3f;
    public const float HoldSeconds = 1f;

    protected Vector3 activePosition;
    protected Vector3 disablePosition;
    protected bool active;
    protected bool isPouring;
    protected RigidBody[] rbs = Array.Empty<RigidBody>();

    /// <summary>Where the container sits when shown and where every pour's travel starts.</summary>
    public Vector3 ActivePosition => activePosition;
    public Vector3 DisablePosition => disablePosition;
    public bool IsPouring => isPouring;

    protected override void OnCreate()
    {
        activePosition = Transform.Position;
        disablePosition = activePosition + new Vector3(0f, 0f, -ParkDistance);
        Transform.Position = disablePosition;
        rbs = Object.FindAllInChildren<RigidBody>().ToArray();
        foreach (var rb in rbs) rb.IsKinematic = true;
    }

    protected override void OnFrame()
    {
        if (isPouring) return;
        var target = active ? activePosition : disablePosition;
        Transform.Position = MathUtil.Lerp(Transform.Position, target, GlideFactor * Time.FrameTime);
    }

    /// <summary>Chooses which place the container glides to while it is not pouring.</summary>
    public void IsActive(bool b) => active = b;

    /// <summary>Lets the loose pieces fall: they leave the container and move under physics alone.</summary>
    public void ActivateHobsRigidBodies()
    {
        foreach (var rb in rbs)
        {
            rb.IsKinematic = false;
            rb.Transform.SetParent(null, keepWorldPose: true);
        }
    }

    /// <summary>The travel from the active place to the pour point, which is followed if it moves.</summary>
    protected IEnumerator Travel(float s, Transform pouringTransform)
    {
        float t = s;
        while (t > 0f)
        {
            Transform.Position = MathUtil.Lerp(activePosition, pouringTransform.Position, 1f - t / s);
            t -= Time.FrameTime;
            yield return null;
        }
    }

    /// <summary>Turns from the current rotation to the one <paramref name="goal"/> gives each frame.</summary>
    protected IEnumerator Turn(float s, Func<Quaternion> goal)
    {
        float duration = TiltShare * s;
        float t2 = duration;
        var r0 = Transform.Rotation;
        while (t2 > 0f)
        {
            Transform.Rotation = MathUtil.Nlerp(r0, goal(), 1f - t2 / duration);
            t2 -= Time.FrameTime;
            yield return null;
        }
    }
}
