namespace Brewhouse.Game.Flow;

/// <summary>The observation events of one game run (see <see cref="GameEvents"/>).</summary>
public sealed class RunEvents
{
    /// <summary>A progress step was started (one call per step of the process).</summary>
    public event Action? ProgressStepped;
    public event Action? GameOver;
    public event Action? Retried;

    internal void RaiseProgress() => ProgressStepped?.Invoke();
    internal void RaiseGameOver() => GameOver?.Invoke();
    internal void RaiseRetry() => Retried?.Invoke();
}
