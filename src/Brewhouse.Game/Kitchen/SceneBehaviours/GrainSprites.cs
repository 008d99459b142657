using Brewhouse.Engine;

namespace Brewhouse.Game;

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

    private Particle[] _buffer = Array.Empty<Particle>();

    /// <summary>Pieces drawn last frame.</summary>
    public int Drawn { get; private set; }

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
        Drawn = n;
    }
}
