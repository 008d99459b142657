using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// The bottle neck's trigger volume for the capper. It stays switched off until the capper has
/// been taken from its rest and the siphon is well away from the neck: the siphon goes in and out
/// through the neck, and anything entering the volume counts as the capper arriving. Once the
/// capper is in place it is drawn onto the neck, so the press looks square on the bottle. Once it
/// has risen out of the picture with the cap on, a capper stands at its rest on the counter again:
/// the finished bench shows the tool that did the work, not a gap where it stood.
/// </summary>
public sealed class CapperRig : Behaviour
{
    public BottlingStation station = null!;
    public SceneObject neckVolume = null!;
    public Transform capper = null!;
    public Transform siphonTip = null!;
    /// <summary>Where the capper sits when it is on the neck.</summary>
    public Transform seat = null!;
    public float siphonClearance = 0.6f;
    /// <summary>The soft shadow under the capper at rest; it goes when the capper is lifted.</summary>
    public SceneObject? shadow;
    /// <summary>A capper standing at the rest, shown once the used one has risen out of the picture.</summary>
    public SceneObject? resting;

    private Vector3 _rest;

    /// <summary>The capper has been taken from its rest.</summary>
    public bool Taken { get; private set; }

    /// <summary>The capper has risen away after capping and stands at its rest again.</summary>
    public bool Back { get; private set; }

    protected override void OnFirstFrame()
    {
        _rest = capper.Position;
        if (resting.IsLive()) resting.Active = false;
        neckVolume.Active = false;
    }

    protected override void OnFrame()
    {
        if (!neckVolume.Active)
        {
            Taken |= Vector3.Distance(capper.Position, _rest) > 0.05f;
            if (Taken && shadow.IsLive()) shadow.Active = false;
            bool siphonAway = Vector3.Distance(siphonTip.Position, neckVolume.Transform.Position) > siphonClearance;
            if (Taken && siphonAway) neckVolume.Active = true;
            return;
        }
        if (station.CapperInPlace && !station.cap.Active)
        {
            // Seated, it belongs on the neck whatever knocked it: one lost (not a number, or far off)
            // goes straight back, as the tools' keeper does before it is seated.
            var at = capper.Position;
            bool lost = !float.IsFinite(at.X + at.Y + at.Z) || Vector3.Distance(at, seat.Position) > 1f;
            capper.Position = lost ? seat.Position : MathUtil.Lerp(at, seat.Position, 12f * Time.FrameTime);
        }
        else if (station.cap.Active && !Back && resting.IsLive() && AboveThePicture())
        {
            // Lifted off the top of the picture: the one at rest on the counter takes its place.
            Back = true;
            resting.Active = true;
            capper.Object.Active = false;
        }
    }

    private bool AboveThePicture()
    {
        var cam = Runtime.MainCamera;
        if (cam is null) return false;
        var s = cam.WorldToScreen(capper.Position);
        return s.Z <= 0f || s.Y > Runtime.Screen.Height;
    }
}
