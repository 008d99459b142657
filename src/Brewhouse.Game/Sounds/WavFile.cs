using System.Text;
using Brewhouse.Engine;

namespace Brewhouse.Game.Sounds;

/// <summary>Writes mono samples as a 16-bit PCM WAV file, for listening to the synthesised sounds off-line.</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        using var f = File.Create(path);
        using var w = new BinaryWriter(f, Encoding.ASCII);
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var x in samples) w.Write((short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767f));
    }

    /// <summary>Writes <paramref name="sound"/>; a loop is written <paramref name="loopPasses"/> times over, so its seam can be heard.</summary>
    public static void Write(string path, Sound sound, int loopPasses = 2)
    {
        if (!sound.Loop || loopPasses <= 1) { Write(path, sound.Samples, sound.SampleRate); return; }
        var all = new float[sound.Samples.Length * loopPasses];
        for (int k = 0; k < loopPasses; k++) sound.Samples.CopyTo(all, k * sound.Samples.Length);
        Write(path, all, sound.SampleRate);
    }
}
