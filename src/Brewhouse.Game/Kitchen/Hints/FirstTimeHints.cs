using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hints;

/// <summary>
/// The first-time hints of the HUD: how to soap, that rinsing has begun, how to heat. Each shows while
/// its step is on and goes once the player has done what it says. Each brew starts with them again
/// (a Retry included): a player who came back slower after a Retry had lost the soap's first hint
/// with nothing to replace it. After a while of spraying, the pieces a step still lacks are named.
/// </summary>
public sealed class FirstTimeHints : Behaviour
{
    // Both say when a piece has had enough: strangers held two or three seconds on each, with nothing to
    // tell them that the ring's tick meant done, and on the switch to the hose "Now rinse!" alone left
    // them unsure what it wanted.
    public const string SoapText = "Hold on a piece till its ring ticks · drag to aim";
    public const string RinseText = "Now rinse each piece till its ring ticks";

    /// <summary>Seconds of spraying, pixels of dragging while spraying, that count as having got it.</summary>
    public const float SpraySeconds = 1f, DragPixels = 40f;
    public const float HeatSeconds = 0.6f;
    /// <summary>
    /// The rinse line stays at least this long: a player still holding from the soap has the water
    /// running at once, and would otherwise lose the line before reading it.
    /// </summary>
    public const float RinseShownSeconds = 1.5f;
    /// <summary>
    /// Seconds of spraying (or hosing) in a step after which the pieces it still lacks are named: a small
    /// piece such as the funnel or the spoon is easily left out while the big pot soaks up the spray.
    /// </summary>
    public const float StragglerSeconds = 10f;

    /// <summary>The hint card low on the screen, and its text.</summary>
    public SceneObject card = null!;
    public Text text = null!;
    /// <summary>The "Hold to heat" line under the cook slider.</summary>
    public SceneObject heatHint = null!;

    /// <summary>What the player has shown they know in this brew.</summary>
    public sealed class Learned
    {
        public bool Soap, Rinse, Heat;
        public float SoapHeld, SoapDragged, RinseHeld, HeatHeld;
    }

    private Learned learned = null!;
    private Vector2 lastPointer;
    private Vector2? lastPress;
    private float soapingHeld, rinsingHeld, rinseShown;

    public Learned Memory => learned;

    protected override void OnFirstFrame()
    {
        learned = new Learned();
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
        bool soaping = gc is not null && gc.currentStation == GameController.Station.sanitation
            && gc.sanitizationStation is { currentStep: SanitizationStation.Step.soaping };
        // A press takes the stream to the pointer: pressing piece after piece while soaping moves the aim
        // as a drag does (a click elsewhere before, such as the start screen's, aims nothing).
        if (!soaping) lastPress = null;
        else if (pointer.Pressed)
        {
            if (lastPress is { } before) dragged += Vector2.Distance(pointer.Position, before);
            lastPress = pointer.Position;
        }
        if (gc is not null && gc.currentStation == GameController.Station.sanitation && gc.sanitizationStation is { } ss)
        {
            if (soaping && !learned.Soap)
            {
                learned.SoapHeld += held;
                learned.SoapDragged += dragged;
                learned.Soap = learned.SoapHeld >= SpraySeconds && learned.SoapDragged >= DragPixels;
                if (!learned.Soap) hint = SoapText;
            }
            else if (ss.currentStep == SanitizationStation.Step.rinsing && !learned.Rinse)
            {
                learned.RinseHeld += held;
                rinseShown += Time.FrameTime;
                learned.Rinse = learned.RinseHeld >= SpraySeconds && rinseShown >= RinseShownSeconds;
                if (!learned.Rinse) hint = RinseText;
            }
            if (ss.currentStep == SanitizationStation.Step.soaping) soapingHeld += held;
            else if (ss.currentStep == SanitizationStation.Step.rinsing) rinsingHeld += held;
            hint ??= ss.currentStep switch
            {
                SanitizationStation.Step.soaping when soapingHeld >= StragglerSeconds => Stragglers("Soap", ss, p => p.isSoaped),
                SanitizationStation.Step.rinsing when rinsingHeld >= StragglerSeconds => Stragglers("Rinse", ss, p => p.isClean),
                _ => null,
            };
        }
        Show(hint);

        // The heat hint sits with the cook slider and comes and goes with it, until the player has held.
        if (heatHint.IsLive())
        {
            // Only a hold that heats teaches it: one carried on from the malt's last tap does nothing to the
            // heat, and took the hint away from strangers who then waited for a heat that never came.
            if (!learned.Heat && heatHint.ActiveInTree && gc?.ingameUI is { Heating: true }) learned.HeatHeld += held;
            learned.Heat |= learned.HeatHeld >= HeatSeconds;
            if (learned.Heat && heatHint.Active) heatHint.Active = false;
        }
    }

    /// <summary>"Soap the funnel too": the pieces still lacking, once some are done; null while none or all are.</summary>
    public static string? Stragglers(string verb, SanitizationStation ss, Func<SanitizedObject, bool> done)
    {
        var left = new List<string>();
        int finished = 0;
        foreach (var p in ss.equipmentToSanitize)
        {
            if (!p.IsLive()) continue;
            if (done(p)) finished++;
            else left.Add("the " + p.Object.Name.ToLowerInvariant());
        }
        if (finished == 0 || left.Count == 0) return null;
        return $"{verb} {ListOf(left)} too";
    }

    /// <summary>"the bucket", "the bucket and the funnel", "the bucket, the funnel and the spoon".</summary>
    public static string ListOf(IReadOnlyList<string> items) =>
        items.Count <= 1 ? string.Join("", items) : string.Join(", ", items.Take(items.Count - 1)) + " and " + items[^1];

    private void Show(string? hint)
    {
        if (!card.IsLive()) return;
        card.Active = hint is not null;
        if (hint is not null && text.IsLive()) text.Content = hint;
    }
}
