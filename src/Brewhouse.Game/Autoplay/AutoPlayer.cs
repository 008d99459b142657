using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Autoplay;

/// <summary>
/// One stage of the built-in player: it recognises its stage from what is on screen and plays it
/// through <see cref="AutoPlayer"/>'s pointer gestures only.
/// </summary>
public interface IStagePlayer
{
    /// <summary>Whether this part has something to do on screen now.</summary>
    bool Handles(Runtime rt);

    /// <summary>Called once per frame while no gesture is running; queue the next gesture here.</summary>
    void Act(AutoPlayer player, Runtime rt);
}

/// <summary>
/// The built-in player. It touches the game only through <see cref="Runtime.Pointer"/>, at screen
/// pixels ((0, 0) bottom-left), and reads the scene the way a person reads the screen. Each frame,
/// before the frame runs, it either continues the gesture in progress or asks the first part that
/// handles the current screen to start one.
/// </summary>
public sealed class AutoPlayer
{
    private readonly List<IStagePlayer> _parts = new();
    private readonly Queue<Action<Pointer>> _steps = new();
    private Vector2 _last;

    public AutoPlayer(int retries = 0)
    {
        RetriesLeft = Math.Max(0, retries);
        _parts.Add(new GameOverPlayer());
    }

    /// <summary>Presses of Retry still wanted on the game-over screen.</summary>
    public int RetriesLeft { get; private set; }

    public IReadOnlyList<IStagePlayer> Parts => _parts;

    /// <summary>Adds a stage part; parts added first win when several handle the same screen.</summary>
    public AutoPlayer AddPart(IStagePlayer part)
    {
        _parts.Insert(Math.Max(0, _parts.Count - 1), part);
        return this;
    }

    /// <summary>A gesture is still being played out.</summary>
    public bool Busy => _steps.Count > 0;

    /// <summary>The part that acted last (for traces and tests).</summary>
    public IStagePlayer? ActivePart { get; private set; }

    /// <summary>The game reloaded after a Retry that this player asked for.</summary>
    public void NoteRetried()
    {
        if (RetriesLeft > 0) RetriesLeft--;
    }

    /// <summary>Plays one frame's worth of input; call before the runtime's frame.</summary>
    public void Tick(Runtime rt)
    {
        if (_steps.Count == 0)
        {
            foreach (var part in _parts)
            {
                if (!part.Handles(rt)) continue;
                ActivePart = part;
                part.Act(this, rt);
                break;
            }
        }
        if (_steps.Count > 0) _steps.Dequeue()(rt.Pointer);
    }

    // ---- gestures: each queued step is one frame ---------------------------------------------

    public void Press(Vector2 at) => _steps.Enqueue(p => { _last = at; p.Press(at); });
    public void Move(Vector2 to) => _steps.Enqueue(p => { _last = to; p.Move(to); });
    public void Release() => _steps.Enqueue(p => p.Release(_last));
    public void Release(Vector2 at) => _steps.Enqueue(p => { _last = at; p.Release(at); });

    /// <summary>Does nothing for <paramref name="frames"/> frames (a person looking at the screen).</summary>
    public void Idle(int frames)
    {
        for (int i = 0; i < frames; i++) _steps.Enqueue(_ => { });
    }

    /// <summary>Press and release one frame apart.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>Press, keep the pointer down for <paramref name="frames"/> frames, release.</summary>
    public void Hold(Vector2 at, int frames)
    {
        Press(at);
        for (int i = 0; i < frames; i++) Move(at);
        Release(at);
    }

    /// <summary>Press at <paramref name="from"/>, move in a straight line over <paramref name="frames"/> frames, release.</summary>
    public void DragTo(Vector2 from, Vector2 to, int frames, bool release = true)
    {
        Press(from);
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(from, to, (float)i / frames));
        if (release) Release(to);
    }

    /// <summary>Drops whatever gesture is running (the pointer is released where it was).</summary>
    public void Cancel()
    {
        _steps.Clear();
        _steps.Enqueue(p => p.Release(_last));
    }

    // ---- reading the screen ------------------------------------------------------------------

    /// <summary>Where a world point shows on screen, or null when it is behind the main camera or there is none.</summary>
    public static Vector2? ScreenOf(Runtime rt, Vector3 world)
    {
        var cam = rt.MainCamera;
        if (cam is null) return null;
        var s = cam.WorldToScreen(world);
        if (s.Z <= 0f) return null;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The centre of a UI element's rectangle on screen.</summary>
    public static Vector2 CentreOf(UiElement element) => element.ScreenRect.Center;

    /// <summary>Whether a screen point lies on the screen.</summary>
    public static bool OnScreen(Runtime rt, Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X <= rt.Screen.Width && p.Y <= rt.Screen.Height;

    /// <summary>Where a world point shows on the screen, or null when it is off it (or behind the camera).</summary>
    public static Vector2? ShownAt(Runtime rt, Vector3 world) =>
        ScreenOf(rt, world) is { } p && OnScreen(rt, p) ? p : null;

    /// <summary>Whether a world point shows on the screen.</summary>
    public static bool Shows(Runtime rt, Vector3 world) => ShownAt(rt, world) is not null;

    /// <summary>The active station, as the camera and the HUD show it; null before the controller exists.</summary>
    public static GameController.Station? StationOf(Runtime rt) => GameController.Instance?.currentStation;
}

/// <summary>Whether a point has stopped moving on screen (the camera has arrived): a person waits for that.</summary>
internal sealed class ScreenSettle
{
    public const int Frames = 8;
    public const float Pixels = 0.6f;

    private Vector2? _last;
    private int _still;

    public void Reset()
    {
        _last = null;
        _still = 0;
    }

    /// <summary>Call once per looked-at frame; true once the point has held still for <see cref="Frames"/> frames.</summary>
    public bool Settled(Runtime rt, Vector3 world)
    {
        var now = AutoPlayer.ScreenOf(rt, world);
        if (now is null) { Reset(); return false; }
        _still = _last is { } l && Vector2.Distance(l, now.Value) < Pixels ? _still + 1 : 0;
        _last = now;
        return _still >= Frames;
    }
}

/// <summary>
/// Counts the frames a thing and the camera have both held still in the world: a person waits for
/// the view to settle before reading it.
/// </summary>
internal sealed class WorldSettle
{
    private Vector3 _last = new(float.NaN), _lastEye = new(float.NaN);

    /// <summary>Frames both have held still, up to the last look.</summary>
    public int Frames { get; private set; }

    /// <summary>Call once per looked-at frame; returns <see cref="Frames"/>.</summary>
    public int Look(Runtime rt, Vector3 world)
    {
        var eye = rt.MainCamera?.Transform.Position ?? Vector3.Zero;
        Frames = Vector3.Distance(world, _last) < 1e-4f && Vector3.Distance(eye, _lastEye) < 1e-3f ? Frames + 1 : 0;
        _last = world;
        _lastEye = eye;
        return Frames;
    }

    /// <summary>Counts again from now (after acting on what it showed).</summary>
    public void Restart() => Frames = 0;
}
