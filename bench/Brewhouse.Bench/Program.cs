using BenchmarkDotNet.Running;

namespace Brewhouse.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Brewhouse.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
