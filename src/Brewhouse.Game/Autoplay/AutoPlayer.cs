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
/// pixels ((0, 0) bottom-left), and reads the scene the way a person reads the screen. It moves in
/// steps of <see cref="StepSeconds"/> of game time, whatever the frame rate: before each frame it plays
/// every step that has come due (at 60 frames a second exactly one), each step either continuing the
/// gesture in progress or asking the first part that handles the current screen to start one. A press
/// or a release always has a frame of its own, as a person's would: a frame never sees two edges, nor a
/// move on the frame of its press.
/// </summary>
public sealed class AutoPlayer
{
    private readonly List<IStagePlayer> _parts = new();
    /// <summary>Game seconds one step of a gesture (a queued press, move, release or idle) lasts.</summary>
    public const float StepSeconds = 1f / 60f;

    // After a long stall the player does not try to make up more than this many steps in one frame.
    private const int MaxStepsPerFrame = 30;

    private readonly Queue<(Action<Pointer> Apply, bool Edge)> _steps = new();
    private Vector2 _last;
    private double? _due;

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

    /// <summary>Plays the steps due by the game clock's present time; call before the runtime's frame.</summary>
    public void Tick(Runtime rt)
    {
        double now = rt.Time.PreciseTime;
        // A step within a millisecond of its time counts as due: the clock sums float frame times.
        const double early = 1e-3;
        if (_due is not double due || due < now - MaxStepsPerFrame * StepSeconds) due = now;
        int played = 0;
        while (due <= now + early)
        {
            if (_steps.Count == 0) Look(rt);
            if (_steps.Count > 0)
            {
                // An edge waits for a frame of its own; after it, this frame takes nothing more.
                bool edge = _steps.Peek().Edge;
                if (edge && played > 0) break;
                _steps.Dequeue().Apply(rt.Pointer);
                played++;
                due += StepSeconds;
                if (edge) break;
            }
            else due += StepSeconds; // a look that started nothing takes its step too
            if (played >= MaxStepsPerFrame) break;
        }
        _due = due;
    }

    private void Look(Runtime rt)
    {
        foreach (var part in _parts)
        {
            if (!part.Handles(rt)) continue;
            ActivePart = part;
            part.Act(this, rt);
            break;
        }
    }

    // ---- gestures: each queued step lasts StepSeconds (a frame at 60 frames a second) ----------

    public void Press(Vector2 at) => _steps.Enqueue((p => { _last = at; p.Press(at); }, true));
    public void Move(Vector2 to) => _steps.Enqueue((p => { _last = to; p.Move(to); }, false));
    public void Release() => _steps.Enqueue((p => p.Release(_last), true));
    public void Release(Vector2 at) => _steps.Enqueue((p => { _last = at; p.Release(at); }, true));

    /// <summary>Does nothing for <paramref name="frames"/> steps (a person looking at the screen).</summary>
    public void Idle(int frames)
    {
        for (int i = 0; i < frames; i++) _steps.Enqueue((_ => { }, false));
    }

    /// <summary>Press and release one frame apart.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>Press, keep the pointer down for <paramref name="frames"/> steps, release.</summary>
    public void Hold(Vector2 at, int frames)
    {
        Press(at);
        for (int i = 0; i < frames; i++) Move(at);
        Release(at);
    }

    /// <summary>Press at <paramref name="from"/>, move in a straight line over <paramref name="frames"/> steps, release.</summary>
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
        _steps.Enqueue((p => p.Release(_last), true));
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

/// <summary>
/// What a look stands for in the player's time: the steps (1/60 s each) since the last look that saw a
/// new frame. At 60 fps always 1; at 30 fps 2, then 0 for the second look at the same frame (nothing
/// new to see, so a still-counter must not count it, nor a steering hand correct again); at 144 fps
/// about 1, a look coming every second or third frame.
/// </summary>
internal struct LookClock
{
    private double _at;
    private bool _seen;

    /// <summary>
    /// The steps since the last fresh look; 0 for the same frame again. <paramref name="counted"/> false
    /// gives the time as it passed, for a speed; true counts a look after a longer gesture as one
    /// step, as the player did at 60 fps, for counters.
    /// </summary>
    public float Next(Runtime rt, bool counted = true)
    {
        double now = rt.Time.PreciseTime;
        if (!_seen) { _seen = true; _at = now; return 1f; }
        float steps = (float)((now - _at) / AutoPlayer.StepSeconds);
        if (steps < 0.5f) return 0f;
        // Frame times are floats: a whole number of steps can arrive a hair off, and must count whole.
        float whole = MathF.Round(steps);
        if (MathF.Abs(steps - whole) < 1e-3f) steps = whole;
        _at = now;
        return counted ? MathF.Min(steps, MathF.Max(1f, rt.Time.ReferenceFrames)) : steps;
    }

    public void Reset() => _seen = false;
}

/// <summary>Whether a point has stopped moving on screen (the camera has arrived): a person waits for that.</summary>
internal sealed class ScreenSettle
{
    public const int Frames = 8;
    public const float Pixels = 0.6f;

    private Vector2? _last;
    private float _still;
    private LookClock _clock;

    public void Reset()
    {
        _last = null;
        _still = 0;
        _clock.Reset();
    }

    /// <summary>Call once per look; true once the point has held still for <see cref="Frames"/> steps.</summary>
    public bool Settled(Runtime rt, Vector3 world)
    {
        var now = AutoPlayer.ScreenOf(rt, world);
        if (now is null) { Reset(); return false; }
        float steps = _clock.Next(rt);
        if (steps == 0f) return _still >= Frames;
        _still = _last is { } l && Vector2.Distance(l, now.Value) < Pixels * steps ? _still + steps : 0;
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
    private LookClock _clock;

    /// <summary>Steps (1/60 s each) both have held still, up to the last look.</summary>
    public float Frames { get; private set; }

    /// <summary>Call once per look; returns <see cref="Frames"/>.</summary>
    public float Look(Runtime rt, Vector3 world)
    {
        float steps = _clock.Next(rt);
        if (steps == 0f) return Frames;
        var eye = rt.MainCamera?.Transform.Position ?? Vector3.Zero;
        Frames = Vector3.Distance(world, _last) < 1e-4f * steps && Vector3.Distance(eye, _lastEye) < 1e-3f * steps ? Frames + steps : 0;
        _last = world;
        _lastEye = eye;
        return Frames;
    }

    /// <summary>Counts again from now (after acting on what it showed).</summary>
    public void Restart() => Frames = 0;
}
