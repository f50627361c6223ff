/*
 * Runs the complete program with an autopilot plan and judges it by its exit code, its error
 * output and the JSON report it writes. Play supplies the fixed arguments, adds those of the test
 * and returns the outcome as a Run. The tests cover a first level in each mode, a locked level,
 * two runs with one seed, and a plan that cannot be carried out. Each run gets a temporary data
 * folder of its own, so progress and coins do not carry over.
 */
using System.Text.Json;
using Busline.App;
using Busline.Tests.Store;

namespace Busline.Tests.Autopilot;

/// <summary>
/// The whole game played by the bot, headless and in-process, from a fresh data folder, as the command
/// line runs it; the report is what is checked.
/// </summary>
public sealed class AutopilotRunTests
{
    private sealed record Run(int Code, JsonElement Report, string Err);

    /// <summary>
    /// Starts the program in this process and reads its report back. A run that fails must still
    /// write the report, or reading the file throws before the test can look at the exit code.
    /// </summary>
    private static Run Play(TempDir dir, params string[] extra)
    {
        var error = new StringWriter();
        string report = dir.File("r.json");
        var args = new List<string> { "--headless", "--data-dir", dir.Path, "--report", report, "--max-seconds", "1200" };
        args.AddRange(extra);
        int code = Program.Run(args, TextWriter.Null, error);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone is needed because the document is disposed on return, and elements that still
        // belong to a disposed document can no longer be read.
        return new Run(code, doc.RootElement.Clone(), error.ToString());
    }

    private static List<string> Analytics(JsonElement report) =>
        report.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()!).ToList();

    /// <summary>True when <paramref name="wanted"/> appear in <paramref name="events"/> in this order (others may come between).</summary>
    private static bool InOrder(List<string> events, params string[] wanted)
    {
        // Index of the next wanted event. For wanted Play, GarageNext and events Play,
        // CitySelectLevel1, GarageNext it goes 1, 1, 2, which equals the wanted count, so the
        // order holds. With nothing wanted the result is true.
        int at = 0;
        foreach (string e in events)
        {
            if (at < wanted.Length && e == wanted[at]) at++;
        }
        return at == wanted.Length;
    }

    /// <summary>
    /// Each row pairs a plan with the store key and event names of its mode. The level in the
    /// report counts from 1, and the progress key must stand at 1 once that level is cleared.
    /// </summary>
    [Theory]
    [InlineData("city:1", "city", "TotalLevels", "City Mode", "CitySelectLevel1", "CityCompleteLevel1")]
    [InlineData("offroad:1", "offroad", "TotalLevelsOffRoad", "OffRoad Mode", "OffroadSelectLevel1", "OffroadCompleteLevel1")]
    public void The_first_level_of_a_mode_is_played_from_a_fresh_start_through_the_menu(
        string plan, string mode, string progressKey, string modeEvent, string selectEvent, string completeEvent)
    {
        using var dir = new TempDir();
        var run = Play(dir, "--seed", "1", "--autopilot", plan);

        Assert.Equal(0, run.Code);
        Assert.Empty(run.Err);
        var r = run.Report;
        Assert.Equal("plan-complete", r.GetProperty("exitReason").GetString());
        var level = Assert.Single(r.GetProperty("levels").EnumerateArray());
        Assert.Equal(mode, level.GetProperty("mode").GetString());
        Assert.Equal(1, level.GetProperty("level").GetInt32());
        Assert.Equal(1, level.GetProperty("bus").GetInt32());
        Assert.True(level.GetProperty("completed").GetBoolean());
        // A wide range on purpose: it rules out a level that ends at once or drags on, without
        // tying the test to an exact driving time.
        Assert.InRange(level.GetProperty("seconds").GetDouble(), 10, 300);

        var store = r.GetProperty("store");
        Assert.Equal(1, store.GetProperty(progressKey).GetInt32());
        Assert.True(store.GetProperty("TotalCoins").GetInt32() >= 200);
        var events = Analytics(r);
        Assert.True(InOrder(events, "Play", "GarageNext", modeEvent, selectEvent, completeEvent), string.Join(", ", events));
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        Assert.Equal(0, r.GetProperty("exceptions").GetArrayLength());
        // The report says where the bus stopped: at the drop-off, not where it started.
        Assert.True(r.TryGetProperty("busPosition", out _));
    }

    /// <summary>
    /// The plan asks for level 2 only, but a fresh store has it locked. The report must therefore
    /// list level 1 and then level 2, both completed, and the stored progress must reach 2.
    /// </summary>
    [Fact]
    public void A_level_still_locked_is_reached_by_playing_the_ones_before_it()
    {
        using var dir = new TempDir();
        var run = Play(dir, "--seed", "2", "--autopilot", "city:2");

        Assert.Equal("plan-complete", run.Report.GetProperty("exitReason").GetString());
        var levels = run.Report.GetProperty("levels").EnumerateArray()
            .Select(l => (l.GetProperty("level").GetInt32(), l.GetProperty("completed").GetBoolean())).ToArray();
        Assert.Equal(new[] { (1, true), (2, true) }, levels);
        Assert.Equal(2, run.Report.GetProperty("store").GetProperty("TotalLevels").GetInt32());
        // Level one cleared, the bot went on with Next on the complete panel rather than through the menu.
        Assert.Contains("CityCompleteNextLvL2", Analytics(run.Report)); // the game names it after the level it opens
    }

    [Fact]
    public void Free_driving_collects_coins_and_two_runs_with_one_seed_report_the_same_game()
    {
        // Each call opens a new folder, so the second run does not start with the coins or the
        // claimed reward of the first. The report outlives the folder because Play returns a
        // clone.
        JsonElement Once()
        {
            using var dir = new TempDir();
            var run = Play(dir, "--seed", "7", "--autopilot", "free:90");
            Assert.Equal(0, run.Code);
            return run.Report;
        }
        var a = Once();
        var b = Once();

        Assert.Equal("plan-complete", a.GetProperty("exitReason").GetString());
        var free = Assert.Single(a.GetProperty("levels").EnumerateArray());
        Assert.Equal("free", free.GetProperty("mode").GetString());
        // 50 from the first daily reward; the rest from coin volumes on the roads.
        Assert.True(a.GetProperty("store").GetProperty("TotalCoins").GetInt32() > 50);

        // These fields are compared as raw JSON text, so numbers must agree digit for digit, and
        // lists must agree in order as well as in content.
        foreach (string same in new[] { "exitReason", "frames", "gameSeconds", "analytics", "levels", "busPosition", "errors" })
        {
            Assert.Equal(a.GetProperty(same).GetRawText(), b.GetProperty(same).GetRawText());
        }
        // Flattens the store into one name=value string for comparison, leaving out entries whose
        // name ends in Time, since those differ between two runs even when the game played is the
        // same.
        static string Store(JsonElement r) => string.Join(";", r.GetProperty("store").EnumerateObject()
            .Where(p => !p.Name.EndsWith("Time", StringComparison.Ordinal)) // the daily reward keeps the wall-clock time of the claim
            .Select(p => p.Name + "=" + p.Value.GetRawText()));
        Assert.Equal(Store(a), Store(b));
    }

    /// <summary>
    /// With a fresh store and --offline the bot can neither pay for bus 5 nor unlock it. The run
    /// ends with exit code 1 before any level is listed, the error output names the bus and the
    /// coins, and the failure counts as one error.
    /// </summary>
    [Fact]
    public void A_bus_the_bot_cannot_buy_or_unlock_stops_the_run_with_a_clear_reason()
    {
        using var dir = new TempDir();
        var run = Play(dir, "--seed", "1", "--offline", "--bus", "5", "--autopilot", "city:1");

        Assert.Equal(1, run.Code);
        Assert.Equal("plan-failed", run.Report.GetProperty("exitReason").GetString());
        Assert.Empty(run.Report.GetProperty("levels").EnumerateArray());
        Assert.Contains("bus 5", run.Err);
        Assert.Contains("coins", run.Err);
        Assert.Equal(1, run.Report.GetProperty("errors").GetInt32());
    }
}
