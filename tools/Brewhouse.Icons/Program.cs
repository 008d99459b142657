/*
 * Paints the application icon once per size in AppIcon.Sizes and writes each as brewhouse-SIZE.png
 * into the folder given as the only argument. Png turns the RGBA pixels into file bytes: rows are
 * deflated, then wrapped in checksummed chunks. The exit code is 0 on success, 2 on a wrong
 * argument count and 1 when the folder or a file cannot be written.
 */
using System.IO.Compression;
using System.Text;

// Writes the game's icon as PNG files, one per size a desktop looks for, for the packages:
//   dotnet run --project tools/Brewhouse.Icons -c Release -- OUT_DIR
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Brewhouse.Icons OUT_DIR");
    return 2;
}
try
{
    Directory.CreateDirectory(args[0]);
    foreach (int size in AppIcon.Sizes)
    {
        var icon = AppIcon.Paint(size);
        File.WriteAllBytes(Path.Combine(args[0], $"brewhouse-{size}.png"), Png.Encode(icon.Width, icon.Height, icon.Pixels));
    }
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Brewhouse.Icons: cannot write to {args[0]}: {e.Message.ReplaceLineEndings(" ")}");
    return 1;
}

/// <summary>The smallest honest PNG: 8-bit RGBA, rows unfiltered, one deflated data chunk.</summary>
internal static class Png
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // The deflate stream must be closed before raw is read, or its tail would be missing;
        // leaveOpen keeps raw usable after that. Each row starts with filter byte 0, so a 16-pixel
        // row takes 65 bytes.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour with alpha
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and data but not the length; passing the first result into
        // the second call joins both as one run.
        BigEndian(crc, 0, Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu);
        s.Write(crc);
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// The start value and final inversion are left to the caller, so that calls can be chained.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
