using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>A liquid surface that sits a third of a unit above its parent when empty and rises 7 units when full.</summary>
public sealed class BeerLiquid : Behaviour
{
    public const float EmptyHeight = 1f / 3f;
    public const float FullRise = 7f;

    public float level;

    protected override void OnFrame()
    {
        var parent = Transform.Parent;
        var basePos = parent?.Position ?? Vector3.Zero;
        Transform.Position = basePos + new Vector3(0f, EmptyHeight, 0f) + new Vector3(0f, FullRise * MathUtil.Clamp01(level), 0f);
    }
}
