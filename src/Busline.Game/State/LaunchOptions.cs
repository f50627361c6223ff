using Busline.Engine.Hosting;

namespace Busline.Game.State;

/// <summary>A level to open directly from the command line: mode 0 city, 1 off-road, 2 free driving;
/// level index 0 to 14 (0 for free driving).</summary>
public readonly record struct LevelChoice(int Mode, int Level);

/// <summary>
/// What the command line asked of the game, set by the executable before the start-up scene loads.
/// Resetting the world (every new <c>HeadlessHost</c>) clears it, so tests set it after creating the host.
/// </summary>
public static class LaunchOptions
{
    static LaunchOptions() => GameLoop.WorldReset += Reset;

    /// <summary>Skip the splash: the start-up sequence goes to the menu on its first frame.</summary>
    public static bool SkipSplash { get; set; }

    /// <summary>A level to open straight away instead of the menu, or null.</summary>
    public static LevelChoice? Level { get; set; }

    /// <summary>Bus index 0 to 4 the player (or the bot) asked for, or null.</summary>
    public static int? Bus { get; set; }

    /// <summary>The simulated ad network's settings text (e.g. "fill=0.5,latency=2"), or null for its defaults.</summary>
    public static string? AdsConfig { get; set; }

    /// <summary>The bot's plan text when it plays, or null.</summary>
    public static string? AutopilotPlan { get; set; }

    /// <summary>True when the bot plays instead of a person.</summary>
    public static bool Autopilot => AutopilotPlan != null;

    /// <summary>True when the game runs without a window.</summary>
    public static bool Headless { get; set; }

    public static void Reset()
    {
        SkipSplash = false;
        Level = null;
        Bus = null;
        AdsConfig = null;
        AutopilotPlan = null;
        Headless = false;
    }
}
