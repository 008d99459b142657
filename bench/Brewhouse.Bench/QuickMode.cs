using System.Diagnostics;
using System.Reflection;

namespace Brewhouse.Bench;

/// <summary>
/// Marks a static method <c>void Run()</c> (or <c>void Run(string[] rest)</c>, given the arguments after
/// the name) as a quick mode, started by its name as the first argument.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class QuickModeAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// Quick modes time a loop and print its median without a full benchmark run, for a figure in a
/// few seconds. Each benchmark file declares its own mode with <see cref="QuickModeAttribute"/>.
/// </summary>
public static class QuickMode
{
    public static bool TryRun(string[] args)
    {
        if (args.Length == 0 || !args[0].StartsWith("quick-", StringComparison.Ordinal)) return false;
        var modes = typeof(QuickMode).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (Method: m, Attr: m.GetCustomAttribute<QuickModeAttribute>()))
            .Where(x => x.Attr is not null)
            .ToDictionary(x => x.Attr!.Name, x => x.Method);
        if (!modes.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"unknown quick mode {args[0]}; known: {string.Join(", ", modes.Keys.Order())}");
            Environment.ExitCode = 2;
            return true;
        }
        // A mode that takes arguments (files to measure) gets the rest of the command line.
        run.Invoke(null, run.GetParameters().Length == 1 ? new object[] { args[1..] } : null);
        return true;
    }

    /// <summary>Runs <paramref name="body"/> <paramref name="warmup"/> times, then times it <paramref name="samples"/> times.</summary>
    public static (double Median, double P90, double Min) Time(Action body, int warmup, int samples)
    {
        for (int i = 0; i < warmup; i++) body();
        var t = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long a = Stopwatch.GetTimestamp();
            body();
            t[i] = Stopwatch.GetElapsedTime(a).TotalMilliseconds;
        }
        Array.Sort(t);
        return (t[samples / 2], t[(int)(samples * 0.9)], t[0]);
    }
}
