namespace Brewhouse.Engine;

/// <summary>Which way an image's <see cref="Image.FillAmount"/> and a slider's fill grow.</summary>
public enum FillDirection { LeftToRight, BottomToTop }

/// <summary>
/// A sprite (or a plain colour) filling its element's rectangle, tinted by <see cref="Color"/>.
/// <list type="bullet">
/// <item>No sprite: a rectangle of <see cref="Color"/> with <see cref="CornerRadius"/> (canvas units) rounded corners.</item>
/// <item>A sprite with a border: nine-sliced; the corner patches are drawn
/// <see cref="Sprite.Border"/> × <see cref="BorderScale"/> canvas units wide (at most half the shorter side of
/// the rectangle), the edges and the centre stretched. That keeps rounded sprites round at any size.</item>
/// <item>A sprite without a border: stretched over the rectangle, or fitted and centred with <see cref="PreserveAspect"/>.</item>
/// </list>
/// <see cref="FillAmount"/> below 1 crops the rectangle and the sprite along <see cref="FillDirection"/>.
/// </summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite (or the colour of a plain image).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn fraction along <see cref="FillDirection"/>, cropping the sprite (1 draws all of it).</summary>
    public float FillAmount { get; set; } = 1f;

    public FillDirection FillDirection { get; set; } = FillDirection.LeftToRight;

    public float CornerRadius { get; set; }

    /// <summary>Canvas units per pixel of the sprite's border when nine-sliced.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Keeps the sprite's aspect inside the rectangle (centred) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
