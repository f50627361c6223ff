/*
 * Turns the outcome of a run into one indented JSON object on disk. Write prepares the folder and
 * a temporary file, WriteBody fills it section by section, and the result then replaces the target
 * path. Timings and collection counts come from the RunMetrics passed in; the rest is read from
 * static engine state (Time, Prefs, ReportFeeds, Log) at the moment of the call, so it shows
 * whatever they hold then.
 */
using System.Diagnostics;
using System.Text.Json;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Store;

namespace Busline.App;

/// <summary>The JSON report of a run (<c>--report FILE</c>), written on exit.</summary>
public static class RunReport
{
    public static void Write(string path, string exitReason, int seed, RunMetrics metrics)
    {
        // A bare name such as "report.json" has no directory part, so the path is made absolute
        // first; only a root path gives null.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        // FileMode.Create truncates a leftover temporary file. The writer is disposed before the
        // stream, which flushes the JSON before the move; if the body throws, the move is skipped
        // and an earlier report stays as it was.
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            WriteBody(json, exitReason, seed, metrics);
        }
        // Readers never see half a report.
        File.Move(temp, path, overwrite: true);
    }

    private static void WriteBody(Utf8JsonWriter json, string exitReason, int seed, RunMetrics metrics)
    {
        json.WriteStartObject();
        json.WriteString("exitReason", exitReason);
        json.WriteNumber("seed", seed);
        json.WriteNumber("frames", metrics.Frames);
        json.WriteNumber("gameSeconds", Math.Round(Time.TimeExact, 4));
        json.WriteNumber("wallSeconds", Math.Round(metrics.WallSeconds, 3));
        // Percentiles cover warm-up frames too, so a slow scene load can show in p99 and max.
        WritePercentiles(json, "frameMs", metrics.FrameMs);
        WritePercentiles(json, "updateMs", metrics.UpdateMs);
        WritePercentiles(json, "renderMs", metrics.RenderMs);

        json.WriteStartObject("gcCollections");
        // The runtime counts a collection for its own generation and the younger ones, so gen0
        // includes gen1 and gen2.
        json.WriteNumber("gen0", metrics.GcCollections(0));
        json.WriteNumber("gen1", metrics.GcCollections(1));
        json.WriteNumber("gen2", metrics.GcCollections(2));
        json.WriteNumber("gen2Steady", metrics.SteadyGen2Collections);
        json.WriteEndObject();
        // Averages steady frames only, after skipping at least the first tenth of the run; 0 can
        // also mean that no frame was steady.
        json.WriteNumber("allocatedBytesPerFrame", Math.Round(metrics.AllocatedBytesPerFrame, 1));
        using (var self = Process.GetCurrentProcess())
        {
            json.WriteNumber("peakWorkingSetMB", Math.Round(self.PeakWorkingSet64 / (1024.0 * 1024.0), 1));
        }

        json.WriteStartObject("store");
        foreach (var (key, value) in Prefs.AllEntries())
        {
            switch (value.Kind)
            {
                case StoreValueKind.Int: json.WriteNumber(key, value.IntValue); break;
                case StoreValueKind.Float: WriteFloat(json, key, value.FloatValue); break;
                default: json.WriteString(key, value.StringValue); break;
            }
        }
        json.WriteEndObject();

        json.WriteStartArray("analytics");
        foreach (string name in ReportFeeds.AnalyticsEvents) json.WriteStringValue(name);
        json.WriteEndArray();

        json.WriteStartArray("levels");
        foreach (var level in ReportFeeds.Levels)
        {
            json.WriteStartObject();
            json.WriteString("mode", level.Mode);
            json.WriteNumber("level", level.Level);
            json.WriteNumber("bus", level.Bus);
            json.WriteBoolean("completed", level.Completed);
            json.WriteNumber("seconds", Math.Round(level.Seconds, 3));
            json.WriteEndObject();
        }
        json.WriteEndArray();

        json.WriteNumber("errors", Log.ErrorCount);
        json.WriteNumber("warnings", Log.WarningCount);
        json.WriteStartArray("exceptions");
        foreach (string e in Log.Exceptions) json.WriteStringValue(e);
        json.WriteEndArray();

        var bus = BusPosition();
        // With no position the property is left out, so readers must treat busPosition as
        // optional.
        if (bus is { } p)
        {
            json.WriteStartObject("busPosition");
            json.WriteNumber("x", p.X);
            json.WriteNumber("y", p.Y);
            json.WriteNumber("z", p.Z);
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    private static System.Numerics.Vector3? BusPosition()
    {
        // The live source wins; a null result, as when no source is set, falls back to the stored
        // position.
        try { return ReportFeeds.BusPositionSource?.Invoke() ?? ReportFeeds.BusPosition; }
        catch (Exception e)
        {
            // An exception escaping here would abandon the whole report for one optional field.
            Log.Exception(e, "report bus position");
            return ReportFeeds.BusPosition;
        }
    }

    private static void WriteFloat(Utf8JsonWriter json, string key, float value)
    {
        // JSON has no NaN or infinity; such a value is shown as text rather than breaking the report.
        if (float.IsFinite(value)) json.WriteNumber(key, value);
        else json.WriteString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Nearest rank picks a measured frame: with 10 frames p50 is the fifth smallest, while p95 and
    /// p99 both equal max. An empty series gives zeros.
    /// </summary>
    private static void WritePercentiles(Utf8JsonWriter json, string name, Percentiles p)
    {
        json.WriteStartObject(name);
        json.WriteNumber("p50", Math.Round(p.P50, 3));
        json.WriteNumber("p95", Math.Round(p.P95, 3));
        json.WriteNumber("p99", Math.Round(p.P99, 3));
        json.WriteNumber("max", Math.Round(p.Max, 3));
        json.WriteEndObject();
    }
}
