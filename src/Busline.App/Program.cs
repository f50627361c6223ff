using System.Runtime.InteropServices;

namespace Busline.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // A failure on another thread: one line instead of the runtime's stack trace.
            if (e.ExceptionObject is Exception ex) GameRun.Fatal(ex, Console.Error);
            Environment.Exit(GameRun.Failed);
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Busline.Engine.Logging.Log.Exception(e.Exception, "background task");
            e.SetObserved();
        };
        // Ctrl+C or a polite kill ends the run at the end of the frame, so the report is still written;
        // a second one stops at once.
        int interrupts = 0;
        void Interrupt(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref interrupts) > 1) return;
            context.Cancel = true;
            Busline.Engine.Hosting.GameLoop.RequestQuit("interrupted");
        }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The whole command: read the options, then run the game (tests call this in-process).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = CommandLine.Parse(args, output, error);
        if (parsed.Options == null) return parsed.ExitCode;
        return GameRun.Run(parsed.Options, error);
    }
}
