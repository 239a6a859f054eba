using BenchmarkDotNet.Running;

namespace Brightmoor.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project benchmarks/Brightmoor.Benchmarks -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
