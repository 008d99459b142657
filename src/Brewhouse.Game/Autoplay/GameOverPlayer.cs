using Brewhouse.Engine;

namespace Brewhouse.Game.Autoplay;

/// <summary>On the game-over screen: taps Retry while the run asked for more retries.</summary>
public sealed class GameOverPlayer : IStagePlayer
{
    /// <summary>A person takes a moment to read the end screen before tapping.</summary>
    public const int ReadFrames = 30;

    public bool Handles(Runtime rt) => FindRetryButton(rt) is not null;

    public void Act(AutoPlayer player, Runtime rt)
    {
        if (player.RetriesLeft <= 0) return;
        var button = FindRetryButton(rt);
        var element = button?.Find<UiElement>();
        if (element is null) return;
        player.Idle(ReadFrames);
        player.Tap(AutoPlayer.CentreOf(element));
        // Give the reload a few frames so the old screen is not tapped twice.
        player.Idle(5);
    }

    /// <summary>The Retry button of the end screen while it shows, else null.</summary>
    public static Button? FindRetryButton(Runtime rt)
    {
        foreach (var screen in rt.Scenes.FindActive<GameOverUI>())
        {
            if (!screen.IsRunning) continue;
            // The button labelled Retry: the end screen also offers Quit.
            foreach (var button in screen.Object.FindAllInChildren<Button>(includeInactive: false))
                if (button.Object.Name == "Retry" && button.IsRunning && button.Interactable) return button;
        }
        return null;
    }
}
