namespace Brewhouse.Engine;

/// <summary>All animation controllers of a runtime, advanced once per frame (after the delayed
/// invocations, before particles) by the scaled frame time.</summary>
public sealed class AnimationWorld
{
    private readonly List<AnimationController> _controllers = new();
    private AnimationController[] _snapshot = new AnimationController[8];

    /// <summary>Every controller in the scene (running or not).</summary>
    public IReadOnlyList<AnimationController> Controllers => _controllers;

    internal void Register(AnimationController c) => _controllers.Add(c);
    internal void Unregister(AnimationController c) => _controllers.Remove(c);

    internal void Update(float dt)
    {
        int n = _controllers.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new AnimationController[Math.Max(n, _snapshot.Length * 2)];
        _controllers.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            if (!c.IsDestroyed && c.IsRunning) c.Advance(dt);
        }
        Array.Clear(_snapshot, 0, n);
    }
}
