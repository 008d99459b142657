using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Malt;

/// <summary>
/// The malt in the open sack, shown as a heap that rises with the grains landed, to
/// <see cref="FullRise"/> of the sack's height for a full sack (<see cref="Beer.FullSack"/> grains, as
/// the brew judges it), in the colour of the malts poured. The grains themselves lie a few centimetres
/// deep at the bottom: with all the tower's malt in, first-time players saw a sack that looked nearly
/// empty and were told "That's all the malt".
/// </summary>
public sealed class MaltHeap : Behaviour
{
    public const float FullRise = 0.6f;
    /// <summary>The heap's share of its full width while it is still low in the sack's narrower bottom.</summary>
    public const float LowWidth = 0.75f;

    public GrainSprites grains = null!;
    public Renderer heap = null!;
    /// <summary>The height of the sack's floor and of its mouth, in the sack's own frame.</summary>
    public float floor, mouth;

    /// <summary>How far the heap has risen, 0 (empty) to 1 (a full sack).</summary>
    public float Rise { get; private set; }

    private int _shown = -1;
    private Material? _material;

    protected override void OnFrame()
    {
        // Only a landing changes it: the rest of the run it stands as the pour left it.
        if (!grains.IsLive() || !heap.IsLive() || grains.Landed == _shown) return;
        _shown = grains.Landed;
        Rise = MathUtil.Clamp01(Beer.Fullness(_shown));
        heap.Object.Active = _shown > 0;
        if (_shown == 0) return;
        var t = heap.Transform;
        t.LocalPosition = new Vector3(0f, floor + Rise * FullRise * (mouth - floor), 0f);
        float width = LowWidth + (1f - LowWidth) * MathUtil.Clamp01(Rise * 3f);
        t.LocalScale = new Vector3(width, 0.4f + 0.6f * MathUtil.Clamp01(Rise * 4f), width);
        _material ??= heap.Material;
        if (_material is not null) _material.Color = grains.LandedColour;
    }
}
