using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Fermentation;

/// <summary>
/// The brewing container for the built-in player: once the pot hangs still beside the funnel, tap to
/// pour; once the pot is back down and the funnel gone, with no airlock on the bucket's lid yet, tap to seal.
/// Early taps change nothing there, so it simply looks again a moment later.
/// </summary>
public sealed class BrewingContainerPlayer : IStagePlayer
{
    /// <summary>Steps (1/60 s) the pot must hang still before a person takes it as ready.</summary>
    public const int StillFrames = 20;
    /// <summary>A person looks again this long after a tap before tapping once more.</summary>
    public const int LookAgainFrames = 30;

    private readonly WorldSettle _settle = new();

    public bool Handles(Runtime rt) =>
        AutoPlayer.StationOf(rt) == GameController.Station.brewingContainer && GameController.Instance?.brewingContainerStation is { } s && s.IsLive();

    public void Act(AutoPlayer player, Runtime rt)
    {
        var s = GameController.Instance!.brewingContainerStation!;
        if (!s.myPot.IsLive() || !s.myPot.ActiveInTree) return;

        // The pot and the view must both have come to rest.
        var pot = s.myPot.Transform.Position;
        if (_settle.Look(rt, pot) < StillFrames) return;

        bool funnelShows = AutoPlayer.Shows(rt, s.funnel.Position);
        // The airlock waits on the counter; what counts is whether it shows on the lid.
        var lid = s.brewingContainerAirlock.Transform.Position;
        bool airlockShows = s.brewingContainerAirlock.FindInChildren<Renderer>() is { } r && AutoPlayer.Shows(rt, r.Transform.Position)
            && Vector2.Distance(new Vector2(r.Transform.Position.X, r.Transform.Position.Z), new Vector2(lid.X, lid.Z)) < 0.05f;
        float level = s.beerMR.IsLive() ? s.beerMR.Material?.GetFloat(BrewingContainerStation.LevelProperty) ?? 0f : 0f;

        Vector3? target = null;
        if (funnelShows && level < 0.5f) target = pot;                       // full pot by the funnel: pour
        else if (!funnelShows && !airlockShows && level > 0.5f) target = s.beerMR.Transform.Position + new Vector3(0f, 0.3f, 0f); // the filled bucket: seal
        if (target is null || AutoPlayer.ShownAt(rt, target.Value) is not { } at) return;

        player.Tap(at);
        player.Idle(LookAgainFrames);
        _settle.Restart();
    }
}
