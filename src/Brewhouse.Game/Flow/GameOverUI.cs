using Brewhouse.Engine;

namespace Brewhouse.Game.Flow;

/// <summary>The end screen; its retry button reloads the kitchen, its quit button ends the run.</summary>
public sealed class GameOverUI : Behaviour
{
    public void Quit() => Runtime.Quit();

    public void Retry()
    {
        Runtime.Scenes.Load(0);
        Object.Active = false;
        GameEvents.RaiseRetry(Runtime);
    }
}
