using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

/// <summary>How a run sets up the kitchen: the values a designer would set on the scene.</summary>
public sealed record KitchenOptions
{
    /// <summary>The controller's starting <c>currentStation</c>.</summary>
    public GameController.Station StartStation { get; init; } = GameController.Station.sanitation;

    /// <summary>Show the start screen over the kitchen; no station runs until a choice is made there.</summary>
    public bool StartScreen { get; init; }

    /// <summary>The brew journal the end card writes to and the start screen reads; none in a scripted run.</summary>
    public BrewJournal? Journal { get; init; }

    /// <summary>
    /// Runs on the built kitchen just before its wiring is checked: a test leaves a reference out here
    /// to see the build fail by name.
    /// </summary>
    public Action<KitchenParts>? BeforeWiringCheck { get; init; }
}

/// <summary>
/// The kitchen scene (build index 0), built in code. Each part of the kitchen lives in its own file
/// (<c>KitchenScene.&lt;Part&gt;.cs</c>) and adds what it needs to <see cref="KitchenParts"/>.
/// </summary>
public static partial class KitchenScene
{
    public const int BuildIndex = 0;
    public const string SceneName = "Kitchen";

    public static void Register(Runtime runtime, KitchenOptions? options = null)
    {
        var o = options ?? new KitchenOptions();
        runtime.Scenes.Register(BuildIndex, SceneName, rt => Build(rt, o));
    }

    /// <summary>Builds every part; creation hooks run after the whole scene stands.</summary>
    public static KitchenParts Build(Runtime runtime, KitchenOptions options)
    {
        var k = new KitchenParts(runtime, options);
        BuildFlow(k);
        BuildBrew(k);
        BuildRoom(k);
        BuildHud(k);
        SanitationScene.Build(k);
        MaltScene.Build(k);
        StoveScene.Build(k);
        FermentationScene.Build(k);
        BottlingScene.Build(k);
        PouringScene.Build(k);
        BuildFraming(k);
        BuildSound(k);
        BuildStartScreen(k);
        options.BeforeWiringCheck?.Invoke(k);
        KitchenWiring.Check(k);
        runtime.Registry.Set(k);
        return k;
    }

    /// <summary>
    /// The kitchen the running game built last (tests and the autoplay player read the scene through
    /// it); each game has its own.
    /// </summary>
    public static KitchenParts? LastBuilt => Runtime.Current?.Registry.Get<KitchenParts>();

    static partial void BuildFlow(KitchenParts k);
    static partial void BuildBrew(KitchenParts k);
    static partial void BuildRoom(KitchenParts k);
    static partial void BuildHud(KitchenParts k);
    static partial void BuildFraming(KitchenParts k);
    static partial void BuildSound(KitchenParts k);
    static partial void BuildStartScreen(KitchenParts k);
}

/// <summary>What the parts of the kitchen share while it is built (and afterwards, for readers of the scene).</summary>
public sealed partial class KitchenParts
{
    public KitchenParts(Runtime runtime, KitchenOptions options)
    {
        Runtime = runtime;
        Options = options;
    }

    public Runtime Runtime { get; }
    public KitchenOptions Options { get; }
}

// Shared references between the kitchen's parts; each part may add its own in its own file.
public sealed partial class KitchenParts
{
    // Flow: the controller's object also carries the scene's flasher.
    public SceneObject ControllerObject = null!;
    public GameController Controller = null!;
    public GameSettings Settings = null!;
    public SceneObject GameOverObject = null!;
    public GameOverUI GameOver = null!;

    // Room: the main camera and one anchor per station (posed as the camera should see it).
    public Camera MainCamera = null!;
    public readonly Dictionary<GameController.Station, Transform> CameraAnchors = new();

    // HUD.
    public IngameUI Hud = null!;
    public ProgressHandler Progress = null!;
}
