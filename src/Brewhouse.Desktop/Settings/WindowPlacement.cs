namespace Brewhouse.Desktop;

/// <summary>A monitor's area on the desktop, in screen pixels (top-left origin).</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>Where a remembered window may go: never off every screen, never larger than its screen.</summary>
public static class WindowPlacement
{
    /// <summary>At least this much of the window's top edge must lie on a screen, so it can be grabbed.</summary>
    public const int MinVisible = 64;

    /// <summary>
    /// The size and position to open at. The size shrinks to fit the screen the window lands on (the
    /// first screen when it lands on none). The position is kept only when a piece of the window's top
    /// at least <see cref="MinVisible"/> wide lies on some screen, below that screen's top edge; otherwise
    /// it is null and the system places the window. With no screens reported the size is kept as it is.
    /// </summary>
    public static (int? X, int? Y, int Width, int Height) Place(UserSettings s, IReadOnlyList<MonitorArea> monitors)
    {
        int w = s.WindowWidth, h = s.WindowHeight;
        if (monitors.Count == 0) return (s.WindowX, s.WindowY, w, h);
        MonitorArea? on = null;
        if (s.WindowX is int x && s.WindowY is int y)
        {
            bool TopOn(MonitorArea m) => y >= m.Y && y <= m.Y + m.Height - MinVisible
                && Math.Min(x + w, m.X + m.Width) - Math.Max(x, m.X) >= Math.Min(MinVisible, w);
            // The screen under the window's corner first, then any that holds enough of its top.
            foreach (var m in monitors)
                if (x >= m.X && x < m.X + m.Width && TopOn(m)) { on = m; break; }
            if (on is null)
                foreach (var m in monitors)
                    if (TopOn(m)) { on = m; break; }
        }
        var screen = on ?? monitors[0];
        w = Math.Clamp(w, UserSettings.MinWidth, Math.Max(UserSettings.MinWidth, screen.Width));
        h = Math.Clamp(h, UserSettings.MinHeight, Math.Max(UserSettings.MinHeight, screen.Height));
        return on is null ? (null, null, w, h) : (s.WindowX, s.WindowY, w, h);
    }
}
