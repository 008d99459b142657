using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>How a canvas maps its reference resolution onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle fits the window; the longer side gains canvas units.</summary>
    Fit,
    /// <summary>Scales by the window's height only.</summary>
    MatchHeight,
    /// <summary>Scales by the window's width only.</summary>
    MatchWidth,
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixels,
}

/// <summary>
/// Root of a UI tree. Its units are reference pixels: the canvas scales so that the reference
/// resolution fits the window (keeping the aspect), so the UI looks the same at any size. A UI element
/// on the canvas object itself always covers the whole canvas.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>Canvases draw in ascending order; the higher one is on top and takes the pointer first.</summary>
    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;

    /// <summary>
    /// The least pixels per canvas unit (0: none). A small or narrow window then gets fewer canvas
    /// units instead of text too small to read; the layout must leave room for that.
    /// </summary>
    public float MinScale { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var screen = Runtime.Screen;
            if (screen.Width <= 0 || screen.Height <= 0) return 1f;
            float byW = ReferenceResolution.X > 0 ? screen.Width / ReferenceResolution.X : 1f;
            float byH = ReferenceResolution.Y > 0 ? screen.Height / ReferenceResolution.Y : 1f;
            float scale = ScaleMode switch
            {
                CanvasScaleMode.MatchHeight => byH,
                CanvasScaleMode.MatchWidth => byW,
                CanvasScaleMode.ConstantPixels => 1f,
                _ => FMath.Min(byW, byH),
            };
            return FMath.Max(scale, MinScale);
        }
    }

    /// <summary>The window in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float s = Scale;
            return new Vector2(Math.Max(0, Runtime.Screen.Width) / s, Math.Max(0, Runtime.Screen.Height) / s);
        }
    }
}
