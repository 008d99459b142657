using System.Globalization;
using System.Text.RegularExpressions;

namespace Brewhouse.Game.Tests.Autoplay;

/// <summary>
/// Game time does not depend on the frame rate: the built-in player finishes every stage in the same
/// game time at 30, 60 and 144 frames a second, since every rule that once counted frames now counts
/// sixtieths of a second.
/// </summary>
public class FrameRateTests
{
    // Each start covers its own stages and those after it, so together they cover every stage.
    [Theory]
    [InlineData(GameController.Station.sanitation)]
    [InlineData(GameController.Station.brewingContainer)]
    public void The_built_in_player_finishes_every_stage_in_the_same_game_time_at_30_60_and_144_fps(GameController.Station start)
    {
        var reference = StageTimes(start, 60f);
        var failures = new List<string>();
        var table = new List<string> { "60 fps: " + string.Join(", ", reference.Select(r => $"{r.Stage} {r.Seconds:0.00}")) };
        foreach (var fps in new[] { 30f, 144f })
        {
            var times = StageTimes(start, fps);
            table.Add($"{fps} fps: " + string.Join(", ", times.Select(r => $"{r.Stage} {r.Seconds:0.00}")));
            if (times.Count != reference.Count) failures.Add($"at {fps} fps {times.Count} stages finished, at 60 fps {reference.Count}");
            for (int i = 0; i < Math.Min(times.Count, reference.Count); i++)
            {
                float ideal = reference[i].Seconds, got = times[i].Seconds;
                // 5 %, and never less than two frames at 30 fps for a step that ends almost at once
                // (the cap's press, under a second: a frame at each end).
                if (Math.Abs(got - ideal) > Math.Max(0.05f * ideal, 2f / 30f))
                    failures.Add($"{times[i].Stage} at {fps} fps: {got:0.00} s against {ideal:0.00} s at 60 fps");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Concat(table)));
    }

    /// <summary>How long each stage took: from the previous progress step (or the start) to its own.</summary>
    internal static List<(string Stage, float Seconds)> StageTimes(GameController.Station start, float fps)
    {
        var output = new StringWriter();
        using var session = new GameSession(new RunOptions
        {
            Headless = true, Autoplay = true, Trace = true, StartAt = start, FrameTime = 1f / fps, Seed = 3,
        }, output);
        session.Start();
        while (!session.ShouldStop && session.Runtime.Time.Time < 300f) session.Frame(1f / fps);
        session.Finish(0);
        var stages = new List<(string, float)>();
        string station = start.ToString();
        float last = 0f;
        foreach (var line in output.ToString().Split('\n'))
        {
            var m = Regex.Match(line, @"^t=(\d+\.\d\d) (progress \d+|station (\w+))");
            if (!m.Success) continue;
            if (m.Groups[3].Success) { station = m.Groups[3].Value; continue; }
            float t = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            stages.Add(($"{station} ({m.Groups[2].Value})", t - last));
            last = t;
        }
        return stages;
    }
}
