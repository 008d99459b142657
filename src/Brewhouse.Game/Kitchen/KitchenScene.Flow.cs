using Brewhouse.Engine;

namespace Brewhouse.Game;

public static partial class KitchenScene
{
    /// <summary>The managers of the run: the controller, the settings and the end screen.</summary>
    static partial void BuildFlow(Kitchen k)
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
    }
}
