// Hints for the bottling and pouring stages: a line of text under the picture saying what to do
// next, read from what the screen shows (where the siphon is, how full the bottle looks, whether
// the capper has been taken, the cap or the label shows, whether the bottle pours).
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

public static partial class KitchenScene
{
    private static StageHint BuildHint(Kitchen k, string name, Func<string?> hint)
    {
        var obj = new SceneObject(name, k.Runtime);
        obj.Add<Canvas>().SortOrder = 1;
        obj.Add<UiElement>();
        var panel = UiChild(obj, "Panel").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(620f, 58f));
        Panel(UiChild(panel.Object, "Back").Stretch(), HudArt.Cocoa.WithAlpha(0.72f), 29f);
        var text = Label(UiChild(panel.Object, "Text").Stretch(), "", 30f, HudArt.Cream);
        var h = obj.Add<StageHint>();
        h.panel = panel.Object;
        h.label = text;
        h.hint = hint;
        return h;
    }

    /// <summary>What to do next at the bottling station, as its props show it.</summary>
    public static string? BottlingHint(Kitchen k)
    {
        var s = k.Bottling;
        if (k.Controller.currentStation != GameController.Station.bottleing) return null;
        float level = s.beerFillMR.Material!.GetFloat(SiphonBeer.LevelProperty);
        var tip = k.SiphonTip.Position;
        float mouth = s.beerBottle.Position.Y + BottlingModels.BottleHeight;
        bool inBottle = k.BottleFill.Find<BoxCollider>()!.WorldBounds.Contains(tip);
        if (tip.Y < mouth + 0.8f)
        {
            if (level > SiphonBeer.FullEnough) return "Full! Pull the siphon out";
            return inBottle ? "Hold it there while the bottle fills" : "Drag the siphon into the bottle";
        }
        var label = s.labelAnim.Transform.Parent!.Object;
        if (label.Active) return s.labelAnim.CurrentState() == "Ready" ? "Touch to stick the label on" : null;
        if (s.cap.Active) return null;
        if (s.bottleCapper.Find<CapperRig>() is { Taken: false }) return "Tap the capper";
        return s.CapperInPlace ? "Drag down to press the cap on" : "Drag the capper onto the bottle";
    }

    /// <summary>What to do next at the pouring station, as the bottle and the glass show it.</summary>
    public static string? PouringHint(Kitchen k)
    {
        var p = k.Pouring;
        if (k.Controller.currentStation != GameController.Station.pourDrink) return null;
        if (p.beerMr.Material!.GetFloat(PouringBeerStation.LevelProperty) > PouringBeerStation.FullAt) return null;
        return p.beerPouring.StartSizeMultiplier > 0f ? "Keep pouring until the glass is full" : "Drag up to lift and tilt the bottle";
    }
}
