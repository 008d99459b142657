using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// A keyframed clip: tracks that pose the animated object and its named children over
/// <see cref="Length"/> seconds, played once (holding the last pose) or looping. Poses are absolute
/// local values. Built in scene code, for example:
/// <code>
/// var turn = new AnimationClip("TurnKnob", 0.4f).Rotate("", Vector3.Zero, new Vector3(0, 0, -90), ease: true);
/// var stir = new AnimationClip("StirFast", 0.5f).Looped().Rotate("Spoon", Vector3.Zero, new Vector3(0, 360, 0));
/// </code>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();

    public AnimationClip(string name, float length, bool looping = false)
    {
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentException($"Clip \"{name}\" needs a length of 0 seconds or more, not {length}.");
        Name = name ?? "";
        Length = length;
        Looping = looping;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Looping { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Makes the clip loop.</summary>
    public AnimationClip Looped()
    {
        Looping = true;
        return this;
    }

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public AnimationClip Track(string path, AnimatedProperty property, Curve x, Curve y, Curve z) =>
        Add(new AnimationTrack(path, property, x, y, z));

    /// <summary>Local position from <paramref name="from"/> at 0 to <paramref name="to"/> at the clip's end.</summary>
    public AnimationClip Move(string path, Vector3 from, Vector3 to, bool ease = false) => Span(path, AnimatedProperty.Position, from, to, ease);

    /// <summary>Local position through keys (seconds, value), straight between them.</summary>
    public AnimationClip Move(string path, params (float Time, Vector3 Value)[] keys) => Keys(path, AnimatedProperty.Position, keys);

    /// <summary>Local rotation from one set of Euler angles (degrees) to another over the whole clip.</summary>
    public AnimationClip Rotate(string path, Vector3 fromEuler, Vector3 toEuler, bool ease = false) => Span(path, AnimatedProperty.Rotation, fromEuler, toEuler, ease);

    /// <summary>Local rotation through keys (seconds, Euler angles in degrees), straight between them.</summary>
    public AnimationClip Rotate(string path, params (float Time, Vector3 Euler)[] keys) => Keys(path, AnimatedProperty.Rotation, keys);

    public AnimationClip Scale(string path, Vector3 from, Vector3 to, bool ease = false) => Span(path, AnimatedProperty.Scale, from, to, ease);

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Keys(path, AnimatedProperty.Scale, keys);

    private AnimationClip Span(string path, AnimatedProperty p, Vector3 a, Vector3 b, bool ease)
    {
        Curve C(float x, float y) => ease ? Curve.EaseInOut(0f, x, Length, y) : Curve.Linear(0f, x, Length, y);
        return Track(path, p, C(a.X, b.X), C(a.Y, b.Y), C(a.Z, b.Z));
    }

    private AnimationClip Keys(string path, AnimatedProperty p, (float Time, Vector3 Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"Clip \"{Name}\": a track on \"{path}\" needs at least one key.");
        return Track(path, p,
            Curve.Through(keys.Select(k => (k.Time, k.Value.X)).ToArray()),
            Curve.Through(keys.Select(k => (k.Time, k.Value.Y)).ToArray()),
            Curve.Through(keys.Select(k => (k.Time, k.Value.Z)).ToArray()));
    }
}
