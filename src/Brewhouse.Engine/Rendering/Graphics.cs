/*
 * Fills one offscreen texture from another on the CPU. Copy duplicates the pixel array when the
 * sizes match and otherwise leaves the resampling to Draw, which runs the material's pass for each
 * pixel, or only inside the region its shader reports. Either path ends by marking the target
 * changed.
 */
using System.Numerics;

namespace Brewhouse.Engine;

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
        // A region needs equal sizes because the pixels outside it are filled by a straight array
        // copy.
        if (pass is not null && material!.Shader.CpuPassRegion is { } region && sameSize)
        {
            var (min, max) = region(material);
            if (source != target) Array.Copy(source.Pixels, target.Pixels, source.Pixels.Length);
            // Rounds outwards so partly covered pixels are included, then clamps to the texture:
            // with w = 100, X from 0.255 to 0.5 runs columns 25 to 49.
            x0 = Math.Clamp((int)FMath.Floor(min.X * w), 0, w); x1 = Math.Clamp((int)FMath.Ceiling(max.X * w), 0, w);
            y0 = Math.Clamp((int)FMath.Floor(min.Y * h), 0, h); y1 = Math.Clamp((int)FMath.Ceiling(max.Y * h), 0, h);
        }
        // Replaces the material's main texture, and the source stays set there after the call.
        material?.SetTexture(Material.MainTextureProperty, source);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // The half-pixel offset aims at pixel centres: with w = 4, column 0 gives 0.125.
                var uv = new Vector2((x + 0.5f) / w, (y + 0.5f) / h);
                target[x, y] = pass is null
                    ? (sameSize ? source[x, y] : source.Sample(uv))
                    : pass(new PassPixel(material!, source, uv, x, y));
            }
        target.MarkChanged();
    }
}
