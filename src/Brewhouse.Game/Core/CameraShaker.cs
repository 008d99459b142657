using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>Shakes its own object about the local position it had on its first frame.</summary>
public sealed class CameraShaker : Behaviour
{
    private Vector3 cameraLocalPos;

    protected override void OnFirstFrame() => cameraLocalPos = Transform.LocalPosition;

    public void CameraShake(float intensity, float duration) => StartRoutine(StartShakingCamera(intensity, duration));

    /// <summary>Jitters towards +x and +y of the rest position for <paramref name="duration"/> scaled seconds,
    /// then puts the object back at rest.</summary>
    public IEnumerator StartShakingCamera(float intensity, float duration)
    {
        float shakeTime = duration;
        while (shakeTime > 0f)
        {
            float r1 = Runtime.Random.Value();
            float r2 = Runtime.Random.Value();
            Transform.LocalPosition = cameraLocalPos + new Vector3(r1 * intensity, r2 * intensity, 0f);
            shakeTime -= Time.FrameTime;
            yield return null;
        }
        Transform.LocalPosition = cameraLocalPos;
    }
}
