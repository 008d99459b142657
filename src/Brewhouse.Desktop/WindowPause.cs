using Brewhouse.Engine;
using Raylib_cs;

namespace Brewhouse.Desktop;

/// <summary>
/// The window's pause: Esc or the window losing the focus (or being minimised) stops the game's clock
/// under the overlay; the overlay's Resume brings the clock back as it was, its Quit ends the run.
/// </summary>
internal sealed class WindowPause
{
    private readonly PauseMenu _menu = new();
    private bool _hadFocus;
    private float _timeScaleBeforePause = 1f;

    /// <summary>The game is paused: its clock stands still under the overlay until the player resumes.</summary>
    public bool Paused { get; private set; }

    /// <summary>Pause when the window loses the focus or is minimised.</summary>
    public bool OnFocusLoss { get; set; } = true;

    /// <summary>
    /// Whether the game may pause at all. A run that must end by itself (--max-seconds, the built-in
    /// player) never does: its deadline is game time, which a pause would stop for good.
    /// </summary>
    public bool Allowed { get; set; } = true;

    /// <summary>
    /// Whether there is nothing to pause just now: the end card, whose clock no longer matters and
    /// whose Retry and Quit the pause card would only cover (players pressed Esc there, and then
    /// clicked a Retry hidden under it).
    /// </summary>
    public Func<bool>? NothingToPause { get; set; }

    /// <summary>The overlay's buttons as they stand this frame (focus, hover, pressed), for drawing.</summary>
    public PauseMenu Menu => _menu;

    /// <summary>Reads this frame's focus and keys (and, while paused, the overlay's mouse) and acts on them.</summary>
    public void Update(Runtime runtime, FrameKeys keys, WindowInput mouse)
    {
        // Only a loss counts: a window that never had the focus (no window manager) plays on.
        bool focused = Raylib.IsWindowFocused();
        bool lost = (_hadFocus && !focused) || Raylib.IsWindowMinimized();
        _hadFocus = focused;

        if (!Paused)
        {
            if (!Allowed || NothingToPause?.Invoke() == true) return;
            if (keys.Pressed(KeyboardKey.Escape) || (OnFocusLoss && lost)) Set(runtime, true);
            return;
        }

        bool shift = keys.Modifier(KeyboardKey.LeftShift, KeyboardKey.RightShift);
        bool tab = keys.Pressed(KeyboardKey.Tab);
        var input = new PauseInput(
            Raylib.GetMousePosition(),
            mouse.MousePressed,
            mouse.MouseReleased,
            Escape: keys.Pressed(KeyboardKey.Escape),
            Confirm: keys.Pressed(KeyboardKey.Enter, KeyboardKey.KpEnter) || keys.Pressed(KeyboardKey.Space),
            Previous: keys.Pressed(KeyboardKey.Left, KeyboardKey.Up) || (tab && shift),
            Next: keys.Pressed(KeyboardKey.Right, KeyboardKey.Down) || (tab && !shift),
            QuitKey: keys.Pressed(KeyboardKey.Q) || keys.Typed('q'));
        switch (_menu.Update(input, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            case PauseChoice.Resume: Set(runtime, false); break;
            // The game's own way out: the session sees it and the run ends after this frame.
            case PauseChoice.Quit: runtime.Quit(); break;
        }
    }

    public void Set(Runtime runtime, bool paused)
    {
        if (paused == Paused) return;
        Paused = paused;
        if (paused)
        {
            _menu.Open();
            _timeScaleBeforePause = runtime.Time.TimeScale;
            runtime.Time.TimeScale = 0f;
        }
        else runtime.Time.TimeScale = _timeScaleBeforePause;
    }
}
