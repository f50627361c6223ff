/*
 * Runs the whole game without a window through Program.Run and judges it by what it leaves behind:
 * the exit code, the JSON report, the log and the store file. Launch adds the fixed options, runs
 * the game to its end and parses the report, so a run that writes none fails there. Tests that
 * need an earlier state launch twice on the same temporary folder and change the store in between.
 */
using System.Text.Json;
using Busline.App;
using Busline.Tests.Store;

namespace Busline.Tests.App;

public sealed class HeadlessRunTests
{
    private static (int Code, JsonElement Report, string Err) Launch(TempDir dir, params string[] extra)
    {
        var error = new StringWriter();
        string report = dir.File("r.json");
        var args = new List<string> { "--headless", "--skip-splash", "--data-dir", dir.Path, "--report", report };
        args.AddRange(extra);
        int code = Program.Run(args, TextWriter.Null, error);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the document, which is disposed on return; elements of a disposed
        // document can no longer be read.
        return (code, doc.RootElement.Clone(), error.ToString());
    }

    [Fact]
    public void A_five_second_run_writes_the_first_run_defaults_and_reports_them()
    {
        using var dir = new TempDir();
        var (code, report, err) = Launch(dir, "--max-seconds", "5", "--seed", "3");

        Assert.Equal(0, code);
        Assert.Empty(err);
        Assert.True(File.Exists(dir.File("store.db")));
        Assert.True(new FileInfo(dir.File("busline.log")).Length > 0);
        Assert.Equal("max-seconds", report.GetProperty("exitReason").GetString());
        // A headless run has a fixed frame step: 5 seconds at 60 frames a second make exactly 300
        // frames, however fast the machine is.
        Assert.Equal(300, report.GetProperty("frames").GetInt32());
        Assert.Equal(5.0, report.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(3, report.GetProperty("seed").GetInt32());
        var store = report.GetProperty("store");
        Assert.Equal(1, store.GetProperty("FirstTimeLoaded").GetInt32());
        Assert.Equal(0.2, store.GetProperty("MusicPrefs").GetDouble());
        Assert.Equal(0.8, store.GetProperty("SFXPrefs").GetDouble());
        Assert.Equal(0, store.GetProperty("Control").GetInt32());
        Assert.Equal(1, store.GetProperty("Bus001").GetInt32());
        Assert.Equal(0, store.GetProperty("Bus002").GetInt32());
        Assert.Equal(0, store.GetProperty("TotalLevels").GetInt32());
        // A key that has not been stored is left out of the report, not shown as zero.
        Assert.False(store.TryGetProperty("TotalCoins", out _));
        Assert.Equal(0, report.GetProperty("errors").GetInt32());
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
        // Timings differ between machines, so only their order is checked: the median is at most
        // the 99th percentile, and that is at most the maximum.
        foreach (string timing in new[] { "frameMs", "updateMs", "renderMs" })
        {
            var t = report.GetProperty(timing);
            Assert.True(t.GetProperty("p50").GetDouble() <= t.GetProperty("p99").GetDouble());
            Assert.True(t.GetProperty("p99").GetDouble() <= t.GetProperty("max").GetDouble());
        }
        Assert.True(report.GetProperty("peakWorkingSetMB").GetDouble() > 0);
    }

    [Fact]
    public void An_exception_that_escapes_the_game_is_one_line_exit_code_1_and_a_report_with_the_reason()
    {
        using var dir = new TempDir();
        int frames = 0;
        // The tenth frame throws, so the loop is already running. The line break in the message
        // tests that stderr still gets one line, with the break turned into a space.
        void Explode()
        {
            if (++frames == 10) throw new InvalidOperationException("wheel came off\nsecond line");
        }
        Busline.Engine.Hosting.GameLoop.FrameEnded += Explode;
        try
        {
            var (code, report, err) = Launch(dir, "--max-seconds", "5");

            Assert.Equal(1, code);
            string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("wheel came off second line", line);
            Assert.DoesNotContain(" at ", line);
            Assert.Equal("exception", report.GetProperty("exitReason").GetString());
            Assert.Contains("wheel came off", report.GetProperty("exceptions")[0].GetString());
            // The search is for the local function's name in the stack trace, so renaming it means
            // changing this text too.
            Assert.Contains("Explode", File.ReadAllText(dir.File("busline.log"))); // the trace is in the log
        }
        finally
        {
            // The event is static; a handler left attached would go on counting frames in later
            // runs.
            Busline.Engine.Hosting.GameLoop.FrameEnded -= Explode;
        }
    }

    [Fact]
    public void A_second_run_keeps_what_the_first_stored()
    {
        using var dir = new TempDir();
        Launch(dir, "--max-seconds", "0.1");
        // The block closes the store before the second launch opens the same file.
        using (var store = Busline.Engine.Store.SqliteStore.Open(dir.File("store.db")))
        {
            store.Set("TotalCoins", Busline.Engine.Store.StoreValue.FromInt(321));
            store.Set("MusicPrefs", Busline.Engine.Store.StoreValue.FromFloat(0.6f));
        }
        var (code, report, _) = Launch(dir, "--max-seconds", "0.1");
        Assert.Equal(0, code);
        Assert.Equal(321, report.GetProperty("store").GetProperty("TotalCoins").GetInt32());
        // 0.6 has no exact float form, so the comparison rounds to six places.
        Assert.Equal(0.6, report.GetProperty("store").GetProperty("MusicPrefs").GetDouble(), 6);
    }

    [Fact]
    public void Random_bytes_over_the_store_are_set_aside_counted_and_the_defaults_written_again()
    {
        using var dir = new TempDir();
        Launch(dir, "--max-seconds", "0.5");
        var garbage = new byte[64 * 1024];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(11).NextBytes(garbage);
        File.WriteAllBytes(dir.File("store.db"), garbage);

        var (code, report, _) = Launch(dir, "--max-seconds", "0.5");

        Assert.Equal(0, code);
        string aside = Assert.Single(Directory.GetFiles(dir.Path, "store.db.corrupt-*"));
        // The damaged file must be kept byte for byte under its new name, so nothing is lost by
        // starting over.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        // Recovery counts as one error in the report, yet the run still exits with 0.
        Assert.Equal(1, report.GetProperty("errors").GetInt32());
        Assert.Equal(1, report.GetProperty("store").GetProperty("FirstTimeLoaded").GetInt32());
        Assert.Contains("corrupt", File.ReadAllText(dir.File("busline.log")));
    }
}
