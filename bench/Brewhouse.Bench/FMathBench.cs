using BenchmarkDotNet.Attributes;
using Brewhouse.Engine;

namespace Brewhouse.Bench;

/// <summary>
/// The engine's float helpers against the casts through the double functions they replaced: one
/// operation is 4,096 values through Sin, Cos, Sqrt, Atan2 and Pow, summed so nothing is skipped.
/// </summary>
public class FMathBench
{
    private const int N = 4096;
    private readonly float[] _x = new float[N];

    public FMathBench()
    {
        var r = new Random(3);
        for (int i = 0; i < N; i++) _x[i] = (float)(r.NextDouble() * 6.0 - 3.0);
    }

    [Benchmark]
    public float Helpers()
    {
        float s = 0f;
        foreach (var x in _x)
            s += FMath.Sin(x) + FMath.Cos(x) + FMath.Sqrt(FMath.Abs(x)) + FMath.Atan2(x, 1.5f) + FMath.Pow(1.01f, x);
        return s;
    }

    [Benchmark(Baseline = true)]
    public float CastsThroughDouble()
    {
        float s = 0f;
        foreach (var x in _x)
            s += (float)Math.Sin(x) + (float)Math.Cos(x) + (float)Math.Sqrt(Math.Abs(x)) + (float)Math.Atan2(x, 1.5f) + (float)Math.Pow(1.01f, x);
        return s;
    }

    [QuickMode("quick-fmath")]
    private static void Quick()
    {
        var b = new FMathBench();
        float sink = 0f;
        var helpers = QuickMode.Time(() => sink += b.Helpers(), warmup: 200, samples: 400);
        var casts = QuickMode.Time(() => sink += b.CastsThroughDouble(), warmup: 200, samples: 400);
        Console.WriteLine($"fmath helpers {helpers.Median * 1000:0.0} µs, casts through double {casts.Median * 1000:0.0} µs, {casts.Median / helpers.Median:0.00}x ({sink:0})");
    }
}
