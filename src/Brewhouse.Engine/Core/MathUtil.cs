using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>Small maths helpers the behaviours share. Angles are in degrees.</summary>
public static class MathUtil
{
    public const float Deg2Rad = FMath.PI / 180f;
    public const float Rad2Deg = 180f / FMath.PI;

    /// <summary>World up, (0, 1, 0).</summary>
    public static readonly Vector3 UpAxis = new(0f, 1f, 0f);

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * Clamp01(t);
    public static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Normalised component-wise blend of two rotations, taking the short way round.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        var q = new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// Rotation from Euler angles in degrees: roll about z first, then pitch about x, then yaw about y.
    /// </summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360), for the order used by <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r12 = 2f * (y * z - w * x);
        float ex, ey, ez;
        if (FMath.Abs(r12) > 0.99999f)
        {
            ex = r12 < 0 ? FMath.PI / 2f : -FMath.PI / 2f;
            ez = 0f;
            float r20 = 2f * (x * z - w * y);
            float r00 = 1f - 2f * (y * y + z * z);
            ey = FMath.Atan2(-r20, r00);
        }
        else
        {
            ex = FMath.Asin(-r12);
            ez = FMath.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
            ey = FMath.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        return deg >= 360f ? 0f : deg;
    }

    /// <summary>Float equality within a few units of the last place, as the plane tests need.</summary>
    public static bool Approximately(float a, float b) =>
        FMath.Abs(b - a) < FMath.Max(1e-6f * FMath.Max(FMath.Abs(a), FMath.Abs(b)), float.Epsilon * 8f);
}
