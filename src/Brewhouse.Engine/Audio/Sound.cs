namespace Brewhouse.Engine;

/// <summary>
/// A sound asset: mono PCM samples in [-1, 1] at <see cref="SampleRate"/>. A looping sound plays
/// round and round until it is stopped, so its last sample must lead smoothly into its first.
/// Assets are immutable once made and may be shared by every game in the process.
/// </summary>
public sealed class Sound
{
    public Sound(string name, float[] samples, int sampleRate, bool loop = false)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length < 2) throw new ArgumentException("A sound needs at least two samples.", nameof(samples));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public bool Loop { get; }

    /// <summary>Seconds of one pass at pitch 1.</summary>
    public float Duration => Samples.Length / (float)SampleRate;

    public override string ToString() => $"Sound({Name}, {Duration:0.###} s{(Loop ? ", loop" : "")})";
}
