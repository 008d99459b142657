using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>
/// The first-time hints of the HUD: how to soap, that rinsing has begun, how to heat. Each shows while
/// its step is on and goes for good once the player has done what it says; the memory lasts the
/// whole game (a Retry does not bring the hints back).
/// </summary>
public sealed class StageHints : Behaviour
{
    public const string SoapText = "Hold to spray · drag to aim";
    public const string RinseText = "Now rinse!";

    /// <summary>Seconds of spraying, pixels of dragging while spraying, that count as having got it.</summary>
    public const float SpraySeconds = 1f, DragPixels = 40f;
    public const float HeatSeconds = 0.6f;

    /// <summary>The hint card low on the screen, and its text.</summary>
    public SceneObject card = null!;
    public Text text = null!;
    /// <summary>The "Hold to heat" line under the cook slider.</summary>
    public SceneObject heatHint = null!;

    /// <summary>What the player has shown they know, kept across scene loads.</summary>
    public sealed class Learned
    {
        public bool Soap, Rinse, Heat;
        public float SoapHeld, SoapDragged, RinseHeld, HeatHeld;
    }

    private Learned learned = null!;
    private Vector2 lastPointer;

    public Learned Memory => learned;

    protected override void OnFirstFrame()
    {
        learned = Runtime.Registry.Get<Learned>() ?? new Learned();
        Runtime.Registry.Set(learned);
        Show(null);
    }

    protected override void OnFrame()
    {
        var pointer = Runtime.Pointer;
        float dragged = pointer.Held && !pointer.Pressed ? Vector2.Distance(pointer.Position, lastPointer) : 0f;
        lastPointer = pointer.Position;
        float held = pointer.Held ? Time.FrameTime : 0f;

        var gc = GameController.Instance;
        string? hint = null;
        if (gc is not null && gc.currentStation == GameController.Station.sanitation && gc.sanitizationStation is { } ss)
        {
            if (ss.currentStep == SanitizationStation.Step.soaping && !learned.Soap)
            {
                learned.SoapHeld += held;
                learned.SoapDragged += dragged;
                learned.Soap = learned.SoapHeld >= SpraySeconds && learned.SoapDragged >= DragPixels;
                if (!learned.Soap) hint = SoapText;
            }
            else if (ss.currentStep == SanitizationStation.Step.rinsing && !learned.Rinse)
            {
                learned.RinseHeld += held;
                learned.Rinse = learned.RinseHeld >= SpraySeconds;
                if (!learned.Rinse) hint = RinseText;
            }
        }
        Show(hint);

        // The heat hint sits with the cook slider and comes and goes with it, until the player has held.
        if (heatHint.IsLive())
        {
            if (!learned.Heat && heatHint.ActiveInTree) learned.HeatHeld += held;
            learned.Heat |= learned.HeatHeld >= HeatSeconds;
            if (learned.Heat && heatHint.Active) heatHint.Active = false;
        }
    }

    private void Show(string? hint)
    {
        if (!card.IsLive()) return;
        card.Active = hint is not null;
        if (hint is not null && text.IsLive()) text.Content = hint;
    }
}
