using System.Diagnostics;
using System.Numerics;
using Brewhouse.Desktop.Rendering;
using Brewhouse.Engine;
using Raylib_cs;

namespace Brewhouse.Desktop;

/// <summary>What a windowed run measured and whether its screenshot was written.</summary>
internal readonly record struct WindowRunResult(double FpsMedian, double FpsP5, int MeasuredFrames, string? ScreenshotError);

/// <summary>
/// The native window: opens it, steps frames through the caller's frame function (which runs the
/// runtime's frame with our renderer at its place), draws the pause overlay, and keeps the hand
/// cursor, the remembered settings, the frame statistics and the closing screenshot. The keys and the
/// mouse are <see cref="WindowInput"/>'s, the pause <see cref="WindowPause"/>'s.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>What <see cref="Open"/> says where there is no display (the host adds how to run without one).</summary>
    public const string NoDisplay = "no display to open a window on (DISPLAY is not set)";

    /// <summary>Whether an error of <see cref="Open"/> means no display, so the host adds the command that needs none.</summary>
    public static bool IsNoDisplay(string error) => error.StartsWith("no display to open a window on", StringComparison.Ordinal);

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
    private readonly WindowPause _pause = new();
    private WindowInput _input = new();
    private readonly FrameKeys _keys = new();
    private readonly ScaledScene _scaled = new();
    private bool _software;
    private bool _hand, _grabbing;
    private UserSettings? _settings;
    private long _frame;

    /// <param name="errors">Where drawing problems are reported (a shader that does not compile), one line each.</param>
    public GameWindow(TextWriter? errors = null) => _errors = errors ?? Console.Error;

    public string? FontName => _ui?.FontName;

    /// <summary>Blocks of silence a recording of the sound had to take because a frame came too late.</summary>
    public long SoundGaps => _audio?.Gaps ?? 0;

    /// <summary>
    /// Pause when the window loses the focus or is minimised (a person's game). Scripted runs turn it
    /// off: the built-in player needs no focus, and a run that should end on its own must not wait.
    /// </summary>
    public bool PauseOnFocusLoss { get => _pause.OnFocusLoss; set => _pause.OnFocusLoss = value; }

    /// <summary>Whether Esc (or the focus lost) may pause at all: not in a run that must end by itself.</summary>
    public bool PauseAllowed { get => _pause.Allowed; set => _pause.Allowed = value; }

    /// <summary>Asked every frame before a pause begins: true while there is nothing to pause (the end card).</summary>
    public Func<bool>? NothingToPause { get => _pause.NothingToPause; set => _pause.NothingToPause = value; }

    /// <summary>The game is paused: its clock stands still under the overlay until the player resumes.</summary>
    public bool Paused => _pause.Paused;

    /// <summary>Whether a click inside one frame is seen (the X server's raw button events are read).</summary>
    public bool SeesEveryClick => _input.SeesEveryClick;
    public int LastDrawCalls => _scene?.DrawCalls ?? 0;

    /// <summary>Called once, when the first frame is on screen (start-up is measured to there).</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>
    /// Opens the window; a one-line reason when that is not possible (no display). With
    /// <paramref name="settings"/> the window opens where and as it was left (kept on a screen), and
    /// keeps those settings up to date while it runs.
    /// </summary>
    public string? Open(int width = 1280, int height = 720, string title = "Brewhouse", UserSettings? settings = null, string? recordSound = null)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(display)
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return NoDisplay;
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(display) && X11Display.Check(display) is { } dead) return dead;

        // raylib writes its log to standard output, which belongs to the trace and the summary.
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("BREWHOUSE_GL_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.None);
        string? msaa = Environment.GetEnvironmentVariable("BREWHOUSE_MSAA");
        bool multisampled = AsksForMultisampling(msaa, settings);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (multisampled ? ConfigFlags.Msaa4xHint : 0);
        // A remembered size may be larger than any screen (and its frame buffers gigabytes): the window
        // opens hidden at no more than the size asked for here, takes its remembered place fitted to a
        // screen, and only then shows.
        if (settings is not null)
        {
            flags |= ConfigFlags.HiddenWindow;
            (width, height) = (Math.Min(width, settings.WindowWidth), Math.Min(height, settings.WindowHeight));
        }
        Raylib.SetConfigFlags(flags);
        var glyphs = UiRenderer.RasteriseFont();
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            // Once more, single-sampled: a display that offers no multisampled configuration refuses
            // the whole window otherwise, and a busy one now and then refuses a first try.
            multisampled = false;
            Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
        }
        if (!Raylib.IsWindowReady()) return "the window could not be opened (no OpenGL 3.3 display?)";
        _open = true;
        // After the window: its X code sets Xlib up first.
        _input = new WindowInput(RawMouse.Open(display));
        SetIcon();
        if (settings is not null)
        {
            Restore(settings);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        _software = GlNative.IsSoftware(GlNative.Renderer());
        if (settings is not null) settings.SoftwareRenderer = _software;
        // A software rasteriser spends a third of its frame on the extra samples: draw single-sampled there.
        Multisampling = multisampled && msaa switch
        {
            "0" => false,
            "1" => true,
            _ => !_software,
        };
        if (!Multisampling) GlNative.Disable(GlNative.Multisample);
        Raylib.SetWindowMinSize(UserSettings.MinWidth, UserSettings.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // vsync throttles a real display; Xvfb has none, so the frame cap does it there.
        Raylib.SetTargetFPS(hz is >= 30 and <= 360 ? hz : 60);

        _gpu = new GpuResources(_errors);
        _scene = new SceneRenderer(_gpu);
        _ui = new UiRenderer(_gpu, glyphs);
        if (recordSound is null) _audio = AudioOutput.Open();
        else
        {
            // The device's clock is the wall's, as the sound card's would be: a slow frame leaves a gap.
            var wall = Stopwatch.StartNew();
            try { _audio = AudioOutput.Record(recordSound, () => wall.Elapsed.TotalSeconds); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"--record-sound: cannot write '{recordSound}': {e.Message}"; }
        }
        return null;
    }

    /// <summary>
    /// Whether the window asks for multisampled buffers. A software rasteriser draws single-sampled
    /// (see <see cref="Multisampling"/>), yet buffers asked for are still made and cleared at four
    /// samples a pixel: on Mesa's that costs about a tenth of a second before the first frame. So a
    /// window whose last run found a software rasteriser asks for none (the picture is the same to the
    /// pixel); BREWHOUSE_MSAA=1 asks for them regardless, =0 never. A machine that has since gained a
    /// GPU draws one run single-sampled, and multisampled from the next.
    /// </summary>
    internal static bool AsksForMultisampling(string? msaaVariable, UserSettings? settings) => msaaVariable switch
    {
        "0" => false,
        "1" => true,
        _ => settings?.SoftwareRenderer != true,
    };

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
            _input.FeedPointer(runtime, h, _pause.Paused);

            float dt = first ? 1f / 60f : Raylib.GetFrameTime();
            first = false;

            Raylib.BeginDrawing();
            bool rendered = false;
            frame(dt, () => { Render(runtime); rendered = true; });
            if (!rendered) Render(runtime);
            _audio?.Pump(runtime);
            if (_pause.Paused) DrawPauseMenu();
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
        // The pause card stands alone over the kitchen: the game's own cards and the HUD wait under it.
        if (!_pause.Paused) _ui!.Draw(runtime, h);
    }

    // A hand over what the player can tap or drag now (the game's own picking rules answer, see
    // IPointerTarget), the arrow elsewhere. A drag begun on a target keeps the hand until it ends.
    private void UpdateCursor(Runtime runtime)
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool hand;
        if (_pause.Paused)
        {
            _grabbing = false;
            hand = _pause.Menu.Hovered >= 0;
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
        _ui!.DrawPauseMenu(rw, rh, (float)rw / sw, PauseMenu.Scale(sw, sh), "Paused", "Esc to carry on \u2022 Q to quit",
            PauseMenu.Card(sw, sh), PauseMenu.Layout(sw, sh), PauseMenu.Labels, _pause.Menu.Focused, _pause.Menu.Hovered, _pause.Menu.Pressed);
    }

    /// <summary>The keys pressed since the last frame, every press counted however short.</summary>
    public FrameKeys Keys => _keys;

    private void HandleInput(Runtime runtime)
    {
        _keys.Read();
        _input.ReadMouse();
        if (WindowInput.ToggleFullscreen(_keys)) return;
        WindowInput.SoundKeys(runtime, _keys);
        _pause.Update(runtime, _keys, _input);
    }

    private static string? SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            // Checked before the run, and again now: what appeared there since (a FIFO would block the
            // write, and with it the summary) is refused, and no missing folder is made.
            if (CommandLine.WhyNotWritable(full) is { } why) return $"could not write the screenshot to {path}: {why}";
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
        _input.Dispose();
        if (_open) Raylib.CloseWindow();
        _open = false;
    }
}
