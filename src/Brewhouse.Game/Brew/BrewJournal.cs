using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brewhouse.Game.Brew;

/// <summary>One finished brew as the journal keeps it.</summary>
public sealed record BrewEntry
{
    /// <summary>When it was poured, UTC, ISO 8601.</summary>
    public string Date { get; init; } = "";
    public string Name { get; init; } = "";
    /// <summary>The beer's colour, "#rrggbb".</summary>
    public string Color { get; init; } = "";
    public float Strength { get; init; }
    public int Rating { get; init; }
    /// <summary>Seconds at each station, by station name, in the order met.</summary>
    public Dictionary<string, float> Stages { get; init; } = new();

    public static BrewEntry Of(BrewReport report, DateTime utc)
    {
        var stages = new Dictionary<string, float>();
        foreach (var (station, seconds) in report.Measures.StageSeconds)
            stages[station.ToString()] = MathF.Round((stages.GetValueOrDefault(station.ToString()) + seconds) * 100f) / 100f;
        return new BrewEntry
        {
            Date = utc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            Name = report.Name,
            Color = Beer.Hex(report.Color),
            Strength = report.Strength,
            Rating = report.Rating,
            Stages = stages,
        };
    }
}

/// <summary>The journal file: the last brews and how many were ever brewed.</summary>
public sealed record BrewJournalFile
{
    public int Version { get; init; } = 1;
    /// <summary>Brews finished, all told (the list keeps only the last ones).</summary>
    public int Brewed { get; init; }
    public List<BrewEntry> Brews { get; init; } = new();
}

// Source-generated: the game ships as a native build, where reflection-based serialisation is gone.
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(BrewJournalFile))]
internal sealed partial class BrewJournalJson : JsonSerializerContext
{
}

/// <summary>
/// The brew journal: every finished brew appended to a small JSON file in the player's data folder,
/// the last <see cref="Keep"/> kept. The file is replaced through a temporary file and a rename, so a
/// crash mid-write leaves the old one. A file that cannot be read as a journal is moved aside (its name
/// gains ".damaged") and the journal starts afresh, with one warning; a folder that cannot be written
/// gives one warning and the brews stay in memory for the run.
/// </summary>
public sealed class BrewJournal
{
    public const int Keep = 100;
    public const string FileName = "journal.json";

    private readonly Action<string> _warn;
    private BrewJournalFile _file = new();
    private bool _warnedWrite, _mustNotWrite;

    private BrewJournal(string path, Action<string> warn)
    {
        Path = path;
        _warn = warn;
    }

    /// <summary>The journal's file.</summary>
    public string Path { get; }

    /// <summary>The brews kept, oldest first.</summary>
    public IReadOnlyList<BrewEntry> Brews => _file.Brews;

    /// <summary>Brews ever finished (more than <see cref="Brews"/> once the oldest were dropped).</summary>
    public int Brewed => Math.Max(_file.Brewed, _file.Brews.Count);

    /// <summary>The best brew kept: the highest rating, the first to reach it.</summary>
    public BrewEntry? Best
    {
        get
        {
            BrewEntry? best = null;
            foreach (var b in _file.Brews)
                if (best is null || b.Rating > best.Rating) best = b;
            return best;
        }
    }

    /// <summary>The start screen's line: the brews so far and the best of them; null before the first.</summary>
    public string? StartLine => Best is { } best
        ? $"{Brewed} {(Brewed == 1 ? "brew" : "brews")} so far. Best: {best.Name}, rated {best.Rating} of 5"
        : null;

    /// <summary>Where the journal lives: <c>BREWHOUSE_DATA_DIR</c>, else <c>$XDG_DATA_HOME/brewhouse</c>, else <c>~/.local/share/brewhouse</c>.</summary>
    public static string DefaultPath(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string? dir = env("BREWHOUSE_DATA_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            var xdg = env("XDG_DATA_HOME");
            // XDG asks for an absolute path there; a relative one is ignored.
            if (string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg))
                xdg = System.IO.Path.Combine(env("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = System.IO.Path.Combine(xdg, "brewhouse");
        }
        return System.IO.Path.Combine(dir, FileName);
    }

    /// <summary>Opens the journal at <paramref name="path"/> (a missing file is an empty journal).</summary>
    public static BrewJournal Open(string path, Action<string> warn)
    {
        var j = new BrewJournal(path, warn);
        j.Load();
        return j;
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(Path)) return;
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: it may be fine for its owner, so it is left alone and not replaced.
            _mustNotWrite = true;
            _warn($"brew journal: cannot read {Path} ({e.Message}); this run keeps its brews to itself");
            return;
        }
        BrewJournalFile? file = null;
        try { file = JsonSerializer.Deserialize(text, BrewJournalJson.Default.BrewJournalFile); }
        catch (JsonException) { }
        if (file is { Brews: not null } && file.Brews.TrueForAll(b => b is not null))
        {
            _file = file with { Brews = file.Brews.Count > Keep ? file.Brews.GetRange(file.Brews.Count - Keep, Keep) : file.Brews };
            return;
        }
        var aside = Path + ".damaged";
        try
        {
            File.Move(Path, aside, overwrite: true);
            _warn($"brew journal: {Path} is damaged; kept it as {aside} and started a new journal");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _mustNotWrite = true;
            _warn($"brew journal: {Path} is damaged and cannot be moved aside ({e.Message}); this run keeps its brews to itself");
        }
    }

    /// <summary>Appends a brew and writes the file; false when it could not be written (warned once).</summary>
    public bool Add(BrewEntry entry)
    {
        var brews = new List<BrewEntry>(_file.Brews) { entry };
        if (brews.Count > Keep) brews.RemoveRange(0, brews.Count - Keep);
        _file = _file with { Brews = brews, Brewed = Brewed + 1 };
        return Save();
    }

    private bool Save()
    {
        if (_mustNotWrite) return false;
        string? temp = null;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            temp = System.IO.Path.Combine(dir ?? ".", $".{FileName}.{Environment.ProcessId}.tmp");
            File.WriteAllText(temp, JsonSerializer.Serialize(_file, BrewJournalJson.Default.BrewJournalFile));
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (temp is not null) try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            if (!_warnedWrite) _warn($"brew journal: cannot write {Path} ({e.Message}); brews of this run are not kept");
            _warnedWrite = true;
            return false;
        }
    }
}
