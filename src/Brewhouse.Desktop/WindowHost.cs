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
    public static int Run(RunOptions options) => Run(options, Console.Out, Console.Error);

    /// <summary>
    /// Where a run keeps the player's settings: the user's file, except in a scripted run (autoplay;
    /// a headless run never gets here), which must not depend on it or change it.
    /// </summary>
    internal static SettingsStore? SettingsStoreFor(RunOptions options, TextWriter errors, Func<string, string?>? env = null) =>
        options.Autoplay || options.Headless ? null : SettingsStore.ForUser(errors, env);

    public static int Run(RunOptions options, TextWriter output, TextWriter errors)
    {
        var store = SettingsStoreFor(options, errors);
        // The settings of this run (the sound reads its volume and mute here); remembered ones when allowed.
        var settings = store?.Load() ?? new UserSettings();
        if (options.WindowSize is var (w, h)) (settings.WindowWidth, settings.WindowHeight, settings.Fullscreen) = (w, h, false);
        using var window = new GameWindow(errors);
        var error = window.Open(settings: settings);
        if (error is not null)
        {
            if (error == GameWindow.NoDisplay)
                error += $"; without a window run: {CommandLine.HeadlessCommand(options, CommandLine.Launcher())}";
            errors.WriteLine(error);
            return 1;
        }
        window.PauseOnFocusLoss = !options.Autoplay && options.MaxSeconds is null;
        var clock = Stopwatch.StartNew();
        var session = new GameSession(options, output);
        session.Start();
        // The same give-up rule as a headless autoplay run: a stuck stage must not keep the window open.
        bool guarded = options.Autoplay && options.MaxSeconds is null;
        bool gaveUp = false;
        bool ShouldStop()
        {
            if (session.ShouldStop) return true;
            gaveUp = guarded && session.Runtime.Time.Time >= Program.AutoplayTimeLimitSeconds;
            return gaveUp;
        }
        bool pausedBefore = false;
        var result = window.Run(session.Runtime, (dt, render) =>
        {
            // The interface's keys (Enter starts a new brew on the start screen), but not the key that
            // closed the pause menu.
            if (!pausedBefore && !window.Paused) FeedKeys(session.Runtime.Keys);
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
        if (gaveUp)
        {
            errors.WriteLine(Program.GaveUpMessage);
            return 1;
        }
        return 0;
    }

    // Enter on the start screen; Alt+Enter stays the fullscreen toggle.
    private static readonly (KeyboardKey Code, Key Key)[] InterfaceKeys =
    {
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    };

    // Alt+Enter belongs to the window (fullscreen), not to the buttons.
    private static void FeedKeys(Keys keys)
    {
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) return;
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (code, key) in InterfaceKeys)
            if (Raylib.IsKeyPressed(code)) keys.Press(key, shift);
    }
}
