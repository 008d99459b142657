namespace Brewhouse.Engine;

/// <summary>Where particles are born: a cone opening along the emitter's local −z, a sphere
/// (outwards), a box (along −z) or a single point (in every direction).</summary>
public enum EmitterShape { Cone, Sphere, Box, Point }
