/*
 * Checks the brew journal mostly by adding brews and opening the file again, so that the results
 * come from disk and not from the instance that took them. The test framework makes a new instance
 * for each case, which gives each its own temporary folder and its own list of warnings. Open
 * passes that list's Add as the warning callback, so a test can count warnings across several
 * openings.
 */
namespace Brewhouse.Game.Tests.Brew;

public sealed class BrewJournalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brew-journal-").FullName;
    private readonly List<string> _warnings = new();

    /// <summary>
    /// Runs after each case, passed or failed, and takes along whatever the journal wrote beside
    /// its file.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, BrewJournal.FileName);

    private BrewJournal Open(string? path = null) => BrewJournal.Open(path ?? FilePath, _warnings.Add);

    private static BrewEntry Entry(int rating, string name = "Amber ale, 5.2 %") => new()
    {
        Date = "2026-12-25T21:00:00Z", Name = name, Color = "#b86321", Strength = 5.2f, Rating = rating,
        Stages = new() { ["sanitation"] = 15.2f, ["prepMalt"] = 8.4f },
    };

    [Fact]
    public void A_brew_written_is_read_back_with_its_date_name_colour_strength_rating_and_stages()
    {
        // Sanitation is listed twice, with the stove in between, so the entry has to add up visits
        // to one station: 15.25 + 1 = 16.25 under a single key.
        var report = BrewReport.From(new BrewMeasures
        {
            StageSeconds = new[] { (GameController.Station.sanitation, 15.25f), (GameController.Station.stove, 7f), (GameController.Station.sanitation, 1f) },
            GrainsByMalt = new[] { 0, 0, Beer.FullSack },
        });
        Assert.True(Open().Add(BrewEntry.Of(report, new DateTime(2026, 12, 25, 21, 30, 5, DateTimeKind.Utc))));

        var back = Open();
        var e = Assert.Single(back.Brews);
        Assert.Equal(("2026-12-25T21:30:05Z", "Brown ale, 5.2 %", Beer.Hex(report.Color), 5.2f, report.Rating), (e.Date, e.Name, e.Color, e.Strength, e.Rating));
        Assert.Equal(new Dictionary<string, float> { ["sanitation"] = 16.25f, ["stove"] = 7f }, e.Stages);
        Assert.Equal(1, back.Brewed);
        Assert.Empty(_warnings);
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_dir)); // no temporary file left
    }

    [Fact]
    public void Only_the_last_hundred_brews_are_kept_but_all_are_counted_and_the_best_is_the_first_to_the_top_rating()
    {
        var j = Open();
        // Of 130 brews the last 100 stay, numbers 30 to 129. Brews 40 and 120 share the top
        // rating, and the earlier one must win the tie.
        for (int i = 0; i < 130; i++) j.Add(Entry(i == 40 || i == 120 ? 5 : 3, $"Brew {i}"));

        var back = Open();
        Assert.Equal(BrewJournal.Keep, back.Brews.Count);
        Assert.Equal(("Brew 30", "Brew 129"), (back.Brews[0].Name, back.Brews[^1].Name));
        Assert.Equal(130, back.Brewed);
        Assert.Equal("Brew 40", back.Best!.Name);
    }

    /// <summary>
    /// The cases are broken JSON, valid JSON that is no object, a null among the brews, and a
    /// number where the list belongs; parsing alone would catch only the first.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"brews\": [null]}")]
    [InlineData("{\"brews\": 7}")]
    public void A_damaged_file_is_kept_aside_and_the_journal_starts_afresh_with_one_warning(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        var j = Open();
        Assert.Empty(j.Brews);
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".damaged"));
        Assert.Contains("damaged", Assert.Single(_warnings));

        j.Add(Entry(4));
        j.Add(Entry(5));
        // Opening again reads the fresh file, and the warning list still holds one entry, so
        // neither the two writes nor this reading warned again.
        Assert.Equal(2, Open().Brews.Count);
        Assert.Single(_warnings);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_warns_once_and_the_brews_stay_for_the_run()
    {
        // A file where the folder should be stops anyone, root included.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        var j = Open(Path.Combine(blocker, "brewhouse", BrewJournal.FileName));

        // False reports the failed write, yet the entry stays in memory, so Brews and Best go on
        // working. The second failure adds no second warning.
        Assert.False(j.Add(Entry(4)));
        Assert.False(j.Add(Entry(5)));
        Assert.Equal(2, j.Brews.Count);
        Assert.Equal(5, j.Best!.Rating);
        Assert.Contains("cannot write", Assert.Single(_warnings));
    }

    /// <summary>
    /// No brews give null rather than a line about zero, one brew takes the singular, and of two
    /// brews rated 5 the earlier is named.
    /// </summary>
    [Theory]
    [InlineData(new int[0], null)]
    [InlineData(new[] { 3 }, "1 brew so far. Best: Brew 0, rated 3 of 5")]
    [InlineData(new[] { 3, 5, 4, 5 }, "4 brews so far. Best: Brew 1, rated 5 of 5")]
    public void The_start_screen_tells_the_brews_so_far_and_the_best(int[] ratings, string? line)
    {
        var j = Open();
        for (int i = 0; i < ratings.Length; i++) j.Add(Entry(ratings[i], $"Brew {i}"));
        // With no ratings nothing was ever added, so this also opens a journal whose file does not
        // exist.
        Assert.Equal(line, Open().StartLine);
    }

    /// <summary>
    /// The named folder holds the file directly, while the other two get a brewhouse folder. An
    /// empty value counts as unset, and a relative XDG path is passed over in favour of the home
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("/data/mine", "/xdg", "/home/ann", "/data/mine/journal.json")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/brewhouse/journal.json")]
    [InlineData("", "", "/home/ann", "/home/ann/.local/share/brewhouse/journal.json")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/brewhouse/journal.json")]
    public void The_journal_lives_in_the_named_folder_else_the_users_data_folder(string? dataDir, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["BREWHOUSE_DATA_DIR"] = dataDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The lookup is handed in as a function, so the cases need not change the real environment
        // of the test process.
        Assert.Equal(expected, BrewJournal.DefaultPath(name => env.GetValueOrDefault(name)));
    }
}
