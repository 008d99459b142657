using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>
/// The stove for the built-in player: while the cook slider shows, keep its heat in the marked band as
/// a careful person does: press and hold on the pot until the fill is well inside the band, let go,
/// and press again when it has sunk towards the band's bottom, until the boil is over and the slider
/// goes away. Everything else at the stove runs by itself. It judges from what the screen shows only:
/// whether the slider is shown, how far its fill reaches, and where the pot is drawn.
/// </summary>
public sealed class StovePlayer : IStagePlayer
{
    /// <summary>Let go when the fill reaches this far: inside the band, clear of its top.</summary>
    public const float ReleaseAt = 0.78f;
    /// <summary>Press again when the fill has sunk to this: still inside the band, clear of its bottom.</summary>
    public const float PressBelow = 0.68f;

    private bool _holding;
    private Vector2 _at;

    public bool Handles(Runtime rt) => _holding || (WantsHeat(rt) && ShownSlider()!.NormalizedValue < PressBelow);

    public void Act(AutoPlayer player, Runtime rt)
    {
        // Someone else let go (or the press never got through): hold on again rather than wait on a hand that is not there.
        if (_holding && !rt.Pointer.Held) _holding = false;
        if (!_holding)
        {
            _at = PressPoint(rt);
            player.Press(_at);
            _holding = true;
            return;
        }
        if (WantsHeat(rt) && ShownSlider() is { } slider && slider.NormalizedValue < ReleaseAt)
        {
            player.Move(_at);
            return;
        }
        player.Release(_at);
        _holding = false;
    }

    /// <summary>The stove asks for heat: the cook slider is on screen at the stove.</summary>
    private static bool WantsHeat(Runtime rt) =>
        ShownSlider() is not null && AutoPlayer.StationOf(rt) == GameController.Station.stove;

    /// <summary>The HUD's cook slider, when it is shown on screen.</summary>
    private static Slider? ShownSlider()
    {
        var slider = GameController.Instance?.ingameUI?.cookSlider;
        return slider.IsLive() && slider.IsRunning ? slider : null;
    }

    private static SceneObject? Wort()
    {
        var plane = GameController.Instance?.stoveStation?.beerPlane;
        return plane.IsLive() && plane.ActiveInTree ? plane : null;
    }

    // The heat rises wherever the screen is held; a person holds the pot.
    private static Vector2 PressPoint(Runtime rt)
    {
        if (Wort() is { } wort && AutoPlayer.ShownAt(rt, wort.Transform.Position) is { } p)
            return p;
        return new Vector2(rt.Screen.Width * 0.5f, rt.Screen.Height * 0.5f);
    }
}
