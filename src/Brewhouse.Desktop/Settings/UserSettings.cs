using Brewhouse.Engine;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brewhouse.Desktop;

/// <summary>
/// What the game remembers between runs of the window: where the window was and how large, whether it
/// was fullscreen, and the sound's master volume and mute. The window host loads it before the window
/// opens and saves it after the run; whoever changes a value (the window, the sound) just sets it here.
/// </summary>
public sealed class UserSettings
{
    /// <summary>
    /// The smallest window: the HUD's text keeps its floor of about 14 px (see the kitchen's canvases)
    /// and the start and end cards still fit at that size.
    /// </summary>
    public const int MinWidth = 540, MinHeight = 400;
    public const int MaxSize = 16384;

    /// <summary>Top-left corner of the window on the desktop, in screen pixels; null lets the system place it.</summary>
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }

    /// <summary>Size of the window's drawing area when not fullscreen.</summary>
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    public bool Fullscreen { get; set; }

    /// <summary>Master volume, 0 (silent) to 1 (full); the sound's own default until the player changes it.</summary>
    public float Volume { get; set; } = new AudioLevels().Volume;

    public bool Muted { get; set; }

    /// <summary>Why these values cannot be used, or null when they can.</summary>
    public string? Problem()
    {
        if (WindowWidth is < MinWidth or > MaxSize || WindowHeight is < MinHeight or > MaxSize)
            return $"window size {WindowWidth}x{WindowHeight} is outside {MinWidth}x{MinHeight} to {MaxSize}x{MaxSize}";
        // Far beyond any desktop: a corrupted number rather than a second screen.
        const int far = 1 << 20;
        if (WindowX is < -far or > far || WindowY is < -far or > far)
            return $"window position {WindowX},{WindowY} is out of range";
        if ((WindowX is null) != (WindowY is null)) return "the window position needs both x and y";
        if (!float.IsFinite(Volume) || Volume < 0f || Volume > 1f) return $"volume {Volume} is outside 0 to 1";
        return null;
    }

    internal static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);
}

/// <summary>
/// The settings file: <c>settings.json</c> in <c>$BREWHOUSE_CONFIG_DIR</c> when set (tests point it at
/// a folder of their own), else in <c>$XDG_CONFIG_HOME/brewhouse/</c>, else in <c>~/.config/brewhouse/</c>.
/// A missing file is a first run: the defaults, silently. A file that cannot be used (empty, cut short,
/// not JSON, values out of range) gives the defaults and one warning line. Saving writes a temporary
/// file beside it and renames it over the old one, and only when something changed since loading.
/// </summary>
public sealed class SettingsStore
{
    public const string DirectoryVariable = "BREWHOUSE_CONFIG_DIR";
    public const string FileName = "settings.json";

    private readonly TextWriter _warnings;
    private string? _loadedJson;

    public SettingsStore(string directory, TextWriter warnings)
    {
        Directory = directory;
        _warnings = warnings;
    }

    public string Directory { get; }
    public string FilePath => Path.Combine(Directory, FileName);

    /// <summary>The user's store, or null when no folder can be named (no home).</summary>
    public static SettingsStore? ForUser(TextWriter warnings, Func<string, string?>? env = null)
    {
        var dir = UserDirectory(env ?? Environment.GetEnvironmentVariable);
        return dir is null ? null : new SettingsStore(dir, warnings);
    }

    /// <summary>Where the settings live, by the rules above; null when there is no home to put them in.</summary>
    public static string? UserDirectory(Func<string, string?> env)
    {
        var own = env(DirectoryVariable);
        if (!string.IsNullOrEmpty(own)) return Path.GetFullPath(own);
        // The XDG rule: a relative value is to be ignored.
        var xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "brewhouse");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".config", "brewhouse");
    }

    // The smallest window of the builds before the HUD's text had a floor.
    private const int EarlierMinWidth = 320, EarlierMinHeight = 200;

    public UserSettings Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath))
            {
                _loadedJson = null;
                return new UserSettings();
            }
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Defaults($"could not read it ({e.Message})");
        }

        UserSettings? read;
        try { read = JsonSerializer.Deserialize<UserSettings>(text, UserSettings.Json); }
        catch (JsonException e) { return Defaults(text.Trim().Length == 0 ? "it is empty" : $"it is not valid JSON ({OneLine(e.Message)})"); }
        if (read is null) return Defaults("it holds no settings");
        // A window left smaller than the game now opens (an older build allowed less) grows to the
        // smallest one instead of costing the player the rest of the file.
        if (read.WindowWidth is >= EarlierMinWidth and < UserSettings.MinWidth) read.WindowWidth = UserSettings.MinWidth;
        if (read.WindowHeight is >= EarlierMinHeight and < UserSettings.MinHeight) read.WindowHeight = UserSettings.MinHeight;
        if (read.Problem() is { } problem) return Defaults(problem);
        _loadedJson = read.ToJson();
        return read;
    }

    /// <summary>Writes the settings when they differ from what was loaded; true when the file was written.</summary>
    public bool SaveIfChanged(UserSettings settings)
    {
        var json = settings.ToJson();
        if (json == _loadedJson) return false;
        var tmp = FilePath + ".tmp-" + Environment.ProcessId;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            File.WriteAllText(tmp, json + "\n");
            File.Move(tmp, FilePath, overwrite: true);
            _loadedJson = json;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: could not save the settings to {FilePath}: {OneLine(e.Message)}");
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private UserSettings Defaults(string why)
    {
        _warnings.WriteLine($"warning: ignoring the settings in {FilePath}: {OneLine(why)}; using the defaults");
        // Rewritten on the next save, so one bad file warns once.
        _loadedJson = "";
        return new UserSettings();
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
