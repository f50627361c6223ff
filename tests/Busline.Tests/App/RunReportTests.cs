/*
 * Steps a headless host and checks what gets measured and written about the run. The allocation
 * tests plant an Allocator component, bracket the stepped frames with Start and Stop on
 * RunMetrics, and read the average per frame. The percentile test needs no host. The report test
 * fills the static store, feeds and log first, then writes the JSON file and parses it back, so
 * setup has to come before RunReport.Write.
 */
using System.Numerics;
using System.Text.Json;
using Busline.App;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Busline.Tests.Store;

namespace Busline.Tests.App;

public sealed class RunReportTests
{
    /// <summary>
    /// Allocates one array per frame, its size picked by unscaled time alone. A scene load does not
    /// restart that clock, so an object built mid-run gets SteadyBytes from its first frame; the
    /// mid-run test sets both sizes equal.
    /// </summary>
    private sealed class Allocator : Component
    {
        public int EarlyBytes;
        public int SteadyBytes;
        public object? Keep;
        /// <summary>
        /// Even a length of zero creates an array object, so the row with no steady bytes still
        /// costs a little per frame and stays under its ceiling of 200.
        /// </summary>
        protected internal override void OnUpdate() =>
            Keep = new byte[Time.unscaledTime < RunMetrics.WarmUpSeconds ? EarlyBytes : SteadyBytes];
    }

    [Theory]
    [InlineData(20_000, 0, 0, 200)]        // warm-up allocations do not count
    [InlineData(0, 4_000, 4_000, 4_200)]    // a steady allocation shows per frame
    public void Allocations_per_frame_count_only_the_steady_part(int early, int steady, double min, double max)
    {
        var host = new HeadlessHost();
        var metrics = new RunMetrics(600);
        var a = new GameObject("a").AddComponent<Allocator>();
        a.EarlyBytes = early;
        a.SteadyBytes = steady;
        metrics.Start();
        host.Step(600);
        metrics.Stop();

        // Frames includes the warm-up, while the average below leaves it out. Spread over the run,
        // 120 warm-up frames of 20,000 B would come to 20,000 × 120 / 600 = 4,000 B a frame, far
        // above the 200 allowed.
        Assert.Equal(600, metrics.Frames);
        Assert.InRange(metrics.AllocatedBytesPerFrame, min, max);
    }

    [Fact]
    public void A_scene_built_mid_run_is_warm_up_too_and_steady_frames_after_it_count_again()
    {
        var host = new HeadlessHost();
        // The scene's build allocates 8 MB at once, the way a level does; its frames allocate 1000 B each.
        Busline.Engine.Scenes.SceneManager.Register(0, "Big", _ =>
        {
            var a = new GameObject("a").AddComponent<Allocator>();
            a.Keep = new byte[8_000_000];
            a.EarlyBytes = a.SteadyBytes = 1_000;
        });
        var metrics = new RunMetrics(900);
        metrics.Start();
        host.Step(300);
        Busline.Engine.Scenes.SceneManager.LoadScene(0);
        host.Step(600);
        metrics.Stop();

        // Steady: 180 frames of nothing before the load, 480 frames of ~1 KB after its warm-up; the build's
        // 8 MB would add over 12 KB a frame.
        Assert.InRange(metrics.AllocatedBytesPerFrame, 480.0 * 1_000 / 660, 480.0 * 1_100 / 660);
        // An array of 8 MB lives on the large object heap, where allocations can trigger gen 2
        // collections; one caused by the build must not count as steady.
        Assert.Equal(0, metrics.SteadyGen2Collections);
    }

    /// <summary>
    /// Nearest rank sorts the values and takes the one at position ceil(p × n), without
    /// interpolating. For 4, 1, 3, 2 the median is rank ceil(0.5 × 4) = 2, value 2, and p95 is rank
    /// ceil(0.95 × 4) = 4, value 4.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 5 }, 5, 5, 5)]
    [InlineData(new float[] { 4, 1, 3, 2 }, 2, 4, 4)]
    public void Percentiles_are_nearest_rank(float[] values, double p50, double p95, double max)
    {
        var p = Percentiles.Of(values);
        Assert.Equal((p50, p95, max), (p.P50, p.P95, p.Max));
    }

    [Fact]
    public void The_report_carries_the_store_the_feeds_and_the_log_counts()
    {
        using var dir = new TempDir();
        var host = new HeadlessHost();
        Prefs.SetInt("TotalCoins", 250);
        Prefs.SetFloat("MusicPrefs", 0.2f);
        Prefs.SetString("ClaimTime", "2026-12-24");
        ReportFeeds.AddAnalyticsEvent("Play");
        ReportFeeds.AddAnalyticsEvent("City Mode");
        ReportFeeds.AddLevel(new LevelReport("city", 1, 1, true, 42.5));
        ReportFeeds.BusPositionSource = () => new Vector3(1, 2, 3);
        // The logged exception is deliberate, so the console is silenced for it. The switch is
        // static, and the finally block turns it back on for whatever runs next.
        Log.ConsoleEnabled = false;
        try { Log.Exception(new InvalidOperationException("boom"), "test"); }
        finally { Log.ConsoleEnabled = true; }
        var metrics = new RunMetrics();
        metrics.Start();
        host.Step(3);
        metrics.Stop();

        string path = dir.File("out/report.json");
        RunReport.Write(path, "plan-complete", 9, metrics);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;

        Assert.Equal("plan-complete", r.GetProperty("exitReason").GetString());
        Assert.Equal(3, r.GetProperty("frames").GetInt32());
        Assert.Equal(250, r.GetProperty("store").GetProperty("TotalCoins").GetInt32());
        Assert.Equal("2026-12-24", r.GetProperty("store").GetProperty("ClaimTime").GetString());
        Assert.Equal(new[] { "Play", "City Mode" }, r.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()));
        var level = Assert.Single(r.GetProperty("levels").EnumerateArray().ToArray());
        Assert.Equal(("city", 1, 1, true, 42.5), (level.GetProperty("mode").GetString(), level.GetProperty("level").GetInt32(),
            level.GetProperty("bus").GetInt32(), level.GetProperty("completed").GetBoolean(), level.GetProperty("seconds").GetDouble()));
        // One logged exception shows up twice in the report: as a count under errors and as text
        // under exceptions.
        Assert.Equal(1, r.GetProperty("errors").GetInt32());
        Assert.Contains("boom", Assert.Single(r.GetProperty("exceptions").EnumerateArray().ToArray()).GetString());
        Assert.Equal(3f, r.GetProperty("busPosition").GetProperty("z").GetSingle());
        Assert.False(File.Exists(path + ".tmp"));
    }
}
