namespace Brewhouse.Desktop.Tests;

public class ButtonEdgesTests
{
    private static bool[]? Edges(string s) => s == "-" ? null : s.Select(c => c == 'P').ToArray();
    private static string Text(IEnumerable<bool> edges) => string.Concat(edges.Select(e => e ? 'P' : 'R'));

    // down: the pointer's state before the frame; raw: the X server's presses (P) and releases (R) in
    // order ("-": none read at all); pressed, released: raylib's comparison of two frames.
    [Theory]
    [InlineData(false, "PR", false, false, true, false, "PR")]   // a click inside one frame is a tap
    [InlineData(true, "RP", false, false, true, false, "RP")]    // up and down again inside one frame: both edges
    [InlineData(false, "PRPR", false, false, true, false, "PRPR")]
    [InlineData(false, "P", false, false, false, false, "")]     // a click on another window
    [InlineData(true, "R", false, false, false, false, "R")]     // a drag that ends off the window still ends
    [InlineData(false, "PR", false, false, true, true, "")]      // paused: no new presses...
    [InlineData(true, "R", false, false, true, true, "R")]       // ...but a drag begun before still ends
    [InlineData(false, "-", true, false, true, false, "P")]      // no raw events: raylib's edges
    [InlineData(true, "-", false, true, true, false, "R")]
    [InlineData(false, "", true, false, true, false, "P")]       // raylib a frame ahead of the raw events
    [InlineData(true, "P", false, false, true, false, "")]       // the raw press that lagged behind it
    [InlineData(false, "R", false, false, true, false, "")]      // a release without a press
    public void Every_edge_reaches_the_pointer_once_and_in_order(bool down, string raw, bool pressed, bool released, bool onWindow, bool paused, string fed)
    {
        var button = new ButtonEdges();
        if (down) button.Next(null, pressed: true, released: false, onWindow: true, paused: false);
        Assert.Equal(fed, Text(button.Next(Edges(raw), pressed, released, onWindow, paused)));
        Assert.Equal(fed.Length > 0 ? fed[^1] == 'P' : down, button.Down);
    }
}
