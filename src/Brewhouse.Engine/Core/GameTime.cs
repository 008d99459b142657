namespace Brewhouse.Engine;

/// <summary>
/// The clocks of one runtime. Frame time is the clamped real frame time times the time scale;
/// physics runs in fixed steps of <see cref="PhysicsStep"/> scaled seconds.
/// </summary>
public sealed class GameTime
{
    internal double TimeD, UnscaledTimeD, PhysicsTimeD, UnscaledPhysicsTimeD;
    internal double Accumulator;

    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>
    /// The frame every rule once written per frame is measured against: 1/60 s, so that at 60 frames a
    /// second such a rule does exactly what it did, and at any other rate the same per second.
    /// </summary>
    public const float ReferenceFrameTime = 1f / 60f;

    /// <summary>This frame's scaled time in reference frames: exactly 1 at 60 fps, 2 at 30, 0 while paused.</summary>
    public float ReferenceFrames => FrameTime / ReferenceFrameTime;

    /// <summary>Real seconds of this frame, after the clamp.</summary>
    public float UnscaledFrameTime { get; internal set; }

    /// <summary>Scaled game clock at the start of this frame.</summary>
    public float Time => (float)TimeD;

    /// <summary>The scaled game clock as it is summed, for measuring time between frames of a long run
    /// (a float clock steps by more than a millisecond after a few hours).</summary>
    public double PreciseTime => TimeD;

    /// <summary>Real clock at the start of this frame.</summary>
    public float UnscaledTime => (float)UnscaledTimeD;

    /// <summary>Scaled seconds of one physics step.</summary>
    public float PhysicsStep { get; set; } = 0.02f;

    /// <summary>Scaled clock of the physics steps: grows by one step per step.</summary>
    public float PhysicsTime => (float)PhysicsTimeD;

    /// <summary>Real clock at the current (or last) physics step.</summary>
    public float UnscaledPhysicsTime => (float)UnscaledPhysicsTimeD;

    private float _timeScale = 1f;

    /// <summary>Global time scale; 0 freezes scaled time and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f ? value : 0f; // NaN too: it would freeze nothing and poison the clock
    }

    /// <summary>Longest real frame time taken into account: a stall must not make the game jump.</summary>
    public float MaxFrameTime { get; set; } = 0.25f;

    /// <summary>At most this many physics steps per frame; the rest of the backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 16;

    /// <summary>Frames begun so far (1 during the first frame).</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while physics-step hooks and the simulation run.</summary>
    public bool InPhysicsStep { get; internal set; }
}
