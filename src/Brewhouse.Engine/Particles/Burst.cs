namespace Brewhouse.Engine;

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct Burst(float Time, int Count);
