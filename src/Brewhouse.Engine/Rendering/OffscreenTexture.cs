using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// An offscreen texture with four 32-bit float channels and no depth buffer. Its pixels live on the
/// CPU (readable in tests); a windowed host mirrors them on the GPU when <see cref="Texture.Version"/> changes.
/// </summary>
public sealed class OffscreenTexture : Texture
{
    public OffscreenTexture(int width, int height, string name = "Offscreen")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An offscreen texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Vector4[width * height];
    }

    /// <summary>RGBA floats, row by row; row 0 is v = 0 (the bottom).</summary>
    public Vector4[] Pixels { get; private set; }

    public bool IsReleased { get; private set; }

    public Vector4 this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set { Pixels[y * Width + x] = value; }
    }

    /// <summary>Bilinear sample at texture coordinates (clamped to the edge).</summary>
    public Vector4 Sample(Vector2 uv)
    {
        float fx = Math.Clamp(uv.X * Width - 0.5f, 0f, Width - 1f);
        float fy = Math.Clamp(uv.Y * Height - 0.5f, 0f, Height - 1f);
        int x0 = (int)fx, y0 = (int)fy;
        int x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float tx = fx - x0, ty = fy - y0;
        var a = Vector4.Lerp(this[x0, y0], this[x1, y0], tx);
        var b = Vector4.Lerp(this[x0, y1], this[x1, y1], tx);
        return Vector4.Lerp(a, b, ty);
    }

    public void MarkChanged() => Version++;

    /// <summary>Frees the pixel memory; the texture can no longer be drawn into.</summary>
    public void Release()
    {
        Pixels = Array.Empty<Vector4>();
        IsReleased = true;
        Version++;
    }
}
