using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>
/// Something the player can tap or drag at the current step. The window shows a hand cursor wherever
/// one of these says yes, and the arrow elsewhere.
/// <para>
/// How a station takes part: implement this on the station behaviour (nothing to register; every
/// running behaviour in the scene is asked) and answer from the station's own picking rules: return
/// false unless the station is active and at a step that takes the pointer, then ask the same ray
/// cast, with the same layer mask and the same test of what was hit, that its input code uses on a
/// press (share one private method between the two, as <see cref="StoveStation"/> does for the yeast
/// and the knob). Tools that are aimed by dragging anywhere (the soap bottle, the hoses) have no
/// picking of their own; they answer over the tool itself, through <see cref="PointerTargets.ToolAt"/>.
/// </para>
/// </summary>
public interface IPointerTarget
{
    /// <summary>Whether a press at <paramref name="screenPoint"/> (pixels, (0, 0) bottom-left) would act on something now.</summary>
    bool WantsPointerAt(Vector2 screenPoint);
}

/// <summary>The one question the host asks each frame, and the shared test for tools held by the player.</summary>
public static class PointerTargets
{
    /// <summary>
    /// Whether anything wants the pointer at a screen point: an interactable button on top, else any
    /// running <see cref="IPointerTarget"/>. A UI element that takes the pointer covers the scene below
    /// it (the end screen's dim), so over one that is no button the answer is no.
    /// </summary>
    public static bool WantsPointerAt(Runtime rt, Vector2 screenPoint)
    {
        var element = rt.Ui.TopmostElementAt(screenPoint);
        if (element is not null)
            return element.Object.FindInAncestors<Button>() is { Interactable: true, IsRunning: true };
        var behaviours = rt.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is IPointerTarget target && behaviours[i].IsRunning && target.WantsPointerAt(screenPoint))
                return true;
        return false;
    }

    /// <summary>How far a pick ray reaches.</summary>
    public const float PickDistance = 500f;

    /// <summary>
    /// Whether the main camera's ray through <paramref name="screenPoint"/> first meets a grip volume
    /// (a trigger on a layer of <paramref name="gripMask"/>) of the tool that carries <paramref name="part"/>,
    /// i.e. a volume on <paramref name="part"/>'s object or one of its ancestors.
    /// </summary>
    public static bool ToolAt(Runtime rt, Vector2 screenPoint, LayerMask gripMask, Transform? part)
    {
        var cam = rt.MainCamera;
        if (cam is null || part is null || !part.Object.IsLive()) return false;
        if (!rt.Physics.RayCast(cam.ScreenPointToRay(screenPoint), out var hit, PickDistance, gripMask, hitTriggers: true)) return false;
        for (var t = part; t is not null; t = t.Parent)
            if (t == hit.Transform) return true;
        return false;
    }
}
