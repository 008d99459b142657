using System.Numerics;

namespace Brewhouse.Desktop;

/// <summary>What the player chose on the pause overlay this frame.</summary>
public enum PauseChoice { None, Resume, Quit }

/// <summary>One frame of the keys and the mouse as the pause overlay reads them (mouse in window pixels, top-left).</summary>
internal readonly record struct PauseInput(
    Vector2 Mouse, bool MousePressed, bool MouseReleased,
    bool Escape = false, bool Confirm = false, bool Previous = false, bool Next = false, bool QuitKey = false);

/// <summary>
/// The pause overlay's card: its title, and its two pill buttons, Resume and Quit, side by side under it. Mouse: a press and
/// a release on the same button choose it, as on the game's own buttons. Keys: Esc resumes, Q quits,
/// the arrow keys or Tab move the focus and Enter or Space choose the focused button. Pure logic, so
/// that it is tested without a window; <see cref="GameWindow"/> feeds it and draws it.
/// </summary>
internal sealed class PauseMenu
{
    public static readonly string[] Labels = { "Resume", "Quit" };

    private int _pressed = -1;

    /// <summary>The button Enter chooses (0 Resume, 1 Quit); Resume whenever the overlay opens.</summary>
    public int Focused { get; private set; }

    /// <summary>The button under the mouse, or −1.</summary>
    public int Hovered { get; private set; } = -1;

    /// <summary>The button held down by the mouse right now, or −1 (drawn a shade darker).</summary>
    public int Pressed => _pressed;

    public void Open()
    {
        Focused = 0;
        _pressed = -1;
        Hovered = -1;
    }

    /// <summary>
    /// Pixels per unit of the overlay's card, which is laid out like the game's own cards (1280x720
    /// units): the game's scale with its floor (text about 14 px and more), but never more than the
    /// window holds.
    /// </summary>
    public static float Scale(int width, int height) =>
        Math.Min(Math.Max(Math.Min(width / 1280f, height / 720f), 0.7f), Math.Min(width / 560f, height / 330f));

    /// <summary>The overlay's own card in the middle of the window (pixels, top-left origin): x, y, width, height.</summary>
    public static (float X, float Y, float W, float H) Card(int width, int height)
    {
        float s = Scale(width, height);
        float w = 520f * s, h = 300f * s;
        return (width * 0.5f - w * 0.5f, height * 0.5f - h * 0.5f, w, h);
    }

    /// <summary>Where the buttons stand in a window of the given size (pixels, top-left origin): x, y, width, height.</summary>
    public static (float X, float Y, float W, float H)[] Layout(int width, int height)
    {
        float s = Scale(width, height);
        var card = Card(width, height);
        float w = 200f * s, h = 76f * s, gap = 30f * s;
        float y = card.Y + card.H - 36f * s - h;
        float x0 = width * 0.5f - gap * 0.5f - w;
        return new[] { (x0, y, w, h), (width * 0.5f + gap * 0.5f, y, w, h) };
    }

    public static int ButtonAt(Vector2 p, int width, int height)
    {
        var rects = Layout(width, height);
        for (int i = 0; i < rects.Length; i++)
        {
            var (x, y, w, h) = rects[i];
            if (p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h) return i;
        }
        return -1;
    }

    public PauseChoice Update(PauseInput input, int width, int height)
    {
        // The mouse takes the focus when it comes onto a button, so the keys still move it after.
        int hovered = ButtonAt(input.Mouse, width, height);
        if (hovered >= 0 && hovered != Hovered) Focused = hovered;
        Hovered = hovered;
        if (input.MousePressed) _pressed = Hovered;
        if (input.MouseReleased)
        {
            int was = _pressed;
            _pressed = -1;
            if (was >= 0 && was == Hovered) return Choice(was);
        }
        if (input.Escape) return PauseChoice.Resume;
        if (input.QuitKey) return PauseChoice.Quit;
        if (input.Previous || input.Next) Focused = (Focused + 1) % Labels.Length;
        if (input.Confirm) return Choice(Focused);
        return PauseChoice.None;
    }

    private static PauseChoice Choice(int button) => button == 0 ? PauseChoice.Resume : PauseChoice.Quit;
}
