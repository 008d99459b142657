/*
 * Packs layers into an int, one bit each: layers 0 and 3 make 9.
 */
namespace Brewhouse.Engine;

/// <summary>A set of the 32 scene layers.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask All = new(~0);
    public static readonly LayerMask None = new(0);
    /// <summary>
    /// Expects 0 to 31; the shift count wraps, so 32 tests layer 0.
    /// </summary>
    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;
    public static LayerMask Of(params int[] layers) => new(layers.Aggregate(0, (m, l) => m | (1 << l)));
    public static implicit operator int(LayerMask m) => m.Bits;
}
