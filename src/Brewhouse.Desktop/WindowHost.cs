using System.Diagnostics;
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

    public static int Run(RunOptions options, TextWriter output, TextWriter errors) => Run(options, output, errors, null);

    internal static int Run(RunOptions options, TextWriter output, TextWriter errors, StopSignals? signals)
    {
        var store = SettingsStoreFor(options, errors);
        // The settings of this run (the sound reads its volume and mute here); remembered ones when allowed.
        var settings = store?.Load() ?? new UserSettings();
        using var window = new GameWindow(errors);
        var error = window.Open(settings: settings);
        if (error is not null)
        {
            if (GameWindow.IsNoDisplay(error))
                error += $"; without a window run: {CommandLine.HeadlessCommand(options, CommandLine.Launcher())}";
            errors.WriteLine(error);
            return 1;
        }
        // A run that must end by itself cannot pause: a stopped clock would never reach its end.
        window.PauseAllowed = window.PauseOnFocusLoss = !options.Autoplay && options.MaxSeconds is null;
        var clock = Stopwatch.StartNew();
        var session = new GameSession(options, output);
        session.Start();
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
            // Enter on the start screen starts a new brew, but not the Enter that closed the pause menu.
            if (!pausedBefore && !window.Paused && EnterPressed(window.Keys)) session.ConfirmStartScreen();
            pausedBefore = window.Paused;
            session.Frame(dt, render);
        }, ShouldStop, options.ScreenshotPath);
        session.Finish(clock.Elapsed.TotalSeconds, new FrameStats(result.FpsMedian, result.FpsP5));
        store?.SaveIfChanged(settings);
        if (result.ScreenshotError is not null)
        {
            errors.WriteLine(result.ScreenshotError);
            return 1;
        }
        if (signals?.Requested == true)
        {
            errors.WriteLine($"stopped by {signals.Name}");
            return signals.ExitCode;
        }
        if (gaveUp)
        {
            errors.WriteLine(Program.GaveUpMessage(options));
            return 1;
        }
        return 0;
    }

    // Enter on the start screen; Alt+Enter stays the fullscreen toggle.
    internal static bool EnterPressed(FrameKeys keys) =>
        keys.Pressed(KeyboardKey.Enter, KeyboardKey.KpEnter) && !WindowInput.AltEnter(keys);
}
