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
/// handles fullscreen (F11, Alt+Enter), the pause overlay (Esc), the sound (M mutes, − and + step the
/// volume) and the closing screenshot.
/// </summary>
internal sealed class GameWindow : IDisposable
{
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
    private float _timeScaleBeforePause = 1f;
    private Vector2 _lastPointer = new(float.NaN);
    private long _frame;

    /// <param name="errors">Where drawing problems are reported (a shader that does not compile), one line each.</param>
    public GameWindow(TextWriter? errors = null) => _errors = errors ?? Console.Error;

    public string? FontName => _ui?.FontName;
    public int LastDrawCalls => _scene?.DrawCalls ?? 0;

    /// <summary>Opens the window; a one-line reason when that is not possible (no display).</summary>
    public string? Open(int width = 1280, int height = 720, string title = "Brewhouse")
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "no display to open a window on (DISPLAY is not set); use --headless";

        // raylib writes its log to standard output, which belongs to the trace and the summary.
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("BREWHOUSE_GL_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return "the window could not be opened (no OpenGL 3.3 display?)";
        _open = true;
        // A software rasteriser spends a third of its frame on the extra samples: draw single-sampled there.
        Multisampling = Environment.GetEnvironmentVariable("BREWHOUSE_MSAA") switch
        {
            "0" => false,
            "1" => true,
            _ => !GlNative.IsSoftware(GlNative.Renderer()),
        };
        if (!Multisampling) GlNative.Disable(GlNative.Multisample);
        Raylib.SetWindowMinSize(320, 200);
        Raylib.SetExitKey(KeyboardKey.Null);
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // vsync throttles a real display; Xvfb has none, so the frame cap does it there.
        Raylib.SetTargetFPS(hz is >= 30 and <= 360 ? hz : 60);

        _gpu = new GpuResources(_errors);
        _scene = new SceneRenderer(_gpu);
        _ui = new UiRenderer(_gpu);
        _audio = AudioOutput.Open();
        return null;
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
            HandleKeys(runtime);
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
            if (_paused) _ui!.DrawOverlay(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), "Paused", "Esc to carry on");

            bool last = shouldStop();
            if (last && screenshotPath is not null) shotError = SaveScreenshot(screenshotPath);
            Rlgl.DrawRenderBatchActive();
            GlNative.Finish();
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            all.Add(seconds);
            if (clock.Elapsed.TotalSeconds > WarmUpSeconds) work.Add(seconds);
            Raylib.EndDrawing();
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
        _scene!.Draw(runtime, w, h, _frame);
        _ui!.Draw(runtime, w, h);
    }

    private void HandleKeys(Runtime runtime)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) SetPaused(runtime, !_paused);
        AudioKeys.Handle(runtime.Audio.Levels);
    }

    private void SetPaused(Runtime runtime, bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        if (paused)
        {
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
        _gpu?.Dispose();
        _ui = null; _gpu = null; _scene = null;
        if (_open) Raylib.CloseWindow();
        _open = false;
    }
}
