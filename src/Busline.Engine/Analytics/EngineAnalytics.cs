using System.Text.Json;
using Busline.Engine.Logging;

namespace Busline.Engine.Analytics;

/// <summary>
/// The engine's own analytics: every custom event is appended as one JSON line to a local file
/// (engine-analytics.jsonl in the data directory) and listed in the run report. Without a file the
/// events are only listed. Failures to write are logged once and otherwise ignored.
/// </summary>
public static class EngineAnalytics
{
    private static readonly object Gate = new();
    private static string? _path;
    private static StreamWriter? _writer;
    private static bool _failed;

    /// <summary>Where events are appended; null keeps them in memory only (tests, read-only folders).</summary>
    public static string? FilePath
    {
        get => _path;
        set
        {
            lock (Gate)
            {
                _writer?.Dispose();
                _writer = null;
                _failed = false;
                _path = value;
            }
        }
    }

    /// <summary>Records a custom event. The result is not meant to be examined; it says whether it was written.</summary>
    public static bool CustomEvent(string name)
    {
        ReportFeeds.AddAnalyticsEvent(name);
        return JsonLines.Append(Gate, _path, ref _writer, ref _failed, name, "engine analytics");
    }
}

/// <summary>Appends {"time": …, "event": …} lines to a file, opening it on first use.</summary>
public static class JsonLines
{
    public static bool Append(object gate, string? path, ref StreamWriter? writer, ref bool failed, string name, string what)
    {
        lock (gate)
        {
            if (path == null || failed) return false;
            try
            {
                writer ??= new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                writer.WriteLine(Line(name));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = true;
                Log.Warning($"The {what} file {path} cannot be written ({e.Message}); events are no longer saved in this run.");
                return false;
            }
        }
    }

    /// <summary>One event as a JSON line, stamped with the UTC time.</summary>
    public static string Line(string name) =>
        JsonSerializer.Serialize(new EventLine(DateTime.UtcNow.ToString("O"), name), EventLineContext.Default.EventLine);
}

internal sealed record EventLine(string time, string @event);

[System.Text.Json.Serialization.JsonSerializable(typeof(EventLine))]
internal sealed partial class EventLineContext : System.Text.Json.Serialization.JsonSerializerContext;
