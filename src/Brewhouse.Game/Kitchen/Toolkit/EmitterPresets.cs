using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>
/// Every setting of a particle emitter in one value, so a prop's effect reads as "a jet like this,
/// but faster" instead of twenty assignments. Defaults are the emitter's own; <see cref="ApplyTo"/>
/// writes them all. Start from one of <see cref="EmitterPresets"/> and change what differs with <c>with</c>.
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

    public FloatRange StartLifetime { get; init; } = 5f;
    public FloatRange StartSpeed { get; init; } = 5f;
    public FloatRange StartSize { get; init; } = 1f;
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
        e.StartLifetime = StartLifetime;
        e.StartSpeed = StartSpeed;
        e.StartSize = StartSize;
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
        e.LifetimeLoss = LifetimeLoss;
        e.SendCollisionReports = SendCollisionReports;
        e.Texture = Texture;
        e.FadeOut = FadeOut;
        e.EndSizeFactor = EndSizeFactor;
        e.Additive = Additive;
    }
}

/// <summary>
/// The kitchen's kinds of particle effect. Each is a starting point: set its size, colour and speed
/// with <c>with { … }</c> (and a sub-emitter by hand, since it names another emitter).
/// </summary>
public static class EmitterPresets
{
    /// <summary>
    /// A liquid or spray shot from a nozzle along local −z: a narrow cone in world space whose drops
    /// hit colliders and die on the first hit (one report each), never fading.
    /// </summary>
    public static readonly EmitterPreset Jet = new()
    {
        SimulationSpace = SimulationSpace.World,
        Shape = EmitterShape.Cone,
        ShapeAngle = 4f,
        ShapeRadius = 0.01f,
        CollisionEnabled = true,
        LifetimeLoss = 1f,
        FadeOut = false,
    };

    /// <summary>Droplets thrown out of a point, fed by bursts (a jet's landings, a sub-emitter's count): no steady rate.</summary>
    public static readonly EmitterPreset Splash = new()
    {
        SimulationSpace = SimulationSpace.World,
        Shape = EmitterShape.Sphere,
        ShapeRadius = 0.02f,
        RateOverTime = 0f,
        GravityModifier = 1f,
    };

    /// <summary>
    /// A one-shot effect: plays its bursts once when it is created (clone a template to fire it) and
    /// touches nothing.
    /// </summary>
    public static readonly EmitterPreset OneShot = new()
    {
        SimulationSpace = SimulationSpace.World,
        Looping = false,
        Duration = 1f,
        PlayOnCreate = true,
        RateOverTime = 0f,
        CollisionEnabled = false,
        SendCollisionReports = false,
    };

    /// <summary>A slow, light stream (steam, a pour of grains) that a behaviour switches on and off.</summary>
    public static readonly EmitterPreset Stream = new()
    {
        SimulationSpace = SimulationSpace.World,
        EmissionEnabled = false,
    };

    /// <summary>Particles that stay where they are born until something takes them (soap bubbles on the equipment).</summary>
    public static readonly EmitterPreset Stuck = new()
    {
        SimulationSpace = SimulationSpace.World,
        Shape = EmitterShape.Sphere,
        StartSpeed = 0f,
        StartLifetime = 900f,
        RateOverTime = 0f,
        FadeOut = false,
    };
}
