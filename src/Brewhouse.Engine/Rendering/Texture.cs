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
