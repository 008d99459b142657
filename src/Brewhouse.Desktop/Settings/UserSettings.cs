using Brewhouse.Engine;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brewhouse.Desktop;

/// <summary>
/// What the game remembers between runs of the window: where the window was and how large, whether it
/// was fullscreen, and the sound's master volume and mute, and the scene's render scale when the player set one, and
/// whether the window drew on a software rasteriser. The window host loads it before the window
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

    /// <summary>
    /// The 3D scene's pixels per window pixel, from 0.25 to 1; null (the default) chooses by itself:
    /// 1 on a GPU, no more pixels than 1280×720 on a software rasteriser.
    /// </summary>
    public float? RenderScale { get; set; }

    /// <summary>
    /// Whether the last window drew on a software rasteriser; the next one then asks for no
    /// multisampled buffers, which it would not draw with (see GameWindow.AsksForMultisampling).
    /// </summary>
    public bool SoftwareRenderer { get; set; }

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
        if (RenderScale is float r && !(r >= Rendering.RenderScale.Min && r <= 1f))
            return $"render scale {r} is outside {Rendering.RenderScale.Min} to 1";
        return null;
    }

    public string ToJson() => JsonSerializer.Serialize(this, UserSettingsJson.Default.UserSettings);
}

/// <summary>
/// The settings' JSON, written at build time: a native build has no reflection-based serializer.
/// </summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(UserSettings))]
internal sealed partial class UserSettingsJson : JsonSerializerContext;

/// <summary>
/// The settings file: <c>settings.json</c> in <c>$BREWHOUSE_CONFIG_DIR</c> when set (tests point it at
/// a folder of their own), else in <c>$XDG_CONFIG_HOME/brewhouse/</c>, else in <c>~/.config/brewhouse/</c>.
/// A missing file is a first run: the defaults, silently. A file that cannot be used (empty, cut short,
/// not JSON, values out of range, too large, not a regular file) gives the defaults and one warning
/// line, and is renamed aside to <c>settings.json.bad</c> (or, where the folder forbids that, left alone
/// and not written this run): a hand edit with one typo is never lost. Saving writes a temporary file
/// beside it, with the old file's mode, and renames it over the old one, and only when something
/// changed since loading.
/// </summary>
public sealed class SettingsStore
{
    public const string DirectoryVariable = "BREWHOUSE_CONFIG_DIR";
    public const string FileName = "settings.json";

    private readonly TextWriter _warnings;
    private string? _loadedJson;
    private bool _leaveAlone;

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

    /// <summary>Largest settings file read: a few KB is far more than a hand-edited file needs.</summary>
    public const int MaxFileBytes = 8192;

    /// <summary>Where a file that cannot be used is set aside, so that the player's edit is not lost.</summary>
    public string BadFilePath => FilePath + ".bad";

    // The smallest window of the builds before the HUD's text had a floor.
    private const int EarlierMinWidth = 320, EarlierMinHeight = 200;

    public UserSettings Load()
    {
        _loadedJson = null;
        _leaveAlone = false;
        string text;
        // Looked at before it is opened: a FIFO would block the start, a device would never end.
        switch (PathKinds.Of(FilePath, out long size))
        {
            case PathKind.Missing:
                return new UserSettings();
            case PathKind.RegularFile:
                break;
            case PathKind.DanglingLink:
                return Unusable("it is a link to nothing");
            case PathKind.Folder:
                return Unusable("it is a folder");
            default:
                return Unusable("it is not a regular file");
        }
        if (size > MaxFileBytes) return Unusable($"it is {size} bytes, more than {MaxFileBytes}");
        try { text = ReadAtMost(FilePath, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unusable($"could not read it ({e.Message})");
        }
        catch (InvalidDataException) { return Unusable($"it is more than {MaxFileBytes} bytes"); }

        UserSettings? read;
        try { read = JsonSerializer.Deserialize(text, UserSettingsJson.Default.UserSettings); }
        catch (JsonException e) { return Unusable(text.Trim().Length == 0 ? "it is empty" : $"it is not valid JSON ({OneLine(e.Message)})"); }
        if (read is null) return Unusable("it holds no settings");
        // A window left smaller than the game now opens (an older build allowed less) grows to the
        // smallest one instead of costing the player the rest of the file.
        if (read.WindowWidth is >= EarlierMinWidth and < UserSettings.MinWidth) read.WindowWidth = UserSettings.MinWidth;
        if (read.WindowHeight is >= EarlierMinHeight and < UserSettings.MinHeight) read.WindowHeight = UserSettings.MinHeight;
        if (read.Problem() is { } problem) return Unusable(problem);
        _loadedJson = read.ToJson();
        return read;
    }

    // A file that grew after it was looked at (or lied about its size) still stops at the limit.
    private static string ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new byte[limit + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > limit) throw new InvalidDataException();
        // An editor's byte-order mark is not part of the JSON.
        int skip = total >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(buffer, skip, total - skip);
    }

    /// <summary>Writes the settings when they differ from what was loaded; true when the file was written.</summary>
    public bool SaveIfChanged(UserSettings settings)
    {
        // A file that could not be used nor set aside stays as the player left it.
        if (_leaveAlone) return false;
        var json = settings.ToJson();
        if (json == _loadedJson) return false;
        string target = FilePath, tmp = "";
        try
        {
            // A link (a settings file kept with the player's other dotfiles) stays a link: the file it
            // leads to is the one rewritten.
            if (PathKinds.Of(FilePath) == PathKind.RegularFile && File.ResolveLinkTarget(FilePath, returnFinalTarget: true) is { } linked)
                target = linked.FullName;
            tmp = target + ".tmp-" + Environment.ProcessId;
            System.IO.Directory.CreateDirectory(Directory);
            File.WriteAllText(tmp, json + "\n");
            // The player's choice of who may read the file outlives our rewrite of it.
            if (!OperatingSystem.IsWindows() && PathKinds.Of(target) == PathKind.RegularFile)
                File.SetUnixFileMode(tmp, File.GetUnixFileMode(target));
            File.Move(tmp, target, overwrite: true);
            _loadedJson = json;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: could not save the settings to {FilePath}: {OneLine(e.Message)}");
            try { if (tmp.Length > 0) File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    // The defaults for this run; the file itself is kept: set aside beside it when the folder allows,
    // else left as it is and not written this run. One warning line says which.
    private UserSettings Unusable(string why)
    {
        string kept;
        try
        {
            bool folder = System.IO.Directory.Exists(FilePath) && new DirectoryInfo(FilePath).LinkTarget is null;
            if (folder) System.IO.Directory.Move(FilePath, BadFilePath);
            else File.Move(FilePath, BadFilePath, overwrite: true);
            kept = $"kept it as {Path.GetFileName(BadFilePath)}";
            // Nothing there now: the first save writes a fresh file.
            _loadedJson = "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = "left it as it is and will not write it";
            _leaveAlone = true;
        }
        _warnings.WriteLine($"warning: ignoring the settings in {FilePath}: {OneLine(why)}; {kept}; using the defaults");
        return new UserSettings();
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
