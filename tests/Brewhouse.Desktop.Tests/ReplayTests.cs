using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Brewhouse.Desktop.Tests;

/// <summary>
/// The same seed in two processes is the same game: every trace line and the hash of the whole state
/// at the end. Separate processes matter: a hash seeded per process (as the physics' contact pairs
/// once were) only differs between processes, never between two games in one.
/// </summary>
public class ReplayTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(11, "2")]
    public void Two_processes_with_the_same_seed_play_the_same_whole_run_bit_for_bit(int seed, string retries)
    {
        string[] args = ["--headless", "--autoplay", "--trace", "--state-hash", "--seed", seed.ToString(), "--retries", retries];
        var runs = new[] { Start(args), Start(args) };
        var outputs = runs.Select(Finish).ToArray();

        var a = Comparable(outputs[0]);
        var b = Comparable(outputs[1]);
        Assert.Contains(a, l => l.StartsWith("summary:") && l.Contains("gameover=yes") && Regex.IsMatch(l, "state_hash=[0-9a-f]{16}$"));
        Assert.Equal(int.Parse(retries) + 1, a.Count(l => l.EndsWith(" gameover")));
        Assert.Equal(a.Length, b.Length);
        for (int i = 0; i < a.Length; i++) Assert.True(a[i] == b[i], $"line {i + 1} differs:\n{a[i]}\n{b[i]}");
    }

    // Everything but the wall-clock seconds, which no two runs share.
    private static string[] Comparable(string stdout) => stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => Regex.Replace(l.TrimEnd('\r'), @" wall_seconds=\d+\.\d\d", "")).ToArray();

    private static Process Start(string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brewhouse.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static string Finish(Process p)
    {
        using (p)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(180_000), "the run did not end");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            return stdout.Result;
        }
    }
}
