using BenchmarkDotNet.Running;

namespace Busline.Bench;

/// <summary>
/// Micro benchmarks of the engine's hot paths. Run all with
/// <c>dotnet run -c Release --project bench/Busline.Bench -- --filter '*'</c>; the whole-game figures
/// come from <c>tools/bench.sh</c>.
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
