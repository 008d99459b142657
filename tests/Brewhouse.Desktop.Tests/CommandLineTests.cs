namespace Brewhouse.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_options_open_the_window_on_the_start_screen_at_sanitation()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal(new RunOptions { StartScreen = true }, r.Options);
        Assert.False(r.Options!.Headless);
        Assert.False(r.ShowHelp);
    }

    // Only a person at the window who did not say where to start chooses on the start screen.
    [Theory]
    [InlineData("", true)]
    [InlineData("--max-seconds 3 --trace --seed 2", true)]
    [InlineData("--start-at sanitation", false)]
    [InlineData("--start-at fermentation", false)]
    [InlineData("--autoplay", false)]
    [InlineData("--headless --max-seconds 3", false)]
    public void The_start_screen_shows_unless_a_start_autoplay_or_headless_run_was_asked_for(string args, bool shown)
    {
        var r = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(shown, r.Options!.StartScreen);
    }

    [Fact]
    public void Every_option_lands_in_the_run_options()
    {
        var r = CommandLine.Parse(new[] { "--start-at", "bottleing", "--autoplay", "--max-seconds", "12.5", "--retries", "2",
            "--seed=-7", "--screenshot", "shot.png", "--record-sound", "mix.wav", "--trace" });
        Assert.Equal(new RunOptions
        {
            StartAt = GameController.Station.bottleing, Autoplay = true, MaxSeconds = 12.5f, Retries = 2, Seed = -7,
            ScreenshotPath = "shot.png", SoundPath = "mix.wav", Trace = true,
        }, r.Options);
        Assert.Equal(GameController.Station.pourDrink, CommandLine.Parse(new[] { "--start-at=pourdrink" }).Options!.StartAt);
        Assert.True(CommandLine.Parse(new[] { "--headless", "--autoplay" }).Options!.Headless);
    }

    [Theory]
    [InlineData("--start-at nonsense", "--start-at")]
    [InlineData("--start-at 3", "--start-at")]
    [InlineData("--start-at", "--start-at")]
    [InlineData("--max-seconds -1", "--max-seconds")]
    [InlineData("--max-seconds 0", "--max-seconds")]
    [InlineData("--max-seconds abc", "--max-seconds")]
    [InlineData("--max-seconds NaN", "--max-seconds")]
    [InlineData("--max-seconds --trace", "--max-seconds")]
    [InlineData("--retries -1 --autoplay", "--retries")]
    [InlineData("--retries 1.5 --autoplay", "--retries")]
    [InlineData("--retries 2", "--retries")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--headless --screenshot a.png --max-seconds 1", "--screenshot")]
    [InlineData("--max-seconds 3.4e38", "--max-seconds")]
    [InlineData("--max-seconds 86400.5", "--max-seconds")]
    [InlineData("--max-seconds Infinity", "--max-seconds")]
    [InlineData("--screenshot shot.jpg", "--screenshot")]
    [InlineData("--screenshot shot", "--screenshot")]
    [InlineData("--screenshot .png.txt", "--screenshot")]
    [InlineData("--screenshot /proc/brewhouse/shot.png", "--screenshot")]
    [InlineData("--screenshot /tmp", "--screenshot")]
    [InlineData("--record-sound mix.mp3", "--record-sound")]
    [InlineData("--record-sound /proc/brewhouse/mix.wav", "--record-sound")]
    [InlineData("--record-sound", "--record-sound")]
    [InlineData("--headless", "--headless")]
    [InlineData("--trace --trace", "--trace")]
    [InlineData("--trace=yes", "--trace")]
    [InlineData("--fullscreen", "--fullscreen")]
    [InlineData("stray", "stray")]
    public void Bad_command_lines_get_one_line_naming_the_option_and_exit_code_2(string line, string option)
    {
        var r = CommandLine.Parse(line.Split(' '));
        Assert.Null(r.Options);
        Assert.Equal(2, r.ExitCode);
        Assert.False(r.ShowHelp);
        Assert.StartsWith(option, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void A_day_of_game_time_and_a_png_in_a_folder_still_to_be_made_are_fine()
    {
        Assert.Equal(86400f, CommandLine.Parse(new[] { "--max-seconds", "86400" }).Options!.MaxSeconds);
        var dir = Directory.CreateTempSubdirectory("brewhouse-cli-");
        try
        {
            var shot = Path.Combine(dir.FullName, "not", "yet", "Shot.PNG");
            Assert.Equal(shot, CommandLine.Parse(new[] { "--screenshot", shot }).Options!.ScreenshotPath);
            Assert.False(Directory.Exists(Path.Combine(dir.FullName, "not")));   // only checked, nothing made
            Assert.Empty(dir.GetFileSystemInfos());

            // Under a file there is no folder to make.
            var file = Path.Combine(dir.FullName, "plain");
            File.WriteAllText(file, "");
            var r = CommandLine.Parse(new[] { "--screenshot", Path.Combine(file, "shot.png") });
            Assert.Equal(2, r.ExitCode);
            Assert.StartsWith("--screenshot: cannot write", r.Error);
        }
        finally { dir.Delete(recursive: true); }
    }

    // Whatever the user typed stays on one line of error, escaped.
    [Theory]
    [InlineData("--start-at", "stove\nrm -rf", "--start-at")]
    [InlineData("--seed", "1\r\n2", "--seed")]
    [InlineData("--screenshot", "a\nb.jpg", "--screenshot")]
    [InlineData("--max-seconds", "5\u2028", "--max-seconds")]
    [InlineData("--bad\noption", null, "--bad")]
    [InlineData("stray\nword", null, "stray")]
    public void A_value_with_a_line_break_still_gives_exactly_one_line(string first, string? second, string option)
    {
        var args = second is null ? new[] { first } : new[] { first, second };
        var r = CommandLine.Parse(args);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith(option, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
        Assert.DoesNotContain('\r', r.Error!);
        Assert.DoesNotContain('\u2028', r.Error!);
        Assert.Single(r.Error!.Split(new[] { "\r\n", "\n", "\r", "\u2028", "\u2029" }, StringSplitOptions.None));
        // The break still shows, escaped, so the user sees what was typed.
        Assert.Contains((second ?? first).Replace("\r", "\\r").Replace("\n", "\\n").Replace("\u2028", "\\u2028"), r.Error);
    }

    // Where there is no display the game names a whole command that runs without one.
    [Theory]
    [InlineData("")]
    [InlineData("--start-at stove --seed -3 --trace")]
    [InlineData("--max-seconds 12.5 --screenshot shot.png")]
    [InlineData("--autoplay --retries 2 --screenshot shot.png")]
    [InlineData("--autoplay --record-sound mix.wav")]
    public void The_no_display_hint_is_a_command_that_parses_into_a_headless_run_that_ends(string line)
    {
        var original = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Options!;
        var command = CommandLine.HeadlessCommand(original, "Brewhouse");
        Assert.StartsWith("Brewhouse --headless", command);
        var r = CommandLine.Parse(command.Split(' ').Skip(1).ToArray());
        Assert.True(r.ShouldRun, r.Error);
        var o = r.Options!;
        Assert.True(o.Headless);
        Assert.True(o.Autoplay || o.MaxSeconds is not null);
        Assert.Equal(original with { Headless = true, ScreenshotPath = null, Autoplay = o.Autoplay, StartScreen = false }, o); // a headless run has no start screen
    }

    [Fact]
    public void Help_wins_and_exits_cleanly()
    {
        var r = CommandLine.Parse(new[] { "--seed", "3", "--help", "--bogus" });
        Assert.True(r.ShowHelp);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--start-at", CommandLine.Usage);
    }
}
