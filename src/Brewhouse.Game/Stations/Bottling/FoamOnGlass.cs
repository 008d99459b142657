using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// Keeps the overflowing head on the glass: bubbles over the rim stay over the glass's mouth (a
/// mound on the head), bubbles that spill lower cling to the outside of the glass and slide down
/// it and settle at its foot, and none float off into the air beside it or sink into the counter. Runs before the
/// particles move each frame, so it also takes away their outward speed.
/// </summary>
public sealed class FoamOnGlass : Behaviour
{
    public ParticleEmitter foam = null!;
    public Transform glass = null!;
    public float rimRadius = BottlingModels.GlassRadius;
    public float footRadius = BottlingModels.GlassRadius * 0.8f;
    public float height = BottlingModels.GlassHeight;
    /// <summary>How far out from the glass a clinging bubble sits.</summary>
    public float cling = 0.012f;

    private Particle[] _buffer = new Particle[64];

    /// <summary>The glass's outside radius at a height over its foot.</summary>
    public float WallRadiusAt(float y) => MathUtil.Lerp(footRadius, rimRadius, y / height);

    protected override void OnFrame()
    {
        if (foam.LiveParticles.Length == 0) return;
        if (_buffer.Length < foam.MaxParticles) _buffer = new Particle[foam.MaxParticles];
        int n = foam.GetParticles(_buffer);
        var g = glass.Position;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _buffer[i];
            var rel = p.Position - g;
            var flat = new Vector2(rel.X, rel.Z);
            float r = flat.Length();
            var outward = r > 1e-5f ? flat / r : Vector2.UnitX;
            float limit = rel.Y >= height ? rimRadius : WallRadiusAt(rel.Y) + cling;
            if (r > limit || rel.Y < height && r < limit)
            {
                // Over the mouth: pulled in; below the rim: on the outside of the wall.
                flat = outward * limit;
                var v = new Vector2(p.Velocity.X, p.Velocity.Z);
                float away = Vector2.Dot(v, outward);
                if (away > 0f || rel.Y < height) v -= outward * away;
                // Clinging, it slides down slowly rather than falling.
                p.Velocity = new Vector3(v.X, rel.Y < height ? Math.Clamp(p.Velocity.Y, -0.12f, -0.04f) : p.Velocity.Y, v.Y);
            }
            if (rel.Y < 0.015f)
            {
                // At the foot: it settles on the counter and goes.
                rel.Y = 0.015f;
                p.Velocity = Vector3.Zero;
                p.RemainingLifetime = MathF.Min(p.RemainingLifetime, 0.1f);
            }
            p.Position = g + new Vector3(flat.X, rel.Y, flat.Y);
        }
        foam.SetParticles(_buffer, n);
    }
}
