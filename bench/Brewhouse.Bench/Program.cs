using BenchmarkDotNet.Running;

namespace Brewhouse.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Brewhouse.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Brewhouse.Bench -- quick-particles   (median only, in seconds)
    // dotnet run -c Release --project bench/Brewhouse.Bench -- quick-physics     (engine step against bare Jitter2, and the ratio)
    // dotnet run -c Release --project bench/Brewhouse.Bench -- quick-rinse       (the kitchen's rinse frames with the splat painting on and off)
    // dotnet run -c Release --project bench/Brewhouse.Bench -- quick-fmath       (the engine's float helpers against casts through the double functions)
    public static void Main(string[] args)
    {
        if (QuickMode.TryRun(args)) return;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
