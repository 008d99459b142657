/*
 * Checks the game's managers over a run: set-up, gravity, game over and retry. FlowScene registers
 * its own Build as the scene's content, so each load, including the one caused by Retry, refills
 * the same fields with new objects. Tests that compare old and new must therefore copy the old
 * references before the reload. With duplicates requested, Build adds a second controller, end
 * screen and settings, which have to give way to the first. The last test checks the same wiring
 * on the full kitchen fixture.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Flow;

/// <summary>A kitchen reduced to its flow: controller, settings, HUD stand-in and an end screen with a Retry button.</summary>
internal sealed class FlowScene
{
    public GameController Controller = null!;
    public GameController? Second;
    public GameSettings Settings = null!;
    public GameSettings? SecondSettings;
    public GameOverUI GameOver = null!;
    public GameOverUI? SecondGameOver;
    public IngameUI Hud = null!;
    public Button Retry = null!;
    public Camera Camera = null!;
    /// <summary>
    /// Rises with each load, so 2 means exactly one reload.
    /// </summary>
    public int Builds;

    public static (HeadlessHost Host, FlowScene Scene) Load(float gravityMultiplier = 1f, bool duplicates = false)
    {
        var h = new HeadlessHost();
        var s = new FlowScene();
        h.Runtime.Scenes.Register(0, "flow", _ => s.Build(gravityMultiplier, duplicates));
        h.LoadScene(0);
        return (h, s);
    }

    private GameOverUI EndScreen(string name)
    {
        var canvas = new SceneObject(name + " canvas");
        canvas.Add<Canvas>();
        var screen = new SceneObject(name);
        screen.Transform.SetParent(canvas.Transform);
        screen.Add<UiElement>().Stretch();
        var ui = screen.Add<GameOverUI>();
        var button = new SceneObject("Retry");
        button.Transform.SetParent(screen.Transform);
        // A real size and position are needed, because the test presses the button by tapping its
        // screen rectangle.
        var e = button.Add<UiElement>().Place(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 80));
        e.BlocksPointer = true;
        // Overwrites the field on each call, so a caller building a second screen has to save the
        // first button.
        Retry = button.Add<Button>();
        Retry.Clicked += ui.Retry;
        return ui;
    }

    private void Build(float gravityMultiplier, bool duplicates)
    {
        Builds++;
        // Cleared because this object outlives the scene: otherwise a reload without duplicates
        // would keep pointing at destroyed ones.
        Second = null;
        SecondSettings = null;
        Camera = new SceneObject("camera").Add<Camera>();
        Hud = new SceneObject("hud").Add<IngameUI>();
        GameOver = EndScreen("GameOverUI");
        Controller = new SceneObject("GameController").Add<GameController>();
        Controller.gameOverUI = GameOver;
        Controller.ingameUI = Hud;
        Settings = new SceneObject("GameSettings").Add<GameSettings>();
        Settings.gravityMultiplier = gravityMultiplier;
        if (!duplicates) return;
        var retry = Retry;
        SecondGameOver = EndScreen("second end screen");
        // Puts the first screen's button back after the second EndScreen call replaced it, so that
        // taps go to the screen of the surviving controller.
        Retry = retry;
        Second = new SceneObject("second controller").Add<GameController>();
        Second.gameOverUI = SecondGameOver;
        SecondSettings = new SceneObject("second settings").Add<GameSettings>();
        // Five times the normal gravity would give the duplicate away if its settings were
        // applied.
        SecondSettings.gravityMultiplier = 5f;
    }
}

public class FlowTests
{
    [Fact]
    public void A_second_controller_and_settings_remove_themselves_but_the_controller_still_sets_up_and_hides_its_screen()
    {
        var (h, s) = FlowScene.Load(duplicates: true);
        Assert.Same(s.Controller, GameController.Instance);
        Assert.Same(s.Settings, GameSettings.Instance);
        Assert.False(s.GameOver.Object.Active);
        Assert.False(s.SecondGameOver!.Object.Active);
        // Two lines, one per controller: the duplicate runs its set-up, and hides its own end
        // screen, before it is removed.
        Assert.Equal(2, h.LogLines.Count(l => l.Text == AdvertisingAnalytics.SetUpLogText));
        h.Step();
        Assert.False(s.Second!.Object.IsLive());
        Assert.False(s.SecondSettings!.Object.IsLive());
        Assert.True(s.Controller.IsLive());
        // The first settings object's multiplier of 1 must still be in force after the duplicate
        // has gone.
        Assert.Equal(new Vector3(0, -GameSettings.BaseGravity, 0), h.Runtime.Physics.Gravity);
    }

    [Theory]
    [InlineData(1f, -9.85f)]
    [InlineData(2f, -19.7f)]
    [InlineData(0f, 0f)]
    public void Settings_set_the_gravity_from_the_multiplier_and_keep_the_main_camera(float multiplier, float gravityY)
    {
        var (h, s) = FlowScene.Load(multiplier);
        h.Step();
        // The base is 9.85 downwards, so a multiplier of 2 gives -19.7 and 0 switches gravity off.
        Assert.Equal(gravityY, h.Runtime.Physics.Gravity.Y, 4);
        Assert.Equal(0f, h.Runtime.Physics.Gravity.X);
        Assert.Same(s.Camera, GameSettings.mainCam);
    }

    [Fact]
    public void Retry_through_the_button_after_the_end_starts_a_fresh_scene_with_fresh_managers()
    {
        var (h, s) = FlowScene.Load();
        int retries = 0, gameOvers = 0;
        // Local functions give the handlers a name, so the finally block can unsubscribe the same
        // ones even when an assertion fails.
        void OnRetry() => retries++;
        void OnOver() => gameOvers++;
        GameEvents.Retried += OnRetry;
        GameEvents.GameOver += OnOver;
        try
        {
            h.Step();
            // Kept here because the reload replaces the scene's fields, and the old objects are
            // checked afterwards.
            var oldController = s.Controller;
            var oldHud = s.Hud;
            // Moves the run off its first station, so finding sanitation after the retry proves a
            // fresh start and not a leftover value.
            oldController.currentStation = GameController.Station.pourDrink;
            oldController.EndGame();
            Assert.True(s.GameOver.Object.ActiveInTree);
            Assert.False(oldHud.Object.Active);
            Assert.Equal(1, gameOvers);

            var centre = s.Retry.Find<UiElement>()!.ScreenRect.Center;
            // Goes through pointer input, so the button's placement and its Clicked wiring are
            // tested too, not just the Retry method. The reload must be finished when the tap
            // returns.
            h.Tap(centre.X, centre.Y);

            Assert.Equal(1, retries);
            Assert.Equal(2, s.Builds);
            Assert.False(oldController.IsLive());
            Assert.NotSame(oldController, GameController.Instance);
            Assert.Same(s.Controller, GameController.Instance);
            Assert.Equal(GameController.Station.sanitation, GameController.Instance!.currentStation);
            Assert.False(s.GameOver.Object.Active);
            Assert.True(s.Hud.Object.ActiveInTree);
        }
        finally
        {
            GameEvents.Retried -= OnRetry;
            GameEvents.GameOver -= OnOver;
        }
    }

    [Fact]
    public void The_kitchen_flow_part_wires_the_controller_to_its_start_station_and_end_screen()
    {
        // Starts at a station other than the sanitation one seen after a retry, so the check below
        // cannot pass on a default.
        var (h, k) = KitchenFixture.Load(GameController.Station.fermentation);
        Assert.Same(k.Controller, GameController.Instance);
        Assert.Same(k.Settings, GameSettings.Instance);
        Assert.Same(k.GameOver, k.Controller.gameOverUI);
        Assert.Equal(GameController.Station.fermentation, k.Controller.currentStation);
        Assert.False(k.GameOverObject.Active);
        Assert.Equal(1f, k.Settings.gravityMultiplier);
    }
}
