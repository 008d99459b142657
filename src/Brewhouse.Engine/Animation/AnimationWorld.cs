using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>All animation controllers of a runtime, advanced once per frame.</summary>
public sealed class AnimationWorld
{
    private readonly Runtime _rt;
    internal AnimationWorld(Runtime rt) => _rt = rt;
    internal void Update(float dt) { }
}

/// <summary>
/// Plays keyframed clips on an object and its children. States hold a clip; triggers move to the
/// state their transition names; float parameters drive a clip's pose directly.
/// </summary>
public sealed class AnimationController : Component
{
    public void Play(string state, int layer = 0, float normalizedTime = 0f) { }
    public void SetTrigger(string name) { }
    public void SetFloat(string name, float value) { }
    public float GetFloat(string name) => 0f;
    public string? CurrentState(int layer = 0) => null;
}

/// <summary>A float curve through keys with tangents; it holds its end values outside the keys.</summary>
public sealed class Curve
{
    public float Evaluate(float t) => t;
}
