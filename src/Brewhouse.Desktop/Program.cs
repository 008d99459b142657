using System.Diagnostics;

namespace Brewhouse.Desktop;

public static partial class Program
{
    /// <summary>
    /// An autoplay run (headless or windowed) without --max-seconds stops if the player has not reached
    /// its last game-over screen within this much game time for each game it is asked to play (one, and
    /// one more for each retry), so a stuck stage cannot hang a build machine.
    /// </summary>
    public const float AutoplayTimeLimitSeconds = 1200f;

    /// <summary>The give-up time of an autoplay run without --max-seconds: <see cref="AutoplayTimeLimitSeconds"/> a game.</summary>
    public static float AutoplayTimeLimit(RunOptions options) => AutoplayTimeLimitSeconds * (options.Retries + 1f);

    internal static string GaveUpMessage(RunOptions options) =>
        $"autoplay did not reach its last game-over screen within {AutoplayTimeLimit(options):0} s of game time ({AutoplayTimeLimitSeconds:0} s a game)";

    internal static string GapsMessage(long gaps) =>
        $"--record-sound: {gaps} block(s) of the mix ({gaps * AudioOutput.BlockFrames / (double)AudioOutput.SampleRate:0.00} s) came too late and play as silence";

    public static int Main(string[] args)
    {
        // A full disk or a closed standard output (the runtime then hands its number to a pipe of its
        // own, which refuses writes) fails the first write: the run ends in order, one line says why.
        var output = new GuardedOutput(Console.Out);
        int code = Run(args, output, Console.Error);
        output.Flush();
        if (output.Failure is { } why)
        {
            Console.Error.WriteLine($"could not write to standard output ({why}); the run's lines are lost");
            code = 1;
        }
        if (windowRun) EndNow(code);
        return code;
    }

    private static bool windowRun;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void LibcExit(int code);

    // A window run has said all it has to say and closed its window: nothing is left to do, and the
    // native libraries' own exit handlers (the sound device's, the GL driver's) could still hold the
    // process after its window went (strangers' long runs stayed for good after Quit). It ends here.
    private static void EndNow(int code)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        if (OperatingSystem.IsLinux()) LibcExit(code);
    }

    private static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (!parsed.ShouldRun)
        {
            errors.WriteLine(parsed.Error);
            return parsed.ExitCode;
        }
        var options = parsed.Options!;
        WarmUp();
        using var signals = new StopSignals();
        if (options.Headless) return RunHeadless(options, output, errors, signals);
        windowRun = true;
        return WindowHost.Run(options, output, errors, signals);
    }

    /// <summary>
    /// The kitchen's synthesised sounds and painted HUD art are made once a process and need nothing
    /// of the game. Made on the side from the start, they are ready (or nearly) when the kitchen's build
    /// and first frame ask for them, instead of holding up the build while it waits.
    /// </summary>
    private static void WarmUp()
    {
        _ = Task.Run(() => _ = KitchenSounds.Shared);
        _ = Task.Run(() =>
        {
            for (int i = 0; i < HudArt.StageGlyphCount; i++) _ = HudArt.StageGlyph((HudArt.Stage)i);
            _ = (HudArt.Panel, HudArt.Shadow, HudArt.IconOn, HudArt.IconOff, HudArt.Star, HudArt.Sparkle);
        });
    }

    /// <summary>Runs the session with the fixed frame time as fast as possible; prints the summary.</summary>
    public static int RunHeadless(RunOptions options, TextWriter output, TextWriter errors) => RunHeadless(options, output, errors, null);

    internal static int RunHeadless(RunOptions options, TextWriter output, TextWriter errors, StopSignals? signals)
    {
        bool guarded = options.Autoplay && options.MaxSeconds is null;
        float limit = AutoplayTimeLimit(options);
        using var session = new GameSession(options, output, errors);
        AudioOutput? sound = null;
        if (options.SoundPath is { } path)
        {
            // The speakers' feed, block by block as the window pumps it, on the game's real clock.
            try { sound = AudioOutput.Record(path, () => session.Runtime.Audio.Clock); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"--record-sound: cannot write '{path}': {e.Message}");
                return 1;
            }
        }
        var clock = Stopwatch.StartNew();
        session.Start();
        // Lines that cannot be printed end the run: they are all a headless run gives.
        bool OutputFailed() => output is GuardedOutput { Failure: not null };
        while (!session.ShouldStop && signals?.Requested != true && !OutputFailed())
        {
            session.Frame(options.FrameTime);
            sound?.Pump(session.Runtime);
            if (guarded && session.Runtime.Time.Time >= limit) break;
        }
        session.Finish(clock.Elapsed.TotalSeconds);
        sound?.Dispose();
        if (signals?.Requested == true)
        {
            errors.WriteLine($"stopped by {signals.Name}");
            return signals.ExitCode;
        }
        if (guarded && !session.ShouldStop && !OutputFailed())
        {
            errors.WriteLine(GaveUpMessage(options));
            return 1;
        }
        return 0;
    }
}
