using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Fermentation;

/// <summary>
/// Empties the carried pot as the bucket fills: the liquid disc sinks towards the pot's floor with
/// the bucket's "_Level" and is gone once the bucket is full, so the pot set back down is empty.
/// </summary>
public sealed class PotDrain : Behaviour
{
    /// <summary>The bucket's level above which the pot shows no liquid at all.</summary>
    public const float EmptyAt = 0.97f;

    public SceneObject liquid = null!;
    public Renderer bucketBeer = null!;
    /// <summary>How far the disc sinks (in its parent's units) when the bucket is full.</summary>
    public float depth;

    protected override void OnFrame()
    {
        float level = bucketBeer.Material?.GetFloat(BrewingContainerStation.LevelProperty) ?? 0f;
        liquid.Transform.LocalPosition = new Vector3(0f, -depth * MathUtil.Clamp01(level), 0f);
        liquid.Active = level < EmptyAt;
    }
}
