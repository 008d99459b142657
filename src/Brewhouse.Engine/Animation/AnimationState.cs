namespace Brewhouse.Engine;

/// <summary>
/// A state of an <see cref="AnimationController"/>: a clip (or none: an idle state that poses
/// nothing) on one layer. A state driven by a float parameter takes its normalised time from that
/// parameter every update instead of from the clock (a lever amount, a press amount).
/// </summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip? clip, int layer)
    {
        Name = name;
        Clip = clip;
        Layer = layer;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public int Layer { get; }
    public float Speed { get; set; } = 1f;

    /// <summary>The float parameter that sets the normalised time, if any.</summary>
    public string? TimeParameter { get; set; }

    /// <summary>The state entered when this one, played once, reaches its end.</summary>
    public string? NextState { get; set; }

    public float Length => Clip?.Length ?? 0f;
    public bool Looping => Clip?.Looping ?? false;

    /// <summary>Takes the normalised time from <paramref name="parameter"/> (clamped to [0, 1], wrapped for a looping clip).</summary>
    public AnimationState DrivenBy(string parameter)
    {
        TimeParameter = parameter;
        return this;
    }

    /// <summary>Goes on to <paramref name="state"/> once this state, played once, has reached its end.</summary>
    public AnimationState Then(string state)
    {
        NextState = state;
        return this;
    }

    public AnimationState WithSpeed(float speed)
    {
        Speed = speed;
        return this;
    }
}
