using System.Collections;
using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>A hit stop: time runs slowly for a moment of real time, then the camera shakes.</summary>
public sealed class TimeController : Behaviour
{
    /// <summary>Length of the hit stop in real (unscaled) seconds.</summary>
    public float stopTimeDuration;

    /// <summary>Time scale during the hit stop.</summary>
    public float slowDownAmount;

    public void HitStopEffect() => StartRoutine(HitStop());

    private IEnumerator HitStop()
    {
        float remaining = stopTimeDuration;
        while (remaining > 0f)
        {
            // Written on every pass: an overlapping hit stop that ended may have put it back to 1.
            Time.TimeScale = slowDownAmount;
            remaining -= Time.UnscaledFrameTime;
            yield return null;
        }
        Time.TimeScale = 1f;
        ShakeSettingsCamera();
    }

    private void ShakeSettingsCamera()
    {
        var cam = GameSettings.Instance?.camController;
        if (!cam.IsLive())
        {
            Runtime.Log.Error("TimeController: the hit stop has no GameSettings.camController to shake.");
            return;
        }
        cam.ShakeCam();
    }
}
