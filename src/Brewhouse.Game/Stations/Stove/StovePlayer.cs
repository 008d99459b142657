using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>
/// The stove for the built-in player: once the cook slider shows, press and hold on the pot until the
/// heat sits well inside the band, or until the wort starts to colour (the boil has begun), then let
/// go. Everything else at the stove runs by itself. It judges from what the screen shows only: whether
/// the slider is shown and how far its fill reaches, where the pot is drawn, and the wort's colour.
/// </summary>
public sealed class StovePlayer : IStagePlayer
{
    /// <summary>Let go when the fill reaches this far: the middle of the marked band, where a person aims.</summary>
    public const float ReleaseAt = 0.72f;

    private bool _holding;
    private Vector2 _at;
    // The wort's colour when the slider showed: a changed colour means the boil is on.
    private Color? _wortBefore;

    public bool Handles(Runtime rt) => _holding || WantsHeat(rt);

    public void Act(AutoPlayer player, Runtime rt)
    {
        // A hold that is not there any more (the finger slipped, someone else let go) is taken again.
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

    /// <summary>The stove asks for heat: the cook slider is on screen and the wort has not begun to colour.</summary>
    private bool WantsHeat(Runtime rt)
    {
        var slider = ShownSlider();
        if (slider is null)
        {
            // Each showing of the slider is a heating of its own: the wort is looked at afresh.
            _wortBefore = null;
            return false;
        }
        var wort = WortColour();
        _wortBefore ??= wort;
        if (AutoPlayer.StationOf(rt) != GameController.Station.stove) return false;
        return wort is null || wort == _wortBefore;
    }

    /// <summary>The HUD's cook slider, when it is shown on screen.</summary>
    private static Slider? ShownSlider()
    {
        var slider = GameController.Instance?.ingameUI?.cookSlider;
        return slider.IsLive() && slider.IsRunning ? slider : null;
    }

    /// <summary>The colour the wort is drawn in, as its material shows it.</summary>
    private static Color? WortColour()
    {
        var wort = Wort();
        if (wort?.Find<Renderer>()?.SharedMaterial is not { } material) return null;
        return material.GetColor(StoveStation.BeerColorProperty);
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
