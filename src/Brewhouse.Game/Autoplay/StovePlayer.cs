using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>
/// The stove for the built-in player: once the sack is in and the cook slider shows, press and hold
/// until the heat sits well inside the band, then let go. Everything else at the stove runs by itself.
/// </summary>
public sealed class StovePlayer : IStagePlayer
{
    /// <summary>Let go here: the middle of the band, where a person aims.</summary>
    public const float ReleaseAt = 0.72f;

    private bool _holding;
    private Vector2 _at;

    public bool Handles(Runtime rt) => _holding || WantsHeat(rt);

    public void Act(AutoPlayer player, Runtime rt)
    {
        var hud = GameController.Instance?.ingameUI;
        if (!_holding)
        {
            _at = PressPoint(rt);
            player.Press(_at);
            _holding = true;
            return;
        }
        if (hud.IsLive() && hud.sliderValue < ReleaseAt && WantsHeat(rt))
        {
            player.Move(_at);
            return;
        }
        player.Release(_at);
        _holding = false;
    }

    /// <summary>The stove waits for heat: the sack is in, the boil has not started.</summary>
    private static bool WantsHeat(Runtime rt)
    {
        var gc = GameController.Instance;
        var stove = gc?.stoveStation;
        if (!stove.IsLive() || !stove.IsStoving || stove.HasBoiled) return false;
        return stove.currentStep == StoveStation.Step.boil && gc!.currentStation == GameController.Station.stove;
    }

    // The heat rises wherever the screen is held; a person holds the pot.
    private static Vector2 PressPoint(Runtime rt)
    {
        var stove = GameController.Instance?.stoveStation;
        if (stove.IsLive() && stove.bagDropPosition is { } drop && AutoPlayer.ScreenOf(rt, drop.Position) is { } p && AutoPlayer.OnScreen(rt, p))
            return p;
        return new Vector2(rt.Screen.Width * 0.5f, rt.Screen.Height * 0.5f);
    }
}
