using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>What a track of a clip drives on its target: local position, local rotation (as Euler
/// angles in degrees, so that a turn may pass 360) or local scale.</summary>
public enum AnimatedProperty { Position, Rotation, Scale }

/// <summary>One animated property of one object, three curves over the clip's time (seconds).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, Curve x, Curve y, Curve z)
    {
        Path = path ?? "";
        Property = property;
        X = x; Y = y; Z = z;
    }

    /// <summary>Names from the animated object down to the target, '/'-separated; "" is the object itself.</summary>
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Curve X { get; }
    public Curve Y { get; }
    public Curve Z { get; }

    public Vector3 Evaluate(float time) => new(X.Evaluate(time), Y.Evaluate(time), Z.Evaluate(time));
}
