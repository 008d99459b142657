using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Flow;

/// <summary>The start and end screens played with the keys alone.</summary>
public class KeyFocusTests
{
    // Keys as typed: "Tab", "Shift+Tab", "Down", "Enter"... one frame each.
    private static void Type(Runtime rt, Action frame, string keys)
    {
        foreach (var word in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool shift = word.StartsWith("Shift+", StringComparison.Ordinal);
            rt.Keys.Press(Enum.Parse<Key>(shift ? word[6..] : word), shift);
            frame();
        }
    }

    [Theory]
    [InlineData("Enter", GameController.Station.sanitation)]
    [InlineData("Space", GameController.Station.sanitation)]
    [InlineData("Tab Enter", GameController.Station.prepMalt)]
    [InlineData("Tab Tab Tab Space", GameController.Station.brewingContainer)]
    [InlineData("Shift+Tab Enter", GameController.Station.pourDrink)]
    [InlineData("Tab Tab Tab Tab Tab Tab Tab Enter", GameController.Station.sanitation)] // round to New brew again
    [InlineData("Down Enter", GameController.Station.stove)]                            // the chip under the button
    [InlineData("Down Left Enter", GameController.Station.prepMalt)]
    [InlineData("Down Down Right Enter", GameController.Station.pourDrink)]
    [InlineData("Down Down Up Up Enter", GameController.Station.sanitation)]
    [InlineData("Left Up Enter", GameController.Station.sanitation)]                     // no button that way: the focus stays
    public void The_start_screen_s_buttons_are_reached_and_pressed_by_the_keys(string keys, GameController.Station expected)
    {
        var session = new GameSession(new RunOptions { StartScreen = true }, new StringWriter());
        session.Start();
        session.Frame(1f / 60f);
        var menu = KitchenScene.LastBuilt!;
        Type(session.Runtime, () => session.Frame(1f / 60f), keys);
        session.Frame(1f / 60f);
        Assert.NotSame(menu, KitchenScene.LastBuilt);
        Assert.Equal(new[] { expected }, session.Stations);
    }

    [Theory]
    [InlineData("Enter", true, false)]
    [InlineData("Space", true, false)]
    [InlineData("Right Enter", false, true)]
    [InlineData("Tab Space", false, true)]
    [InlineData("Tab Tab Enter", true, false)]
    [InlineData("Right Left Enter", true, false)]
    [InlineData("Down Up", false, false)]   // nothing below or above: nothing pressed
    public void The_end_screen_s_retry_and_quit_take_the_keys(string keys, bool retried, bool quit)
    {
        var (h, k) = KitchenFixture.Load();
        h.Step();
        k.Controller.EndGame();
        h.Step();
        int loads = h.Runtime.Scenes.LoadCount;
        Assert.True(k.RetryButton.IsFocused);
        Type(h.Runtime, () => h.Step(), keys);
        Assert.Equal(retried, h.Runtime.Scenes.LoadCount > loads);
        Assert.Equal(quit, h.Runtime.QuitRequested);
    }

    // A pointer resting on a station's chip as the screen opens leaves Enter to the way forward.
    [Fact]
    public void A_pointer_resting_on_a_chip_as_the_start_screen_opens_does_not_take_the_focus()
    {
        var session = new GameSession(new RunOptions { StartScreen = true }, new StringWriter());
        session.Start();
        var chip = KitchenScene.LastBuilt!.StartStationButtons[GameController.Station.stove].Find<UiElement>()!.ScreenRect.Center;
        // Where the window's pointer already is when the screen shows its first frame.
        session.Runtime.Pointer.Move(chip);
        session.Frame(1f / 60f);
        session.Frame(1f / 60f);
        Assert.True(KitchenScene.LastBuilt!.StartStationButtons[GameController.Station.stove].IsHovered);
        Type(session.Runtime, () => session.Frame(1f / 60f), "Enter");
        session.Frame(1f / 60f);
        Assert.Equal(new[] { GameController.Station.sanitation }, session.Stations);
    }

    // The pointer on a button takes the focus there, so the keys carry on from it; the button lights.
    [Fact]
    public void The_focus_follows_the_pointer_onto_a_button()
    {
        var (h, k) = KitchenFixture.Load();
        h.Step();
        k.Controller.EndGame();
        h.Step();
        var quit = k.QuitButton.Object.Find<UiElement>()!.ScreenRect.Center;
        h.Runtime.Pointer.Move(quit);
        h.Step();
        Assert.True(k.QuitButton.IsHovered);
        Assert.True(k.QuitButton.IsFocused);
        Assert.False(k.RetryButton.IsFocused);
        Type(h.Runtime, () => h.Step(), "Enter");
        Assert.True(h.Runtime.QuitRequested);
    }
}
