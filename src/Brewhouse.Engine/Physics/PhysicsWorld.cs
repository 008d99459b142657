using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>What a ray cast hit.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    /// <summary>Texture coordinate of the hit on the collider's mesh (mesh colliders only).</summary>
    public Vector2 TextureCoord;
    public Transform Transform => Collider.Transform;
}

/// <summary>The rigid-body world of a runtime (placeholder until the physics engine lands).</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _rt;
    private readonly List<Collider> _colliders = new();
    internal PhysicsWorld(Runtime rt) => _rt = rt;

    /// <summary>Every collider in the scene (running or not); particles test against the running ones.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c) => _colliders.Add(c);
    internal void Unregister(Collider c) => _colliders.Remove(c);

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float dt) { }

    public bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null)
    {
        hit = default;
        return false;
    }
}

/// <summary>Static entry points on the current runtime's physics world.</summary>
public static class Physics
{
    private static PhysicsWorld World => (Runtime.Current ?? throw new InvalidOperationException("No runtime is current.")).Physics;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null) =>
        World.RayCast(ray, out hit, maxDistance, mask);
}

/// <summary>A collision shape on a scene object. Without a rigid body on the object (or an ancestor) it is static.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    internal override void OnEnterScene() => Runtime.Physics.Register(this);
    internal override void OnLeaveScene() => Runtime.Physics.Unregister(this);

    /// <summary>World-space bounding box.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Casts a ray against this collider alone.</summary>
    public abstract bool RayCast(Ray ray, out RayHit hit, float maxDistance);
}

public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; }
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }
    public float LinearDrag { get; set; }
    public bool Interpolate { get; set; }
    public void AddForce(Vector3 force) { }
}
