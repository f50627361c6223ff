using Busline.Engine.Analytics;
using Busline.Engine.Logging;

namespace Busline.Kits.AnalyticsService;

/// <summary>What the dependency check answers.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>
/// The local analytics service: a dependency check that completes asynchronously (on a worker thread),
/// a collection switch, a crash-reporting switch and event logging, which appends one JSON line per
/// event to analytics.jsonl in the data directory while collection is on.
/// </summary>
public static class AnalyticsService
{
    private static readonly object Gate = new();
    private static string? _path;
    private static StreamWriter? _writer;
    private static bool _failed;
    private static volatile bool _collecting;
    private static int _crashHookInstalled;

    static AnalyticsService() => Busline.Engine.Hosting.GameLoop.WorldReset += Reset;

    /// <summary>The status the next dependency check answers (tests set failures).</summary>
    public static DependencyStatus SimulatedStatus { get; set; } = DependencyStatus.Available;

    /// <summary>How long the dependency check takes before it completes.</summary>
    public static TimeSpan CheckDuration { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>Where events are appended; null keeps nothing (tests read <see cref="Logged"/>).</summary>
    public static string? FilePath
    {
        get => _path;
        set
        {
            lock (Gate)
            {
                _writer?.Dispose();
                _writer = null;
                _failed = false;
                _path = value;
            }
        }
    }

    public static bool CollectionEnabled => _collecting;
    public static bool ReportsCrashesAsFatal { get; private set; }
    public static object? DefaultInstance { get; private set; }

    private static readonly List<string> _logged = new();

    /// <summary>Events the service accepted in this run, in order.</summary>
    public static IReadOnlyList<string> Logged { get { lock (Gate) return _logged.ToArray(); } }

    /// <summary>Checks (and would fix) what the service needs; completes on a worker thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = SimulatedStatus;
        var delay = CheckDuration;
        return Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            return status;
        });
    }

    /// <summary>The service's default application object; exists after a successful check.</summary>
    public static object DefaultApp() => DefaultInstance ??= new object();

    public static void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    /// <summary>Reports uncaught exceptions as fatal crashes (to the log, which is our crash report).</summary>
    public static void ReportUncaughtExceptionsAsFatal(bool fatal)
    {
        ReportsCrashesAsFatal = fatal;
        if (fatal && Interlocked.Exchange(ref _crashHookInstalled, 1) == 0)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (ReportsCrashesAsFatal) Log.Error($"Fatal crash reported: {e.ExceptionObject}");
            };
        }
    }

    /// <summary>Sends one event while collection is on; otherwise nothing.</summary>
    public static void LogEvent(string name)
    {
        if (!_collecting) return;
        lock (Gate) _logged.Add(name);
        JsonLines.Append(Gate, _path, ref _writer, ref _failed, name, "analytics");
    }

    /// <summary>Back to a fresh run's state (tests).</summary>
    public static void Reset()
    {
        lock (Gate) _logged.Clear();
        _collecting = false;
        ReportsCrashesAsFatal = false;
        DefaultInstance = null;
        SimulatedStatus = DependencyStatus.Available;
        CheckDuration = TimeSpan.FromMilliseconds(50);
    }
}
