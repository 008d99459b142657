namespace Brewhouse.Game;

/// <summary>
/// Observation points of a run for the trace and for tests: the game raises them, nothing in the
/// game listens. Station changes are not raised; observers compare <c>currentStation</c> after each frame.
/// </summary>
public static class GameEvents
{
    /// <summary>A progress step was started; the argument counts every step of the process.</summary>
    public static event Action? ProgressStepped;
    public static event Action? GameOver;
    public static event Action? Retried;

    internal static void RaiseProgress() => ProgressStepped?.Invoke();
    internal static void RaiseGameOver() => GameOver?.Invoke();
    internal static void RaiseRetry() => Retried?.Invoke();
}
