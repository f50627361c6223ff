using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Logging;
using Busline.Kits.AnalyticsService;

namespace Busline.Game.State;

/// <summary>
/// The bridge to the analytics service. At its first run it checks that the service can run (only with
/// a network) and only then lets events through; events sent before that reach the engine's analytics
/// and the log but not the service. Survives scene loads; a later copy destroys its own object.
/// </summary>
public sealed class AnalyticsHandler : Component
{
    private static AnalyticsHandler? _instance;
    private volatile bool _enabled;

    public static AnalyticsHandler? instance => IsLive(_instance) ? _instance : null;

    /// <summary>True once the service reported all it needs and was switched on; never goes back.</summary>
    public bool isAnalyticsEnabled => _enabled;

    /// <summary>The running dependency check, if one was started (tests wait on it).</summary>
    public Task? DependencyCheck { get; private set; }

    protected override void OnCreate()
    {
        if (instance != null)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnStart() => InitAnalytics();

    public void InitAnalytics()
    {
        var reach = Device.internetReachability;
        if (reach != NetworkReachability.ReachableViaCarrierDataNetwork && reach != NetworkReachability.ReachableViaLocalAreaNetwork) return;

        DependencyCheck = AnalyticsService.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // May run on a worker thread: the switches first, the flag last.
            if (!IsAlive) return; // the run (or test) this check belonged to is over
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                Log.Error($"Could not resolve all analytics dependencies: {status}");
                return;
            }
            AnalyticsService.DefaultApp();
            AnalyticsService.SetAnalyticsCollectionEnabled(true);
            AnalyticsService.ReportUncaughtExceptionsAsFatal(true);
            _enabled = true;
        }, TaskScheduler.Default);
    }

    public void _SendEvents(string msg)
    {
        if (_enabled) AnalyticsService.LogEvent(msg);
    }
}
