using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Fermentation;

/// <summary>
/// The brewing container for the built-in player: once the pot hangs still beside the funnel, tap to
/// pour; once the pot is back down and the bucket filled, tap to seal, each when the hand cursor offers it.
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

        float level = s.beerMR.IsLive() ? s.beerMR.Material?.GetFloat(BrewingContainerStation.LevelProperty) ?? 0f : 0f;

        // The full pot: pour; the filled bucket: seal. The hand cursor says when a tap there would do
        // it (a window tall enough to show the airlock waiting above the bucket must not fool it).
        var target = level < 0.5f ? pot : s.beerMR.Transform.Position + new Vector3(0f, 0.3f, 0f);
        if (AutoPlayer.ShownAt(rt, target) is not { } at || !s.WantsPointerAt(at)) return;

        player.Tap(at);
        player.Idle(LookAgainFrames);
        _settle.Restart();
    }
}
