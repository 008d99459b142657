using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Malt;

/// <summary>
/// Draws the malt pieces as sprites of one particle emitter, one per poured piece, where its body is:
/// a pile of grains costs one draw instead of one per grain. The pieces themselves stay rigid bodies;
/// this only mirrors them every frame, after the physics has moved them.
/// </summary>
public sealed class GrainSprites : Behaviour
{
    public const float Lifetime = 1000f;

    public ParticleEmitter sprites = null!;
    /// <summary>The station's malt parent: every piece is a child of it.</summary>
    public Transform pieces = null!;
    public float size = 0.06f;

    /// <summary>A poured piece falling slower than this (units a second) has landed.</summary>
    public const float LandedSpeed = 1.5f;
    /// <summary>The pour counts as running this long after the last piece came out.</summary>
    public const float PourLinger = 0.15f;

    private Particle[] _buffer = Array.Empty<Particle>();
    private float _sinceNewPiece = float.PositiveInfinity;

    /// <summary>Pieces drawn last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Pieces that have come out of a spout and landed so far (for the sound of each).</summary>
    public int Landed { get; private set; }

    /// <summary>The mean colour of the pieces landed so far (their malts mixed).</summary>
    public Color LandedColour => Landed == 0 ? Color.White : new Color(_landedSum.X / Landed, _landedSum.Y / Landed, _landedSum.Z / Landed);

    private System.Numerics.Vector3 _landedSum;

    /// <summary>Pieces are still coming out of a spout.</summary>
    public bool Pouring => _sinceNewPiece <= PourLinger;

    protected override void OnFrame()
    {
        if (!sprites.IsLive()) return;
        if (pieces is null || !pieces.Object.IsLive())
        {
            // The sack has closed: the pieces went with it.
            if (Drawn > 0) sprites.Clear();
            Drawn = 0;
            return;
        }
        if (_buffer.Length < pieces.ChildCount) _buffer = new Particle[pieces.ChildCount];
        int n = 0;
        for (int i = 0; i < pieces.ChildCount; i++)
        {
            var o = pieces.Child(i).Object;
            if (!o.Active || o.Find<PouredGrain>() is not { poured: true } grain) continue;
            if (!grain.landed && o.Find<RigidBody>() is { } rb && rb.Velocity.Y > -LandedSpeed && rb.Velocity.Y < LandedSpeed && grain.framesShown > 2)
            {
                grain.landed = true;
                Landed++;
                _landedSum += new System.Numerics.Vector3(grain.color.R, grain.color.G, grain.color.B);
            }
            grain.framesShown++;
            _buffer[n++] = new Particle
            {
                Position = o.Transform.Position,
                Size = size,
                Color = grain.color,
                RemainingLifetime = Lifetime,
                StartLifetime = Lifetime,
            };
        }
        sprites.SetParticles(_buffer, n);
        _sinceNewPiece = n > Drawn ? 0f : _sinceNewPiece + Time.FrameTime;
        Drawn = n;
    }
}
