using Brewhouse.Desktop;
using Brewhouse.Game;

namespace Brewhouse.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_options_open_the_window_on_the_start_screen_at_sanitation()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal(new RunOptions { StartScreen = true }, r.Options);
        Assert.False(r.Options!.Headless);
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
            "--seed=-7", "--screenshot", "shot.png", "--trace" });
        Assert.Equal(new RunOptions
        {
            StartAt = GameController.Station.bottleing, Autoplay = true, MaxSeconds = 12.5f, Retries = 2, Seed = -7,
            ScreenshotPath = "shot.png", Trace = true,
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
        Assert.StartsWith(option, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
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
