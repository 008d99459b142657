using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>One live particle, as read and written through an emitter. Positions and velocities are
/// in world space when the emitter simulates in world space, else relative to the emitter's position
/// and rotation (its scale is not applied).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float RemainingLifetime;
    public float StartLifetime;
    public float Size;
    public Color Color;

    /// <summary>0 at birth, 1 at the end of the life.</summary>
    public readonly float Age01 => StartLifetime <= 0f ? 1f : MathUtil.Clamp01(1f - RemainingLifetime / StartLifetime);
}
