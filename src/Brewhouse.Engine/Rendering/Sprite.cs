using System.Numerics;

namespace Brewhouse.Engine;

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
