using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brewhouse.Desktop.Tests;

/// <summary>How the game's own process ends when the world around it does not cooperate.</summary>
public class ProcessEndTests
{
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "Brewhouse.dll");
    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private static ProcessStartInfo Start(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The player's own settings stay out of it.
        psi.Environment[SettingsStore.DirectoryVariable] = Path.Combine(Path.GetTempPath(), "brewhouse-no-settings");
        return psi;
    }

    // Standard output on a full disk, or closed: one line on stderr and exit 1, not an exception.
    [Theory]
    [InlineData(">/dev/full", "--headless --max-seconds 1 --trace")]
    [InlineData(">/dev/full", "--help")]
    [InlineData(">&-", "--headless --autoplay --trace")]
    [InlineData(">&-", "--headless --max-seconds 2")]
    public void Output_that_cannot_be_written_ends_with_one_line_and_exit_code_1(string redirect, string args)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var p = Process.Start(Start("/bin/sh", "-c", $"exec \"$0\" \"$1\" {args} {redirect}", Dotnet, Game))!;
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("could not write to standard output", line);
    }

    // A signal ends the run as closing the window does: the summary still prints.
    [Theory]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    public void A_stop_signal_ends_the_run_with_its_summary(string signal, int number)
    {
        if (!OperatingSystem.IsLinux() || IgnoredHere(number)) return;
        using var p = Process.Start(Start(Dotnet, Game, "--headless", "--autoplay", "--retries", "5", "--trace"))!;
        // The first trace line: the run is under way and its handlers are in place.
        Assert.StartsWith("t=0.00 station", p.StandardOutput.ReadLine());
        Assert.Equal(0, Kill(p.Id, number));
        var rest = p.StandardOutput.ReadToEnd();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(128 + number, p.ExitCode);
        Assert.StartsWith("summary: ", rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
        Assert.Equal($"stopped by SIG{signal}", stderr.Trim());
    }

    // A shell starts its background jobs with SIGINT ignored, and the game, as any program, inherits
    // that: run so (a script's `dotnet test ... &`), nothing can ask it to stop by SIGINT.
    private static bool IgnoredHere(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    // A DISPLAY that names no server that answers: one line with the command that needs no window,
    // exit 1 (raylib left to find out for itself dies with a segmentation fault).
    [Theory]
    [InlineData(":65011")]
    [InlineData("localhost:65011.0")]
    [InlineData("nonsense")]
    [InlineData(":1x")]
    [InlineData("non\nsense")]
    public void A_display_that_is_not_there_gets_one_line_with_the_headless_command(string display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var psi = Start(Dotnet, Game, "--max-seconds", "1", "--seed", "4");
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEnd();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(1, p.ExitCode);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("no display to open a window on (DISPLAY=", line);
        Assert.EndsWith("--headless --max-seconds 1 --seed 4", line);
    }

    // The give-up time is per game, so asking for many retries can still succeed.
    [Theory]
    [InlineData(0, 1200f)]
    [InlineData(1, 2400f)]
    [InlineData(25, 31200f)]
    public void The_autoplay_time_cap_grows_with_the_games_asked_for(int retries, float limit)
    {
        var options = new RunOptions { Autoplay = true, Headless = true, Retries = retries };
        Assert.Equal(limit, Program.AutoplayTimeLimit(options));
        Assert.Contains($"{limit:0} s of game time", Program.GaveUpMessage(options));
    }

    // A close that hangs after the run ends the process with the run's own code and one line; a close
    // done in time ends nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_close_that_hangs_ends_the_process_with_the_runs_code(bool hangs)
    {
        var errors = new StringWriter();
        var exited = new TaskCompletionSource<int>();
        var watchdog = ClosingWatchdog.Arm(3, TextWriter.Synchronized(errors), TimeSpan.FromMilliseconds(hangs ? 50 : 300), c => exited.TrySetResult(c));
        if (!hangs) watchdog.Dispose();
        var first = await Task.WhenAny(exited.Task, Task.Delay(hangs ? 10_000 : 600));
        Assert.Equal(hangs, first == exited.Task);
        if (hangs)
        {
            Assert.Equal(3, await exited.Task);
            Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        else Assert.Equal("", errors.ToString());
    }
}
