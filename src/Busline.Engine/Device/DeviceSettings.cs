using System.Diagnostics;

namespace Busline.Engine.Device;

/// <summary>
/// The desktop's answers to the platform questions the game asks. Every value can be replaced (tests,
/// command-line switches); null means "ask the machine".
/// </summary>
public sealed class DeviceSettings
{
    /// <summary>Never opens a link and reports no network (set by --offline).</summary>
    public bool Offline { get; set; }

    public string? DeviceModel { get; set; }
    public int? SystemMemorySize { get; set; }
    public NetworkReachability? InternetReachability { get; set; }

    /// <summary>
    /// Screen dots per inch as the game's layout expects it. The desktop reports 240: at density 1 the ad
    /// backdrop strips (sized as device pixels ÷ dpi × 240) then match their ads exactly; with a monitor's
    /// 96 they came out two and a half times larger and covered the menu's buttons.
    /// </summary>
    public float Dpi { get; set; } = 240f;

    /// <summary>Display density: device pixels per density-independent unit (dpi ÷ 160 on phones, 1 on a desktop).</summary>
    public float Density { get; set; } = 1f;

    /// <summary>Platform API level as decimal text.</summary>
    public string ApiLevel { get; set; } = "34";

    /// <summary>Starts an outside program; null = <see cref="Process.Start(ProcessStartInfo)"/>. Tests capture the request.</summary>
    public Action<ProcessStartInfo>? Launcher { get; set; }

    /// <summary>Treat the run as windowed even without a renderer (tests of the launching path).</summary>
    public bool? Windowed { get; set; }
}
