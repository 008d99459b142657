using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Toolkit;

/// <summary>
/// Every setting of a particle emitter in one value, so a prop's effect reads as "a jet like this,
/// but faster" instead of twenty assignments. Defaults are the emitter's own; <see cref="ApplyTo"/>
/// writes them all. Start from one of <see cref="EmitterPresets"/> and change what differs with <c>with</c>.
/// A collision sub-emitter is set on the emitter itself, since it names another emitter.
/// </summary>
public sealed record EmitterPreset
{
    public float Duration { get; init; } = 5f;
    public bool Looping { get; init; } = true;
    public bool PlayOnCreate { get; init; } = true;
    /// <summary>False: the emitter is set up but stays quiet until a behaviour turns it on.</summary>
    public bool EmissionEnabled { get; init; } = true;
    public float RateOverTime { get; init; } = 10f;
    public Burst[] Bursts { get; init; } = Array.Empty<Burst>();
    public int MaxParticles { get; init; } = 1000;
    /// <summary>Full: a new particle replaces the oldest alive (a supply that never runs out).</summary>
    public bool RecycleOldestWhenFull { get; init; }

    public FloatRange StartLifetime { get; init; } = 5f;
    public FloatRange StartSpeed { get; init; } = 5f;
    public FloatRange StartSize { get; init; } = 1f;
    public float StartSizeMultiplier { get; init; } = 1f;
    public Color StartColor { get; init; } = Color.White;
    public float GravityModifier { get; init; }
    public SimulationSpace SimulationSpace { get; init; } = SimulationSpace.Local;

    public EmitterShape Shape { get; init; } = EmitterShape.Cone;
    public float ShapeAngle { get; init; } = 25f;
    public float ShapeRadius { get; init; } = 0.1f;
    public Vector3 ShapeBoxSize { get; init; } = Vector3.One;

    public bool CollisionEnabled { get; init; }
    public LayerMask CollidesWith { get; init; } = LayerMask.All;
    public float Bounce { get; init; } = 0.3f;
    public float Dampen { get; init; }
    public float LifetimeLoss { get; init; }
    public bool SendCollisionReports { get; init; } = true;

    public Texture2D? Texture { get; init; }
    public bool FadeOut { get; init; } = true;
    public float EndSizeFactor { get; init; } = 1f;
    public bool Additive { get; init; }

    public void ApplyTo(ParticleEmitter e)
    {
        e.Duration = Duration;
        e.Looping = Looping;
        e.PlayOnCreate = PlayOnCreate;
        e.EmissionEnabled = EmissionEnabled;
        e.RateOverTime = RateOverTime;
        e.Bursts = new List<Burst>(Bursts);
        e.MaxParticles = MaxParticles;
        e.RecycleOldestWhenFull = RecycleOldestWhenFull;
        e.StartLifetime = StartLifetime;
        e.StartSpeed = StartSpeed;
        e.StartSize = StartSize;
        e.StartSizeMultiplier = StartSizeMultiplier;
        e.StartColor = StartColor;
        e.GravityModifier = GravityModifier;
        e.SimulationSpace = SimulationSpace;
        e.Shape = Shape;
        e.ShapeAngle = ShapeAngle;
        e.ShapeRadius = ShapeRadius;
        e.ShapeBoxSize = ShapeBoxSize;
        e.CollisionEnabled = CollisionEnabled;
        e.CollidesWith = CollidesWith;
        e.Bounce = Bounce;
        e.Dampen = Dampen;
        e.LifetimeLoss = LifetimeLoss;
        e.SendCollisionReports = SendCollisionReports;
        e.Texture = Texture;
        e.FadeOut = FadeOut;
        e.EndSizeFactor = EndSizeFactor;
        e.Additive = Additive;
    }
}
