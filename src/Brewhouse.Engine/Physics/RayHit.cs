using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>What a ray cast hit.</summary>
public struct RayHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit (zero when the ray starts inside the shape).</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    /// <summary>Texture coordinate of the hit on the collider's mesh (mesh colliders only).</summary>
    public Vector2 TextureCoord;
    public Transform Transform => Collider.Transform;
}
