using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>
/// Shows on a piece of sanitation equipment how far it is: once soaped it gives a little hop and takes
/// on a pale, foamy tint (kept even where its bubbles have gone), which washes off as it turns clean,
/// with another hop; from then on a small glint twinkles on it now and then.
/// </summary>
public sealed class PieceStateSign : Behaviour
{
    /// <summary>How far the soaped tint goes from the piece's own colour towards the lather's.</summary>
    public const float LatherShare = 0.42f;

    /// <summary>The hop when the piece's state changes: seconds, and how much it swells at the top.</summary>
    public const float HopSeconds = 0.35f, HopSwell = 0.09f;

    /// <summary>Per second: how quickly the tint comes and goes.</summary>
    private const float FadeRate = 3f;

    public static readonly Color Lather = new(1f, 0.95f, 1f);

    public SanitizedObject piece = null!;
    /// <summary>Twinkles while the piece is clean; off until then.</summary>
    public ParticleEmitter glint = null!;

    private Material? material;
    private Color own;
    private float soap;
    private Vector3 ownScale;
    private bool wasSoaped, wasClean;
    private float hop = -1f;

    /// <summary>0: the piece's own colour; 1: the full soaped tint.</summary>
    public float SoapTint => soap;

    protected override void OnFirstFrame()
    {
        material = piece.Find<MeshRenderer>()?.Material;
        if (material is not null) own = material.Color;
        ownScale = Transform.LocalScale;
        glint.EmissionEnabled = false;
    }

    protected override void OnFrame()
    {
        float target = piece.isSoaped && !piece.isClean ? 1f : 0f;
        float step = FadeRate * Time.FrameTime;
        soap = soap < target ? FMath.Min(target, soap + step) : FMath.Max(target, soap - step);
        if (material is not null) material.Color = Color.Lerp(own, Lather, soap * LatherShare);
        glint.EmissionEnabled = piece.isClean;

        if (piece.isSoaped != wasSoaped || piece.isClean != wasClean) hop = 0f;
        wasSoaped = piece.isSoaped;
        wasClean = piece.isClean;
        if (hop < 0f) return;
        hop += Time.FrameTime;
        float t = MathUtil.Clamp01(hop / HopSeconds);
        Transform.LocalScale = ownScale * (1f + HopSwell * FMath.Sin(FMath.PI * t));
        if (t >= 1f) hop = -1f;
    }
}
