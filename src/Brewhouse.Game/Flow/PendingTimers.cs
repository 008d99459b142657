/*
 * Runs delayed callbacks and timed 0-to-1 ramps as coroutines on a shared host object, created on
 * first use. Both entry points fetch that host and start an iterator on it. Since the host
 * outlives a scene, a callback can fire after its target is gone, so callers must check for that
 * themselves.
 */
using System.Collections;
using Brewhouse.Engine;

namespace Brewhouse.Game;

// Temporary: the HUD's lerp and delayed call until the shared timed routines land; same signatures,
// same behaviour (host object that survives scene loads, scaled time, end-of-frame resumption).
internal sealed class PendingTimers : Behaviour
{
    private static PendingTimers? _host;

    private static PendingTimers Host
    {
        get
        {
            // A host left over from another game is replaced, so routines start in the current
            // one.
            if (_host.IsLive() && _host.Runtime == Runtime.Current) return _host;
            var o = new SceneObject("PendingTimers");
            o.MarkSurvivesSceneLoads();
            _host = o.Add<PendingTimers>();
            return _host;
        }
    }

    public static Routine DelayedCall(float delay, Action? delayedCall, bool unscaledTime = false) =>
        Host.StartRoutine(DelayedRoutine(delay, delayedCall, unscaledTime));

    public static Routine Lerp(float duration, Action<float>? onUpdate, Action? onComplete = null, bool unscaledTime = false, bool fixedUpdate = false)
    {
        var host = Host;
        return host.StartRoutine(LerpRoutine(host.Time, duration, onUpdate, onComplete, unscaledTime));
    }

    private static IEnumerator DelayedRoutine(float delay, Action? call, bool unscaled)
    {
        yield return unscaled ? Wait.RealSeconds(delay) : Wait.Seconds(delay);
        call?.Invoke();
    }

    private static IEnumerator LerpRoutine(GameTime time, float duration, Action<float>? onUpdate, Action? onComplete, bool unscaled)
    {
        float Now() => unscaled ? time.UnscaledTime : time.Time;
        float start = Now();
        onUpdate?.Invoke(0f);
        float t;
        do
        {
            yield return Wait.EndOfFrame;
            // A duration of 0 or less skips the division and ends after one wait. Otherwise t can
            // overshoot: 0.6 s into a 0.5 s ramp gives 1.2, the callback receives exactly 1, and
            // the loop stops.
            t = duration > 0f ? (Now() - start) / duration : 1f;
            onUpdate?.Invoke(MathUtil.Clamp01(t));
        } while (t < 1f);
        onComplete?.Invoke();
    }
}
