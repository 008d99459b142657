using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Toolkit;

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
