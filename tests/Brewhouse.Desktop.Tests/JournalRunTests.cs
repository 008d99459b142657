/*
 * Checks which runs keep a journal, and that scripted runs writing to the same file add to it. The
 * first test only asks WindowHost.JournalFor for a path; the second plays two sessions in turn and
 * reads the file back.
 */
namespace Brewhouse.Desktop.Tests;

public sealed class JournalRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so each has its own directory, removed by
    /// Dispose.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("brew-run-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Theory]
    [InlineData(false, false, null, "/data/journal.json")]   // a person's run keeps the user's journal
    [InlineData(true, false, null, null)]                    // the built-in player's runs keep none
    [InlineData(false, true, null, null)]
    [InlineData(true, true, "mine.json", "mine.json")]       // unless one is named
    [InlineData(false, false, "mine.json", "mine.json")]
    public void Only_a_persons_run_or_a_named_file_keeps_a_journal(bool autoplay, bool headless, string? named, string? expected)
    {
        var options = new RunOptions { Autoplay = autoplay, Headless = headless, JournalPath = named, MaxSeconds = 1 };
        // The lookup is passed in, so the real environment plays no part.
        Assert.Equal(expected, WindowHost.JournalFor(options, k => k == "BREWHOUSE_DATA_DIR" ? "/data" : null));
    }

    [Fact]
    public void A_scripted_run_given_a_journal_adds_its_brew_and_neither_the_first_nor_an_equal_second_is_a_new_best()
    {
        var path = Path.Combine(_dir.FullName, "journal.json");
        var options = new RunOptions { Headless = true, Autoplay = true, StartAt = GameController.Station.pourDrink, JournalPath = path };
        bool[] newBest = new bool[2];
        for (int run = 0; run < 2; run++)
        {
            // A new session each time, so a count of 2 can only come from what the first run
            // saved.
            var session = new GameSession(options, TextWriter.Null, TextWriter.Null);
            session.Start();
            while (!session.ShouldStop) session.Frame(1f / 60f);
            newBest[run] = KitchenScene.LastBuilt!.Brew.IsNewBest;
            Assert.Equal(run + 1, session.Journal!.Brewed);
            Assert.Equal(session.LastReport!.Name, session.Journal.Brews[^1].Name);
        }
        Assert.Equal(new[] { false, false }, newBest);
        // Reopened from disk to check the saved file, not the session's copy.
        Assert.Equal(2, BrewJournal.Open(path, _ => { }).Brews.Count);
    }
}
