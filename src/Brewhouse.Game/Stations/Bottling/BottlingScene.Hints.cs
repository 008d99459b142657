// Hints for the bottling and pouring stages: a line of text under the picture saying what to do
// next, read from what the screen shows (where the siphon is, how full the bottle looks, whether
// the capper has been taken, the cap or the label shows, whether the bottle pours).
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

public static partial class BottlingScene
{
    public const string FillingHint = "Filling: leave the siphon in";
    /// <summary>The bottle is full: out is up, through the neck (a pull sideways only seats the wand in it).</summary>
    public const string FullHint = "Full! Pull the siphon up and out";
    /// <summary>Full, the wand let go in the neck: it lifts itself out in a moment (see <see cref="WandGuide.LiftOutAt"/>).</summary>
    public const string FullLetGoHint = "Full!";
    public const string LetGoHint = "Let go: the siphon settles into the neck";
    /// <summary>
    /// A second after "Full!" the beer reaches the lip, well before the brew's rating counts the bottle
    /// as overfilled: the hint says so while there is still time (strangers saw no warning).
    /// </summary>
    public const string RunningOverHint = "Running over! Pull the siphon out now";
    public const float RunningOver = 1.2f;
    /// <summary>The label floats beside the bottle: the line names it, so the touch goes there (any touch would do).</summary>
    public const string LabelHint = "Touch the label to stick it on";
    public const string CapPressHint = "Drag down to press the cap on";
    /// <summary>
    /// Before the capper is taken: the press that takes it may go straight on down and cap the bottle in
    /// one stroke. Told to tap first, first-time players tapped, waited for the next line, then dragged.
    /// </summary>
    public const string CapTakeHint = "Press on the capper and drag down";
    public const string CapPressAgainHint = "Keep dragging down to press the cap on";

    /// <summary>What to do next at the bottling station, as its props show it.</summary>
    public static string? BottlingHint(KitchenParts k)
    {
        var s = k.Bottling;
        if (k.Controller.currentStation != GameController.Station.bottleing) return null;
        float level = s.beerFillMR.Material!.GetFloat(SiphonBeer.LevelProperty);
        var tip = k.SiphonTip.Position;
        float mouth = s.beerBottle.Position.Y + BottlingModels.BottleHeight;
        if (tip.Y < mouth + 0.8f)
        {
            if (level > RunningOver) return RunningOverHint;
            if (level > SiphonBeer.FullEnough) return k.Runtime.Pointer.Held ? FullHint : FullLetGoHint;
            if (SiphonFilling(k)) return FillingHint;
            // Held where a let-go settles it into the neck: say so (strangers held it there, waiting).
            if (k.Runtime.Pointer.Held && s.siphon.Find<WandGuide>() is { } guide && guide.SettlesFrom(tip - s.beerBottle.Position))
                return LetGoHint;
            return "Drag the siphon into the bottle";
        }
        var label = s.labelAnim.Transform.Parent!.Object;
        if (label.Active) return s.labelAnim.CurrentState() == "Ready" ? LabelHint : null;
        if (s.cap.Active) return null;
        if (s.bottleCapper.Find<CapperRig>() is { Taken: false }) return CapTakeHint;
        // Tapped, the capper glides onto the neck by itself: while it does, the press is already what comes next.
        if (!s.CapperInPlace && !OverNeck(s)) return "Drag the capper onto the bottle";
        // Once a stroke has ended with the capper part-way down, tell the player to drag again
        // rather than leave them wondering.
        bool partWay = s.capperAnim.GetFloat(BottlingStation.CappingParameter) > 0f;
        if (partWay && !k.Runtime.Pointer.Held) k.CapStrokeEnded = true;
        return k.CapStrokeEnded ? CapPressAgainHint : CapPressHint;
    }

    // The capper over the bottle's mouth or on its way there from its tap.
    private static bool OverNeck(BottlingStation s)
    {
        var d = s.bottleCapper.Transform.Position - s.capperStartPosition.Position;
        return !s.CapperClicked || new Vector2(d.X, d.Z).Length() < 0.05f;
    }

    /// <summary>
    /// Whether the beer is running: the wand tip's ball touches the fill volume, as the simulation
    /// has it, so a tip pressed against the glass from the side counts as well as one inside.
    /// </summary>
    public static bool SiphonFilling(KitchenParts k)
    {
        var ball = k.SiphonTip.Object.Find<SphereCollider>();
        var box = k.BottleFill.Find<BoxCollider>();
        if (ball is null || box is null) return false;
        var b = box.WorldBounds;
        var c = ball.WorldCenter;
        return Vector3.DistanceSquared(Vector3.Clamp(c, b.Min, b.Max), c) <= ball.WorldRadius * ball.WorldRadius;
    }

    /// <summary>Shown while the glass is nearly full and its head about to spill over.</summary>
    public const string HeadHint = "Tilt back a little: let the head settle";

    /// <summary>The glass is this full when the head starts to matter.</summary>
    public const float NearlyFull = 0.85f;

    /// <summary>What to do next at the pouring station, as the bottle and the glass show it.</summary>
    public static string? PouringHint(KitchenParts k)
    {
        var p = k.Pouring;
        if (k.Controller.currentStation != GameController.Station.pourDrink) return null;
        var glass = p.beerMr.Material!;
        float level = glass.GetFloat(PouringBeerStation.LevelProperty);
        if (level > PouringBeerStation.FullAt) return null;
        if (p.beerPouring.StartSizeMultiplier <= 0f) return "Drag up to lift and tilt the bottle";
        // Near the top a fast pour spills the head, which the brew's rating counts: say so before it does.
        bool headHigh = glass.GetFloat(PouringBeerStation.RimProperty) > PouringBeerStation.FoamSettled;
        return level > NearlyFull && headHigh ? HeadHint : "Keep pouring until the glass is full";
    }
}
