namespace Brewhouse.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("brewhouse-settings-");
    private readonly StringWriter _warnings = new();

    public void Dispose() => _dir.Delete(recursive: true);

    private SettingsStore Store() => new(_dir.FullName, _warnings);
    private string[] Warnings => _warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static void AssertDefaults(UserSettings s)
    {
        Assert.Equal(new UserSettings().ToJson(), s.ToJson());
        Assert.Null(s.WindowX);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("{")]
    [InlineData("{\"windowWidth\": 1600, \"windowHeight\": 9")]   // cut short
    [InlineData("volume=0.5")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001\u00ff")]
    [InlineData("{\"windowWidth\": \"wide\"}")]
    [InlineData("{\"windowWidth\": 10, \"windowHeight\": 720}")]
    [InlineData("{\"windowWidth\": 1280, \"windowHeight\": 99999}")]
    [InlineData("{\"windowX\": 3000000, \"windowY\": 0}")]
    [InlineData("{\"windowX\": 40}")]                                // x without y
    [InlineData("{\"volume\": 1.5}")]
    [InlineData("{\"volume\": -0.1}")]
    [InlineData("{\"volume\": 1e999}")]
    [InlineData("{\"muted\": \"yes\"}")]
    [InlineData("{\"renderScale\": 0.1}")]
    [InlineData("{\"renderScale\": 1.5}")]
    [InlineData("{\"renderScale\": \"auto\"}")]
    public void A_file_that_cannot_be_used_gives_the_defaults_and_one_warning_naming_it(string content)
    {
        File.WriteAllText(Path.Combine(_dir.FullName, SettingsStore.FileName), content);
        var store = Store();
        AssertDefaults(store.Load());
        var warning = Assert.Single(Warnings);
        Assert.StartsWith("warning: ", warning);
        Assert.Contains(SettingsStore.FileName, warning);
        // The player's file is set aside as it was, and the warning says where.
        Assert.Contains($"kept it as {SettingsStore.FileName}.bad", warning);
        Assert.Equal(content, File.ReadAllText(store.BadFilePath));

        // The next save writes a fresh file beside it, so it warns once, not on every run.
        Assert.True(store.SaveIfChanged(new UserSettings()));
        AssertDefaults(Store().Load());
        Assert.Single(Warnings);
        Assert.Equal(content, File.ReadAllText(store.BadFilePath));
    }

    // None of these may be opened as a file: a FIFO would block the start until someone writes to it,
    // a device would be read until memory runs out. Each is set aside like any other bad file.
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to nothing")]
    [InlineData("folder")]
    [InlineData("too large")]
    public void What_is_not_a_small_regular_file_is_never_read(string kind)
    {
        var path = Path.Combine(_dir.FullName, SettingsStore.FileName);
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to nothing": File.CreateSymbolicLink(path, Path.Combine(_dir.FullName, "gone")); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "too large": File.WriteAllText(path, "{\"volume\": 0.5" + new string(' ', SettingsStore.MaxFileBytes) + "}"); break;
        }
        var store = Store();
        AssertDefaults(store.Load());
        Assert.Contains("kept it as", Assert.Single(Warnings));
        Assert.True(Path.Exists(store.BadFilePath) || new FileInfo(store.BadFilePath).LinkTarget is not null);
        Assert.False(Path.Exists(path));
    }

    // When the bad file cannot be set aside (here its .bad name is taken by a folder that is not
    // empty, as a read-only folder would refuse too, even to root): one warning, and the file stays
    // exactly as it was, however the run changes the settings.
    [Fact]
    public void A_bad_file_that_cannot_be_set_aside_is_left_untouched_with_one_warning()
    {
        var path = Path.Combine(_dir.FullName, SettingsStore.FileName);
        File.WriteAllText(path, "{\"volume\": 0.5,, }");
        var store = Store();
        Directory.CreateDirectory(Path.Combine(store.BadFilePath, "taken"));
        AssertDefaults(store.Load());
        Assert.False(store.SaveIfChanged(new UserSettings { Volume = 0.2f }));
        Assert.Contains("left it as it is", Assert.Single(Warnings));
        Assert.Equal("{\"volume\": 0.5,, }", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(UnixFileMode.None)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)]
    public void Saving_keeps_the_mode_the_player_gave_the_file(UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(_dir.FullName, SettingsStore.FileName);
        File.WriteAllText(path, "{\"volume\": 0.5}");
        File.SetUnixFileMode(path, mode);
        var store = Store();
        var s = store.Load();
        // Mode 000 is readable only to root: either way the save must not widen it.
        s.Volume = 0.3f;
        store.SaveIfChanged(s);
        Assert.Equal(mode, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_settings_file_that_is_a_link_stays_a_link_and_its_target_is_rewritten()
    {
        var target = Path.Combine(_dir.FullName, "dotfiles", "brewhouse.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "{\"volume\": 0.5}");
        var path = Path.Combine(_dir.FullName, SettingsStore.FileName);
        File.CreateSymbolicLink(path, target);
        var store = Store();
        var s = store.Load();
        s.Muted = true;
        Assert.True(store.SaveIfChanged(s));
        Assert.Equal(target, new FileInfo(path).LinkTarget);
        Assert.True(Store().Load().Muted);
        Assert.Empty(Warnings);
    }

    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_missing_file_is_a_first_run_and_saving_writes_only_what_changed()
    {
        var store = Store();
        var s = store.Load();
        AssertDefaults(s);
        Assert.Empty(Warnings);

        s.WindowX = -1200; s.WindowY = 40; s.WindowWidth = 1600; s.WindowHeight = 900;
        s.Fullscreen = true; s.Volume = 0.35f; s.Muted = true;
        Assert.True(store.SaveIfChanged(s));
        Assert.False(store.SaveIfChanged(s));                  // nothing changed since
        Assert.Equal(new[] { SettingsStore.FileName }, _dir.GetFiles().Select(f => f.Name)); // no temporary left behind

        var again = Store();
        var back = again.Load();
        Assert.Equal(s.ToJson(), back.ToJson());
        var stamp = File.GetLastWriteTimeUtc(again.FilePath);
        Assert.False(again.SaveIfChanged(back));               // loaded and unchanged: not rewritten
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(again.FilePath));
        back.Volume = 0.5f;
        Assert.True(again.SaveIfChanged(back));
        Assert.Empty(Warnings);
    }

    // The edges of what the window itself allows are good values, not a bad file.
    [Theory]
    [InlineData("{\"windowWidth\": 540, \"windowHeight\": 400, \"volume\": 0}")]
    [InlineData("{\"windowWidth\": 16384, \"windowHeight\": 16384, \"volume\": 1, \"muted\": true}")]
    [InlineData("{\"windowX\": -1048576, \"windowY\": 1048576, \"fullscreen\": true}")]
    [InlineData("{\"volume\": 0.5, \"somethingNewer\": [1, 2]}")]   // a later version's extra keys
    [InlineData("{\"renderScale\": 0.25}")]
    [InlineData("{\"renderScale\": 1}")]
    [InlineData("{\"softwareRenderer\": true}")]
    public void Values_at_the_edges_of_their_range_are_kept(string content)
    {
        File.WriteAllText(Path.Combine(_dir.FullName, SettingsStore.FileName), content);
        var store = Store();
        var s = store.Load();
        Assert.Empty(Warnings);
        Assert.NotEqual(new UserSettings().ToJson(), s.ToJson());
        Assert.Null(s.Problem());
    }

    // A window an older build let shrink further opens at the smallest one now, the rest of the file kept.
    [Theory]
    [InlineData(320, 200, 0.3f)]
    [InlineData(1280, 200, 0.6f)]
    public void A_window_below_the_smallest_size_grows_to_it(int width, int height, float volume)
    {
        File.WriteAllText(Path.Combine(_dir.FullName, SettingsStore.FileName),
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{{\"windowWidth\": {width}, \"windowHeight\": {height}, \"volume\": {volume}}}"));
        var s = Store().Load();
        Assert.Empty(Warnings);
        Assert.Equal((Math.Max(width, UserSettings.MinWidth), UserSettings.MinHeight), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(volume, s.Volume);
    }

    [Fact]
    public void The_first_save_makes_the_folder()
    {
        var store = new SettingsStore(Path.Combine(_dir.FullName, "config", "brewhouse"), _warnings);
        Assert.True(store.SaveIfChanged(new UserSettings { Muted = true }));
        Assert.True(new SettingsStore(store.Directory, _warnings).Load().Muted);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Saving_where_nothing_can_be_written_warns_once_and_carries_on()
    {
        var blocker = Path.Combine(_dir.FullName, "a-file");
        File.WriteAllText(blocker, "");
        var store = new SettingsStore(Path.Combine(blocker, "brewhouse"), _warnings);
        Assert.False(store.SaveIfChanged(new UserSettings { Volume = 0.2f }));
        Assert.StartsWith("warning: could not save the settings", Assert.Single(Warnings));
    }

    [Theory]
    [InlineData("/tmp/mine", "/xdg", "/home/u", "/tmp/mine")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/brewhouse")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.config/brewhouse")]   // a relative XDG path is ignored
    [InlineData(null, null, "/home/u", "/home/u/.config/brewhouse")]
    [InlineData("", "", "/home/u", "/home/u/.config/brewhouse")]
    public void The_folder_follows_the_override_then_xdg_then_home(string? own, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { [SettingsStore.DirectoryVariable] = own, ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, SettingsStore.UserDirectory(k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // the built-in player's runs leave the player's file alone
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void Only_a_run_a_person_plays_reads_and_writes_the_settings(bool autoplay, bool headless, bool uses)
    {
        var store = WindowHost.SettingsStoreFor(new RunOptions { Autoplay = autoplay, Headless = headless, MaxSeconds = 1 }, _warnings,
            k => k == SettingsStore.DirectoryVariable ? _dir.FullName : null);
        Assert.Equal(uses, store is not null);
        if (store is not null) Assert.Equal(_dir.FullName, store.Directory);
    }

    private static readonly MonitorArea Main = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Left = new(-1280, 200, 1280, 1024);

    [Theory]
    [InlineData(100, 80, 1280, 720, 100, 80, 1280, 720)]          // where it was
    [InlineData(-1000, 300, 1280, 720, -1000, 300, 1280, 720)]    // on the second screen
    [InlineData(5000, 300, 1280, 720, null, null, 1280, 720)]     // right of every screen: the system places it
    [InlineData(100, -500, 1280, 720, null, null, 1280, 720)]     // title bar above the top
    [InlineData(1900, 300, 1280, 720, null, null, 1280, 720)]     // only a sliver on screen
    [InlineData(-1270, 100, 1280, 720, null, null, 1280, 720)]    // above the left screen's top
    [InlineData(1850, 300, 1280, 720, 1850, 300, 1280, 720)]      // 70 px of its top still on screen
    [InlineData(0, 0, 4000, 3000, 0, 0, 1920, 1080)]              // larger than its screen: shrunk to fit
    [InlineData(-900, 300, 4000, 3000, -900, 300, 1280, 1024)]    // shrunk to the screen it is on
    public void A_remembered_window_lands_on_a_screen_at_a_size_that_fits(int x, int y, int w, int h, int? ex, int? ey, int ew, int eh)
    {
        var s = new UserSettings { WindowX = x, WindowY = y, WindowWidth = w, WindowHeight = h };
        Assert.Equal((ex, ey, ew, eh), WindowPlacement.Place(s, new[] { Main, Left }));
    }

    // A window asks for multisampled buffers unless its last run drew on a software rasteriser (which
    // draws single-sampled anyway); BREWHOUSE_MSAA overrides either way; no settings (a scripted run)
    // asks as a first run does.
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(null, false, true)]
    [InlineData(null, true, false)]
    [InlineData("", true, false)]
    [InlineData("1", true, true)]
    [InlineData("0", false, false)]
    [InlineData("0", null, false)]
    public void The_window_asks_for_multisampling_unless_the_last_one_drew_in_software(string? variable, bool? lastSoftware, bool asks)
    {
        var settings = lastSoftware is bool b ? new UserSettings { SoftwareRenderer = b } : null;
        Assert.Equal(asks, GameWindow.AsksForMultisampling(variable, settings));
    }
}
