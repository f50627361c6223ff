using Busline.Engine.Logging;

namespace Busline.App;

/// <summary>
/// Where the run hands over to the bot once the start-up scene is loaded. The bot itself is not part of
/// this build yet, so a plan is reported and ignored and the run goes on like a normal one.
/// </summary>
public static class AutopilotHook
{
    /// <summary>True once a bot can play a plan; the command line says so in its help.</summary>
    public const bool Available = false;

    public static void Start(GameOptions options)
    {
        if (options.Autopilot == null) return;
        Log.Warning($"--autopilot {options.Autopilot}: the bot is not part of this build yet; the plan is ignored.");
    }
}
