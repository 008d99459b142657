using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

public static partial class KitchenScene
{
    /// <summary>The managers of the run: the controller and its flasher, the settings, the input manager and the end screen.</summary>
    static partial void BuildFlow(KitchenParts k)
    {
        // The end screen stands visible in the scene; the controller hides it in its creation hook.
        k.GameOverObject = new SceneObject("GameOverUI");
        k.GameOver = k.GameOverObject.Add<GameOverUI>();

        k.ControllerObject = new SceneObject("GameController");
        k.Controller = k.ControllerObject.Add<GameController>();
        k.Controller.currentStation = k.Options.StartStation;
        k.Controller.gameOverUI = k.GameOver;

        var settings = new SceneObject("GameSettings");
        k.Settings = settings.Add<GameSettings>();
        k.Settings.gravityMultiplier = 1f;

        new SceneObject("InputManager").Add<InputManager>();

        var flasher = k.ControllerObject.Add<Flasher>();
        flasher.flashMat = FlashShader.CreateMaterial();
        flasher.flashPs = FlashBurstTemplate(k.Runtime);
        k.Flasher = flasher;
    }

    /// <summary>A short burst of warm sparkles, cloned above each flashed object.</summary>
    private static ParticleEmitter FlashBurstTemplate(Runtime runtime) =>
        KitchenKit.AddEmitter(SceneObject.Template("FlashBurst", runtime), EmitterPresets.OneShot with
        {
            Duration = 0.5f,
            Bursts = new Burst[] { new(0f, 18), new(0.12f, 8) },
            MaxParticles = 40,
            StartLifetime = new(0.45f, 0.9f),
            StartSpeed = new(0.8f, 2.2f),
            StartSize = new(0.12f, 0.26f),
            StartColor = new Color(1f, 0.9f, 0.55f),
            GravityModifier = -0.05f,
            Shape = EmitterShape.Sphere,
            ShapeRadius = 0.25f,
            Texture = HudArt.Sparkle,
            EndSizeFactor = 0.2f,
            Additive = true,
        });
}

// The flow's share of the kitchen's references (the rest stand in KitchenScene.cs).
public sealed partial class KitchenParts
{
    /// <summary>The scene's flasher, on the controller's object.</summary>
    public Flasher Flasher = null!;
}
