using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>The burner's flames follow the knob: they grow as it turns on and die down as it turns back.</summary>
public sealed class StoveFlame : Behaviour
{
    /// <summary>The knob's angle (degrees, either way) at which the flames stand in full.</summary>
    public const float FullAngle = 110f;

    public Transform knob = null!;
    public Transform flames = null!;

    protected override void OnFrame()
    {
        float z = knob.LocalEulerDegrees.Z;
        if (z > 180f) z -= 360f;
        float on = MathUtil.Clamp01((FMath.Abs(z) - 20f) / (FullAngle - 20f));
        flames.Object.Active = on > 0.02f;
        // A small flicker so the flames read as alive.
        float flicker = 1f + 0.12f * FMath.Sin(Time.Time * 23f) * FMath.Sin(Time.Time * 7.3f);
        float s = 0.3f + 0.7f * on;
        flames.LocalScale = new Vector3(s, s * flicker, s);
    }
}
