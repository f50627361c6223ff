/*
 * Writes through the static Log to a temporary file and checks three things: rotation of an
 * overlong old file, full exception traces in the file, and the short form kept in memory. The
 * file is detached before it is read back.
 */
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Tests.Store;

namespace Busline.Tests.Engine;

public sealed class LogTests
{
    [Fact]
    public void The_file_gets_whole_traces_and_a_long_log_is_kept_aside_when_the_next_run_starts()
    {
        new HeadlessHost();
        using var dir = new TempDir();
        string path = dir.File("busline.log");
        // One byte over the limit, as each 'x' takes one byte, so attaching moves the old text to
        // the ".1" file.
        File.WriteAllText(path, new string('x', (int)Log.RotateBytes + 1));
        Log.ConsoleEnabled = false;
        try
        {
            Log.AttachFile(path);
            Log.Info("new run");
            // Really thrown, not just constructed, so that it carries a stack trace naming this
            // method.
            try { throw new InvalidOperationException("gearbox"); }
            catch (InvalidOperationException e) { Log.Exception(e, "drive"); }
            Log.DetachFile();
        }
        finally
        {
            Log.ConsoleEnabled = true;
        }

        Assert.Equal(Log.RotateBytes + 1, new FileInfo(path + ".1").Length);
        string text = File.ReadAllText(path);
        Assert.Contains("[info] new run", text);
        Assert.Contains("drive: System.InvalidOperationException: gearbox", text);
        Assert.Contains(nameof(The_file_gets_whole_traces_and_a_long_log_is_kept_aside_when_the_next_run_starts), text);
        Assert.Equal(new[] { "drive: InvalidOperationException: gearbox" }, Log.Exceptions);
        Assert.Equal(1, Log.ErrorCount);
    }
}
