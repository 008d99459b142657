using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>One particle hitting a collider, in world space.</summary>
public struct ParticleCollisionEvent
{
    public Vector3 Intersection;
    public Vector3 Normal;
    /// <summary>The particle's velocity as it arrived.</summary>
    public Vector3 Velocity;
    public Collider Collider;
}
