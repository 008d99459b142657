namespace Brewhouse.Engine;

/// <summary>A collider as the particles see it during one update.</summary>
internal struct CollisionTarget
{
    public Collider Collider;
    public Bounds Bounds;
    public int LayerBit;
    /// <summary>The update stamp of the last emitter whose particles hit it (counted once per emitter and update).</summary>
    public int Stamp;
}
