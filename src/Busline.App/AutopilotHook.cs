using Busline.App.Autopilot;
using Busline.Engine.Logging;

namespace Busline.App;

/// <summary>Where the run hands over to the bot once the start-up scene is loaded.</summary>
public static class AutopilotHook
{
    /// <summary>True once a bot can play a plan; the command line says so in its help.</summary>
    public const bool Available = true;

    public static void Start(GameOptions options)
    {
        if (options.Autopilot == null) return;
        if (!AutopilotPlan.TryParse(options.Autopilot, out var plan, out string error))
        {
            // The command line checks plans already; this only guards other callers.
            Log.Error(error);
            return;
        }
        AutopilotBot.Launch(plan!, options.Bus);
    }
}
