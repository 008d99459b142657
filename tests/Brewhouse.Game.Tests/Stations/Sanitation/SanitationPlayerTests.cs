/*
 * Plays whole headless autoplay sessions at three frame times and watches the sanitation station
 * from outside. The loop runs frames until the controller leaves sanitation, noting the game time
 * at which each step is first seen. Once the session has finished, its trace, the pieces' flags
 * and the noted times are checked together.
 */
using Xunit.Abstractions;
using Step = Brewhouse.Game.Stations.Sanitation.SanitizationStation.Step;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

public class SanitationPlayerTests(ITestOutputHelper output)
{
    // The window runs at whatever rate the machine gives; the aim turns by drag times frame time.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Built_in_player_soaps_rinses_and_reaches_the_malt_station_through_the_pointer_alone(float frameTime)
    {
        var trace = new StringWriter();
        var session = new GameSession(new RunOptions { Headless = true, Autoplay = true, Trace = true, MaxSeconds = 120f, FrameTime = frameTime }, trace);
        session.Start();
        var station = session.Runtime.Scenes.FindActive<SanitizationStation>().Single();
        float? rinseAt = null, completeAt = null;
        // The session's own stop signal also ends the loop, so a player that gets stuck goes on to
        // the asserts below.
        while (!session.ShouldStop && GameController.Instance!.currentStation == GameController.Station.sanitation)
        {
            session.Frame(session.Options.FrameTime);
            float t = session.Runtime.Time.Time;
            // Read after the frame has run, so a time can be up to one frame late.
            if (rinseAt is null && station.currentStep == Step.rinsing) rinseAt = t;
            if (completeAt is null && station.currentStep == Step.complete) completeAt = t;
        }
        session.Frame(session.Options.FrameTime);
        output.WriteLine($"rinsing at {rinseAt:0.00} s, complete at {completeAt:0.00} s, hand-over at {session.Runtime.Time.Time:0.00} s");
        session.Finish(0);

        var lines = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.EndsWith(" station prepMalt"));
        Assert.Contains(lines, l => l.EndsWith(" progress 1"));
        Assert.All(station.equipmentToSanitize, p => Assert.True(p.isSoaped && p.isClean, p.Name));
        // Each stage takes real holding, not a single tap.
        Assert.True(rinseAt > 2f, $"soaping took {rinseAt} s");
        // A step that was never seen leaves its time null, and a comparison with null is false, so
        // a missed stage fails here.
        Assert.True(completeAt - rinseAt > 2f, $"rinsing took {completeAt - rinseAt} s");
    }
}
