using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>
/// Puts the stove's props away once they are done, so no frame of any shape shows one parked in
/// mid-air: the sack, once lifted out of the wort, shrinks away where its lift ends; the stirring spoon
/// shows only from its move-in until the camera has left the stove (it waits beside the frame in mid-air
/// otherwise, where a wider window or the next station's frame would find it).
/// </summary>
public sealed class StovePropsAway : Behaviour
{
    /// <summary>Seconds the sack takes to shrink away.</summary>
    public const float ShrinkSeconds = 0.3f;
    /// <summary>Seconds the spoon stays after the stove is done: the camera's glide away.</summary>
    public const float SpoonStaysSeconds = 1.5f;

    public StoveStation stove = null!;
    /// <summary>The stirring spoon's drawn part (the child the stir tool's animation moves).</summary>
    public SceneObject spoon = null!;

    private Vector3 sackScale;
    private float shrink, sinceDone;

    protected override void OnFirstFrame()
    {
        sackScale = stove.maltBag.Transform.LocalScale;
        spoon.Active = false;
    }

    protected override void OnFrame()
    {
        var step = stove.currentStep;
        bool lifted = step is StoveStation.Step.stir or StoveStation.Step.turnOff or StoveStation.Step.complete;
        if (lifted && stove.maltBag.Active)
        {
            shrink += Time.FrameTime;
            float t = MathUtil.Clamp01(shrink / ShrinkSeconds);
            stove.maltBag.Transform.LocalScale = sackScale * (1f - t * t);
            if (t >= 1f) stove.maltBag.Active = false;
        }

        if (step == StoveStation.Step.complete) sinceDone += Time.FrameTime;
        spoon.Active = lifted && sinceDone < SpoonStaysSeconds;
    }
}
