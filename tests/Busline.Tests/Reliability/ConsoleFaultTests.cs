/*
 * Replaces the console or the error writer with one that throws on writing and checks that logging
 * and the program's exit code survive it. The first test goes through the process-wide Console and
 * the Log counter; the second passes the failing writer straight to Program.Run.
 */
using Busline.App;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Tests.Store;

namespace Busline.Tests.Reliability;

/// <summary>
/// A console that cannot be written (stderr redirected to a file on a full disk, a closed pipe) costs the
/// lines, never the run: before, the first failed line aborted the process (SIGABRT) with the save open.
/// </summary>
public sealed class ConsoleFaultTests
{
    /// <summary>
    /// Overrides the character and string writes; TextWriter's other overloads end in Write(char)
    /// by default, so they fail as well.
    /// </summary>
    private sealed class FullDiskWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void Log_lines_to_an_unwritable_console_are_dropped_and_still_counted()
    {
        _ = new HeadlessHost();
        // Console writers are shared by the whole process, so they are kept here and put back in
        // the finally block; otherwise later output would throw too.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(new FullDiskWriter());
        Console.SetError(new FullDiskWriter());
        try
        {
            Log.Info("driving");
            Log.Error("store: cannot save 'TotalCoins'");
            Log.Exception(new InvalidOperationException("boom"), "frame");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        // Error and Exception count one each and Info none. The exact figure relies on the counter
        // standing at zero after the host is created.
        Assert.Equal(2, Log.ErrorCount);
    }

    [Theory]
    [InlineData("report-is-a-folder")]
    [InlineData("report-cannot-be-written")]
    public void The_run_ends_with_its_exit_code_when_its_one_line_cannot_be_printed(string kind)
    {
        using var dir = new TempDir();
        // Both paths are impossible to write: one is the data folder itself, the other needs a
        // folder where a plain file named "blocker" stands.
        string report = kind == "report-is-a-folder" ? dir.Path : Path.Combine(dir.File("blocker"), "r.json");
        if (kind == "report-cannot-be-written") File.WriteAllText(dir.File("blocker"), "a file where the report's folder would go");

        int code = Program.Run(new[] { "--headless", "--skip-splash", "--data-dir", dir.Path, "--max-seconds", "0.2", "--report", report },
            TextWriter.Null, new FullDiskWriter());

        // The code must still be 2 although the message explaining it cannot be printed.
        Assert.Equal(2, code);
    }
}
