using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>Input of a draw pass's CPU path at one pixel.</summary>
public readonly record struct PassPixel(Material Material, OffscreenTexture Source, Vector2 Uv, int X, int Y);
