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
