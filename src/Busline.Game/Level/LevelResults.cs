/*
 * Converts a run's zero-based level and bus indices into the one-based numbers its report carries.
 */
using Busline.Engine.Logging;

namespace Busline.Game.Level;

/// <summary>Hands every finished level to the run report.</summary>
public static class LevelResults
{
    /// <summary>
    /// Indexed by mode, so the order must match the LevelRules constants.
    /// </summary>
    private static readonly string[] ModeNames = { "city", "offroad", "free" };

    public static void Record(int mode, int level, int bus, bool completed, double seconds)
    {
        string name = mode >= 0 && mode < ModeNames.Length ? ModeNames[mode] : "free";
        // Free driving reports 0, whatever the level; city index 2 becomes 3.
        int shown = mode == LevelRules.FreeDriving ? 0 : level + 1;
        ReportFeeds.AddLevel(new LevelReport(name, shown, bus + 1, completed, seconds));
    }
}
