using Raylib_cs;

namespace Brewhouse.Desktop.Rendering;

/// <summary>
/// The 3D scene may be drawn at fewer pixels than the window and stretched to it (the HUD and text
/// stay sharp at the window's own size). A software rasteriser pays for every pixel it shades: at
/// 1280×720 it holds the frame rates the game is tuned for, so a larger window draws its scene with
/// no more pixels than that. A GPU draws at the window's size. A scale in the settings overrides both.
/// </summary>
internal static class RenderScale
{
    /// <summary>The scene's pixel budget on a software rasteriser: what a 1280×720 window shades.</summary>
    public const int SoftwarePixelBudget = 1280 * 720;

    /// <summary>The smallest scale a setting may ask for: below it the picture is a blur.</summary>
    public const float Min = 0.25f;

    /// <summary>The scale for a window of <paramref name="width"/>×<paramref name="height"/> render pixels.</summary>
    public static float Choose(int width, int height, bool software, float? setting)
    {
        if (setting is float s) return Math.Clamp(s, Min, 1f);
        if (!software || width <= 0 || height <= 0) return 1f;
        double pixels = (double)width * height;
        return pixels <= SoftwarePixelBudget ? 1f : (float)Math.Sqrt(SoftwarePixelBudget / pixels);
    }

    /// <summary>The scene's size at a scale: at least one pixel each way.</summary>
    public static (int Width, int Height) Size(int width, int height, float scale) =>
        scale >= 1f ? (width, height) : (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
}

/// <summary>
/// Draws the scene into an off-screen picture of the chosen size and stretches it over the window;
/// at scale 1 the scene draws straight to the window.
/// </summary>
internal sealed class ScaledScene : IDisposable
{
    private RenderTexture2D _target;
    private bool _hasTarget, _drawing;

    /// <summary>
    /// Begins the scene's drawing for a window of <paramref name="width"/>×<paramref name="height"/>;
    /// the size to draw it at comes back. <see cref="End"/> follows the scene.
    /// </summary>
    public (int Width, int Height) Begin(int width, int height, float scale)
    {
        var (w, h) = RenderScale.Size(width, height, scale);
        _drawing = false;
        if (w == width && h == height) return (width, height);
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Release();
            _target = Raylib.LoadRenderTexture(w, h);
            _hasTarget = _target.Id != 0;
            // No off-screen pictures here: the scene at full size is slower, never wrong.
            if (!_hasTarget) return (width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
        _drawing = true;
        return (w, h);
    }

    /// <summary>Ends the scene's drawing: a scaled scene is stretched over the window.</summary>
    public void End(int width, int height)
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        int w = _target.Texture.Width, h = _target.Texture.Height;
        // The picture replaces what is under it: its alpha is what the scene's blending left there.
        Rlgl.DisableColorBlend();
        // Off-screen pictures keep row 0 at the bottom: the source rectangle's height flips it.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height),
            System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    public void Dispose() => Release();
}
