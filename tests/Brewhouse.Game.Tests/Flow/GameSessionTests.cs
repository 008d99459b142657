namespace Brewhouse.Game.Tests;

public class GameSessionTests
{
    private static RunOptions Options(int seed) =>
        new() { Headless = true, Autoplay = true, Trace = true, MaxSeconds = 16f, Seed = seed };

    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    // A run is a function of its seed: nothing left over from an earlier run in the process, nor a
    // run stepped alongside, may change a line of the trace (sprays, timings, the hand-over).
    [Fact]
    public void The_same_seed_gives_the_same_trace_twice_in_one_process_alone_or_beside_another_run()
    {
        var first = new StringWriter();
        var alone = new GameSession(Options(7), first);
        alone.Start();
        while (!alone.ShouldStop) alone.Frame(alone.Options.FrameTime);
        alone.Finish(0);

        var second = new StringWriter();
        var again = new GameSession(Options(7), second);
        var beside = new GameSession(Options(8), new StringWriter());
        again.Start();
        beside.Start();
        while (!again.ShouldStop)
        {
            again.Frame(again.Options.FrameTime);
            beside.Frame(beside.Options.FrameTime);
        }
        again.Finish(0);

        var lines = Lines(first);
        Assert.Contains(lines, l => l.EndsWith(" station prepMalt")); // the run got somewhere
        Assert.Equal(lines, Lines(second));
    }
}
