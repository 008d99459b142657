using System.Diagnostics;
using Brewhouse.Game;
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

    public static int Run(RunOptions options, TextWriter output, TextWriter errors)
    {
        using var window = new GameWindow(errors);
        var error = window.Open();
        if (error is not null)
        {
            errors.WriteLine(error);
            return 1;
        }
        var clock = Stopwatch.StartNew();
        var session = new GameSession(options, output);
        session.Start();
        var result = window.Run(session.Runtime, (dt, render) =>
        {
            if (EnterPressed()) session.ConfirmStartScreen();
            session.Frame(dt, render);
        }, () => session.ShouldStop, options.ScreenshotPath);
        session.Finish(clock.Elapsed.TotalSeconds, new FrameStats(result.FpsMedian, result.FpsP5));
        if (result.ScreenshotError is not null)
        {
            errors.WriteLine(result.ScreenshotError);
            return 1;
        }
        return 0;
    }

    // Enter on the start screen; Alt+Enter stays the fullscreen toggle.
    private static bool EnterPressed() =>
        (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        && !Raylib.IsKeyDown(KeyboardKey.LeftAlt) && !Raylib.IsKeyDown(KeyboardKey.RightAlt);
}
