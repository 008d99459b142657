using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// The bottle neck's trigger volume for the capper. It stays switched off until the capper has
/// been taken from its rest and the siphon is well away from the neck: the siphon goes in and out
/// through the neck, and anything entering the volume counts as the capper arriving. Once the
/// capper is in place it is drawn onto the neck, so the press looks square on the bottle.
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

    private Vector3 _rest;

    /// <summary>The capper has been taken from its rest.</summary>
    public bool Taken { get; private set; }

    protected override void OnFirstFrame()
    {
        _rest = capper.Position;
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
            capper.Position = MathUtil.Lerp(capper.Position, seat.Position, 12f * Time.FrameTime);
    }
}
