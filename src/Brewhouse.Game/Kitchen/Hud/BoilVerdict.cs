using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hud;

/// <summary>
/// The stove's popup says how the boil went as it comes up: "Well done!" for a boil kept in the green
/// band, else the fault the end card will count ("Boil too cool", "Unsteady boil"), in amber and without
/// the stars. Praised for every boil, first-time players learned only on the end card that theirs had
/// been cold.
/// </summary>
public sealed class BoilVerdict : Behaviour
{
    public const string Praise = "Well done!";
    public static readonly Color PraiseColour = new(0.55f, 0.78f, 0.34f);
    public static readonly Color FaultColour = new(0.88f, 0.56f, 0.24f);
    public const float PraiseSize = 54f, FaultSize = 44f;

    public Text text = null!;
    public Image panel = null!;
    public SceneObject[] stars = System.Array.Empty<SceneObject>();
    public BrewRecorder brew = null!;

    /// <summary>What the popup says for a boil, and whether that is praise.</summary>
    public static (string Text, bool Praise) For(BrewMeasures m) =>
        BrewReport.BoilFault(m) is { } fault ? (fault.Name, false) : (Praise, true);

    /// <summary>Words the popup for the boil so far: called as the stove shows it, before it is drawn.</summary>
    public void Say()
    {
        var (line, praise) = For(brew.Measures());
        text.Content = line;
        text.FontSize = praise ? PraiseSize : FaultSize;
        panel.Color = praise ? PraiseColour : FaultColour;
        foreach (var star in stars) star.Active = praise;
    }
}
