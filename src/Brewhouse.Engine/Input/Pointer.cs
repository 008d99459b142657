using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// The primary pointer (mouse button 0 or the first finger). Hosts queue events between frames;
/// each frame sees the edges of what happened since the last one. Positions are pixels with
/// (0, 0) at the bottom-left of the screen, clamped to the screen as they are queued: a point off
/// the screen (a drag that leaves the window, a scripted point far away) counts as its nearest
/// edge, and a position that is not a number leaves the pointer where it was.
/// </summary>
public sealed class Pointer
{
    private readonly List<(PointerEventKind Kind, Vector2? Position)> _queue = new();
    private readonly Screen? _screen;
    private bool _down;

    public Pointer() { }

    /// <summary>A pointer on <paramref name="screen"/>: positions are clamped to its current size.</summary>
    public Pointer(Screen screen) => _screen = screen;

    /// <summary>Button 0 went down this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Button 0 is down this frame (false on a frame that pressed and released).</summary>
    public bool Held { get; private set; }

    /// <summary>Button 0 went up this frame.</summary>
    public bool Released { get; private set; }

    public Vector2 Position { get; private set; }

    public void Press(Vector2 position) => _queue.Add((PointerEventKind.Down, OnScreen(position)));
    public void Release(Vector2 position) => _queue.Add((PointerEventKind.Up, OnScreen(position)));

    /// <summary>Releases where the pointer is by then: at the last position queued before it, else where it was.</summary>
    public void Release() => _queue.Add((PointerEventKind.Up, null));

    public void Move(Vector2 position) => _queue.Add((PointerEventKind.Move, OnScreen(position)));

    private Vector2? OnScreen(Vector2 p)
    {
        if (float.IsNaN(p.X) || float.IsNaN(p.Y)) return null;
        if (_screen is null) return p;
        return new Vector2(Math.Clamp(p.X, 0f, Math.Max(0, _screen.Width)), Math.Clamp(p.Y, 0f, Math.Max(0, _screen.Height)));
    }

    internal void BeginFrame()
    {
        Pressed = Released = false;
        foreach (var (kind, pos) in _queue)
        {
            if (pos is Vector2 at) Position = at;
            switch (kind)
            {
                case PointerEventKind.Down when !_down: _down = true; Pressed = true; break;
                case PointerEventKind.Up when _down: _down = false; Released = true; break;
            }
        }
        _queue.Clear();
        Held = _down;
    }

    private enum PointerEventKind { Down, Up, Move }
}

/// <summary>Size of the drawing surface in pixels.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
