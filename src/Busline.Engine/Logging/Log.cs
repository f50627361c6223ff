namespace Busline.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. Lines go to the console (stderr for errors) and, once a file is attached,
/// to busline.log. Tests attach a capture to read what was logged.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<string> _exceptions = new();

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }
    public static bool ConsoleEnabled { get; set; } = true;
    public static IReadOnlyList<string> Exceptions { get { lock (Gate) return _exceptions.ToArray(); } }

    /// <summary>Raised for every line (level, text). Used by tests and the report.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
    }

    public static void DetachFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Forgets counts and captured exceptions; a new host starts from a clean slate.</summary>
    public static void ResetCounters()
    {
        lock (Gate)
        {
            ErrorCount = 0;
            WarningCount = 0;
            _exceptions.Clear();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where)
    {
        lock (Gate) _exceptions.Add($"{where}: {e.GetType().Name}: {e.Message}");
        Write(LogLevel.Error, $"{where}: {e}");
    }

    public static void Write(LogLevel level, string message)
    {
        string line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{Label(level)}] {message}";
        Action<LogLevel, string>? handlers;
        lock (Gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            try { _file?.WriteLine(line); }
            catch (IOException) { /* a full disk must not stop the game */ }
            handlers = Written;
        }
        if (ConsoleEnabled)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        handlers?.Invoke(level, message);
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}
