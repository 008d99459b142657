/*
 * Forwards gravity, ray casts and region queries to the physics world of whichever runtime is
 * current, holding no state of its own.
 */
using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>Static entry points on the current runtime's physics world.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up afresh on each use, so calls follow a change of runtime; with none current they
    /// throw.
    /// </summary>
    private static PhysicsWorld World => (Runtime.Current ?? throw new InvalidOperationException("No runtime is current.")).Physics;

    /// <summary>
    /// A new value reaches the simulation only in the next step, which may wake sleeping bodies.
    /// </summary>
    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>
    /// The direction need not be unit length; a near-zero one, or a negative or NaN distance, gives
    /// false.
    /// </summary>
    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, bool hitTriggers = false) =>
        World.RayCast(ray, out hit, maxDistance, mask, hitTriggers);

    /// <inheritdoc cref="PhysicsWorld.RayCast(Ray, out RayHit, float, List{Collider}, LayerMask?, bool)"/>
    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance, List<Collider> candidates, LayerMask? mask = null, bool hitTriggers = false) =>
        World.RayCast(ray, out hit, maxDistance, candidates, mask, hitTriggers);

    /// <inheritdoc cref="PhysicsWorld.CollidersIn"/>
    public static void CollidersIn(in Bounds region, List<Collider> into, LayerMask? mask = null, bool hitTriggers = false) =>
        World.CollidersIn(region, into, mask, hitTriggers);
}
