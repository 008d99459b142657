using Brewhouse.Engine;

namespace Brewhouse.Game.Flow;

/// <summary>
/// Observation points of a run for the trace and for tests: the game raises them, nothing in the
/// game listens. Station changes are not raised; observers compare <c>currentStation</c> after each frame.
/// <para>
/// The events belong to one game run: the static events add and remove handlers on the running
/// game's <see cref="RunEvents"/>, and <see cref="Of"/> reaches a given game's events directly.
/// </para>
/// </summary>
public static class GameEvents
{
    /// <summary>A progress step was started (one call per step of the process).</summary>
    public static event Action? ProgressStepped
    {
        add => Running.ProgressStepped += value;
        remove => Running.ProgressStepped -= value;
    }

    public static event Action? GameOver
    {
        add => Running.GameOver += value;
        remove => Running.GameOver -= value;
    }

    public static event Action? Retried
    {
        add => Running.Retried += value;
        remove => Running.Retried -= value;
    }

    /// <summary>The events of the game run on <paramref name="runtime"/>.</summary>
    public static RunEvents Of(Runtime runtime) => runtime.Registry.GetOrAdd<RunEvents>();

    private static RunEvents Running => Of(Registration.Current);

    internal static void RaiseProgress(Runtime runtime) => Of(runtime).RaiseProgress();
    internal static void RaiseGameOver(Runtime runtime) => Of(runtime).RaiseGameOver();
    internal static void RaiseRetry(Runtime runtime) => Of(runtime).RaiseRetry();
}
