using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>
/// A line at the bottom of the HUD telling the player what a tap does now at the brewing container
/// and the cupboard, where a tap anywhere (or on a door) moves things on and nothing else on screen
/// says so. It reads the scene as it stands and hides whenever there is nothing to tap for.
/// </summary>
public sealed class TapHint : Behaviour
{
    public const string Pour = "Tap to pour the wort into the bucket";
    public const string Seal = "Tap to fit the airlock";
    public const string Open = "Tap the cupboard to open it";
    public const string Close = "Tap a door to close the cupboard";

    public BrewingContainerStation? brewingContainer;
    public CupboardDoors? cupboard;
    public SceneObject panel = null!;
    public Text text = null!;

    private bool poured;

    /// <summary>The line shown now, or null while it is hidden.</summary>
    public string? Shown => panel.ActiveInTree ? text.Content : null;

    // The airlock going on shows the lid tap was taken.
    private bool Sealed => brewingContainer!.brewingContainerAirlock.Find<AnimationController>()?.CurrentState() == BrewingContainerStation.AirLockState;

    protected override void OnFrame()
    {
        var line = Line();
        panel.Active = line is not null;
        if (line is not null) text.Content = line;
    }

    private string? Line()
    {
        var station = GameController.Instance?.currentStation;
        if (station == GameController.Station.brewingContainer && brewingContainer.IsLive())
        {
            // The pour's stream starting shows the fill tap was taken; the step stays at fill until the pot is home.
            if (brewingContainer.pourPs.EmissionEnabled) poured = true;
            return brewingContainer.currentStep switch
            {
                BrewingContainerStation.Step.fill when !poured => Pour,
                BrewingContainerStation.Step.addLid when !Sealed => Seal,
                _ => null,
            };
        }
        if (station == GameController.Station.fermentation && cupboard.IsLive())
        {
            if (!cupboard.Opened) return Open;
            if (cupboard.Stored && !cupboard.CloseAsked) return Close;
        }
        return null;
    }
}
