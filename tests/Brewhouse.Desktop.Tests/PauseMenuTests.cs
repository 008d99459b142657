/*
 * Tests the pause overlay without a window, by handing PauseMenu made-up input and a window size.
 * The choice tests turn a short script into one PauseInput per step, two for a click, and stop at
 * the first choice made. The layout test checks that drawing positions and hit testing agree at
 * several window sizes.
 */
using System.Numerics;

namespace Brewhouse.Desktop.Tests;

public class PauseMenuTests
{
    private const int W = 1280, H = 720;

    /// <summary>
    /// Takes the position from the menu's own layout, so the tests follow the buttons if they move.
    /// </summary>
    private static Vector2 Centre(int button)
    {
        var (x, y, w, h) = PauseMenu.Layout(W, H)[button];
        return new Vector2(x + w / 2, y + h / 2);
    }

    /// <summary>
    /// A point near the window's corner, off both buttons.
    /// </summary>
    private static readonly Vector2 Away = new(5, 5);

    [Theory]
    [InlineData("esc", PauseChoice.Resume)]
    [InlineData("q", PauseChoice.Quit)]
    [InlineData("enter", PauseChoice.Resume)]          // Resume has the focus when the overlay opens
    [InlineData("next enter", PauseChoice.Quit)]
    [InlineData("next next enter", PauseChoice.Resume)]
    [InlineData("previous enter", PauseChoice.Quit)]
    [InlineData("click0", PauseChoice.Resume)]
    [InlineData("click1", PauseChoice.Quit)]
    [InlineData("press1 release0", PauseChoice.None)]   // let go on the other button: nothing
    [InlineData("press1 releaseAway", PauseChoice.None)]
    [InlineData("pressAway release1", PauseChoice.None)] // a release alone is no click
    [InlineData("hover1 enter", PauseChoice.Quit)]      // the mouse moves the focus too
    [InlineData("hover0 next enter", PauseChoice.Quit)] // and the keys still move it while the mouse rests
    public void Keys_and_mouse_choose_resume_or_quit(string script, PauseChoice expected)
    {
        var menu = new PauseMenu();
        menu.Open();
        var last = PauseChoice.None;
        // Kept from step to step, as a real mouse stays where it was: in "hover0 next enter" it
        // still rests on Resume while Next moves the focus to Quit.
        var mouse = Away;
        foreach (var step in script.Split(' '))
        {
            var input = step switch
            {
                "esc" => new PauseInput(mouse, false, false, Escape: true),
                "q" => new PauseInput(mouse, false, false, QuitKey: true),
                "enter" => new PauseInput(mouse, false, false, Confirm: true),
                "next" => new PauseInput(mouse, false, false, Next: true),
                "previous" => new PauseInput(mouse, false, false, Previous: true),
                _ => default(PauseInput?),
            };
            // Null means the step is no key but a mouse step, whose name ends in a button's digit
            // or in "Away".
            if (input is null)
            {
                // Subtracting '0' turns the last character into an index, so "press1" gives button
                // 1.
                var where = step.EndsWith("Away") ? Away : Centre(step[^1] - '0');
                mouse = where;
                if (step.StartsWith("click"))
                {
                    // A click takes two updates: the press is sent here, the release by the shared
                    // call below.
                    last = menu.Update(new PauseInput(where, true, false), W, H);
                    if (last != PauseChoice.None) break;
                    input = new PauseInput(where, false, true);
                }
                else if (step.StartsWith("press")) input = new PauseInput(where, true, false);
                else if (step.StartsWith("release")) input = new PauseInput(where, false, true);
                else input = new PauseInput(where, false, false);
            }
            last = menu.Update(input.Value, W, H);
            // Stops here because a later step would overwrite the choice.
            if (last != PauseChoice.None) break;
        }
        Assert.Equal(expected, last);
    }

    [Fact]
    public void The_focus_moves_between_the_two_buttons_and_opening_puts_it_back_on_resume()
    {
        var menu = new PauseMenu();
        menu.Open();
        // With two buttons Previous wraps round: from 0 to 1, then back to 0, and Next goes to 1
        // again. The focus is thus on Quit when the menu is reopened.
        foreach (var (input, focus) in new[] { (new PauseInput(Away, false, false, Previous: true), 1), (new PauseInput(Away, false, false, Previous: true), 0),
                     (new PauseInput(Away, false, false, Next: true), 1) })
        {
            Assert.Equal(PauseChoice.None, menu.Update(input, W, H));
            Assert.Equal(focus, menu.Focused);
        }
        menu.Open();
        Assert.Equal(0, menu.Focused);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(320, 200)]
    [InlineData(3840, 2160)]
    [InlineData(540, 960)]
    [InlineData(1024, 400)]
    public void The_buttons_stay_inside_the_window_side_by_side_at_any_size(int w, int h)
    {
        var rects = PauseMenu.Layout(w, h);
        var card = PauseMenu.Card(w, h);
        // A card wider than the window would make the upper limit negative, so this checks the
        // size as well as the position.
        Assert.InRange(card.X, 0, w - card.W);
        Assert.InRange(card.Y, 0, h - card.H);
        foreach (var (x, y, bw, bh) in rects)
        {
            Assert.InRange(x, 0, w - bw);
            Assert.InRange(y, 0, h - bh);
            // On the card, below its title and hint (the top third).
            Assert.InRange(x, card.X, card.X + card.W - bw);
            Assert.InRange(y, card.Y + card.H / 3f, card.Y + card.H - bh);
        }
        Assert.True(rects[0].X + rects[0].W < rects[1].X);
        // One pixel inside the first button's corner must hit it, while the middle of the window
        // falls in the gap between the two and gives -1.
        Assert.Equal(0, PauseMenu.ButtonAt(new Vector2(rects[0].X + 1, rects[0].Y + 1), w, h));
        Assert.Equal(-1, PauseMenu.ButtonAt(new Vector2(w / 2f, rects[0].Y + 1), w, h));
    }
}
