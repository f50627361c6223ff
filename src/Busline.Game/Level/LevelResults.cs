using Busline.Engine.Hosting;

namespace Busline.Game.Level;

/// <summary>One finished level of this run: mode, level index, bus, outcome and seconds of game time it took.</summary>
public readonly record struct LevelResult(int Mode, int Level, int Bus, bool Completed, double Seconds);

/// <summary>The levels finished in this run, in order (the run report lists them).</summary>
public static class LevelResults
{
    private static readonly List<LevelResult> _all = new();

    static LevelResults() => GameLoop.WorldReset += _all.Clear;

    public static IReadOnlyList<LevelResult> All => _all;

    /// <summary>Raised for every level that ends.</summary>
    public static event Action<LevelResult>? Recorded;

    public static void Record(int mode, int level, int bus, bool completed, double seconds)
    {
        var result = new LevelResult(mode, level, bus, completed, seconds);
        _all.Add(result);
        Recorded?.Invoke(result);
    }
}
