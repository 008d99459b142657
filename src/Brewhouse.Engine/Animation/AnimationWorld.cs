namespace Brewhouse.Engine;

/// <summary>All animation controllers of a runtime (placeholder until animation lands).</summary>
public sealed class AnimationWorld
{
    private readonly Runtime _rt;
    internal AnimationWorld(Runtime rt) => _rt = rt;
    internal void Update(float dt) { }
}

public sealed class AnimationController : Component
{
    public void Play(string state, int layer = 0, float normalizedTime = 0f) { }
    public void SetTrigger(string name) { }
    public void SetFloat(string name, float value) { }
}

/// <summary>A float curve over time with keys.</summary>
public sealed class Curve
{
    public float Evaluate(float t) => t;
}
