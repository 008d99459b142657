using System.Globalization;

namespace Brewhouse.Desktop;

/// <summary>What the command line asked for: options to run with, or an exit code and a message.</summary>
public sealed record CommandLineResult(RunOptions? Options, int ExitCode, string? Error, bool ShowHelp)
{
    public bool ShouldRun => Options is not null;
}

/// <summary>Parses the game's options. Values may follow as the next argument or after '='.</summary>
public static class CommandLine
{
    /// <summary>Exit code of a command line that could not be understood.</summary>
    public const int UsageError = 2;

    /// <summary>Longest run --max-seconds may ask for: a day of game time.</summary>
    public const float MaxSecondsLimit = 86400f;

    public const string Usage =
        """
        usage: Brewhouse [options]
          --start-at STATION   start at a station: sanitation, prepMalt (or malt), stove,
                               brewingContainer, fermentation, alcoholCheck, bottleing (or
                               bottling), pourDrink (or pouring) (default sanitation)
          --autoplay           a built-in player plays every stage through the pointer
          --headless           no window: fixed frame time of 1/60 s, as fast as the machine can
          --max-seconds S      stop after S seconds of game time (0 < S <= 86400)
          --retries N          with --autoplay: press Retry on the game-over screen N times
          --seed N             seed of the game's random numbers
          --screenshot PATH    save a PNG (PATH a name ending in .png, in a writable folder that
                               exists) of the window when the run stops (not with --headless)
          --record-sound PATH  write what the speakers would play to a WAV file (PATH ends in .wav)
                               instead of playing it, in the window or headless
          --autoplay-malt M    with --autoplay: the malt the built-in player picks (pale, amber, dark)
          --journal PATH       keep the brew journal in PATH (a scripted run keeps none otherwise)
          --window WxH         open the window at W by H pixels (at least 540x400)
          --trace              print station, progress, log, game-over and retry lines
          --state-hash         end the summary with a hash of the game's whole state
          --help               show this text
        """;

    private static readonly string StationNames = string.Join(", ", Enum.GetNames<GameController.Station>());

    /// <summary>
    /// Plain words for the stations whose own names are easy to mistype; the trace still prints the
    /// station's own name.
    /// </summary>
    internal static readonly IReadOnlyDictionary<string, GameController.Station> StationAliases =
        new Dictionary<string, GameController.Station>(StringComparer.OrdinalIgnoreCase)
        {
            ["malt"] = GameController.Station.prepMalt,
            ["bottling"] = GameController.Station.bottleing,
            ["pouring"] = GameController.Station.pourDrink,
        };

    /// <summary>The station a --start-at value names (its own name or an alias, any case), or null.</summary>
    internal static GameController.Station? StationNamed(string value)
    {
        if (StationAliases.TryGetValue(value, out var alias)) return alias;
        var name = Enum.GetNames<GameController.Station>()
            .FirstOrDefault(n => string.Equals(n, value, StringComparison.OrdinalIgnoreCase));
        return name is null ? null : Enum.Parse<GameController.Station>(name);
    }

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // One rule for every option without a value, --help too: '=' and a value is an error.
            if (name is "--help" or "-h")
                return inline is null ? new CommandLineResult(null, 0, null, ShowHelp: true) : Fail($"{name}: takes no value");
            if (!IsKnown(name))
                return Fail(arg.StartsWith('-') ? $"{name}: unknown option (see --help)" : $"{arg}: unexpected argument (see --help)");
            if (!seen.Add(name)) return Fail($"{name}: given more than once");

            bool takesValue = name is "--start-at" or "--max-seconds" or "--retries" or "--seed" or "--screenshot" or "--record-sound" or "--autoplay-malt" or "--journal" or "--window";
            if (!takesValue)
            {
                if (inline is not null) return Fail($"{name}: takes no value");
                o = name switch
                {
                    "--autoplay" => o with { Autoplay = true },
                    "--headless" => o with { Headless = true },
                    "--state-hash" => o with { StateHash = true },
                    _ => o with { Trace = true },
                };
                continue;
            }

            string? value = inline;
            if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{name}: missing value");
                value = args[++i];
            }

            switch (name)
            {
                case "--start-at":
                    if (StationNamed(value) is not { } station)
                        return Fail($"--start-at: '{value}' is not a station ({StationNames}; or malt, bottling, pouring)");
                    o = o with { StartAt = station };
                    break;
                case "--max-seconds":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                        || !float.IsFinite(s) || s <= 0f)
                        return Fail($"--max-seconds: '{value}' is not a positive number of seconds");
                    if (s > MaxSecondsLimit)
                        return Fail($"--max-seconds: '{value}' is more than a day ({MaxSecondsLimit:0} s) of game time");
                    o = o with { MaxSeconds = s };
                    break;
                case "--retries":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                        return Fail($"--retries: '{value}' is not a whole number of 0 or more");
                    o = o with { Retries = n };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail($"--seed: '{value}' is not a whole number");
                    o = o with { Seed = seed };
                    break;
                case "--autoplay-malt":
                    if (!Enum.TryParse<MaltType>(value, ignoreCase: false, out var malt) || !Enum.IsDefined(malt) || char.IsDigit(value[0]))
                        return Fail($"--autoplay-malt: '{value}' is not a malt (pale, amber, dark)");
                    o = o with { AutoplayMalt = malt };
                    break;
                case "--journal":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--journal: missing path");
                    if (Directory.Exists(value)) return Fail($"--journal: '{value}' is a folder, not a file");
                    o = o with { JournalPath = value };
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--screenshot: missing path");
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot: '{value}' is not a .png file");
                    // Checked now, not when the run is over and the picture would be lost.
                    if (WhyNotWritable(value) is { } why) return Fail($"--screenshot: cannot write '{value}': {why}");
                    o = o with { ScreenshotPath = value };
                    break;
                case "--record-sound":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--record-sound: missing path");
                    if (!value.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--record-sound: '{value}' is not a .wav file");
                    if (WhyNotWritable(value) is { } whyNot) return Fail($"--record-sound: cannot write '{value}': {whyNot}");
                    o = o with { SoundPath = value };
                    break;
                case "--window":
                    var size = value.Split('x');
                    if (size.Length != 2
                        || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
                        return Fail($"--window: '{value}' is not a size like 1280x720");
                    if (w is < UserSettings.MinWidth or > UserSettings.MaxSize || h is < UserSettings.MinHeight or > UserSettings.MaxSize)
                        return Fail($"--window: {w}x{h} is outside {UserSettings.MinWidth}x{UserSettings.MinHeight} to {UserSettings.MaxSize}x{UserSettings.MaxSize}");
                    o = o with { WindowSize = (w, h) };
                    break;
            }
        }

        if (o.Headless && o.WindowSize is not null)
            return Fail("--window: a headless run has no window");
        if (o.Headless && o.ScreenshotPath is not null)
            return Fail("--screenshot: a headless run has no window to capture");
        if (o.AutoplayMalt is not null && !o.Autoplay)
            return Fail("--autoplay-malt: only the built-in player picks a malt; add --autoplay");
        if (o.Retries > 0 && !o.Autoplay)
            return Fail("--retries: only the built-in player presses Retry; add --autoplay");
        if (o.Headless && !o.Autoplay && o.MaxSeconds is null)
            return Fail("--headless: nothing would end the run; add --max-seconds or --autoplay");
        // A person who opens the window without saying where to start chooses on the start screen.
        if (!o.Headless && !o.Autoplay && !seen.Contains("--start-at")) o = o with { StartScreen = true };
        return new CommandLineResult(o, 0, null, ShowHelp: false);
    }

    /// <summary>
    /// The same run without a window, as a whole command: this program as it was started, the options
    /// that carry over, and --autoplay when nothing else would end a headless run. The hint given where
    /// there is no display.
    /// </summary>
    public static string HeadlessCommand(RunOptions o, string launcher)
    {
        var c = CultureInfo.InvariantCulture;
        var parts = new List<string> { launcher, "--headless" };
        if (o.StartAt != GameController.Station.sanitation) parts.Add($"--start-at {o.StartAt}");
        if (o.Autoplay || o.MaxSeconds is null) parts.Add("--autoplay");
        if (o.MaxSeconds is float s) parts.Add(string.Create(c, $"--max-seconds {s}"));
        if (o.Retries > 0) parts.Add(string.Create(c, $"--retries {o.Retries}"));
        if (o.Seed != 0) parts.Add(string.Create(c, $"--seed {o.Seed}"));
        if (o.AutoplayMalt is { } m) parts.Add($"--autoplay-malt {m}");
        if (o.SoundPath is { } sound) parts.Add($"--record-sound {Quote(sound)}");
        if (o.Trace) parts.Add("--trace");
        if (o.StateHash) parts.Add("--state-hash");
        return string.Join(' ', parts);
    }

    /// <summary>How this program was started, ready to paste: its executable, or dotnet and its assembly.</summary>
    public static string Launcher()
    {
        var exe = Environment.ProcessPath ?? "Brewhouse";
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return $"{Quote(exe)} {Quote(Path.Combine(AppContext.BaseDirectory, typeof(CommandLine).Assembly.GetName().Name + ".dll"))}";
        return Quote(exe);
    }

    // A path as the shell should see it: in single quotes when it holds a space or a quote.
    private static string Quote(string p) => p.Contains(' ') || p.Contains('\'') ? $"'{p.Replace("'", "'\\''")}'" : p;

    private static bool IsKnown(string name) => name is "--start-at" or "--autoplay" or "--headless"
        or "--max-seconds" or "--retries" or "--seed" or "--screenshot" or "--record-sound" or "--trace" or "--state-hash" or "--autoplay-malt" or "--journal" or "--window";

    // Values are the user's text: a line break in one must not break the one-line error.
    private static CommandLineResult Fail(string message) => new(null, UsageError, OneLine(message), ShowHelp: false);

    internal static string OneLine(string s)
    {
        static bool Odd(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
        if (!s.Any(Odd)) return s;
        var sb = new System.Text.StringBuilder(s.Length + 8);
        foreach (char c in s)
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when Odd(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        return sb.ToString();
    }

    /// <summary>Longest file name most file systems take, in bytes.</summary>
    private const int MaxNameBytes = 255;

    /// <summary>
    /// Why a screenshot could not be saved at <paramref name="path"/>, or null when it can: a name
    /// before the .png, short enough for the file system; a folder that exists and takes a new file
    /// (none is made); and the target a regular file that can be written, or nothing yet. A FIFO or a
    /// link to nothing is refused: one would block the end of the run, the other fail after it.
    /// </summary>
    internal static string? WhyNotWritable(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        var name = Path.GetFileName(full);
        if (Path.GetFileNameWithoutExtension(name).Length == 0) return "it has no name before .png";
        if (System.Text.Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return $"its name is longer than {MaxNameBytes} bytes";
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) return "no folder to put it in";
        switch (PathKinds.Of(dir))
        {
            case PathKind.Folder: break;
            case PathKind.Missing: case PathKind.DanglingLink: return $"the folder {dir} does not exist";
            default: return $"{dir} is not a folder";
        }
        switch (PathKinds.Of(full))
        {
            case PathKind.Missing: break;
            case PathKind.RegularFile:
                // Opened for writing, not truncated: the old picture stays until the new one replaces it.
                try { using (new FileStream(full, FileMode.Open, FileAccess.Write)) { } return null; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "the file cannot be written"; }
            case PathKind.Folder: return "it is a folder";
            case PathKind.DanglingLink: return "it is a link to nothing";
            default: return "it is not a regular file";
        }
        var probe = Path.Combine(dir, $".brewhouse-write-test-{Guid.NewGuid():N}");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder {dir} cannot be written";
        }
    }
}
