using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// The primary pointer (mouse button 0 or the first finger). Hosts queue events between frames;
/// each frame sees the edges of what happened since the last one. Positions are pixels with
/// (0, 0) at the bottom-left of the screen.
/// </summary>
public sealed class Pointer
{
    private readonly List<(PointerEventKind Kind, Vector2 Position)> _queue = new();
    private bool _down;

    /// <summary>Button 0 went down this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Button 0 is down this frame (false on a frame that pressed and released).</summary>
    public bool Held { get; private set; }

    /// <summary>Button 0 went up this frame.</summary>
    public bool Released { get; private set; }

    public Vector2 Position { get; private set; }

    public void Press(Vector2 position) => _queue.Add((PointerEventKind.Down, position));
    public void Release(Vector2 position) => _queue.Add((PointerEventKind.Up, position));
    public void Release() => _queue.Add((PointerEventKind.Up, _lastQueued));
    public void Move(Vector2 position) => _queue.Add((PointerEventKind.Move, position));

    private Vector2 _lastQueued;

    internal void BeginFrame()
    {
        Pressed = Released = false;
        foreach (var (kind, pos) in _queue)
        {
            Position = pos;
            switch (kind)
            {
                case PointerEventKind.Down when !_down: _down = true; Pressed = true; break;
                case PointerEventKind.Up when _down: _down = false; Released = true; break;
            }
        }
        if (_queue.Count > 0) _lastQueued = _queue[^1].Position;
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
