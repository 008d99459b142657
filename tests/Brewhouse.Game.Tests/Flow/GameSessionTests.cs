namespace Brewhouse.Game.Tests.Flow;

public class GameSessionTests
{
    // Long enough for the hand-over to the malt station (at about 14.2 s).
    private static RunOptions Options(int seed, float seconds = 14.5f) =>
        new() { Headless = true, Autoplay = true, Trace = true, MaxSeconds = seconds, Seed = seed };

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
        var beside = new GameSession(Options(8, seconds: 4f), new StringWriter());
        again.Start();
        beside.Start();
        while (!again.ShouldStop)
        {
            again.Frame(again.Options.FrameTime);
            if (!beside.ShouldStop) beside.Frame(beside.Options.FrameTime);
        }
        again.Finish(0);

        var lines = Lines(first);
        Assert.Contains(lines, l => l.EndsWith(" station prepMalt")); // the run got somewhere
        Assert.Equal(lines, Lines(second));
    }

    // The end card is up from the game-over until a Retry: the window lets nothing pause it then.
    [Fact]
    public void The_end_card_is_up_from_the_game_over_until_the_retry()
    {
        var session = new GameSession(new RunOptions { Headless = true, Autoplay = true, StartAt = GameController.Station.pourDrink, Retries = 1 }, new StringWriter());
        session.Start();
        var seen = new List<bool>();
        for (int frame = 0; frame < 60 * 120 && !session.ShouldStop && session.Retries == 0; frame++)
        {
            session.Frame(1f / 60f);
            if (seen.Count == 0 || seen[^1] != session.OnEndCard) seen.Add(session.OnEndCard);
        }
        Assert.Equal(new[] { false, true, false }, seen);
        Assert.Equal(1, session.Retries);
    }
}
