using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// Puts the used wand away. Once the bottle is filled the station lifts the wand straight up and
/// off the picture, and its hose would stand as a pole from the bucket through the progress bar for
/// the rest of the stage; so as soon as the wand's tip has left the top of the picture the lifted
/// wand is hidden and a wand lying on the counter by the bucket takes its place, the hose laid to it.
/// </summary>
public sealed class SiphonStow : Behaviour
{
    public BottlingStation station = null!;
    public Transform tip = null!;
    public HangingHose hose = null!;
    /// <summary>The wand lying on the counter, hidden until the swap.</summary>
    public SceneObject stowed = null!;
    /// <summary>The lying wand's top, where the hose goes.</summary>
    public Transform stowedTop = null!;

    /// <summary>The progress bar, when the scene has one: the wand is laid down before its top (where the hose
    /// meets it, and the hose with a little room) rises into the bar, this frame or with the next frame's lift.</summary>
    public UiElement? bar;

    /// <summary>The wand has been put away.</summary>
    public bool Stowed { get; private set; }

    protected override void OnFirstFrame() => stowed.Active = false;

    protected override void OnFrame()
    {
        if (Stowed || station.CurrentStep == BottlingStation.Step.fillBottle) return;
        var cam = Runtime.MainCamera;
        if (cam is null) return;
        var s = cam.WorldToScreen(tip.Position);
        bool barShows = bar.IsLive() && bar.Object.ActiveInTree;
        var top = cam.WorldToScreen(hose.to.Position + new Vector3(0f, BottlingStation.LiftSpeed * Time.FrameTime, 0f));
        bool underBar = !barShows || (top.Z > 0f && top.Y < bar!.ScreenRect.Y - 0.04f * Runtime.Screen.Height);
        if (s.Z > 0f && s.Y <= Runtime.Screen.Height && underBar) return;
        Stowed = true;
        station.siphon.Active = false;
        stowed.Active = true;
        hose.to = stowedTop;
    }
}
