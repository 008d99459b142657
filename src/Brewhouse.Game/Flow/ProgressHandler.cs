using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>Placeholder until the progress bar is built.</summary>
public sealed class ProgressHandler : Behaviour
{
    public void ProgressToNextStep() => GameEvents.RaiseProgress();
}
