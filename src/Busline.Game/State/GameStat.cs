using Busline.Engine;
using Busline.Engine.Analytics;
using Busline.Engine.Logging;

namespace Busline.Game.State;

/// <summary>
/// The selection record: the mode, bus and level the player chose in the menu, handed to the level
/// scene. The first one created claims <see cref="instance"/> and survives scene loads; a later copy
/// destroys its own object. Values are not stored and start at 0 on every launch.
/// </summary>
public sealed class GameStat : Component
{
    private static GameStat? _instance;

    /// <summary>The live record, or null when there is none (a destroyed record does not count).</summary>
    public static GameStat? instance => IsLive(_instance) ? _instance : null;

    /// <summary>Chosen level, 0-based (0 to 14).</summary>
    public int levelId;
    /// <summary>Chosen bus, 0 to 4.</summary>
    public int busId;
    /// <summary>Chosen mode: 0 city, 1 off-road, 2 free driving.</summary>
    public int modeId;

    /// <summary>An observer of every event sent (tests and tools); the services get them regardless.</summary>
    public static Action<string>? EventSink { get; set; }

    protected override void OnCreate()
    {
        if (instance != null)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        _instance = this;
    }

    /// <summary>Reports one analytics event: a bare name, no parameters.</summary>
    public static void CustomEvent(string msg)
    {
        EngineAnalytics.CustomEvent(msg);
        AnalyticsHandler.instance?._SendEvents(msg);
        try { EventSink?.Invoke(msg); }
        catch (Exception e) { Log.Exception(e, "analytics event"); }
        Log.Info(msg);
    }
}
