using Brewhouse.Engine;

namespace Brewhouse.Game.Flow;

/// <summary>The hub of the kitchen: the active station, the registry of stations and the end of the run.</summary>
public sealed class GameController : Behaviour
{
    /// <summary>The brewing stations in the order of the kitchen line.</summary>
    public enum Station
    {
        sanitation = 0,
        prepMalt = 1,
        stove = 2,
        brewingContainer = 3,
        fermentation = 4,
        alcoholCheck = 5,
        bottleing = 6,
        pourDrink = 7,
    }

    // The registered controller of the running game: kept in its runtime's registry, so every game
    // in the process has its own.
    private static GameController? _instance
    {
        get => Runtime.Current?.Registry.Get<GameController>();
        set => Registration.Current.Registry.Set(value);
    }

    public static GameController? Instance => _instance is { } i && i.IsLive() ? i : null;

    public Station currentStation;
    public SanitizationStation? sanitizationStation;
    public MaltPreperationStation? maltPreperationStation;
    public StoveStation? stoveStation;
    public BrewingContainerStation? brewingContainerStation;
    public FermantationStation? fermantationStation;
    public BottlingStation? bottleingStation;
    public PouringBeerStation? pouringStation;
    public ProgressHandler? progressHandler;
    public ParticleEmitter? starParticles;
    public IngameUI? ingameUI;
    public GameOverUI? gameOverUI;

    protected override void OnCreate()
    {
        if (_instance.IsLive() && _instance != this) Object.Destroy();
        else _instance = this;
        AdvertisingAnalytics.SetUp();
        if (gameOverUI.IsLive()) gameOverUI.Object.Active = false;
    }

    /// <summary>Shows the end screen and hides the HUD; stations keep their state.</summary>
    public void EndGame()
    {
        gameOverUI!.Object.Active = true;
        ingameUI!.Object.Active = false;
        GameEvents.RaiseGameOver(Runtime);
    }

    // Bound by the scene if it wants a run that restarts the line; no code calls it.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "no code calls it: the scene may bind it by name")]
    private void StartRun()
    {
        currentStation = Station.sanitation;
        Instance!.progressHandler!.ProgressToNextStep();
    }
}
