/*
 * Checks where a game event ends up: the engine's analytics and the log receive it at any time,
 * the analytics service only after its dependency check has passed. Start sets the simulated
 * network and check result before it creates the handler, and the handler's first step begins the
 * check. Tests then wait for that check on real time, since stepping the host does not finish it.
 * The feeds are static, so expected lists hold the events of the whole test.
 */
using Busline.Engine;
using Busline.Engine.Analytics;
using Busline.Engine.Device;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Game.State;
using Busline.Kits.AnalyticsService;

namespace Busline.Tests.Analytics;

/// <summary>Events reach the engine's analytics, the analytics service (once its check passed) and the log.</summary>
public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// Filled by the handler that the constructor attaches. The test framework builds a new
    /// instance per test, so it starts empty each time.
    /// </summary>
    private readonly List<string> _logged = new();
    private readonly Action<LogLevel, string> _capture;

    public AnalyticsTests()
    {
        _capture = (_, text) => _logged.Add(text);
        Log.Written += _capture;
    }

    public void Dispose()
    {
        // The log event is static: a handler left attached would keep this instance alive and go
        // on collecting lines from later tests.
        Log.Written -= _capture;
        Device.ResetForTests();
    }

    /// <summary>Waits for the dependency check's continuation, which runs on a worker thread.</summary>
    private static bool Finished(Task? check) => check == null || SpinWait.SpinUntil(() => check.IsCompleted, 5000);

    /// <summary>
    /// Order matters: the host comes first, and the network state and check result are set before
    /// the handler exists, so its first run reads them. The 30 ms duration leaves a window in which
    /// the check is still pending.
    /// </summary>
    private static (HeadlessHost host, AnalyticsHandler handler) Start(bool online, DependencyStatus status)
    {
        var host = new HeadlessHost();
        Device.Offline = !online;
        AnalyticsService.SimulatedStatus = status;
        AnalyticsService.CheckDuration = TimeSpan.FromMilliseconds(30);
        var handler = new GameObject("AnalyticsHandler").AddComponent<AnalyticsHandler>();
        return (host, handler);
    }

    [Fact]
    public void An_event_before_the_check_completes_skips_the_service_and_one_after_reaches_all_three()
    {
        var (host, handler) = Start(online: true, DependencyStatus.Available);
        // Three events cover the three phases: before the check starts, while it is pending and
        // after it has passed. The service gets only the last, and the two earlier ones are not
        // sent to it afterwards.
        GameStat.CustomEvent("Play");
        host.Step(1); // the handler's first run starts the check
        Assert.False(handler.isAnalyticsEnabled);
        GameStat.CustomEvent("Settings");
        Assert.True(Finished(handler.DependencyCheck));
        Assert.True(handler.isAnalyticsEnabled);
        GameStat.CustomEvent("MoreGames");

        Assert.Equal(new[] { "Play", "Settings", "MoreGames" }, ReportFeeds.AnalyticsEvents);
        Assert.Equal(new[] { "MoreGames" }, AnalyticsService.Logged);
        Assert.True(AnalyticsService.CollectionEnabled);
        Assert.True(AnalyticsService.ReportsCrashesAsFatal);
        Assert.Contains("Play", _logged);
        Assert.Contains("MoreGames", _logged);
    }

    /// <summary>
    /// The two rows reach the same end differently: offline, no error is logged, while a missing
    /// dependency lets the check run, fail and log its status.
    /// </summary>
    [Theory]
    [InlineData(false, DependencyStatus.Available, false)]
    [InlineData(true, DependencyStatus.UnavailableMissing, true)]
    public void Without_network_or_dependencies_the_service_stays_off_for_the_run(bool online, DependencyStatus status, bool errorLogged)
    {
        var (host, handler) = Start(online, status);
        host.Step(1);
        // The result is not asserted, because offline there may be no check to wait for; a null
        // task counts as finished.
        Finished(handler.DependencyCheck);
        Device.Offline = false; // the network coming back later changes nothing
        host.Step(5);
        GameStat.CustomEvent("Play");

        Assert.False(handler.isAnalyticsEnabled);
        Assert.Empty(AnalyticsService.Logged);
        Assert.Equal(new[] { "Play" }, ReportFeeds.AnalyticsEvents);
        Assert.Equal(errorLogged, _logged.Exists(l => l.StartsWith("Could not resolve all analytics dependencies: UnavailableMissing")));
    }

    [Fact]
    public void A_second_handler_destroys_itself_and_the_first_keeps_working()
    {
        var (host, first) = Start(online: true, DependencyStatus.Available);
        host.Step(1);
        Assert.True(Finished(first.DependencyCheck));
        var second = new GameObject("AnalyticsHandler 2").AddComponent<AnalyticsHandler>();
        host.Step(1);
        // One step is enough for the duplicate to go. The single logged event below also shows
        // that it was not sent twice.
        Assert.False(second.IsAlive);
        Assert.Same(first, AnalyticsHandler.instance);
        GameStat.CustomEvent("GarageNext");
        Assert.Equal(new[] { "GarageNext" }, AnalyticsService.Logged);
    }

    [Fact]
    public void Events_are_appended_as_json_lines_to_both_files()
    {
        var dir = Directory.CreateTempSubdirectory("busline-analytics").FullName;
        try
        {
            var (host, handler) = Start(online: true, DependencyStatus.Available);
            // The paths are set before the step that starts the check, so both events land in the
            // files of this temporary folder.
            EngineAnalytics.FilePath = Path.Combine(dir, "engine-analytics.jsonl");
            AnalyticsService.FilePath = Path.Combine(dir, "analytics.jsonl");
            host.Step(1);
            Assert.True(Finished(handler.DependencyCheck));
            // The leading space belongs to the event name and must reach the file untrimmed.
            GameStat.CustomEvent(" FreePause1");
            GameStat.CustomEvent("CityCompleteLevel1");
            // Clearing the paths ends the writing before the files are read and their folder is
            // deleted, and keeps later tests from writing there.
            EngineAnalytics.FilePath = null;
            AnalyticsService.FilePath = null;

            var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
            Assert.Equal(2, lines.Length);
            Assert.Contains("\"event\":\" FreePause1\"", lines[0]);
            Assert.Contains("\"event\":\"CityCompleteLevel1\"", lines[1]);
            Assert.Equal(2, File.ReadAllLines(Path.Combine(dir, "engine-analytics.jsonl")).Length);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
