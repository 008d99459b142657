using Brewhouse.Engine;

namespace Brewhouse.Game.Flow;

/// <summary>
/// The screen a person meets at launch: a new brew from the start, or a start at a chosen station.
/// While it shows, no station runs (the kitchen behind it waits at a station value none acts on);
/// a choice hands the run to <see cref="begin"/>, which loads the kitchen anew starting there.
/// </summary>
public sealed class StartScreen : Behaviour
{
    /// <summary>Starts the run at the chosen station (set by the scene).</summary>
    public Action<GameController.Station>? begin;

    private bool chosen;

    /// <summary>The screen is up and nothing has been chosen yet.</summary>
    public bool IsShowing => IsRunning && !chosen;

    /// <summary>What one click on the main button, or Enter, does: a new brew from sanitation.</summary>
    public void Confirm() => Choose(GameController.Station.sanitation);

    /// <summary>Starts the run at <paramref name="station"/>; only the first choice counts.</summary>
    public void Choose(GameController.Station station)
    {
        if (!IsShowing) return;
        chosen = true;
        begin?.Invoke(station);
    }
}
