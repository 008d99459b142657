/*
 * Plays whole games without a window and checks what they write: trace lines that start with "t="
 * and the game time, and one closing summary line. Tests that need only the text and exit code go
 * through Program.RunHeadless. The others drive a GameSession themselves, calling Start, then
 * Frame with a step of 1/60 s until ShouldStop, then Finish, so they can read or change the game
 * between frames. GameController.Instance and KitchenScene.LastBuilt are static, so they are read
 * after Start, and Instance again after a retry.
 */
using System.Text.RegularExpressions;
using Brewhouse.Engine;

namespace Brewhouse.Desktop.Tests;

public class HeadlessRunTests
{
    /// <summary>
    /// Dropping empty entries keeps the final newline from adding a line, so the last element is
    /// the last line printed; trimming the carriage return gives the same text on Windows.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// Nobody plays here, so the run stays at sanitation until the time limit: 5 s at 60 frames a
    /// second gives frames=300. Only the progress and the wall time are left open in the pattern,
    /// as the test does not fix them.
    /// </summary>
    [Fact]
    public void A_timed_headless_run_traces_the_start_and_ends_with_the_summary()
    {
        var output = new StringWriter();
        int code = Program.RunHeadless(new RunOptions { Headless = true, MaxSeconds = 5f, Trace = true }, output, TextWriter.Null);
        var lines = Lines(output);
        Assert.Equal(0, code);
        Assert.Equal("t=0.00 station sanitation", lines[0]);
        Assert.Contains($"t=0.00 log info {AdvertisingAnalytics.SetUpLogText}", lines);
        var summary = lines[^1];
        Assert.Matches(@"^summary: stations=sanitation progress=\d+ gameover=no retries=0 frames=300 game_seconds=5\.00 wall_seconds=\d+\.\d\d$", summary);
        Assert.Single(lines, l => l.StartsWith("summary:"));
    }

    // The whole line from the start to the end of the boil, as the built-in player plays it; the
    // seeds vary the malt picked and the grains' places (all ten were checked by hand).
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void An_autoplay_run_from_the_start_boils_through_the_malt_station_and_reaches_bottling(int seed)
    {
        var output = new StringWriter();
        var session = new GameSession(new RunOptions { Headless = true, Autoplay = true, Trace = true, MaxSeconds = 300f, Seed = seed }, output);
        session.Start();
        // Read after Start, so that it is the kitchen of this session.
        var k = KitchenScene.LastBuilt!;
        float? closedAt = null, stovingAt = null;
        // Ends at bottling, or at the 300 s limit if the player gets stuck; the list of stations
        // below then fails.
        while (!session.ShouldStop && GameController.Instance!.currentStation != GameController.Station.bottleing)
        {
            session.Frame(1f / 60f);
            float t = session.Runtime.Time.Time;
            // Only the first frame in which each condition holds is recorded, so a later change of
            // state cannot move the times.
            if (closedAt is null && k.Malt.sackClosed.Active) closedAt = t;
            if (stovingAt is null && k.Stove.IsStoving) stovingAt = t;
        }
        session.Finish(0);
        // The malt station switched the stove on, a second after its sack closed: nothing else did.
        Assert.NotNull(closedAt);
        // The tolerance of 0.05 s is three frames, since both times are only sampled once a frame.
        Assert.Equal(1f, stovingAt!.Value - closedAt!.Value, 0.05f);
        var lines = Lines(output);
        // The time prefix is stripped because it varies with the seed; the order and number of
        // station lines must match exactly.
        Assert.Equal(new[] { "station sanitation", "station prepMalt", "station stove", "station bottleing" },
            lines.Where(l => l.Contains(" station ")).Select(l => Regex.Replace(l, @"^t=\d+\.\d\d ", "")));
        Assert.Contains(lines, l => l.EndsWith(" progress 3"));
        // One error line reading "true" is expected on the way to bottling; together the two
        // checks accept exactly that one and no other error.
        Assert.Single(lines, l => l.EndsWith(" log error true"));
        Assert.DoesNotContain(lines, l => l.Contains(" log error ") && !l.EndsWith(" log error true"));
    }

    /// <summary>
    /// No time limit is given, so the run has to end by itself at the end screen. Without a trace
    /// the summary is the sole evidence, and its pattern stops after the retries because the frame
    /// count and times are not pinned.
    /// </summary>
    [Fact]
    public void The_whole_normal_run_plays_from_sanitation_to_the_end_screen_with_seven_steps()
    {
        var output = new StringWriter();
        int code = Program.RunHeadless(new RunOptions { Headless = true, Autoplay = true, Seed = 7 }, output, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.Matches(@"^summary: stations=sanitation>prepMalt>stove>bottleing>pourDrink progress=7 gameover=yes retries=0 ", Lines(output)[^1]);
    }

    /// <summary>
    /// Half a second at 60 frames a second is 30 frames, and the single line shows that station
    /// changes and logs stay silent without the trace.
    /// </summary>
    [Fact]
    public void Without_trace_only_the_summary_is_printed_and_the_start_station_is_honoured()
    {
        var output = new StringWriter();
        Program.RunHeadless(new RunOptions { Headless = true, MaxSeconds = 0.5f, StartAt = GameController.Station.alcoholCheck }, output, TextWriter.Null);
        var lines = Lines(output);
        Assert.Single(lines);
        Assert.StartsWith("summary: stations=alcoholCheck progress=0 gameover=no retries=0 frames=30 ", lines[0]);
    }

    /// <summary>
    /// Drives the controller by hand to get a known order of events: a station change, a game over,
    /// a retry, and a second game over that ends the run.
    /// </summary>
    [Fact]
    public void Station_changes_game_over_and_retry_are_traced_and_the_station_list_spans_the_retry()
    {
        var output = new StringWriter();
        var session = new GameSession(new RunOptions { Headless = true, Trace = true, Autoplay = true }, output);
        session.Start();
        var gc = GameController.Instance!;
        // Gives the controller an IngameUI only if it has none.
        gc.ingameUI ??= new SceneObject("hud stand-in").Add<IngameUI>();
        // Six frames pass before the station is set and the seventh reports it: 7/60 s is 0.117,
        // which is traced as t=0.12.
        for (int i = 0; i < 6; i++) session.Frame(1f / 60f);
        gc.currentStation = GameController.Station.prepMalt;
        session.Frame(1f / 60f);
        gc.progressHandler?.ProgressToNextStep();
        gc.EndGame();
        session.Frame(1f / 60f);
        // Presses Retry from code rather than through the built-in player; after the next frame
        // the static Instance is a new controller and gc is the old one.
        GameController.Instance!.gameOverUI!.Retry();
        session.Frame(1f / 60f);
        Assert.NotSame(gc, GameController.Instance);

        // With autoplay and no retries asked for, every game-over is the last one wanted: the retry
        // above (not the player's) puts the stop off, and the run stops two seconds after the next.
        var fresh = GameController.Instance!;
        // The retry brought a new controller, so what was set on the old one has to be supplied
        // again.
        fresh.ingameUI ??= new SceneObject("hud stand-in").Add<IngameUI>();
        fresh.EndGame();
        int frames = 0;
        while (!session.ShouldStop && frames < 1000) { session.Frame(1f / 60f); frames++; }
        // Two seconds are 120 frames; one frame either way allows for rounding in the summed time.
        Assert.InRange(frames, 119, 121);

        var summary = session.Finish(1.234);
        var lines = Lines(output);
        // Log and progress lines are filtered out, and the summary does not start with "t=", so
        // just the stations, game overs and retries remain, in order.
        Assert.Equal(new[] { "station sanitation", "station prepMalt", "gameover", "retry", "station sanitation", "gameover" },
            lines.Where(l => l.StartsWith("t=") && !l.Contains(" log ") && !l.Contains(" progress ")).Select(l => Regex.Replace(l, @"^t=\d+\.\d\d ", "")));
        Assert.Contains("t=0.12 station prepMalt", lines);
        Assert.StartsWith("summary: stations=sanitation>prepMalt>sanitation ", summary);
        Assert.Contains(" gameover=yes retries=1 ", summary);
        // The wall time is the argument of Finish, 1.234, printed with two decimals.
        Assert.EndsWith(" wall_seconds=1.23", summary);
        Assert.Equal(summary, lines[^1]);
        Assert.Equal(summary, session.Finish(9)); // printed once
        Assert.Single(Lines(output), l => l.StartsWith("summary:"));
    }

    /// <summary>
    /// Uses default options, so no time limit or built-in player can be what stops the run;
    /// ShouldStop turns true through the Quit button alone.
    /// </summary>
    [Fact]
    public void Quit_on_the_end_screen_stops_the_run_after_that_frame_and_the_summary_still_prints()
    {
        var output = new StringWriter();
        var session = new GameSession(new RunOptions(), output);
        session.Start();
        session.Frame(1f / 60f);
        var k = KitchenScene.LastBuilt!;
        k.Controller.EndGame();
        session.Frame(1f / 60f);

        // Retry and Quit sit side by side on the card, neither covering the other.
        var retry = k.RetryButton.Find<UiElement>()!.ScreenRect;
        var quit = k.QuitButton.Find<UiElement>()!.ScreenRect;
        Assert.True(retry.Max.X < quit.Min.X, $"Retry {retry} should stand left of Quit {quit}");
        Assert.Equal(retry.Y, quit.Y, 1);
        // The built-in player's search must find Retry, not the Quit button beside it.
        Assert.Same(k.RetryButton, GameOverPlayer.FindRetryButton(session.Runtime));

        // Press and release need a frame each, so that the button sees the pointer go down before
        // it comes up.
        session.Runtime.Pointer.Press(quit.Center);
        session.Frame(1f / 60f);
        Assert.False(session.ShouldStop);   // a click is a press and a release on the button
        session.Runtime.Pointer.Release(quit.Center);
        session.Frame(1f / 60f);
        Assert.True(session.ShouldStop);
        Assert.Equal(0, session.Retries);
        var summary = session.Finish(0.5);
        // The four frames are one before the game over, one after it, one for the press and one
        // for the release.
        Assert.StartsWith("summary: stations=sanitation progress=0 gameover=yes retries=0 frames=4 ", summary);
        Assert.Equal(summary, Lines(output)[^1]);
    }

    /// <summary>
    /// One retry means two games from bottling to the end screen. Each advances the bar four times
    /// and the summary adds them up, hence progress=8, with two game-over lines in the trace.
    /// </summary>
    [Fact]
    public void The_built_in_player_plays_bottling_and_pouring_to_the_end_screen_and_through_a_retry()
    {
        var output = new StringWriter();
        int code = Program.RunHeadless(new RunOptions { Headless = true, Autoplay = true, Trace = true, Retries = 1, StartAt = GameController.Station.bottleing }, output, TextWriter.Null);
        var lines = Lines(output);
        Assert.Equal(0, code);
        Assert.Matches(@"^summary: stations=bottleing>pourDrink>bottleing>pourDrink progress=8 gameover=yes retries=1 ", lines[^1]);
        Assert.Equal(2, lines.Count(l => l.EndsWith(" gameover")));
        Assert.Contains(lines, l => l.EndsWith(" log info pour"));
    }

    [Fact]
    public void A_windowed_summary_adds_the_frame_rates_and_two_sessions_in_one_process_do_not_mix()
    {
        var first = new StringWriter();
        var a = new GameSession(new RunOptions { MaxSeconds = 1f }, first);
        a.Start();
        // The second session starts before the first has run a frame, so shared station records
        // would put stove into the first one's list.
        var b = new GameSession(new RunOptions { MaxSeconds = 1f, StartAt = GameController.Station.stove, Trace = true }, new StringWriter());
        b.Start();
        while (!a.ShouldStop) a.Frame(1f / 60f);
        Assert.Equal(new[] { GameController.Station.sanitation }, a.Stations);
        Assert.Equal(new[] { GameController.Station.stove }, b.Stations);
        // Passing frame statistics adds the two rates at the end of the line, rounded to one
        // decimal: 143.26 becomes 143.3 and 98.04 becomes 98.0.
        var line = a.Finish(1, new FrameStats(143.26, 98.04));
        Assert.EndsWith(" fps_median=143.3 fps_p5=98.0", line);
    }
    // The built-in player plays a run that starts at the brewing container or at fermentation to the
    // end screen, the bar advancing at each hand-over: twice at the container (its start and its
    // seal), once at the cupboard, four times through bottling and pouring.
    [Theory]
    [InlineData(GameController.Station.brewingContainer, "brewingContainer>fermentation>bottleing>pourDrink", 3, 7)]
    [InlineData(GameController.Station.fermentation, "fermentation>bottleing>pourDrink", 1, 5)]
    public void Autoplay_from_the_fermentation_stations_plays_to_the_end_screen(GameController.Station start, string line, int progressAtBottling, int progress)
    {
        var output = new StringWriter();
        int code = Program.RunHeadless(new RunOptions { Headless = true, Autoplay = true, Trace = true, StartAt = start }, output, TextWriter.Null);
        var lines = Lines(output);
        Assert.Equal(0, code);
        Assert.StartsWith($"summary: stations={line} progress={progress} gameover=yes retries=0 ", lines[^1]);
        // Station and progress lines are kept together, so their order relative to each other can
        // be checked.
        var events = lines.Where(l => l.Contains(" station ") || l.Contains(" progress ")).Select(l => Regex.Replace(l, @"^t=\d+\.\d\d ", "")).ToList();
        int atBottling = events.IndexOf("station bottleing");
        // IndexOf gives -1 when bottling was never reached, and 0 would leave no entry before it;
        // the message then shows the events that did occur.
        Assert.True(atBottling > 0, string.Join(" | ", events));
        // The bar moves before the station changes, so the entry just ahead of bottling holds the
        // count so far: 3 from the container, and four more make the final 7.
        Assert.Equal($"progress {progressAtBottling}", events[atBottling - 1]);
    }

    /// <summary>
    /// No progress or game over may be traced, only the starting station, so the time limit is what
    /// ends the run: 8 s at 60 frames a second is 480 frames, still with exit code 0.
    /// </summary>
    [Fact]
    public void Autoplay_from_alcohol_check_runs_no_station_and_stops_at_max_seconds()
    {
        var output = new StringWriter();
        int code = Program.RunHeadless(new RunOptions { Headless = true, Autoplay = true, Trace = true, StartAt = GameController.Station.alcoholCheck, MaxSeconds = 8f }, output, TextWriter.Null);
        var lines = Lines(output);
        Assert.Equal(0, code);
        Assert.Equal(new[] { "t=0.00 station alcoholCheck" }, lines.Where(l => l.StartsWith("t=") && !l.Contains(" log ")));
        Assert.StartsWith("summary: stations=alcoholCheck progress=0 gameover=no retries=0 frames=480 game_seconds=8.00 ", lines[^1]);
    }
}
