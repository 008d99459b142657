using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// Shows on a piece of sanitation equipment how far it is: once soaped it gives a little hop and takes
/// on a pale, foamy tint (kept even where its bubbles have gone), which washes off as it turns clean,
/// with another hop; from then on a small glint twinkles on it now and then.
/// The rinse's first splash pops the soap bubbles on every piece at once, however far the water is from
/// the others, which would leave a player unable to see which piece the water has still to reach; so
/// the foam the piece last carried stays drawn on it (as <see cref="suds"/>, an emitter of its own that
/// no rule counts) until the piece is clean.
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
    /// <summary>The station's soap bubbles, which the rinse pops.</summary>
    public ParticleEmitter bubbles = null!;
    /// <summary>The foam left drawn on the piece once the bubbles have gone, until it is clean; as many as it holds.</summary>
    public ParticleEmitter suds = null!;

    private Material? material;
    private Color own;
    private float soap;
    private Vector3 ownScale;
    private bool wasSoaped, wasClean;
    private float hop = -1f;
    private Particle[] foam = Array.Empty<Particle>();
    private int foamCount;
    private Collider? shape;

    /// <summary>0: the piece's own colour; 1: the full soaped tint.</summary>
    public float SoapTint => soap;

    protected override void OnFirstFrame()
    {
        material = piece.Find<MeshRenderer>()?.Material;
        if (material is not null) own = material.Color;
        ownScale = Transform.LocalScale;
        glint.EmissionEnabled = false;
        shape = piece.Find<Collider>();
        foam = new Particle[Math.Max(0, suds.MaxParticles)];
    }

    protected override void OnFrame()
    {
        float target = piece.isSoaped && !piece.isClean ? 1f : 0f;
        float step = FadeRate * Time.FrameTime;
        soap = soap < target ? FMath.Min(target, soap + step) : FMath.Max(target, soap - step);
        if (material is not null) material.Color = Color.Lerp(own, Lather, soap * LatherShare);
        glint.EmissionEnabled = piece.isClean;
        KeepFoam();

        if (piece.isSoaped != wasSoaped || piece.isClean != wasClean) hop = 0f;
        wasSoaped = piece.isSoaped;
        wasClean = piece.isClean;
        if (hop < 0f) return;
        hop += Time.FrameTime;
        float t = MathUtil.Clamp01(hop / HopSeconds);
        Transform.LocalScale = ownScale * (1f + HopSwell * FMath.Sin(FMath.PI * t));
        if (t >= 1f) hop = -1f;
    }

    // While the piece's own bubbles live, remember (some of) them; once they are gone and the piece is
    // not yet clean, draw the remembered ones in their place; once clean, wash them off.
    private void KeepFoam()
    {
        if (!suds.IsLive()) return;
        if (piece.isClean)
        {
            if (suds.ParticleCount > 0) suds.Clear();
            return;
        }
        if (!piece.isSoaped || suds.ParticleCount > 0 || !bubbles.IsLive() || shape is null) return;
        var around = shape.WorldBounds.Expand(0.1f);
        int found = 0;
        foreach (ref readonly var b in bubbles.LiveParticles)
        {
            if (found == foam.Length) break;
            if (b.RemainingLifetime > 0f && around.Contains(b.Position)) foam[found++] = b;
        }
        if (found > 0) foamCount = found;
        else if (foamCount > 0) suds.SetParticles(foam, foamCount);
    }
}
