using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>Follows a target smoothly each physics step (position and rotation, or only the position
/// of the second target while <see cref="ragDollActive"/>), and offers a short camera shake.</summary>
public sealed class CameraController : Behaviour
{
    public SceneObject? target1;
    public SceneObject? target2;
    public bool ragDollActive;
    public CameraShaker? camShaker;
#pragma warning disable CS0169, IDE0051 // kept for the scene's set-up; the follow does not read it
    private Vector3 playerOffset;
#pragma warning restore CS0169, IDE0051

    protected override void OnPhysicsStep()
    {
        float k = MathUtil.Clamp01(5f * Time.PhysicsStep);
        if (ragDollActive)
        {
            if (target2.IsLive()) Transform.Position = MathUtil.Lerp(Transform.Position, target2.Transform.Position, k);
            return;
        }
        if (!target1.IsLive()) return;
        Transform.Position = MathUtil.Lerp(Transform.Position, target1.Transform.Position, k);
        Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, target1.Transform.Rotation, k);
    }

    /// <summary>A shake of 0.5 units for 0.2 seconds of scaled time, run on <see cref="camShaker"/>.</summary>
    public void ShakeCam()
    {
        if (!camShaker.IsLive())
        {
            Runtime.Log.Error($"{Object.Name}: CameraController has no camShaker to shake.");
            return;
        }
        camShaker.StartRoutine(camShaker.StartShakingCamera(0.5f, 0.2f));
    }
}
