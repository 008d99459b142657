namespace Brewhouse.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text, centred vertically in its element, aligned horizontally by <see cref="Align"/>.</summary>
public sealed class Text : Component
{
    public string Content { get; set; } = "";

    /// <summary>Height of the font in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draws a soft outline so the text reads over the scene.</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0.16f, 0.1f, 0.06f, 0.85f);

    /// <summary>Width of the outline in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;
}
