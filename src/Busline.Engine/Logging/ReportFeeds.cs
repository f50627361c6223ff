using System.Numerics;

namespace Busline.Engine.Logging;

/// <summary>One played level in the run report.</summary>
/// <param name="Mode">"city", "offroad" or "free".</param>
/// <param name="Level">The level as the player sees it, 1 to 15 (0 for free driving).</param>
/// <param name="Bus">The bus as the command line numbers it, 1 to 5.</param>
/// <param name="Completed">True when the trip was finished.</param>
/// <param name="Seconds">Game time from the level's start to its end.</param>
public readonly record struct LevelReport(string Mode, int Level, int Bus, bool Completed, double Seconds);

/// <summary>
/// What game systems hand to the run report (<c>--report</c>). Cleared on every world reset. Main thread
/// only, except <see cref="AddAnalyticsEvent"/>, which may be called from any thread.
/// </summary>
public static class ReportFeeds
{
    private static readonly List<string> _analytics = new();
    private static readonly List<LevelReport> _levels = new();

    /// <summary>Analytics event names of the run, in the order they were sent.</summary>
    public static IReadOnlyList<string> AnalyticsEvents { get { lock (_analytics) return _analytics.ToArray(); } }

    /// <summary>Levels played in the run, in order.</summary>
    public static IReadOnlyList<LevelReport> Levels => _levels;

    /// <summary>The player's bus at the end of the run (world position), or null when there is none.</summary>
    public static Vector3? BusPosition { get; set; }

    /// <summary>Asked once, when the report is written, for the bus position (instead of setting it every frame).</summary>
    public static Func<Vector3?>? BusPositionSource { get; set; }

    public static void AddAnalyticsEvent(string name)
    {
        lock (_analytics) _analytics.Add(name);
    }

    public static void AddLevel(LevelReport level) => _levels.Add(level);

    internal static void Reset()
    {
        lock (_analytics) _analytics.Clear();
        _levels.Clear();
        BusPosition = null;
        BusPositionSource = null;
    }
}
