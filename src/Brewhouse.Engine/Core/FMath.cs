namespace Brewhouse.Engine;

/// <summary>
/// Single-precision maths in one place, so the behaviours read without casts. Everything goes through
/// <see cref="MathF"/>: the float functions are two to three times faster than casting through the
/// double ones, and round the same way for all the game needs.
/// </summary>
public static class FMath
{
    public const float PI = MathF.PI;
    public static float Sqrt(float x) => MathF.Sqrt(x);
    public static float Sin(float x) => MathF.Sin(x);
    public static float Cos(float x) => MathF.Cos(x);
    public static float Tan(float x) => MathF.Tan(x);
    public static float Asin(float x) => MathF.Asin(x);
    public static float Acos(float x) => MathF.Acos(x);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Atan(float x) => MathF.Atan(x);
    public static float Abs(float x) => MathF.Abs(x);
    public static float Min(float a, float b) => MathF.Min(a, b);
    public static float Max(float a, float b) => MathF.Max(a, b);
    public static float Floor(float x) => MathF.Floor(x);
    public static float Ceiling(float x) => MathF.Ceiling(x);
    public static float Round(float x) => MathF.Round(x);
    public static float Pow(float x, float y) => MathF.Pow(x, y);
    public static float Exp(float x) => MathF.Exp(x);
    public static float Sign(float x) => MathF.Sign(x);
    public static float Clamp(float x, float min, float max) => Math.Clamp(x, min, max);
}
