/*
 * Drives a whole GameSession opened on its start screen and checks how the screen moves, what it
 * holds back and how a run begins from it. Open starts the session without running a frame; Frames
 * and Click then advance it by 1/60 s at a time. Making a choice builds a new kitchen, and
 * KitchenScene.LastBuilt then points to that one, so a test that compares the two must take the
 * menu's kitchen before it chooses.
 */
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Flow;

public class StartScreenTests
{
    /// <summary>
    /// Trace is on so that station entries reach the writer; without it, finding none there would
    /// prove nothing.
    /// </summary>
    private static (GameSession Session, StringWriter Output) Open()
    {
        var output = new StringWriter();
        var session = new GameSession(new RunOptions { StartScreen = true, Trace = true }, output);
        session.Start();
        return (session, output);
    }

    private static void Frames(GameSession s, int n)
    {
        for (int i = 0; i < n; i++) s.Frame(1f / 60f);
    }

    /// <summary>
    /// Press and release get a frame each, so the button sees the pointer go down and come up in
    /// turn.
    /// </summary>
    private static void Click(GameSession s, Button button)
    {
        var at = AutoPlayer.CentreOf(button.Find<UiElement>()!);
        s.Runtime.Pointer.Press(at);
        s.Frame(1f / 60f);
        s.Runtime.Pointer.Release(at);
        s.Frame(1f / 60f);
    }

    // Never a still picture, but a gentle one: the camera sways a little, the badge floats.
    [Fact]
    public void The_start_screen_moves_gently()
    {
        var (s, _) = Open();
        var k = KitchenScene.LastBuilt!;
        s.Frame(1f / 60f);
        var camera = k.MainCamera.Transform.Position;
        var badge = k.StartScreen!.Find<StartScreenDrift>()!.badge;
        var badgeAt = badge.AnchoredPosition;
        // Keeps the largest distance over the 240 frames (4 s) rather than the last one, since a
        // sway may be back near its start by then.
        float furthest = 0f;
        for (int i = 0; i < 240; i++)
        {
            s.Frame(1f / 60f);
            furthest = MathF.Max(furthest, System.Numerics.Vector3.Distance(camera, k.MainCamera.Transform.Position));
        }
        Assert.InRange(furthest, 0.02f, 0.3f);
        Assert.NotEqual(badgeAt, badge.AnchoredPosition);
        // The range includes 0, so the line above is what proves that the badge moved; this one
        // limits how far.
        Assert.InRange(System.Numerics.Vector2.Distance(badgeAt, badge.AnchoredPosition), 0f, 10f);
    }

    [Fact]
    public void Behind_the_start_screen_no_station_runs_and_the_run_has_not_begun()
    {
        var (s, output) = Open();
        var k = KitchenScene.LastBuilt!;
        Assert.True(k.StartScreen!.IsShowing);
        // A press on the kitchen behind the card reaches no station.
        s.Runtime.Pointer.Press(new System.Numerics.Vector2(60f, 60f));
        // Holding the press for two seconds gives a station time to react, if one were running.
        Frames(s, 120);
        s.Runtime.Pointer.Release(new System.Numerics.Vector2(60f, 60f));
        Frames(s, 2);
        Assert.Equal(GameController.Station.alcoholCheck, k.Controller.currentStation);
        Assert.Empty(s.Stations);
        Assert.Equal(0, s.ProgressSteps);
        Assert.DoesNotContain(" station ", output.ToString());
    }

    [Theory]
    [InlineData(GameController.Station.brewingContainer, 1)]
    [InlineData(GameController.Station.fermentation, 0)]
    [InlineData(GameController.Station.stove, 0)]
    public void A_station_button_starts_the_run_there_in_a_fresh_kitchen(GameController.Station station, int progressAtStart)
    {
        var (s, _) = Open();
        var menu = KitchenScene.LastBuilt!;
        Click(s, menu.StartStationButtons[station]);
        Frames(s, 2);

        var k = KitchenScene.LastBuilt!;
        Assert.NotSame(menu, k);
        Assert.Null(k.StartScreen);
        Assert.Equal(new[] { station }, s.Stations);
        Assert.Equal(progressAtStart, s.ProgressSteps);
        // The old screen is gone, not merely covered by the new kitchen.
        Assert.False(menu.StartScreen!.IsLive());
    }

    [Fact]
    public void New_brew_and_enter_start_from_sanitation_once_and_a_retry_comes_back_without_the_screen()
    {
        var (s, output) = Open();
        var menu = KitchenScene.LastBuilt!;
        Assert.True(s.ConfirmStartScreen());
        // No frame runs between the two calls, so the choice counts from the call itself, not from
        // when the new kitchen is up.
        Assert.False(s.ConfirmStartScreen()); // the choice is made: a second Enter does nothing
        Frames(s, 2);
        Assert.Equal(new[] { GameController.Station.sanitation }, s.Stations);
        Assert.False(s.ConfirmStartScreen());

        var k = KitchenScene.LastBuilt!;
        Assert.NotSame(menu, k);
        k.GameOver.Retry();
        Frames(s, 2);
        Assert.Null(KitchenScene.LastBuilt!.StartScreen);
        // The session's list of stations carries on across the retry, so sanitation stands in it
        // twice.
        Assert.Equal(new[] { GameController.Station.sanitation, GameController.Station.sanitation }, s.Stations);
        // First throws when no line matches, so this also checks that a station entry was traced.
        Assert.StartsWith("t=", output.ToString().Split('\n').First(l => l.Contains(" station ")));

        // The main button does the same as Enter.
        var (s2, _) = Open();
        // LastBuilt is read after the second Open, so this button belongs to the new session's
        // screen.
        Click(s2, KitchenScene.LastBuilt!.StartButton!);
        Frames(s2, 2);
        Assert.Equal(new[] { GameController.Station.sanitation }, s2.Stations);
    }
}
