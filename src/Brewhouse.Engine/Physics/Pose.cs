/*
 * Pairs a position with a rotation and compares two such pairs within a small tolerance.
 */
using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>A position and rotation.</summary>
internal readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static readonly Pose Identity = new(Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Positions must lie within 1e-6 units (1e-12 squared). Abs is needed because q and -q are the
    /// same rotation.
    /// </summary>
    public bool NearlyEquals(in Pose o) =>
        Vector3.DistanceSquared(Position, o.Position) < 1e-12f && FMath.Abs(Quaternion.Dot(Rotation, o.Rotation)) >= 1f - 1e-6f;
}
