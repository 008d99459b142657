using System.Diagnostics;
using System.Numerics;
using Brewhouse.Desktop.Rendering;
using Brewhouse.Engine;
using Raylib_cs;

namespace Brewhouse.Desktop;

/// <summary>What a windowed run measured and whether its screenshot was written.</summary>
internal readonly record struct WindowRunResult(double FpsMedian, double FpsP5, int MeasuredFrames, string? ScreenshotError);

/// <summary>
/// The native window: opens it, feeds mouse input to the runtime's pointer, steps frames through the
/// caller's frame function (which runs the runtime's frame with our renderer at its place), and
/// handles fullscreen (F11, Alt+Enter), the pause overlay (Esc, focus loss; Resume and Quit), the
/// sound (M mutes, − and + step the volume), the hand cursor and the closing screenshot.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>What <see cref="Open"/> says where there is no display (the host adds how to run without one).</summary>
    public const string NoDisplay = "no display to open a window on (DISPLAY is not set)";

    /// <summary>Longest frame the game is allowed to see: after a stall it carries on instead of jumping.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Frames in the first this-many seconds warm up (shader compiles, first uploads) and are not measured.</summary>
    public const double WarmUpSeconds = 1.0;

    private readonly TextWriter _errors;
    private GpuResources? _gpu;
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private AudioOutput? _audio;
    private bool _open;
    private bool _paused;
    private bool _hadFocus;
    private float _timeScaleBeforePause = 1f;
    private readonly PauseMenu _menu = new();
    private readonly ScaledScene _scaled = new();
    private bool _software;
    private bool _hand, _grabbing;
    private UserSettings? _settings;
    private Vector2 _lastPointer = new(float.NaN);
    private long _frame;

    /// <param name="errors">Where drawing problems are reported (a shader that does not compile), one line each.</param>
    public GameWindow(TextWriter? errors = null) => _errors = errors ?? Console.Error;

    public string? FontName => _ui?.FontName;

    /// <summary>
    /// Pause when the window loses the focus or is minimised (a person's game). Scripted runs turn it
    /// off: the built-in player needs no focus, and a run that should end on its own must not wait.
    /// </summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The game is paused: its clock stands still under the overlay until the player resumes.</summary>
    public bool Paused => _paused;
    public int LastDrawCalls => _scene?.DrawCalls ?? 0;

    /// <summary>Called once, when the first frame is on screen (start-up is measured to there).</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>
    /// Opens the window; a one-line reason when that is not possible (no display). With
    /// <paramref name="settings"/> the window opens where and as it was left (kept on a screen), and
    /// keeps those settings up to date while it runs.
    /// </summary>
    public string? Open(int width = 1280, int height = 720, string title = "Brewhouse", UserSettings? settings = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return NoDisplay;

        // raylib writes its log to standard output, which belongs to the trace and the summary.
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("BREWHOUSE_GL_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        if (settings is not null) (width, height) = (settings.WindowWidth, settings.WindowHeight);
        var glyphs = UiRenderer.RasteriseFont();
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return "the window could not be opened (no OpenGL 3.3 display?)";
        _open = true;
        SetIcon();
        if (settings is not null) Restore(settings);
        _software = GlNative.IsSoftware(GlNative.Renderer());
        // A software rasteriser spends a third of its frame on the extra samples: draw single-sampled there.
        Multisampling = Environment.GetEnvironmentVariable("BREWHOUSE_MSAA") switch
        {
            "0" => false,
            "1" => true,
            _ => !_software,
        };
        if (!Multisampling) GlNative.Disable(GlNative.Multisample);
        Raylib.SetWindowMinSize(320, 200);
        Raylib.SetExitKey(KeyboardKey.Null);
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // vsync throttles a real display; Xvfb has none, so the frame cap does it there.
        Raylib.SetTargetFPS(hz is >= 30 and <= 360 ? hz : 60);

        _gpu = new GpuResources(_errors);
        _scene = new SceneRenderer(_gpu);
        _ui = new UiRenderer(_gpu, glyphs);
        _audio = AudioOutput.Open();
        return null;
    }

    // The packages' mug is the game's face in the task bar too; 64 px is what window managers scale from.
    private static unsafe void SetIcon()
    {
        var icon = Brewhouse.Game.Kitchen.Hud.AppIcon.Paint(64);
        fixed (byte* pixels = icon.Pixels)
        {
            // Both keep row 0 at the top; the window system copies the pixels.
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }

    private void Restore(UserSettings s)
    {
        _settings = s;
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var (x, y, w, h) = WindowPlacement.Place(s, monitors);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        if (x is int px && y is int py) Raylib.SetWindowPosition(px, py);
        if (s.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    // The placement to come back to (the windowed one, also while fullscreen) and the sound's levels.
    private void RememberSettings(Runtime runtime)
    {
        if (_settings is null) return;
        _settings.Volume = runtime.Audio.Levels.Volume;
        _settings.Muted = runtime.Audio.Levels.Muted;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        _settings.Fullscreen = full;
        if (full || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        _settings.WindowX = (int)p.X;
        _settings.WindowY = (int)p.Y;
        _settings.WindowWidth = Math.Clamp(Raylib.GetScreenWidth(), UserSettings.MinWidth, UserSettings.MaxSize);
        _settings.WindowHeight = Math.Clamp(Raylib.GetScreenHeight(), UserSettings.MinHeight, UserSettings.MaxSize);
    }

    /// <summary>Whether edges are smoothed by 4× multisampling (on a GPU; not on a software rasteriser, unless BREWHOUSE_MSAA=1).</summary>
    public bool Multisampling { get; private set; }

    /// <summary>
    /// Runs frames until <paramref name="shouldStop"/> says so or the window is closed. Each frame calls
    /// <paramref name="frame"/> with the real frame time and the render action to run inside it.
    /// </summary>
    public WindowRunResult Run(Runtime runtime, Action<float, Action> frame, Func<bool> shouldStop, string? screenshotPath)
    {
        if (!_open) throw new InvalidOperationException("Open the window first.");
        runtime.Time.MaxFrameTime = MaxFrameTime;
        if (_settings is not null)
        {
            // The remembered levels; RememberSettings keeps them up to date from then on.
            runtime.Audio.Levels.Volume = _settings.Volume;
            runtime.Audio.Levels.Muted = _settings.Muted;
        }
        var clock = Stopwatch.StartNew();
        var work = new List<double>();
        var all = new List<double>();
        string? shotError = null;
        bool first = true;

        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                // The last picture on screen is gone with the swap: draw it once more for the screenshot.
                if (screenshotPath is not null)
                {
                    Raylib.BeginDrawing();
                    Render(runtime);
                    shotError = SaveScreenshot(screenshotPath);
                    Raylib.EndDrawing();
                }
                break;
            }

            long start = Stopwatch.GetTimestamp();
            HandleInput(runtime);
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            runtime.Screen.Width = Math.Max(1, w);
            runtime.Screen.Height = Math.Max(1, h);
            FeedPointer(runtime, h);

            float dt = first ? 1f / 60f : Raylib.GetFrameTime();
            first = false;

            Raylib.BeginDrawing();
            bool rendered = false;
            frame(dt, () => { Render(runtime); rendered = true; });
            if (!rendered) Render(runtime);
            _audio?.Pump(runtime);
            if (_paused) DrawPauseMenu();
            UpdateCursor(runtime);
            RememberSettings(runtime);

            bool last = shouldStop();
            if (last && screenshotPath is not null) shotError = SaveScreenshot(screenshotPath);
            Rlgl.DrawRenderBatchActive();
            GlNative.Finish();
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            all.Add(seconds);
            if (clock.Elapsed.TotalSeconds > WarmUpSeconds) work.Add(seconds);
            Raylib.EndDrawing();
            if (all.Count == 1) FirstFrameShown?.Invoke();
            if (last) break;
        }

        var sample = work.Count > 0 ? work : all;
        var (median, p5) = FrameRates(sample);
        return new WindowRunResult(median, p5, sample.Count, shotError);
    }

    /// <summary>Median and 5th-percentile frame rate from per-frame work times in seconds.</summary>
    internal static (double Median, double P5) FrameRates(IReadOnlyList<double> seconds)
    {
        if (seconds.Count == 0) return (0, 0);
        var fps = seconds.Select(s => 1.0 / Math.Max(s, 1e-6)).OrderBy(f => f).ToArray();
        double median = fps.Length % 2 == 1 ? fps[fps.Length / 2] : (fps[fps.Length / 2 - 1] + fps[fps.Length / 2]) / 2.0;
        double p5 = fps[(int)Math.Floor((fps.Length - 1) * 0.05)];
        return (median, p5);
    }

    private void Render(Runtime runtime)
    {
        _frame++;
        _gpu!.BeginFrame(_frame);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var (sw, sh) = _scaled.Begin(w, h, RenderScale.Choose(w, h, _software, _settings?.RenderScale));
        _scene!.Draw(runtime, sw, sh, _frame);
        _scaled.End(w, h);
        _ui!.Draw(runtime, h);
    }

    // A hand over what the player can tap or drag now (the game's own picking rules answer, see
    // IPointerTarget), the arrow elsewhere. A drag begun on a target keeps the hand until it ends.
    private void UpdateCursor(Runtime runtime)
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool hand;
        if (_paused)
        {
            _grabbing = false;
            hand = _menu.Hovered >= 0;
        }
        else
        {
            if (!down) _grabbing = false;
            // The real mouse, not the game's pointer: a built-in player may be driving that one.
            var m = Raylib.GetMousePosition();
            var at = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
            hand = _grabbing || PointerTargets.WantsPointerAt(runtime, at);
            if (hand && down) _grabbing = true;
        }
        if (hand == _hand) return;
        _hand = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>Whether the cursor shows the hand (something under it takes the pointer).</summary>
    public bool CursorIsHand => _hand;

    private void DrawPauseMenu()
    {
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        _ui!.DrawPauseMenu(rw, rh, (float)rw / sw, "Paused", "Esc to carry on \u2022 Q to quit",
            PauseMenu.Layout(sw, sh), PauseMenu.Labels, _menu.Focused, _menu.Pressed);
    }

    private void HandleInput(Runtime runtime)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            Raylib.ToggleBorderlessWindowed();
            return;
        }
        // The sound's keys work paused or not; the pause overlay uses none of them.
        AudioKeys.Handle(runtime.Audio.Levels);

        // Only a loss counts: a window that never had the focus (no window manager) plays on.
        bool focused = Raylib.IsWindowFocused();
        bool lost = (_hadFocus && !focused) || Raylib.IsWindowMinimized();
        _hadFocus = focused;

        if (!_paused)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Escape) || (PauseOnFocusLoss && lost)) SetPaused(runtime, true);
            return;
        }

        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool tab = Raylib.IsKeyPressed(KeyboardKey.Tab);
        var input = new PauseInput(
            Raylib.GetMousePosition(),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Escape: Raylib.IsKeyPressed(KeyboardKey.Escape),
            Confirm: Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space),
            Previous: Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.Up) || (tab && shift),
            Next: Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Down) || (tab && !shift),
            QuitKey: Raylib.IsKeyPressed(KeyboardKey.Q));
        switch (_menu.Update(input, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            case PauseChoice.Resume: SetPaused(runtime, false); break;
            // The game's own way out: the session sees it and the run ends after this frame.
            case PauseChoice.Quit: runtime.Quit(); break;
        }
    }

    private void SetPaused(Runtime runtime, bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        if (paused)
        {
            _menu.Open();
            _timeScaleBeforePause = runtime.Time.TimeScale;
            runtime.Time.TimeScale = 0f;
        }
        else runtime.Time.TimeScale = _timeScaleBeforePause;
    }

    // The window's mouse is top-left based; the engine's pointer is bottom-left. Converted here only.
    // On the desktop a touch screen reaches us as the mouse.
    private void FeedPointer(Runtime runtime, int height)
    {
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, height - m.Y);
        var pointer = runtime.Pointer;
        if (p != _lastPointer) { pointer.Move(p); _lastPointer = p; }
        // While paused the game sees no new presses, but a release still ends a drag begun before.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_paused) pointer.Press(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) pointer.Release(p);
    }

    private static string? SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            return ok ? null : $"could not write the screenshot to {path}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"could not write the screenshot to {path}: {e.Message}";
        }
    }

    public void Dispose()
    {
        _audio?.Dispose();
        _audio = null;
        _ui?.Dispose();
        if (_open) _scaled.Dispose();
        _gpu?.Dispose();
        _ui = null; _gpu = null; _scene = null;
        if (_open) Raylib.CloseWindow();
        _open = false;
    }
}
