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
          --start-at STATION   start at a station: sanitation, prepMalt, stove, brewingContainer,
                               fermentation, alcoholCheck, bottleing, pourDrink (default sanitation)
          --autoplay           a built-in player plays every stage through the pointer
          --headless           no window: fixed frame time of 1/60 s, as fast as the machine can
          --max-seconds S      stop after S seconds of game time (0 < S <= 86400)
          --retries N          with --autoplay: press Retry on the game-over screen N times
          --seed N             seed of the game's random numbers
          --screenshot PATH    save a PNG (PATH ends in .png, its folder writable) of the window
                               when the run stops (not with --headless)
          --record-sound PATH  write what the speakers would play to a WAV file (PATH ends in .wav)
                               instead of playing it, in the window or headless
          --trace              print station, progress, log, game-over and retry lines
          --help               show this text
        """;

    private static readonly string StationNames = string.Join(", ", Enum.GetNames<GameController.Station>());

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

            if (name is "--help" or "-h")
                return new CommandLineResult(null, 0, null, ShowHelp: true);
            if (!IsKnown(name))
                return Fail(arg.StartsWith('-') ? $"{name}: unknown option (see --help)" : $"{arg}: unexpected argument (see --help)");
            if (!seen.Add(name)) return Fail($"{name}: given more than once");

            bool takesValue = name is "--start-at" or "--max-seconds" or "--retries" or "--seed" or "--screenshot" or "--record-sound";
            if (!takesValue)
            {
                if (inline is not null) return Fail($"{name}: takes no value");
                o = name switch
                {
                    "--autoplay" => o with { Autoplay = true },
                    "--headless" => o with { Headless = true },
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
                    var station = Enum.GetNames<GameController.Station>()
                        .FirstOrDefault(n => string.Equals(n, value, StringComparison.OrdinalIgnoreCase));
                    if (station is null) return Fail($"--start-at: '{value}' is not a station ({StationNames})");
                    o = o with { StartAt = Enum.Parse<GameController.Station>(station) };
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
            }
        }

        if (o.Headless && o.ScreenshotPath is not null)
            return Fail("--screenshot: a headless run has no window to capture");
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
        if (o.SoundPath is { } sound) parts.Add($"--record-sound {Quote(sound)}");
        if (o.Trace) parts.Add("--trace");
        return string.Join(' ', parts);
    }

    /// <summary>How this program was started, ready to paste: its executable, or dotnet and its assembly.</summary>
    public static string Launcher()
    {
        var exe = Environment.ProcessPath ?? "Brewhouse";
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return $"{Quote(exe)} {Quote(typeof(CommandLine).Assembly.Location)}";
        return Quote(exe);
    }

    // A path as the shell should see it: in single quotes when it holds a space or a quote.
    private static string Quote(string p) => p.Contains(' ') || p.Contains('\'') ? $"'{p.Replace("'", "'\\''")}'" : p;

    private static bool IsKnown(string name) => name is "--start-at" or "--autoplay" or "--headless"
        or "--max-seconds" or "--retries" or "--seed" or "--screenshot" or "--record-sound" or "--trace";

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

    /// <summary>
    /// Why a screenshot could not be saved at <paramref name="path"/>, or null when it can: the folder
    /// (made at the end of the run when missing, so its nearest existing ancestor counts) must take a
    /// new file, and the path must not be a folder.
    /// </summary>
    internal static string? WhyNotWritable(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (Directory.Exists(full)) return "it is a folder";
        var dir = Path.GetDirectoryName(full);
        while (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
        {
            if (File.Exists(dir)) return $"{dir} is a file, not a folder";
            dir = Path.GetDirectoryName(dir);
        }
        if (string.IsNullOrEmpty(dir)) return "no folder to put it in";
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
