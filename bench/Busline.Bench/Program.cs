using BenchmarkDotNet.Running;

namespace Busline.Bench;

/// <summary>
/// Micro benchmarks of the engine's hot paths. Run all with
/// <c>dotnet run -c Release --project bench/Busline.Bench -- --filter '*'</c>; the whole-game figures
/// come from <c>tools/bench.sh</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bare-draw") return BareDraw.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
