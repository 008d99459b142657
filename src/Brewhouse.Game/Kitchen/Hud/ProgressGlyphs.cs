using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hud;

/// <summary>
/// Puts each stage's own picture on its badge of the progress bar, white once the badge is lit and
/// grey until then, so the bar shows what lies ahead and what is done. The bar lights a badge per
/// step, not per station, so badge i shows what the player does after i steps of the normal run from
/// the sanitation (see <see cref="HudArt.Stage"/>); a run started at the brewing container steps
/// differently and its badges then only roughly match.
/// </summary>
public sealed class ProgressGlyphs : Behaviour
{
    public ProgressHandler progress = null!;

    private readonly List<(Image Badge, Image Glyph)> glyphs = new();

    public IReadOnlyList<(Image Badge, Image Glyph)> Glyphs => glyphs;

    protected override void OnFrame()
    {
        var icons = progress.ProgressIcons;
        if (glyphs.Count == 0)
            for (int i = 0; i < icons.Count; i++)
            {
                var o = new SceneObject($"Glyph {i}", Runtime);
                o.Transform.SetParent(icons[i].Transform, keepWorldPose: false);
                o.Add<UiElement>().Stretch();
                var glyph = o.Add<Image>();
                glyph.Sprite = HudArt.StageGlyph(i);
                glyph.PreserveAspect = true;
                glyphs.Add((icons[i], glyph));
            }
        foreach (var (badge, glyph) in glyphs)
            if (badge.IsLive() && glyph.IsLive())
                glyph.Color = badge.Sprite == progress.onIcon ? HudArt.GlyphOn : HudArt.GlyphOff;
    }
}
