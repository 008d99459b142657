using System.Text;
using Brewhouse.Engine;

namespace Brewhouse.Game.Sounds;

/// <summary>Mono 16-bit PCM WAV files, for listening to the synthesised sounds and the game's mix off-line.</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        using var w = new WavWriter(path, sampleRate);
        w.Append(samples);
    }

    /// <summary>Writes <paramref name="sound"/>; a loop is written <paramref name="loopPasses"/> times over, so its seam can be heard.</summary>
    public static void Write(string path, Sound sound, int loopPasses = 2)
    {
        if (!sound.Loop || loopPasses <= 1) { Write(path, sound.Samples, sound.SampleRate); return; }
        var all = new float[sound.Samples.Length * loopPasses];
        for (int k = 0; k < loopPasses; k++) sound.Samples.CopyTo(all, k * sound.Samples.Length);
        Write(path, all, sound.SampleRate);
    }

    /// <summary>
    /// Reads a 16-bit PCM WAV file as floats, its channels averaged to one; a file that is not one
    /// gives an <see cref="InvalidDataException"/> saying why.
    /// </summary>
    public static (float[] Samples, int SampleRate) Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.ASCII);
        if (r.BaseStream.Length < 12 || Encoding.ASCII.GetString(r.ReadBytes(4)) != "RIFF") throw new InvalidDataException($"{path}: not a WAV file");
        r.ReadInt32();
        if (Encoding.ASCII.GetString(r.ReadBytes(4)) != "WAVE") throw new InvalidDataException($"{path}: not a WAV file");
        int channels = 0, rate = 0, bits = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = Encoding.ASCII.GetString(r.ReadBytes(4));
            int size = r.ReadInt32();
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                short format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                if (format != 1 || bits != 16 || channels < 1) throw new InvalidDataException($"{path}: only 16-bit PCM is read (format {format}, {bits} bits)");
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException($"{path}: data before its format");
                int frames = (int)(Math.Min(size, r.BaseStream.Length - r.BaseStream.Position) / (2 * channels));
                var s = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    int sum = 0;
                    for (int c = 0; c < channels; c++) sum += r.ReadInt16();
                    s[i] = sum / (32767f * channels);
                }
                return (s, rate);
            }
            r.BaseStream.Position = Math.Min(next, r.BaseStream.Length);
        }
        throw new InvalidDataException($"{path}: no sound data");
    }
}

/// <summary>
/// A mono 16-bit WAV file written as the samples come (a long recording never sits in memory); the
/// header's sizes are filled in when it is disposed.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private readonly BinaryWriter _w;
    private long _frames;

    public WavWriter(string path, int sampleRate)
    {
        _w = new BinaryWriter(File.Create(path), Encoding.ASCII);
        _w.Write("RIFF"u8);
        _w.Write(36);
        _w.Write("WAVE"u8);
        _w.Write("fmt "u8);
        _w.Write(16);
        _w.Write((short)1); // PCM
        _w.Write((short)1); // mono
        _w.Write(sampleRate);
        _w.Write(sampleRate * 2);
        _w.Write((short)2);
        _w.Write((short)16);
        _w.Write("data"u8);
        _w.Write(0);
    }

    /// <summary>Samples written so far.</summary>
    public long Frames => _frames;

    public void Append(ReadOnlySpan<float> samples)
    {
        foreach (var x in samples) _w.Write((short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767f));
        _frames += samples.Length;
    }

    public void Dispose()
    {
        long bytes = _frames * 2;
        _w.Seek(4, SeekOrigin.Begin);
        _w.Write((int)Math.Min(int.MaxValue, 36 + bytes));
        _w.Seek(40, SeekOrigin.Begin);
        _w.Write((int)Math.Min(int.MaxValue, bytes));
        _w.Dispose();
    }
}
