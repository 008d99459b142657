using System.Diagnostics;
using Brewhouse.Engine;
using Raylib_cs;

namespace Brewhouse.Desktop;

/// <summary>
/// The windowed run: one game session in the native window. The session decides when the run stops
/// (max seconds, autoplay's end); closing the window stops it too. Prints the summary with the
/// frame rates the window measured.
/// </summary>
public static class WindowHost
{
    /// <summary>
    /// Where a run keeps the player's settings: the user's file, except in a scripted run (autoplay;
    /// a headless run never gets here), which must not depend on it or change it.
    /// </summary>
    internal static SettingsStore? SettingsStoreFor(RunOptions options, TextWriter errors, Func<string, string?>? env = null) =>
        options.Autoplay || options.Headless ? null : SettingsStore.ForUser(errors, env);

    /// <summary>
    /// The brew journal's file: the one asked for, else the user's own in a person's run; a scripted
    /// run (autoplay or headless) keeps none unless asked.
    /// </summary>
    internal static string? JournalFor(RunOptions options, Func<string, string?>? env = null) =>
        options.JournalPath ?? (options.Autoplay || options.Headless ? null : BrewJournal.DefaultPath(env));

    public static int Run(RunOptions options, TextWriter output, TextWriter errors) => Run(options, output, errors, null);

    internal static int Run(RunOptions options, TextWriter output, TextWriter errors, StopSignals? signals)
    {
        ClosingWatchdog? closing = null;
        int code = RunWindow(options, output, errors, signals,
            code => closing = ClosingWatchdog.Arm(code, errors, ClosingWatchdog.Limit, Environment.Exit));
        closing?.Dispose();
        return code;
    }

    // The window's run up to its exit code; `closing` is told that code once the run is over and only
    // closing the window, the sound and the kitchen is left (they close as this returns).
    private static int RunWindow(RunOptions options, TextWriter output, TextWriter errors, StopSignals? signals, Action<int> closing)
    {
        options = options with { JournalPath = JournalFor(options) };
        var store = SettingsStoreFor(options, errors);
        // The settings of this run (the sound reads its volume and mute here); remembered ones when allowed.
        var settings = store?.Load() ?? new UserSettings();
        if (options.WindowSize is var (w, h)) (settings.WindowWidth, settings.WindowHeight, settings.Fullscreen) = (w, h, false);
        using var window = new GameWindow(errors);
        // The kitchen is built while the window opens: each is a good part of the start-up and neither
        // needs the other. Its first trace lines wait until the window is there (none without one).
        var clock = Stopwatch.StartNew();
        var held = new HeldWriter(output);
        var building = Task.Run(() =>
        {
            var built = new GameSession(options, held, errors);
            built.Start();
            return built;
        });
        var error = window.Open(settings: settings, recordSound: options.SoundPath);
        using var session = building.GetAwaiter().GetResult();
        if (error is not null)
        {
            if (GameWindow.IsNoDisplay(error))
                error += $"; without a window run: {CommandLine.HeadlessCommand(options, CommandLine.Launcher())}";
            errors.WriteLine(error);
            return 1;
        }
        // A run that must end by itself cannot pause: a stopped clock would never reach its end.
        window.PauseAllowed = window.PauseOnFocusLoss = !options.Autoplay && options.MaxSeconds is null;
        window.NothingToPause = () => session.OnEndCard;
        // For the start-up and frame-rate benchmarks (tools/bench-speed.py): a mark on stderr when the
        // first frame is shown, and fullscreen from the start in runs that read no settings.
        if (Environment.GetEnvironmentVariable("BREWHOUSE_FIRST_FRAME_MARK") == "1")
            window.FirstFrameShown = () => errors.WriteLine("first frame shown");
        if (Environment.GetEnvironmentVariable("BREWHOUSE_FULLSCREEN") == "1" && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();
        held.Release();
        // Built on another thread, the game's runtime is current there: make it current here.
        session.Runtime.MakeCurrent();
        // The same give-up rule as a headless autoplay run: a stuck stage must not keep the window open.
        bool guarded = options.Autoplay && options.MaxSeconds is null;
        float limit = Program.AutoplayTimeLimit(options);
        bool gaveUp = false;
        bool ShouldStop()
        {
            // A signal ends the run as closing the window does: the summary, the settings, the screenshot.
            if (session.ShouldStop || signals?.Requested == true) return true;
            gaveUp = guarded && session.Runtime.Time.Time >= limit;
            return gaveUp;
        }
        bool pausedBefore = false;
        var result = window.Run(session.Runtime, (dt, render) =>
        {
            // The interface's keys (Enter starts a new brew on the start screen), but not the key that
            // closed the pause menu.
            if (!pausedBefore && !window.Paused) FeedKeys(window.Keys, session.Runtime.Keys);
            pausedBefore = window.Paused;
            session.Frame(dt, render);
        }, ShouldStop, options.ScreenshotPath);
        session.Finish(clock.Elapsed.TotalSeconds, new FrameStats(result.FpsMedian, result.FpsP5));
        store?.SaveIfChanged(settings);
        if (window.SoundGaps > 0) errors.WriteLine(Program.GapsMessage(window.SoundGaps));
        int code = 0;
        if (result.ScreenshotError is not null)
        {
            errors.WriteLine(result.ScreenshotError);
            code = 1;
        }
        else if (signals?.Requested == true)
        {
            errors.WriteLine($"stopped by {signals.Name}");
            code = signals.ExitCode;
        }
        else if (gaveUp)
        {
            errors.WriteLine(Program.GaveUpMessage(options));
            code = 1;
        }
        closing(code);
        return code;
    }

    // Enter on the start screen; Alt+Enter stays the fullscreen toggle.
    private static readonly (KeyboardKey Code, Key Key)[] InterfaceKeys =
    {
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    };

    // Every press of the frame, however short, reaches the buttons.
    private static void FeedKeys(FrameKeys frame, Keys keys)
    {
        bool shift = frame.Modifier(KeyboardKey.LeftShift, KeyboardKey.RightShift);
        if (EnterPressed(frame)) keys.Press(Key.Enter, shift);
        foreach (var (code, key) in InterfaceKeys)
            if (frame.Pressed(code)) keys.Press(key, shift);
    }

    // Alt+Enter belongs to the window (fullscreen), not to the buttons.
    internal static bool EnterPressed(FrameKeys keys) =>
        keys.Pressed(KeyboardKey.Enter, KeyboardKey.KpEnter) && !WindowInput.AltEnter(keys);
}

/// <summary>Keeps what is written until <see cref="Release"/>, then passes it and all that follows on.</summary>
internal sealed class HeldWriter(TextWriter target) : TextWriter
{
    private System.Text.StringBuilder? _held = new();

    public override System.Text.Encoding Encoding => target.Encoding;

    public override void Write(char value)
    {
        if (_held is not null) _held.Append(value);
        else target.Write(value);
    }

    public override void Write(string? value)
    {
        if (_held is not null) _held.Append(value);
        else target.Write(value);
    }

    public override void Flush()
    {
        if (_held is null) target.Flush();
    }

    public void Release()
    {
        if (_held is null) return;
        target.Write(_held.ToString());
        _held = null;
    }
}
