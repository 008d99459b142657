using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// Runs a runtime without a window: whole frames of a fixed frame time, scripted pointer input,
/// and the log and the sound requests captured for inspection (nothing is mixed: a headless run is
/// silent). The windowed host drives the same runtime the same way.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<LogLine> _log = new();
    private readonly List<SoundEvent> _sounds = new();

    public HeadlessHost(Runtime? runtime = null, float frameTime = 1f / 60f, int screenWidth = 1280, int screenHeight = 720)
    {
        Runtime = runtime ?? new Runtime();
        FrameTime = frameTime;
        Runtime.Screen.Width = screenWidth;
        Runtime.Screen.Height = screenHeight;
        Runtime.Log.Written += _log.Add;
        Runtime.Audio.Event += _sounds.Add;
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }

    /// <summary>Disposes the runtime: the host owns it, whoever created it.</summary>
    public void Dispose() => Runtime.Dispose();
    public float FrameTime { get; set; }
    public IReadOnlyList<LogLine> LogLines => _log;

    /// <summary>Every sound the game asked for (started, refused, stopped, ended), in order.</summary>
    public IReadOnlyList<SoundEvent> SoundEvents => _sounds;
    public Pointer Pointer => Runtime.Pointer;
    public GameTime Time => Runtime.Time;

    /// <summary>Called after every frame (trace writers, scripted players).</summary>
    public event Action? AfterFrame;

    /// <summary>Called before every frame, before input is read (scripted players queue input here).</summary>
    public event Action? BeforeFrame;

    public void LoadScene(int buildIndex)
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.LoadNow(buildIndex);
    }

    /// <summary>
    /// Steps <paramref name="frames"/> frames of <see cref="FrameTime"/> (or <paramref name="frameTime"/>).
    /// The runtime is current from before the <see cref="BeforeFrame"/> handlers on, so hosts stepped
    /// in turn each see their own game.
    /// </summary>
    public void Step(int frames = 1, float? frameTime = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.MakeCurrent();
            BeforeFrame?.Invoke();
            Runtime.Frame(frameTime ?? FrameTime);
            AfterFrame?.Invoke();
        }
    }

    /// <summary>Steps until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)FMath.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void ClearLog() => _log.Clear();

    public void ClearSoundEvents() => _sounds.Clear();

    // ---- scripted pointer ---------------------------------------------------------------------

    public void Press(float x, float y) => Pointer.Press(new Vector2(x, y));
    public void Move(float x, float y) => Pointer.Move(new Vector2(x, y));
    public void Release(float x, float y) => Pointer.Release(new Vector2(x, y));

    /// <summary>Presses, holds for <paramref name="frames"/> frames (moving linearly to the end point), releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Pointer.Press(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Pointer.Move(Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
        Pointer.Release(to);
        Step();
    }

    /// <summary>A press and release on one point, one frame apart.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Step();
        Release(x, y);
        Step();
    }
}
