using System.Collections;

namespace Brewhouse.Engine;

/// <summary>
/// What a frame routine waits for; yield one of these, null (the next frame), a <see cref="Routine"/>
/// (until it ends) or an <see cref="IEnumerator"/> (run as part of this routine). Anything else
/// stops the routine with an <see cref="InvalidOperationException"/> naming what was yielded.
/// </summary>
public abstract class Wait
{
    internal Wait() { }

    public static readonly Wait NextFrame = new Kind(WaitKind.NextFrame);
    public static readonly Wait EndOfFrame = new Kind(WaitKind.EndOfFrame);
    public static readonly Wait PhysicsStep = new Kind(WaitKind.PhysicsStep);

    /// <summary>Scaled game seconds: a lower time scale stretches the wait, 0 holds it.</summary>
    public static Wait Seconds(float seconds) => new Timed(seconds, false);

    /// <summary>Real (unscaled) seconds.</summary>
    public static Wait RealSeconds(float seconds) => new Timed(seconds, true);

    internal sealed class Kind(WaitKind k) : Wait { public readonly WaitKind K = k; }
    internal sealed class Timed(float s, bool real) : Wait { public readonly float S = s; public readonly bool Real = real; }
}

internal enum WaitKind { NextFrame, EndOfFrame, PhysicsStep, Seconds, RealSeconds, Routine }

/// <summary>Handle of a running frame routine.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal WaitKind Waiting;
    internal long WaitFrame;
    internal double ResumeAt;
    internal Routine? WaitingOn;

    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine up to its next wait; returns false when it has ended.</summary>
    internal bool Step(Runtime rt)
    {
        while (IsRunning)
        {
            if (!Owner.IsLive()) { IsRunning = false; break; }
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsRunning = false; break; }
                continue;
            }
            var y = top.Current;
            WaitFrame = rt.Time.FrameCount;
            switch (y)
            {
                case null:
                    Waiting = WaitKind.NextFrame; return true;
                case Wait.Kind k:
                    Waiting = k.K; return true;
                case Wait.Timed t:
                    Waiting = t.Real ? WaitKind.RealSeconds : WaitKind.Seconds;
                    ResumeAt = (t.Real ? rt.Time.UnscaledTimeD : rt.Time.TimeD) + t.S;
                    return true;
                case Routine r:
                    Waiting = WaitKind.Routine; WaitingOn = r; return true;
                case IEnumerator nested:
                    _stack.Push(nested); continue;
                default:
                    // A typo such as "yield return 1" or "yield return 0.5f" must not pass as a one-frame wait.
                    IsRunning = false;
                    throw new InvalidOperationException(
                        $"A routine of {Owner.GetType().FullName} on \"{Owner.Object.Name}\" yielded a {y.GetType().FullName}, " +
                        "which the scheduler does not know: yield null, a Wait, a Routine or an IEnumerator.");
            }
        }
        return false;
    }
}

/// <summary>Every running frame routine of a runtime, resumed at the points of the frame order.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _rt;
    private readonly List<Routine> _routines = new();

    internal RoutineScheduler(Runtime rt) => _rt = rt;

    public int Count => _routines.Count(r => r.IsRunning);

    internal Routine Start(Behaviour owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        if (r.Step(_rt)) _routines.Add(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
    }

    /// <summary>Resumes routines waiting for the end of a physics step.</summary>
    internal void AfterPhysicsStep() => Resume(r => r.Waiting == WaitKind.PhysicsStep);

    /// <summary>Resumes routines waiting for a later frame, a time, or another routine.</summary>
    internal void AfterFrameHooks()
    {
        var frame = _rt.Time.FrameCount;
        var now = _rt.Time.TimeD;
        var real = _rt.Time.UnscaledTimeD;
        Resume(r => r.WaitFrame < frame && r.Waiting switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => now >= r.ResumeAt - 1e-9,
            WaitKind.RealSeconds => real >= r.ResumeAt - 1e-9,
            WaitKind.Routine => r.WaitingOn is not { IsRunning: true },
            _ => false,
        });
    }

    internal void AtEndOfFrame() => Resume(r => r.Waiting == WaitKind.EndOfFrame);

    // Only routines present when the pass began take part; a routine that waits again joins a later pass.
    private void Resume(Func<Routine, bool> due)
    {
        int n = _routines.Count;
        var batch = new List<Routine>();
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Owner.IsLive() && due(r)) batch.Add(r);
        }
        foreach (var r in batch)
            if (r.IsRunning) r.Step(_rt);
        _routines.RemoveAll(r => !r.IsRunning || !r.Owner.IsLive());
    }
}
