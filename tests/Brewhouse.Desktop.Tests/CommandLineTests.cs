/*
 * Exercises the command-line parser by passing argument arrays to CommandLine.Parse and reading
 * back Options, ExitCode, Error, ShowHelp and ShouldRun. Accepted lines are mostly compared with
 * expected RunOptions values, while refused ones must give exit code 2 and an error that starts
 * with the offending option. Parse also inspects the disk for output paths, so two tests build
 * real files and folders in a temporary directory of their own and delete it in a finally block.
 * Another turns parsed options into a command with HeadlessCommand and parses that again. The
 * tests share no state and can run in any order.
 */
namespace Brewhouse.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_options_open_the_window_on_the_start_screen_at_sanitation()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        // The whole value is compared, so an empty command line that moves any other option away
        // from its RunOptions default fails here too.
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
        // Without RemoveEmptyEntries the empty row would split into one empty argument instead of
        // none.
        var r = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(shown, r.Options!.StartScreen);
    }

    [Fact]
    public void Every_option_lands_in_the_run_options()
    {
        // Mixes the two spellings, a separate value and "--name=value"; "--seed=-7" also covers a
        // negative number. --autoplay has to be present, because --retries and --autoplay-malt are
        // refused without it in the bad-line table.
        var r = CommandLine.Parse(new[] { "--start-at", "bottleing", "--autoplay", "--max-seconds", "12.5", "--retries", "2",
            "--seed=-7", "--screenshot", "shot.png", "--record-sound", "mix.wav", "--trace", "--state-hash", "--autoplay-malt", "dark", "--journal", "brews.json", "--window=1024x400" });
        // StartScreen is left out and so expected false: the line names a station and asks for
        // autoplay.
        Assert.Equal(new RunOptions
        {
            StartAt = GameController.Station.bottleing, Autoplay = true, MaxSeconds = 12.5f, Retries = 2, Seed = -7,
            ScreenshotPath = "shot.png", SoundPath = "mix.wav", Trace = true, StateHash = true,
            AutoplayMalt = MaltType.dark, JournalPath = "brews.json", WindowSize = (1024, 400),
        }, r.Options);
        // Lower-case "pourdrink" still finds pourDrink, so station names ignore case.
        Assert.Equal(GameController.Station.pourDrink, CommandLine.Parse(new[] { "--start-at=pourdrink" }).Options!.StartAt);
        // --headless is accepted here because --autoplay gives the run an end; alone it is
        // refused.
        Assert.True(CommandLine.Parse(new[] { "--headless", "--autoplay" }).Options!.Headless);
    }

    // The plain words stand for the stations' own names, which the trace keeps.
    [Theory]
    [InlineData("malt", GameController.Station.prepMalt)]
    [InlineData("bottling", GameController.Station.bottleing)]
    [InlineData("Pouring", GameController.Station.pourDrink)]
    [InlineData("bottleing", GameController.Station.bottleing)]
    public void A_station_can_be_named_by_its_plain_word(string value, GameController.Station station)
    {
        Assert.Equal(station, CommandLine.Parse(new[] { "--start-at", value }).Options!.StartAt);
        // Both spellings must go through the same name lookup, so each word is tried in each form.
        Assert.Equal(station, CommandLine.Parse(new[] { $"--start-at={value}" }).Options!.StartAt);
    }

    /// <summary>
    /// Rows sit close to the limits: 0 and 86400.5 seconds are both refused, 3.4e38 is finite but
    /// far too long, and 99999999999 exceeds the 32-bit maximum of 2147483647. Some options are
    /// valid only in company, such as --retries with --autoplay. Malt names are case-sensitive
    /// ("Pale" fails), unlike station names.
    /// </summary>
    [Theory]
    [InlineData("--start-at nonsense", "--start-at")]
    [InlineData("--start-at malting", "--start-at")]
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
    [InlineData("--screenshot .png", "--screenshot")]
    [InlineData("--screenshot /proc/brewhouse/shot.png", "--screenshot")]
    [InlineData("--screenshot /tmp", "--screenshot")]
    [InlineData("--record-sound mix.mp3", "--record-sound")]
    [InlineData("--record-sound /proc/brewhouse/mix.wav", "--record-sound")]
    [InlineData("--record-sound", "--record-sound")]
    [InlineData("--headless", "--headless")]
    [InlineData("--trace --trace", "--trace")]
    [InlineData("--trace=yes", "--trace")]
    [InlineData("--trace=1", "--trace")]
    [InlineData("--help=1", "--help")]
    [InlineData("--autoplay= --headless", "--autoplay")]
    [InlineData("--fullscreen", "--fullscreen")]
    [InlineData("--window 320x200", "--window")]
    [InlineData("--window 1280", "--window")]
    [InlineData("--window 1280x720x2", "--window")]
    [InlineData("--window -640x480", "--window")]
    [InlineData("--window 99999x720", "--window")]
    [InlineData("--headless --autoplay --window 800x600", "--window")]
    [InlineData("stray", "stray")]
    [InlineData("--autoplay --autoplay-malt stout", "--autoplay-malt")]
    [InlineData("--autoplay --autoplay-malt 1", "--autoplay-malt")]
    [InlineData("--autoplay --autoplay-malt Pale", "--autoplay-malt")]
    [InlineData("--autoplay-malt pale", "--autoplay-malt")]
    [InlineData("--journal /tmp", "--journal")]
    [InlineData("--journal", "--journal")]
    public void Bad_command_lines_get_one_line_naming_the_option_and_exit_code_2(string line, string option)
    {
        var r = CommandLine.Parse(line.Split(' '));
        Assert.Null(r.Options);
        Assert.Equal(2, r.ExitCode);
        Assert.False(r.ShowHelp);
        // The prefix decides which option takes the blame: "--headless --screenshot a.png
        // --max-seconds 1" must name --screenshot, although --headless comes first.
        Assert.StartsWith(option, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void A_day_of_game_time_and_a_png_in_an_existing_folder_are_fine()
    {
        // The upper limit is inclusive: 24 × 60 × 60 = 86400 passes, while the table above refuses
        // 86400.5.
        Assert.Equal(86400f, CommandLine.Parse(new[] { "--max-seconds", "86400" }).Options!.MaxSeconds);
        var dir = Directory.CreateTempSubdirectory("brewhouse-cli-");
        try
        {
            // The upper-case extension shows that the .png check ignores case.
            var shot = Path.Combine(dir.FullName, "Shot.PNG");
            Assert.Equal(shot, CommandLine.Parse(new[] { "--screenshot", shot }).Options!.ScreenshotPath);
            // Puts a file at the path before the second parse, so an existing picture must be
            // accepted as a target and keep its content.
            File.WriteAllText(shot, "old");
            Assert.True(CommandLine.Parse(new[] { "--screenshot", shot }).ShouldRun);
            Assert.Equal("old", File.ReadAllText(shot));   // only checked, nothing written
            // Only Shot.PNG may remain; a probe file left behind by the path check would make a
            // second entry.
            Assert.Single(dir.GetFileSystemInfos());
        }
        finally { dir.Delete(recursive: true); }
    }

    // Each is refused before the run, so no run plays out to lose its picture at the end (or, at a
    // FIFO, to block there for good); a missing folder is not made.
    [Theory]
    [InlineData("missing folder", "does not exist")]
    [InlineData("under a file", "is not a folder")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("link to nothing", "link to nothing")]
    [InlineData("name of 256 bytes", "longer than 255")]
    [InlineData("no name", "no name")]
    [InlineData("folder named .png", "is a folder")]
    public void A_screenshot_path_that_cannot_take_the_picture_is_refused_before_the_run(string kind, string why)
    {
        var dir = Directory.CreateTempSubdirectory("brewhouse-cli-");
        try
        {
            string P(string name) => Path.Combine(dir.FullName, name);
            string shot = P("shot.png");
            switch (kind)
            {
                case "missing folder": shot = Path.Combine(dir.FullName, "not", "yet", "shot.png"); break;
                case "under a file": File.WriteAllText(P("plain"), ""); shot = Path.Combine(P("plain"), "shot.png"); break;
                // Waiting for mkfifo to exit ensures that the pipe exists before the folder is
                // listed and the path parsed. The row needs a system that has this command.
                case "fifo": using (var p = System.Diagnostics.Process.Start("mkfifo", new[] { shot })!) p.WaitForExit(); break;
                case "link to nothing": File.CreateSymbolicLink(shot, P("gone/far.png")); break;
                // 252 letters plus the 4 of ".png" make 256 bytes, one over the limit of 255.
                case "name of 256 bytes": shot = P(new string('a', 252) + ".png"); break;
                case "no name": shot = P(".png"); break;
                // The folder's name ends in .png, so it gets past the extension check and has to
                // be caught as a folder.
                case "folder named .png": shot = P("pictures.png"); Directory.CreateDirectory(shot); break;
            }
            // Taken after the setup, so any difference later comes from Parse. Each case leaves at
            // most one entry here, so listing order cannot matter.
            var before = dir.GetFileSystemInfos().Select(f => f.Name).ToArray();
            var r = CommandLine.Parse(new[] { "--screenshot", shot });
            Assert.Equal(2, r.ExitCode);
            Assert.StartsWith("--screenshot: cannot write", r.Error);
            Assert.Contains(why, r.Error);
            Assert.Equal(before, dir.GetFileSystemInfos().Select(f => f.Name).ToArray());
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
        // A null second stands for a lone argument, where the break is in the option or stray word
        // itself.
        var args = second is null ? new[] { first } : new[] { first, second };
        var r = CommandLine.Parse(args);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith(option, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
        Assert.DoesNotContain('\r', r.Error!);
        Assert.DoesNotContain('\u2028', r.Error!);
        // Adds U+2029 to the separators checked above; a single piece means that none occurs.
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
    [InlineData("--window 540x960 --max-seconds 2")]
    [InlineData("--autoplay --record-sound mix.wav")]
    public void The_no_display_hint_is_a_command_that_parses_into_a_headless_run_that_ends(string line)
    {
        var original = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Options!;
        var command = CommandLine.HeadlessCommand(original, "Brewhouse");
        Assert.StartsWith("Brewhouse --headless", command);
        // Skip(1) drops the program name. Splitting at spaces works because no value in the rows
        // contains one.
        var r = CommandLine.Parse(command.Split(' ').Skip(1).ToArray());
        Assert.True(r.ShouldRun, r.Error);
        var o = r.Options!;
        Assert.True(o.Headless);
        // A headless run needs an end, so the command must add one when the original has neither.
        Assert.True(o.Autoplay || o.MaxSeconds is not null);
        // Autoplay is copied from the result and so may differ, but MaxSeconds may not: for the
        // empty line the added end must therefore be --autoplay. Screenshot and window size are
        // dropped because a headless run refuses them, while SoundPath has to survive.
        Assert.Equal(original with { Headless = true, ScreenshotPath = null, WindowSize = null, Autoplay = o.Autoplay, StartScreen = false }, o); // a headless run has no start screen
    }

    [Fact]
    public void Help_wins_and_exits_cleanly()
    {
        // --bogus follows --help, so this also shows that an unknown option does not turn the help
        // request into an error.
        var r = CommandLine.Parse(new[] { "--seed", "3", "--help", "--bogus" });
        Assert.True(r.ShowHelp);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--start-at", CommandLine.Usage);
    }
}
