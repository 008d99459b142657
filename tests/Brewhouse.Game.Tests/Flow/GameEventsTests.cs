using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Flow;

public class GameEventsTests
{
    // The static events subscribe to the running game's own events: a game raising them never
    // reaches the observers of another game in the process.
    [Fact]
    public void Observers_hear_only_the_game_they_subscribed_in()
    {
        var a = new HeadlessHost();
        var heardA = new List<string>();
        GameEvents.ProgressStepped += () => heardA.Add("progress");
        GameEvents.GameOver += () => heardA.Add("gameover");
        var b = new HeadlessHost(); // b is current from here
        var heardB = new List<string>();
        GameEvents.Retried += () => heardB.Add("retry");
        GameEvents.ProgressStepped += () => heardB.Add("progress");

        GameEvents.RaiseProgress(b.Runtime);
        GameEvents.RaiseGameOver(b.Runtime);
        GameEvents.RaiseRetry(a.Runtime);
        Assert.Empty(heardA);
        Assert.Equal(new[] { "progress" }, heardB);

        GameEvents.RaiseProgress(a.Runtime);
        GameEvents.RaiseGameOver(a.Runtime);
        Assert.Equal(new[] { "progress", "gameover" }, heardA);
        Assert.Same(GameEvents.Of(a.Runtime), GameEvents.Of(a.Runtime));
        Assert.NotSame(GameEvents.Of(a.Runtime), GameEvents.Of(b.Runtime));
    }
}
