using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hud;

/// <summary>
/// Tells the player when the run has reached a station that this kitchen has no behaviour for yet,
/// instead of leaving them in front of stand-in props that never react. Shows a moment after the
/// camera has set off, for as long as that station is the active one.
/// </summary>
public sealed class UnbuiltStationNotice : Behaviour
{
    public const float DelaySeconds = 1.2f;

    public SceneObject card = null!;
    public Text detail = null!;

    private GameController.Station? shownFor;
    private float waited;

    protected override void OnFirstFrame() => card.Active = false;

    protected override void OnFrame()
    {
        var gc = GameController.Instance;
        bool unbuilt = gc is not null && !IsBuilt(gc, gc.currentStation);
        if (!unbuilt)
        {
            waited = 0f;
            shownFor = null;
            if (card.Active) card.Active = false;
            return;
        }
        var station = gc!.currentStation;
        if (shownFor != station) { shownFor = station; waited = 0f; }
        waited += Time.FrameTime;
        bool show = waited >= DelaySeconds;
        if (show && detail.IsLive()) detail.Content = $"The {Title(station)} station is not built yet.";
        if (card.Active != show) card.Active = show;
    }

    /// <summary>Whether the controller knows a live behaviour for the station.</summary>
    public static bool IsBuilt(GameController gc, GameController.Station station) => station switch
    {
        GameController.Station.sanitation => gc.sanitizationStation.IsLive(),
        GameController.Station.prepMalt => gc.maltPreperationStation.IsLive(),
        GameController.Station.stove => gc.stoveStation.IsLive(),
        GameController.Station.brewingContainer => gc.brewingContainerStation.IsLive(),
        GameController.Station.fermentation => gc.fermantationStation.IsLive(),
        GameController.Station.bottleing => gc.bottleingStation.IsLive(),
        GameController.Station.pourDrink => gc.pouringStation.IsLive(),
        _ => false,
    };

    public static string Title(GameController.Station station) => station switch
    {
        GameController.Station.sanitation => "sanitising",
        GameController.Station.prepMalt => "malt",
        GameController.Station.stove => "stove",
        GameController.Station.brewingContainer => "fermenter",
        GameController.Station.fermentation => "cupboard",
        GameController.Station.alcoholCheck => "gravity check",
        GameController.Station.bottleing => "bottling",
        GameController.Station.pourDrink => "pouring",
        _ => "next",
    };
}
