using System.Numerics;

namespace Brewhouse.Engine;

public enum TextureFilter { Bilinear, Point }

/// <summary>Something a material can sample.</summary>
public abstract class Texture : EngineObject
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Grows whenever the pixels change, so that a GPU copy knows to refresh.</summary>
    public int Version { get; protected set; }
}

/// <summary>An 8-bit RGBA texture made in code (sprites, icons, particle dots). Row 0 is the top row.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Call after writing pixels.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>A rectangle of a texture shown by UI images; the border (pixels) stays unscaled when stretched.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, string name = "Sprite", float border = 0f)
    {
        Texture = texture;
        Name = name;
        Border = border;
    }

    public Texture2D Texture { get; }
    public float Border { get; }
    public Vector2 Size => new(Texture.Width, Texture.Height);
}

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

/// <summary>Full-texture passes between offscreen textures.</summary>
public static class Graphics
{
    /// <summary>A plain copy of every pixel.</summary>
    public static void Copy(OffscreenTexture source, OffscreenTexture target)
    {
        if (source.Width != target.Width || source.Height != target.Height)
        {
            Draw(source, target, null);
            return;
        }
        Array.Copy(source.Pixels, target.Pixels, source.Pixels.Length);
        target.MarkChanged();
    }

    /// <summary>
    /// A full-texture pass into <paramref name="target"/> through <paramref name="material"/>, with
    /// <paramref name="source"/> bound as its main texture. Runs the shader's CPU path.
    /// </summary>
    public static void Draw(OffscreenTexture source, OffscreenTexture target, Material? material)
    {
        var pass = material?.Shader.CpuPass;
        int w = target.Width, h = target.Height;
        int x0 = 0, y0 = 0, x1 = w, y1 = h;
        bool sameSize = source.Width == w && source.Height == h;
        if (pass is not null && material!.Shader.CpuPassRegion is { } region && sameSize)
        {
            var (min, max) = region(material);
            if (source != target) Array.Copy(source.Pixels, target.Pixels, source.Pixels.Length);
            x0 = Math.Clamp((int)FMath.Floor(min.X * w), 0, w); x1 = Math.Clamp((int)FMath.Ceiling(max.X * w), 0, w);
            y0 = Math.Clamp((int)FMath.Floor(min.Y * h), 0, h); y1 = Math.Clamp((int)FMath.Ceiling(max.Y * h), 0, h);
        }
        material?.SetTexture(Material.MainTextureProperty, source);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var uv = new Vector2((x + 0.5f) / w, (y + 0.5f) / h);
                target[x, y] = pass is null
                    ? (sameSize ? source[x, y] : source.Sample(uv))
                    : pass(new PassPixel(material!, source, uv, x, y));
            }
        target.MarkChanged();
    }
}
