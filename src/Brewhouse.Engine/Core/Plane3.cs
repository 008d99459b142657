using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>A plane n·x + d = 0 with unit normal n.</summary>
public readonly record struct Plane3(Vector3 Normal, float Distance);
