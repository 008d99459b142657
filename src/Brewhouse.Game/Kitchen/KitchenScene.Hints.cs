// The hint line under the picture that the malt, fermentation, bottling and pouring stages share: each
// stage passes what to say, read from what its props show; the line hides when there is nothing to say.
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

public static partial class KitchenScene
{
    /// <summary>The share of the camera's glide still ahead at which a stage's hint comes up (at the glide's pace, about 0.4 s in).</summary>
    public const float HintArrivedAt = 0.3f;

    /// <summary>A hint line of the shared style, showing what <paramref name="hint"/> says each frame.</summary>
    public static HintLine BuildHintLine(KitchenParts k, string name, Func<string?> hint)
    {
        var obj = new SceneObject(name, k.Runtime);
        HudCanvas(obj, 1);
        obj.Add<UiElement>();
        var panel = UiChild(obj, "Panel").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(620f, 58f));
        Panel(UiChild(panel.Object, "Back").Stretch(), HudArt.Cocoa.WithAlpha(0.72f), 29f);
        var text = Label(UiChild(panel.Object, "Text").Stretch(), "", 30f, HudArt.Cream);
        var h = obj.Add<HintLine>();
        h.panel = panel.Object;
        h.label = text;
        h.hint = hint;
        // Shown while the camera still glides in, the hint sent first-time players after props that
        // were still sliding under the pointer (a tap took the tower beside the one aimed at, a drag
        // lost the siphon): it waits until most of the way is done.
        h.ready = () => k.StationCamera is not { } glide || glide.GlideLeft <= HintArrivedAt;
        return h;
    }
}
