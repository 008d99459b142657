using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Flow;

/// <summary>
/// The keyboard's way through a screen's buttons: Tab (Shift+Tab back) steps through them in order,
/// the arrows go to the nearest button that way, Enter or Space presses the focused one. The focus
/// starts on the first button (the way forward) and follows the mouse as it moves onto a button, so
/// the keys carry on from where the pointer was.
/// </summary>
public sealed class KeyFocus : Behaviour
{
    /// <summary>The screen's buttons in Tab order (set by the scene).</summary>
    public List<Button> buttons = new();

    private int hovered = -1;
    private Vector2 pointerWas;
    private bool pointerSeen;

    public override int FrameOrder => InputOrder;

    /// <summary>The focused button's place in <see cref="buttons"/>.</summary>
    public int Focused { get; private set; }

    protected override void OnCreate() => Focus(0);

    protected override void OnFrame()
    {
        if (buttons.Count == 0) return;
        // Only a pointer that moves onto a button takes the focus: one that happens to rest on a station's
        // chip as the screen opens must not turn Enter away from the way forward.
        int over = buttons.FindIndex(b => b.IsLive() && b.IsHovered);
        bool moved = pointerSeen && Runtime.Pointer.Position != pointerWas;
        (pointerWas, pointerSeen) = (Runtime.Pointer.Position, true);
        if (over >= 0 && over != hovered && moved) Focus(over);
        hovered = over;
        foreach (var (key, shift) in Runtime.Keys.Pressed)
        {
            switch (key)
            {
                case Key.Tab: Focus((Focused + (shift ? buttons.Count - 1 : 1)) % buttons.Count); break;
                case Key.Left: Focus(Nearest(new Vector2(-1f, 0f))); break;
                case Key.Right: Focus(Nearest(new Vector2(1f, 0f))); break;
                case Key.Up: Focus(Nearest(new Vector2(0f, 1f))); break;   // screen y grows upwards
                case Key.Down: Focus(Nearest(new Vector2(0f, -1f))); break;
                case Key.Enter or Key.Space:
                    var b = buttons[Focused];
                    // A press may load another scene: the rest of this frame's keys are not this screen's.
                    if (b.IsLive() && b.IsRunning && b.Interactable) { b.Click(); return; }
                    break;
            }
        }
    }

    public void Focus(int index)
    {
        if (index < 0 || index >= buttons.Count) return;
        Focused = index;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].IsLive()) buttons[i].IsFocused = i == index;
    }

    // The button whose middle lies that way, the straightest first; the focused one when there is none.
    private int Nearest(Vector2 way)
    {
        var from = Centre(buttons[Focused]);
        int best = Focused;
        float bestScore = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (i == Focused || !buttons[i].IsLive()) continue;
            var d = Centre(buttons[i]) - from;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float across = FMath.Abs(d.X * way.Y - d.Y * way.X);
            float score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (i, score);
        }
        return best;
    }

    private static Vector2 Centre(Button b) => b.Object.Find<UiElement>() is { } e ? e.ScreenRect.Center : Vector2.Zero;
}
