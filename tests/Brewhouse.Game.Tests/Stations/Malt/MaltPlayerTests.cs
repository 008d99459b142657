/*
 * Runs the malt station from start to hand-over in a headless session where the built-in player
 * supplies the input, so no test here sends a pointer event. Each test starts a session at
 * prepMalt, finds the one active station, then calls Frame in a loop and reads the station's state
 * between frames. The first test checks the whole run at three frame rates; the second stops at
 * the pick and compares seeds.
 */
using Xunit.Abstractions;

namespace Brewhouse.Game.Tests.Stations.Malt;

public class MaltPlayerTests(ITestOutputHelper output)
{
    // The window runs at whatever rate the machine gives: the drag and the waits must hold at any rate.
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(1f / 144f, 3)]
    public void Built_in_player_picks_pours_and_closes_the_sack_through_the_pointer_alone(float frameTime, int seed)
    {
        var trace = new StringWriter();
        var session = new GameSession(new RunOptions { Headless = true, Autoplay = true, Trace = true, MaxSeconds = 40f, FrameTime = frameTime, StartAt = GameController.Station.prepMalt, Seed = seed }, trace);
        session.Start();
        var station = session.Runtime.Scenes.FindActive<MaltPreperationStation>().Single();
        var stove = GameController.Instance!.stoveStation!;
        float? closedAt = null, pickedAt = null, firstDropAt = null, lastDropAt = null;
        int dropped = 0;
        float lever = 0f;
        // Leaving prepMalt ends the loop, and so does the session's own stop, so a stuck player
        // cannot hang the test.
        while (!session.ShouldStop && GameController.Instance!.currentStation == GameController.Station.prepMalt)
        {
            session.Frame(frameTime);
            float t = session.Runtime.Time.Time;
            if (pickedAt is null && station.SelectedTower is not null) pickedAt = t;
            // Compares with the count from earlier frames, so it must run before dropped is
            // raised. The first increase sets firstDropAt for good, while each later one moves
            // lastDropAt.
            if (station.DroppedCount > dropped) { firstDropAt ??= t; lastDropAt = t; }
            dropped = Math.Max(dropped, station.DroppedCount);
            lever = Math.Max(lever, station.AnimState);
            if (closedAt is null && station.sackClosed.Active) closedAt = session.Runtime.Time.Time;
        }
        output.WriteLine($"picked {station.SelectedTower?.Name} at {pickedAt:0.00} s, {dropped} pieces from {firstDropAt:0.00} to {lastDropAt:0.00} s, lever {lever:0.00}, closed at {closedAt:0.00} s, hand-over at {session.Runtime.Time.Time:0.00} s");
        session.Finish(0);

        // Tells the two ways out of the loop apart: a session that stopped while still at prepMalt
        // fails here.
        Assert.Equal(GameController.Station.stove, GameController.Instance!.currentStation);
        Assert.True(stove.IsStoving);
        Assert.NotNull(station.SelectedTower);
        // A real pull: most of the malt went into the sack, not a token grain.
        Assert.True(dropped >= station.maltCount / 2, $"only {dropped} pieces poured");
        Assert.NotNull(closedAt);
        // TrimEnd drops the carriage return that splitting on '\n' leaves where lines end in
        // "\r\n".
        Assert.Contains(trace.ToString().Split('\n'), l => l.TrimEnd().EndsWith(" progress 1"));
    }

    [Fact]
    public void Different_seeds_pick_different_towers()
    {
        var picked = new HashSet<string>();
        // Stops at the second distinct name; six seeds that all agree leave one entry and fail the
        // final assertion.
        for (int seed = 1; seed <= 6 && picked.Count < 2; seed++)
        {
            var session = new GameSession(new RunOptions { Headless = true, Autoplay = true, MaxSeconds = 8f, StartAt = GameController.Station.prepMalt, Seed = seed }, TextWriter.Null);
            session.Start();
            var station = session.Runtime.Scenes.FindActive<MaltPreperationStation>().Single();
            while (!session.ShouldStop && station.SelectedTower is null) session.Frame(1f / 60f);
            picked.Add(station.SelectedTower!.Name);
            session.Finish(0);
        }
        Assert.True(picked.Count >= 2, "every seed picked " + string.Join(", ", picked));
    }
}
