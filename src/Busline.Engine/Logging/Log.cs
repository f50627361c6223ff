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

    /// <summary>A log file larger than this when attached is kept as "&lt;name&gt;.1" and a new one started.</summary>
    public const long RotateBytes = 4 * 1024 * 1024;

    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes) File.Move(path, path + ".1", overwrite: true);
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

    /// <summary>
    /// Logs a caught exception as one error: the console gets one line (where, type and message), the
    /// log file the whole stack trace.
    /// </summary>
    public static void Exception(Exception e, string where)
    {
        string summary = $"{where}: {e.GetType().Name}: {OneLine(e.Message)}";
        lock (Gate) _exceptions.Add(summary);
        Write(LogLevel.Error, summary, $"{where}: {e}");
    }

    public static void Write(LogLevel level, string message) => Write(level, message, null);

    private static void Write(LogLevel level, string message, string? fileDetail)
    {
        string stamp = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{Label(level)}] ";
        Action<LogLevel, string>? handlers;
        lock (Gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            try { _file?.WriteLine(stamp + (fileDetail ?? message)); }
            catch (IOException) { /* a full disk must not stop the game */ }
            catch (ObjectDisposedException) { }
            handlers = Written;
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                var console = level == LogLevel.Info ? Console.Out : Console.Error;
                // The console may be a file on the same full disk, or a closed pipe: the game goes on.
                try { console.WriteLine(stamp + message); }
                catch (IOException) { }
                catch (ObjectDisposedException) { }
            }
        }
        handlers?.Invoke(level, message);
    }

    /// <summary>Lines below this level are kept out of the console (they still reach the file).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    private static string OneLine(string text) =>
        text.Contains('\n') ? text.ReplaceLineEndings(" ") : text;

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}
