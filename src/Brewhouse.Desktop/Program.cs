using System.Diagnostics;

namespace Brewhouse.Desktop;

public static class Program
{
    /// <summary>
    /// An autoplay run (headless or windowed) without --max-seconds stops here if the player never reaches its
    /// last game-over screen, so a stuck stage cannot hang a build machine.
    /// </summary>
    public const float AutoplayTimeLimitSeconds = 1200f;

    internal static readonly string GaveUpMessage =
        $"autoplay did not reach its last game-over screen within {AutoplayTimeLimitSeconds:0} s of game time";

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (!parsed.ShouldRun)
        {
            Console.Error.WriteLine(parsed.Error);
            return parsed.ExitCode;
        }
        var options = parsed.Options!;
        return options.Headless ? RunHeadless(options, Console.Out, Console.Error) : WindowHost.Run(options);
    }

    /// <summary>Runs the session with the fixed frame time as fast as possible; prints the summary.</summary>
    public static int RunHeadless(RunOptions options, TextWriter output, TextWriter errors)
    {
        bool guarded = options.Autoplay && options.MaxSeconds is null;
        var session = new GameSession(options, output);
        var clock = Stopwatch.StartNew();
        session.Start();
        while (!session.ShouldStop)
        {
            session.Frame(options.FrameTime);
            if (guarded && session.Runtime.Time.Time >= AutoplayTimeLimitSeconds) break;
        }
        session.Finish(clock.Elapsed.TotalSeconds);
        if (guarded && !session.ShouldStop)
        {
            errors.WriteLine(GaveUpMessage);
            return 1;
        }
        return 0;
    }
}
