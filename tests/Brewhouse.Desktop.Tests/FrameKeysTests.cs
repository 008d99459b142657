using Raylib_cs;

namespace Brewhouse.Desktop.Tests;

public class FrameKeysTests
{
    private static KeyboardKey[] Keys(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyboardKey>).ToArray();

    // queued: this frame's presses in order (a tap already up again by the frame is only there);
    // down: keys held now; edge: keys raylib saw go down between the frames (a full queue's leftovers).
    [Theory]
    [InlineData("Enter", "", "", true, false)]
    [InlineData("KpEnter", "", "", true, false)]
    [InlineData("", "", "Enter", true, false)]
    [InlineData("LeftAlt Enter", "", "", false, true)]      // Alt+Enter tapped together: fullscreen, not the start screen
    [InlineData("Enter", "RightAlt", "", false, true)]
    [InlineData("RightAlt KpEnter", "", "", false, true)]
    [InlineData("Enter LeftAlt", "", "", true, false)]      // Alt came after the Enter
    [InlineData("M Space", "Enter", "", false, false)]      // held from before: no new press
    [InlineData("", "", "", false, false)]
    public void Every_press_of_a_frame_counts_however_short(string queued, string down, string edge, bool enter, bool altEnter)
    {
        var held = Keys(down);
        var edges = Keys(edge);
        var keys = new FrameKeys(k => held.Contains(k), k => edges.Contains(k));
        keys.Set(Keys(queued));
        Assert.Equal(enter, WindowHost.EnterPressed(keys));
        Assert.Equal(altEnter, WindowInput.AltEnter(keys));
        foreach (var k in Keys(queued)) Assert.True(keys.Pressed(k));
    }

    // A key by its place on a US keyboard, or the character the player's layout typed: once a frame.
    [Theory]
    [InlineData("M", "", true, 0)]
    [InlineData("Semicolon", "m", true, 0)]          // M where a French layout has it
    [InlineData("M", "m", true, 0)]                  // one press, seen both ways: one toggle
    [InlineData("RightBracket", "+", false, 1)]      // "+" where a German layout has it
    [InlineData("Equal", "=", false, 1)]
    [InlineData("KpAdd", "+", false, 1)]
    [InlineData("Slash", "-", false, -1)]
    [InlineData("Minus", "", false, -1)]
    [InlineData("A", "a", false, 0)]
    public void A_quick_sound_key_changes_the_level_once_a_frame(string key, string typed, bool muted, int steps)
    {
        var keys = new FrameKeys(_ => false, _ => false);
        var levels = new Engine.AudioLevels { Volume = 0.5f };
        keys.Set(Keys(key), typed);
        AudioKeys.Handle(levels, keys);
        Assert.Equal(muted, levels.Muted);
        Assert.Equal(0.5f + 0.1f * steps, levels.Volume, 3);
        keys.Set(Keys(""));
        AudioKeys.Handle(levels, keys);
        Assert.Equal(muted, levels.Muted);   // the next frame has no press of its own
    }
}
