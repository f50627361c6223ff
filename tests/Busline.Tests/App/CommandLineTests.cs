/*
 * Checks the command line from raw arguments to exit code. Most tests call Program.Run in this
 * process with string writers in place of the console; some go straight to the parser, and the
 * last one starts the real program as a child process. The shared rule is that refused input gives
 * exit code 2 and a single line on stderr, and that whatever lies at a refused path is left as it
 * was. Tests that touch the disk work in a temporary folder of their own.
 */
using Busline.App;
using Busline.Game.State;
using Busline.Tests.Store;

namespace Busline.Tests.App;

public sealed class CommandLineTests
{
    /// <summary>
    /// The writers are passed in, so console output can be checked without redirecting the
    /// process-wide console.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The first value is text the error line must contain, and the rest are the arguments. The
    /// rows mix values out of range, such as city:0 and city:16 around the accepted 1 to 15, with
    /// malformed ones and with options that are refused in that combination.
    /// </summary>
    [Theory]
    [InlineData("--bus", "--bus", "0")]
    [InlineData("--bus", "--bus", "6")]
    [InlineData("--bus", "--bus", "two")]
    [InlineData("--level", "--level", "city:16")]
    [InlineData("--level", "--level", "city:0")]
    [InlineData("--level", "--level", "bus:1")]
    [InlineData("--level", "--level", "city")]
    [InlineData("--seed", "--seed", "x")]
    [InlineData("--max-seconds", "--max-seconds", "0")]
    [InlineData("--max-seconds", "--max-seconds", "-1")]
    [InlineData("--max-seconds", "--max-seconds", "NaN")]
    [InlineData("--window", "--window", "12x")]
    [InlineData("--window", "--window", "100x100")]
    [InlineData("--screenshot", "--screenshot-at", "3")]
    [InlineData("--screenshot", "--headless", "--screenshot", "a.png")]
    [InlineData("--autopilot", "--autopilot")]
    [InlineData("--ads", "--ads", " ")]
    [InlineData("fill must be a number from 0 to 1", "--ads", "fill=3")]
    [InlineData("unknown setting", "--ads", "volume=11")]
    [InlineData("--no-such-option", "--no-such-option")]
    public void Bad_input_is_one_line_on_stderr_and_exit_code_2(string named, params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        // Empty pieces are dropped, so the final line break does not count as a second line.
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
        Assert.StartsWith("busline: ", line);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output, err) = Run("--help");
        Assert.Equal(0, code);
        Assert.Empty(err);
        // The names are listed by hand, so a new option is covered only once it is added here.
        foreach (string option in new[]
                 {
                     "--data-dir", "--headless", "--skip-splash", "--offline", "--ads", "--autopilot", "--bus", "--seed",
                     "--max-seconds", "--report", "--screenshot", "--screenshot-at", "--window", "--fullscreen", "--level",
                 })
        {
            Assert.Contains(option, output);
        }
    }

    /// <summary>
    /// The number is one-based in the text and zero-based in the result, so city:5 gives index 4.
    /// Mode names ignore case, and free takes no number and gets index 0.
    /// </summary>
    [Theory]
    [InlineData("city:5", 0, 4)]
    [InlineData("offroad:15", 1, 14)]
    [InlineData("OffRoad:1", 1, 0)]
    [InlineData("free", 2, 0)]
    public void Levels_are_counted_from_one_on_the_command_line(string text, int mode, int index)
    {
        Assert.Equal(new LevelChoice(mode, index), CommandLine.ParseLevel(text));
    }

    /// <summary>
    /// Bus and level numbers both drop by one: bus 3 is stored as 2 and offroad:2 as mode 1, index
    /// 1. The seed -7 must be read as a value although it begins with a dash.
    /// </summary>
    [Fact]
    public void Good_options_reach_the_game_options()
    {
        var parsed = CommandLine.Parse(
            new[] { "--headless", "--bus", "3", "--level", "offroad:2", "--seed", "-7", "--max-seconds", "2.5",
                    "--window", "1600x900", "--ads", "fill=0", "--offline", "--skip-splash" },
            TextWriter.Null, TextWriter.Null);
        var o = Assert.IsType<GameOptions>(parsed.Options);
        Assert.Equal((true, 2, new LevelChoice(1, 1), -7, 2.5), (o.Headless, o.Bus, o.Level, o.Seed, o.MaxSeconds));
        Assert.Equal((1600, 900, "fill=0", true, true), (o.WindowWidth, o.WindowHeight, o.Ads, o.Offline, o.SkipSplash));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_and_left_alone()
    {
        using var dir = new TempDir();
        string notAFolder = dir.File("data");
        File.WriteAllText(notAFolder, "keep me");

        // The run is short and headless, so if the path were wrongly accepted the test would still
        // end.
        var (code, _, err) = Run("--headless", "--data-dir", notAFolder, "--max-seconds", "1");

        Assert.Equal(2, code);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("keep me", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_store_is_refused_and_left_alone()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("store.db"));

        var (code, _, err) = Run("--headless", "--data-dir", dir.Path, "--max-seconds", "1");

        Assert.Equal(2, code);
        Assert.Contains("store.db", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // Unlike a damaged store file, which is set aside, a folder under that name stays where it
        // is.
        Assert.True(Directory.Exists(dir.File("store.db")));
        // Nothing of the refused run stays attached for the next one in this process.
        Assert.Null(Busline.Engine.Analytics.EngineAnalytics.FilePath);
        Assert.IsType<Busline.Engine.Store.MemoryStore>(Busline.Engine.Store.Prefs.Current);
    }

    [Fact]
    public void A_report_path_that_is_a_folder_is_refused_before_the_run()
    {
        using var dir = new TempDir();
        var (code, _, err) = Run("--headless", "--data-dir", dir.Path, "--max-seconds", "1", "--report", dir.Path);
        Assert.Equal(2, code);
        Assert.Contains("--report", err);
        // No store file means the report path was checked before the data folder was put to use.
        Assert.False(File.Exists(dir.File("store.db")));
    }

    [Fact]
    public async Task Without_a_display_the_real_process_prints_one_line_on_stderr_and_exits_2()
    {
        using var dir = new TempDir();
        // Turning the shell off is required both for redirecting the streams and for changing the
        // child's environment.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The program is started from the test's own output folder, so it is the build these tests
        // were compiled with.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "busline.dll"));
        foreach (string a in new[] { "--data-dir", dir.Path, "--max-seconds", "1" }) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");

        using var process = System.Diagnostics.Process.Start(start)!;
        // Stdout is drained while stderr is read; otherwise a child that filled the stdout pipe
        // would block and neither side would finish.
        var stdout = process.StandardOutput.ReadToEndAsync();
        string err = await process.StandardError.ReadToEndAsync();
        // The token cancels the wait after 30 seconds, so a child that hangs fails the test.
        await process.WaitForExitAsync(new CancellationTokenSource(30_000).Token);
        await stdout;

        Assert.Equal(2, process.ExitCode);
        // The user gets one line that points to --headless, while the cause goes to the log file.
        Assert.Contains("--headless", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains("No display", File.ReadAllText(dir.File("busline.log")));
    }
}
