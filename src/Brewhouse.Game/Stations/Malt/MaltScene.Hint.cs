// The line under the picture at the malt station. Nothing else on screen says that a tower is
// picked by a tap, that the malt only comes once the lever is pulled a good way down (a third of the
// screen's height of drag), or that letting go ends the pour and a tap then ties the sack.
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Malt;

public static partial class MaltScene
{
    public const string MaltPickHint = "Tap a malt tower to pick it";
    /// <summary>
    /// Says before the first pull how far it must go for the malt to come, and that it is held: told only
    /// to drag until the malt poured, strangers still made a first stroke of half that and let go or
    /// stopped to look, and the gauge that shows the distance comes up only once the drag has begun.
    /// </summary>
    public const string MaltPullHint = "Drag down a third of the screen and hold";
    /// <summary>The lever is pulled but short of the malt: letting go now would tie an empty sack.</summary>
    public const string MaltFurtherHint = "Further down, or the sack stays empty";
    /// <summary>
    /// While the malt pours: a full sack is all of it (less makes a thin beer), and a deeper pull pours it
    /// faster. "Let go when the sack has enough" left strangers guessing what enough was, and they waited
    /// at the shallowest pull that poured.
    /// </summary>
    public const string MaltEnoughHint = "Hold on: further down pours faster";
    /// <summary>Once the tower has given all its malt: nothing more comes however long the lever is held.</summary>
    public const string MaltAllPouredHint = "That's all the malt: let go";
    public const string MaltCloseHint = "Tap the sack to close it";
    /// <summary>Let go short of the malt: the sack closes empty all the same, and the player should know before the end card says so.</summary>
    public const string MaltEmptyCloseHint = "No malt in the sack: tap it to close it";
    /// <summary>The tag on the pull gauge's end bar.</summary>
    public const string MaltStartsHereText = "Malt starts here";

    /// <summary>What to say at the malt station now, from what the towers, the lever and the sack show.</summary>
    public static string? MaltHint(KitchenParts k)
    {
        var s = k.Malt;
        if (k.Controller.currentStation != GameController.Station.prepMalt) return null;
        switch (s.CurrentStep)
        {
            case MaltPreperationStation.Step.pickMalt:
                return s.SelectedTower is null ? MaltPickHint : null;
            case MaltPreperationStation.Step.dispenseMalt:
                // Let go: the tower glides back and the sack's tap is a moment away.
                if (s.SelectedTower is { isSelected: false }) return null;
                if (s.DroppedCount > 0) return s.DroppedCount < s.maltCount ? MaltEnoughHint : MaltAllPouredHint;
                // A lever pulled less than a third of the way drops nothing yet.
                return s.AnimState > 0.05f ? MaltFurtherHint : MaltPullHint;
            default:
                if (!s.sackOpen.Active) return null;
                return s.DroppedCount > 0 ? MaltCloseHint : MaltEmptyCloseHint;
        }
    }

    private static void BuildMaltHint(KitchenParts k)
    {
        if (k.Controller is null) return;
        k.MaltHintLine = KitchenScene.BuildHintLine(k, "Malt Hint", () => MaltHint(k));
        BuildPullGauge(k);
    }

    // The gauge of the needed pull (MaltPullGauge): a dark track with a cream end bar where the malt
    // starts, and an amber fill, in a canvas of its own over the picture.
    private static void BuildPullGauge(KitchenParts k)
    {
        var obj = new SceneObject("Malt Pull Gauge", k.Runtime);
        var canvas = obj.Add<Canvas>();
        canvas.SortOrder = 1;
        obj.Add<UiElement>();
        const float width = 18f;
        var track = KitchenScene.UiChild(obj, "Track").Place(Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, 240f));
        KitchenScene.Panel(track, HudArt.Cocoa.WithAlpha(0.55f), width / 2f);
        var fill = KitchenScene.UiChild(track.Object, "Fill").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width - 6f, width - 6f));
        fill.AnchoredPosition = new Vector2(0f, -3f);
        KitchenScene.Panel(fill, HudArt.Amber, (width - 6f) / 2f);
        var end = KitchenScene.UiChild(track.Object, "End").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width + 26f, 10f));
        KitchenScene.Panel(end, HudArt.Cream, 5f);
        // A tag on the end bar: every first-time player took the bar for the track's end and let go short of it.
        var tag = KitchenScene.UiChild(end.Object, "Tag").Place(new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(MaltPullGauge.TagGap, 0f), new Vector2(180f, 32f));
        KitchenScene.Panel(tag, HudArt.Cocoa.WithAlpha(0.88f), 16f);
        KitchenScene.Label(KitchenScene.UiChild(tag.Object, "Text").Stretch(), MaltStartsHereText, 19f, HudArt.Cream);
        var gauge = obj.Add<MaltPullGauge>();
        (gauge.station, gauge.canvas, gauge.track, gauge.fill, gauge.tag) = (k.Malt, canvas, track, fill, tag);
        k.MaltPullGauge = gauge;
    }
}
