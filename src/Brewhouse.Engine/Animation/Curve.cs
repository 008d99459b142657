namespace Brewhouse.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes (value per second)
/// arriving at it and leaving it. An infinite out-slope holds the key's value up to the next key.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A float curve through keys with tangents, Hermite between keys; it holds its end values outside
/// the keys (the first key's value before it, the last key's after it). No keys evaluate to 0.
/// </summary>
public sealed class Curve
{
    private readonly List<CurveKey> _keys = new();

    public Curve(params CurveKey[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    public IReadOnlyList<CurveKey> Keys => _keys;
    public int KeyCount => _keys.Count;
    public float StartTime => _keys.Count == 0 ? 0f : _keys[0].Time;
    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Inserts a key in time order (after any key at the same time); returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        if (float.IsNaN(key.Time) || float.IsNaN(key.Value)) throw new ArgumentException("A curve key needs a time and a value that are numbers.");
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > key.Time) i--;
        _keys.Insert(i, key);
        return i;
    }

    /// <summary>Inserts a flat key (both tangents 0).</summary>
    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    public void Clear() => _keys.Clear();

    public float Evaluate(float t)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        var first = _keys[0];
        if (n == 1 || t <= first.Time) return first.Value;
        var last = _keys[^1];
        if (t >= last.Time) return last.Value;

        // The segment [k0, k1) holding t: the last key at or before t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= t) lo = mid; else hi = mid;
        }
        var k0 = _keys[lo];
        var k1 = _keys[hi];
        float d = k1.Time - k0.Time;
        if (d <= 0f) return k1.Value;
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent)) return k0.Value;
        float s = (t - k0.Time) / d;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * k0.Value + h10 * d * k0.OutTangent + h01 * k1.Value + h11 * d * k1.InTangent;
    }

    /// <summary>A constant.</summary>
    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1), held outside.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and arriving at rest (flat tangents).</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>Straight lines through the points, in time order.</summary>
    public static Curve Through(params (float Time, float Value)[] points)
    {
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var c = new Curve();
        for (int i = 0; i < sorted.Length; i++)
        {
            float inT = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float outT = i + 1 < sorted.Length ? Slope(sorted[i], sorted[i + 1]) : 0f;
            if (i == 0) inT = outT;
            if (i == sorted.Length - 1) outT = inT;
            c.AddKey(new CurveKey(sorted[i].Time, sorted[i].Value, inT, outT));
        }
        return c;
    }

    /// <summary>A smooth curve through the points (each key's slope taken from its neighbours; flat at the ends).</summary>
    public static Curve Smooth(params (float Time, float Value)[] points)
    {
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var c = new Curve();
        for (int i = 0; i < sorted.Length; i++)
        {
            float m = i > 0 && i + 1 < sorted.Length ? Slope(sorted[i - 1], sorted[i + 1]) : 0f;
            c.AddKey(new CurveKey(sorted[i].Time, sorted[i].Value, m, m));
        }
        return c;
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);
}
