/*
 * Runs the program's entry point inside the test process with bad arguments and checks the exit
 * code, the error text and what is left on disk. Run captures stderr as lines and discards stdout.
 * The tests work in a temporary data directory, so a file written too early would be found there.
 */
using System.Diagnostics;
using Busline.App;
using Busline.Tests.Store;

namespace Busline.Tests.Reliability;

/// <summary>Command-line input the other checks do not reach: each is one line on stderr and exit code 2, before anything is written.</summary>
public sealed class CommandLineInputTests
{
    /// <summary>
    /// Blank lines are dropped, so the count of lines covers only those with text.
    /// </summary>
    private static (int Code, string[] Lines) Run(params string[] args)
    {
        var err = new StringWriter();
        int code = Program.Run(args, TextWriter.Null, err);
        return (code, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The last argument is the text the error must contain, which is the option for some cases and
    /// the value for others. The seed has 20 digits and exceeds even an unsigned 64-bit integer. A
    /// null value means that the option stands alone.
    /// </summary>
    [Theory]
    [InlineData("--ads", "fill=2", "fill")]
    [InlineData("--ads", "nonsense", "nonsense")]
    [InlineData("--max-seconds", "Infinity", "--max-seconds")]
    [InlineData("--max-seconds", "1e40", "--max-seconds")]
    [InlineData("--seed", "99999999999999999999", "--seed")]
    [InlineData("--autopilot", "free:1e30", "free:1e30")]
    [InlineData("--level", "city:1e3", "--level")]
    [InlineData("--screenshot-at", "-1", "--screenshot-at")]
    [InlineData("stray-word", null, "stray-word")]
    public void A_bad_value_is_one_line_naming_it_and_exit_code_2(string option, string? value, string named)
    {
        using var dir = new TempDir();
        var args = new List<string> { "--headless", "--data-dir", dir.Path, "--max-seconds", "1", option };
        // Takes out the default "--max-seconds 1" at indexes 3 and 4, so the bad value is the only
        // one given for that option.
        if (option == "--max-seconds") args.RemoveRange(3, 2);
        if (value != null) args.Add(value);

        var (code, lines) = Run(args.ToArray());

        Assert.Equal(2, code);
        Assert.Contains(named, Assert.Single(lines));
        Assert.Empty(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void A_report_aimed_at_a_pipe_is_refused_and_the_pipe_left_in_place()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        string pipe = dir.File("report.fifo");
        // Waits for mkfifo to finish, so the pipe exists before the program is pointed at it.
        // Nothing reads from it, and opening a pipe for writing normally blocks until a reader
        // appears, so the path has to be refused without that.
        using (var mk = Process.Start("mkfifo", pipe)) mk.WaitForExit();
        Assert.True(File.Exists(pipe));

        var (code, lines) = Run("--headless", "--data-dir", dir.Path, "--max-seconds", "0.2", "--report", pipe);

        Assert.Equal(2, code);
        Assert.Contains("--report", Assert.Single(lines));
        // Still a pipe: writing the report would otherwise have renamed a plain file over it.
        Assert.Equal(0, new FileInfo(pipe).Length);
        Assert.False(File.Exists(pipe + ".tmp"));
        // Asks the system for the file type, since File.Exists alone would also be true for a
        // plain file put in the pipe's place.
        using var stat = Process.Start(new ProcessStartInfo("stat", $"-c %F {pipe}") { RedirectStandardOutput = true })!;
        Assert.Equal("fifo", stat.StandardOutput.ReadToEnd().Trim());
    }
}
