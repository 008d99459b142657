using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>A ray: origin and direction (not necessarily unit length).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
