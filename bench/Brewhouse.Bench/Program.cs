using BenchmarkDotNet.Running;

namespace Brewhouse.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Brewhouse.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Brewhouse.Bench -- quick-physics   (the ratio only, in seconds)
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick-physics")
        {
            PhysicsStepBench.Quick();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
