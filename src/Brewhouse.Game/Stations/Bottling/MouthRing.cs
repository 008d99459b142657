using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// A glowing ring on the bottle's mouth that shows where the wand goes: softly pulsing while the bottle
/// still wants beer (or the wand is carried), a steady green once the wand is deep enough for the beer
/// to run (and so while it fills). Strangers hunted for the depth with nothing to tell them they had
/// it; the ring answers before they let go. Shown only while carried, it came too late for a first
/// drag: strangers let go beside the bottle, not knowing where the wand was meant to go.
/// </summary>
public sealed class MouthRing : Behaviour
{
    public enum Look
    {
        Hidden = 0,
        Shown = 1,
        Lit = 2,
    }

    public BottlingStation station = null!;
    public WandGuide guide = null!;
    /// <summary>The drawn ring.</summary>
    public SceneObject ring = null!;
    /// <summary>Whether the beer is running: the wand is in filling position.</summary>
    public Func<bool> filling = null!;
    /// <summary>Whether the bottle still wants beer: short of full.</summary>
    public Func<bool> wanting = null!;

    // Not the cap's gold: shown from the start, a gold ring on the mouth was taken for a cap already on.
    public static readonly Color ShownColour = new(0.4f, 0.78f, 1f, 0.9f);
    public static readonly Color LitColour = new(0.45f, 0.95f, 0.4f, 0.95f);

    private Material? _material;
    private float _pulse;

    /// <summary>After the wand has been moved and before the picture is drawn.</summary>
    public override int FrameOrder => 20;

    public Look Current { get; private set; }

    /// <summary>What the ring shows: lit while the beer runs, shown while the bottle wants beer or the wand is carried (or settling), else nothing.</summary>
    public static Look LookFor(bool atStage, bool wanted, bool running) =>
        !atStage ? Look.Hidden : running ? Look.Lit : wanted ? Look.Shown : Look.Hidden;

    protected override void OnFirstFrame()
    {
        _material = ring.Find<MeshRenderer>()?.Material;
        ring.Active = false;
    }

    protected override void OnFrame()
    {
        var gc = GameController.Instance;
        bool atStage = gc is not null && gc.currentStation == GameController.Station.bottleing
            && station.CurrentStep == BottlingStation.Step.fillBottle;
        bool wanted = Runtime.Pointer.Held || guide.Settling || (atStage && wanting());
        Current = LookFor(atStage, wanted, atStage && filling());
        ring.Active = Current != Look.Hidden;
        if (Current == Look.Hidden) { _pulse = 0f; return; }
        _pulse += Time.FrameTime;
        float beat = Current == Look.Lit ? 1f : 0.5f + 0.5f * MathF.Sin(_pulse * 7f);
        if (_material is not null)
        {
            var c = Current == Look.Lit ? LitColour : ShownColour;
            _material.Color = new Color(c.R, c.G, c.B, c.A * (0.6f + 0.4f * beat));
        }
        float grow = Current == Look.Lit ? 1f : 1f + 0.12f * beat;
        ring.Transform.LocalScale = new System.Numerics.Vector3(grow, 1f, grow);
    }
}
