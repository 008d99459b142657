using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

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
        if (!flames.Object.Active) return;
        // Low flames while the knob is part-way; each tongue flickers on its own so the ring reads as alive.
        float s = 0.3f + 0.7f * on;
        float t = Time.Time;
        for (int i = 0; i < flames.ChildCount; i++)
        {
            if (flames.Child(i).Object.Name != "Flame") continue; // the glow under them stays put
            float flicker = 1f + 0.18f * FMath.Sin(t * 21f + i * 2.1f) * FMath.Sin(t * 6.7f + i * 1.3f);
            float sway = 0.9f + 0.1f * FMath.Sin(t * 13f + i * 0.7f);
            flames.Child(i).LocalScale = new Vector3(s * sway, s * flicker, s * sway);
        }
    }
}
