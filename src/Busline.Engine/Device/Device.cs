using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;

namespace Busline.Engine.Device;

/// <summary>
/// Platform services with desktop answers: vibration (the camera shakes), opening links in the browser,
/// quitting, and facts about the machine. <see cref="Settings"/> overrides any of them.
/// </summary>
public static class Device
{
    /// <summary>Screen sleep time-out value meaning "never dim the screen".</summary>
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    private static string? _model;

    public static DeviceSettings Settings { get; set; } = new();

    /// <summary>Raised by <see cref="Vibrate"/>; the camera listens and shakes.</summary>
    public static event Action? VibrationRequested;

    /// <summary>How many times the game asked to vibrate since start (tests, the report).</summary>
    public static int VibrationCount { get; private set; }

    public static bool Offline
    {
        get => Settings.Offline;
        set => Settings.Offline = value;
    }

    public static int sleepTimeout { get; set; } = SystemSetting;

    public static string deviceModel => Settings.DeviceModel ?? (_model ??= DetectModel());

    /// <summary>Memory of the machine in megabytes.</summary>
    public static int systemMemorySize => Settings.SystemMemorySize
        ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static NetworkReachability internetReachability
    {
        get
        {
            if (Settings.Offline) return NetworkReachability.NotReachable;
            if (Settings.InternetReachability is { } r) return r;
            // The system's answer is looked up at most once a second: the ad code asks every frame, and
            // each look-up walks the network interfaces (tens of kilobytes of garbage and real time).
            long now = Stopwatch.GetTimestamp();
            if (_reachabilityCheckedAt != 0 && Stopwatch.GetElapsedTime(_reachabilityCheckedAt, now) < ReachabilityRecheck)
                return _reachability;
            NetworkReachability found;
            try
            {
                found = NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                found = NetworkReachability.NotReachable;
            }
            _reachability = found;
            _reachabilityCheckedAt = now;
            return found;
        }
    }

    private static readonly TimeSpan ReachabilityRecheck = TimeSpan.FromSeconds(1);
    private static long _reachabilityCheckedAt;
    private static NetworkReachability _reachability;

    public static float dpi => Settings.Dpi;
    public static float density => Settings.Density;
    public static string ApiLevel => Settings.ApiLevel;

    public static void Vibrate()
    {
        VibrationCount++;
        VibrationRequested?.Invoke();
    }

    public static void Quit() => GameLoop.RequestQuit("quit");

    /// <summary>
    /// Opens an http or https link in the system browser (through xdg-open, the link as its one argument).
    /// Anything else is refused with a log line. Headless or offline runs only log "open URL &lt;url&gt;".
    /// Returns true when the link was accepted.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!TryParseWebLink(url, out var uri))
        {
            Log.Error($"open URL refused (only http and https links open): \"{url}\"");
            return false;
        }
        string text = uri.AbsoluteUri;
        bool windowed = Settings.Windowed ?? GameLoop.CanDraw;
        if (!windowed || Settings.Offline)
        {
            Log.Info($"open URL {text}");
            return true;
        }
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(text);
        try
        {
            if (Settings.Launcher != null) Settings.Launcher(start);
            else Process.Start(start)?.Dispose();
            Log.Info($"open URL {text}");
        }
        catch (Exception e)
        {
            Log.Error($"open URL {text} failed: {e.Message}");
        }
        return true;
    }

    /// <summary>True for an absolute http or https link with a host and no whitespace or control characters.</summary>
    public static bool TryParseWebLink(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Back to the machine's own answers (a fresh run).</summary>
    public static void ResetForTests()
    {
        Settings = new DeviceSettings();
        VibrationCount = 0;
        sleepTimeout = SystemSetting;
    }

    private static string DetectModel()
    {
        string? product = ReadLine("/sys/devices/virtual/dmi/id/product_name");
        string os = RuntimeInformation.OSDescription;
        return string.IsNullOrWhiteSpace(product) ? $"Desktop ({os})" : $"{product} ({os})";
    }

    private static string? ReadLine(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : null; }
        catch (Exception) { return null; }
    }
}
