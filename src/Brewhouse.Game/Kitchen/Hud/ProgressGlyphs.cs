using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hud;

/// <summary>
/// Puts a stage's picture on each badge of the progress bar, dark on both the lit and the unlit badge,
/// so the bar shows what lies ahead and what is done. The bar lights a badge per step, not per
/// station, so the scene gives the pictures in the order the run that is being played steps the bar
/// (<see cref="KitchenScene.RunStages"/>): badge i shows what the player does after i steps.
/// </summary>
public sealed class ProgressGlyphs : Behaviour
{
    public ProgressHandler progress = null!;

    /// <summary>The picture of each badge, in the bar's order (set by the scene).</summary>
    public IReadOnlyList<HudArt.Stage> stages = Array.Empty<HudArt.Stage>();

    private readonly List<(Image Badge, Image Glyph)> glyphs = new();

    public IReadOnlyList<(Image Badge, Image Glyph)> Glyphs => glyphs;

    protected override void OnFrame()
    {
        var icons = progress.ProgressIcons;
        if (glyphs.Count == 0)
            for (int i = 0; i < icons.Count && i < stages.Count; i++)
            {
                var o = new SceneObject($"Glyph {i}", Runtime);
                o.Transform.SetParent(icons[i].Transform, keepWorldPose: false);
                o.Add<UiElement>().Stretch();
                var glyph = o.Add<Image>();
                glyph.Sprite = HudArt.StageGlyph(stages[i]);
                glyph.PreserveAspect = true;
                glyphs.Add((icons[i], glyph));
            }
        foreach (var (badge, glyph) in glyphs)
            if (badge.IsLive() && glyph.IsLive())
                glyph.Color = badge.Sprite == progress.onIcon ? HudArt.GlyphOn : HudArt.GlyphOff;
    }
}
