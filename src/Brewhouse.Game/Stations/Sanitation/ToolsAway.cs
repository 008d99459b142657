using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// Once everything is clean the station leaves its tools where they last were: the hose would hang
/// over the counter for the rest of the game, in the picture of any wider window. This slides it back
/// out of view the way the station parks it between steps.
/// </summary>
public sealed class ToolsAway : Behaviour
{
    /// <summary>How far back along world −z the hose goes, as the station parks it.</summary>
    public float parkDistance = 9f;
    /// <summary>The factor of the move, per second (an exponential approach, as the station's own).</summary>
    public float moveFactor = 2f;

    public SanitizationStation station = null!;
    public Transform hose = null!;

    private Vector3? parked;

    protected override void OnFrame()
    {
        if (station.currentStep != SanitizationStation.Step.complete) return;
        parked ??= hose.Position - new Vector3(0f, 0f, parkDistance);
        hose.Position = MathUtil.Lerp(hose.Position, parked.Value, moveFactor * Time.FrameTime);
        // The nozzle follows the targets, which the station moves to their dummies only while rinsing.
        station.hoseTarget.Position = station.hoseTargetDummy.Position;
        station.hoseAimTarget.Position = station.hoseAimTargetDummy.Position;
    }
}
