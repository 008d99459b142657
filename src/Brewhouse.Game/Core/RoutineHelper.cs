using System.Collections;
using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>
/// One-call timers for the whole game: delayed calls and lerps of a progress value or of any type,
/// all run as frame routines on one shared host object that is made on first use and survives scene
/// loads.
/// <para>
/// Routines that outlive their scene: when a scene unloads, every routine on the host stops before
/// the old scene's objects are destroyed. Every caller in the game is an object of the scene, so a
/// callback that ran after a reload could only act on destroyed objects. Routines started while the
/// new scene is built (its creation hooks) run as usual.
/// </para>
/// </summary>
public sealed class RoutineHelper : SingletonCreate<RoutineHelper>
{
    public delegate T LerpDelegate<T>(T startValue, T endValue, float t);

    public delegate void LerpDelegateNoReturn<T>(T startValue, T endValue, float t);

    /// <summary>A value type that knows how to interpolate itself.</summary>
    public abstract class LerpDataBase<T> where T : LerpDataBase<T>
    {
        protected LerpDataBase() { }

        public abstract T Lerp(T startVal, T endVal, float t);
    }

    private Runtime? _subscribed;

    public RoutineHelper() { }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Object.IsDestroyed || Object.DestroyScheduled) return;
        _subscribed = Runtime;
        _subscribed.Scenes.Unloading += StopOnUnload;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null) _subscribed.Scenes.Unloading -= StopOnUnload;
        _subscribed = null;
    }

    private void StopOnUnload() => ((Behaviour)this).StopAllRoutines();

    private static RoutineHelper Host => Instance;

    // ---- delayed call ------------------------------------------------------------------------

    /// <summary>Calls <paramref name="delayedCall"/> after <paramref name="delay"/> seconds of game time (or real time).</summary>
    public static Routine DelayedCall(float delay, Action? delayedCall, bool unscaledTime = false)
    {
        var host = Host;
        return host.StartRoutine(DelayedCallRoutine(delay, delayedCall, unscaledTime));
    }

    // ---- progress lerps ----------------------------------------------------------------------

    /// <summary>Drives a progress value from 0 to 1 over <paramref name="duration"/>, shaped by <paramref name="curve"/>.</summary>
    public static Routine Lerp(float duration, Curve? curve, Action<float>? onUpdate, Action? onComplete = null,
        bool unscaledTime = false, bool fixedUpdate = false)
    {
        if (onUpdate is not null && curve is null) throw new ArgumentNullException(nameof(curve), "A curve lerp with onUpdate needs a curve.");
        var host = Host;
        return host.StartRoutine(LerpRoutine(host.Time, duration, curve, onUpdate, onComplete, unscaledTime, fixedUpdate));
    }

    /// <summary>Drives a progress value from 0 to 1 over <paramref name="duration"/>: 0 first, one value per step, 1 last.</summary>
    public static Routine Lerp(float duration, Action<float>? onUpdate, Action? onComplete = null,
        bool unscaledTime = false, bool fixedUpdate = false)
    {
        var host = Host;
        return host.StartRoutine(LerpRoutine(host.Time, duration, onUpdate, onComplete, unscaledTime, fixedUpdate));
    }

    // ---- typed lerps -------------------------------------------------------------------------

    // 1: curve, returning delegate, onComplete without argument.
    public static Routine Lerp<T>(T startValue, T endValue, float duration, Curve curve, LerpDelegate<T> lerpDelegate,
        Action<T>? onUpdate, Action? onComplete = null, bool unscaledTime = false, bool fixedUpdate = false)
    {
        Need(lerpDelegate);
        Need(curve);
        return Lerp(duration, curve, p => Apply(lerpDelegate, startValue, endValue, p, onUpdate), onComplete, unscaledTime, fixedUpdate);
    }

    // 2: returning delegate, onComplete without argument.
    public static Routine Lerp<T>(T startValue, T endValue, float duration, LerpDelegate<T> lerpDelegate,
        Action<T>? onUpdate, Action? onComplete = null, bool unscaledTime = false, bool fixedUpdate = false)
    {
        Need(lerpDelegate);
        return Lerp(duration, p => Apply(lerpDelegate, startValue, endValue, p, onUpdate), onComplete, unscaledTime, fixedUpdate);
    }

    // 3: curve, returning delegate, onComplete given endValue.
    public static Routine Lerp<T>(T startValue, T endValue, float duration, Curve curve, LerpDelegate<T> lerpDelegate,
        Action<T>? onUpdate, Action<T> onComplete, bool unscaledTime = false, bool fixedUpdate = false)
    {
        Need(lerpDelegate);
        Need(curve);
        return Lerp(duration, curve, p => Apply(lerpDelegate, startValue, endValue, p, onUpdate), End(onComplete, endValue), unscaledTime, fixedUpdate);
    }

    // 4: returning delegate, onComplete given endValue.
    public static Routine Lerp<T>(T startValue, T endValue, float duration, LerpDelegate<T> lerpDelegate,
        Action<T>? onUpdate, Action<T> onComplete, bool unscaledTime = false, bool fixedUpdate = false)
    {
        Need(lerpDelegate);
        return Lerp(duration, p => Apply(lerpDelegate, startValue, endValue, p, onUpdate), End(onComplete, endValue), unscaledTime, fixedUpdate);
    }

    // 5: curve, delegate that applies the value itself, onComplete without argument.
    public static Routine Lerp<T>(T startValue, T endValue, float duration, Curve curve, LerpDelegateNoReturn<T>? lerpDelegate,
        Action? onComplete = null, bool unscaledTime = false, bool fixedUpdate = false)
    {
        Need(curve);
        return Lerp(duration, curve, p => lerpDelegate?.Invoke(startValue, endValue, p), onComplete, unscaledTime, fixedUpdate);
    }

    // 6: delegate that applies the value itself, onComplete without argument.
    public static Routine Lerp<T>(T startValue, T endValue, float duration, LerpDelegateNoReturn<T>? lerpDelegate,
        Action? onComplete = null, bool unscaledTime = false, bool fixedUpdate = false) =>
        Lerp(duration, p => lerpDelegate?.Invoke(startValue, endValue, p), onComplete, unscaledTime, fixedUpdate);

    // 7: curve, delegate that applies the value itself, onComplete given endValue.
    public static Routine Lerp<T>(T startValue, T endValue, float duration, Curve curve, LerpDelegateNoReturn<T>? lerpDelegate,
        Action<T> onComplete, bool unscaledTime = false, bool fixedUpdate = false)
    {
        Need(curve);
        return Lerp(duration, curve, p => lerpDelegate?.Invoke(startValue, endValue, p), End(onComplete, endValue), unscaledTime, fixedUpdate);
    }

    // 8: delegate that applies the value itself, onComplete given endValue.
    public static Routine Lerp<T>(T startValue, T endValue, float duration, LerpDelegateNoReturn<T>? lerpDelegate,
        Action<T> onComplete, bool unscaledTime = false, bool fixedUpdate = false) =>
        Lerp(duration, p => lerpDelegate?.Invoke(startValue, endValue, p), End(onComplete, endValue), unscaledTime, fixedUpdate);

    // ---- stopping ----------------------------------------------------------------------------

    /// <summary>Stops one routine started here; it makes no further calls, its completion included.</summary>
    public static new void StopRoutine(Routine? routine) => ((Behaviour)Host).StopRoutine(routine);

    /// <summary>Stops every lerp and delayed call started here, game-wide.</summary>
    public static new void StopAllRoutines() => ((Behaviour)Host).StopAllRoutines();

    // ---- the routines ------------------------------------------------------------------------

    private static float GetCurrentTime(GameTime time, bool unscaledTime, bool fixedUpdate) => (unscaledTime, fixedUpdate) switch
    {
        (false, false) => time.Time,
        (true, false) => time.UnscaledTime,
        (false, true) => time.PhysicsTime,
        (true, true) => time.UnscaledPhysicsTime,
    };

    private static IEnumerator DelayedCallRoutine(float delay, Action? delayedCall, bool unscaledTime)
    {
        yield return unscaledTime ? Wait.RealSeconds(delay) : Wait.Seconds(delay);
        delayedCall?.Invoke();
    }

    private static IEnumerator LerpRoutine(GameTime time, float duration, Action<float>? onUpdate, Action? onComplete,
        bool unscaledTime, bool fixedUpdate)
    {
        float startTime = GetCurrentTime(time, unscaledTime, fixedUpdate);
        onUpdate?.Invoke(0f);
        while (true)
        {
            yield return fixedUpdate ? Wait.PhysicsStep : Wait.EndOfFrame;
            float t = Fraction(time, startTime, duration, unscaledTime, fixedUpdate);
            onUpdate?.Invoke(MathUtil.Clamp01(t));
            if (t >= 1f) break;
        }
        onComplete?.Invoke();
    }

    private static IEnumerator LerpRoutine(GameTime time, float duration, Curve? curve, Action<float>? onUpdate, Action? onComplete,
        bool unscaledTime, bool fixedUpdate)
    {
        float startTime = GetCurrentTime(time, unscaledTime, fixedUpdate);
        if (onUpdate is not null) onUpdate(curve!.Evaluate(0f));
        while (true)
        {
            yield return fixedUpdate ? Wait.PhysicsStep : Wait.EndOfFrame;
            float t = Fraction(time, startTime, duration, unscaledTime, fixedUpdate);
            // Clamped as the plain lerp is: a last frame that overshoots must not read the curve past 1.
            if (onUpdate is not null) onUpdate(curve!.Evaluate(MathUtil.Clamp01(t)));
            if (t >= 1f) break;
        }
        onComplete?.Invoke();
    }

    // A duration of zero or less ends at the first step: the callbacks still see 0 first and 1 last.
    private static float Fraction(GameTime time, float startTime, float duration, bool unscaledTime, bool fixedUpdate) =>
        duration > 0f ? (GetCurrentTime(time, unscaledTime, fixedUpdate) - startTime) / duration : 1f;

    private static void Apply<T>(LerpDelegate<T> lerp, T start, T end, float p, Action<T>? onUpdate)
    {
        var value = lerp(start, end, p);
        onUpdate?.Invoke(value);
    }

    private static Action? End<T>(Action<T>? onComplete, T endValue) =>
        onComplete is null ? null : () => onComplete(endValue);

    private static void Need(Delegate lerpDelegate) => ArgumentNullException.ThrowIfNull(lerpDelegate);

    private static void Need(Curve curve) => ArgumentNullException.ThrowIfNull(curve);
}
