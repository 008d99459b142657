using BenchmarkDotNet.Running;

namespace Brewhouse.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Brewhouse.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Brewhouse.Bench -- quick-particles   (median only, in seconds)
    public static void Main(string[] args)
    {
        if (QuickMode.TryRun(args)) return;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
