/*
 * Turns ads.json into an object whose properties are set once, at creation. Load opens the content
 * file and passes its root to Read, which collects the excluded models and runs each entry under
 * "units" through Unit, where the per-unit defaults live. AdsResources then copies the values into
 * the ad components, so a later change to the settings does not reach them.
 */
using Busline.Game.Content;

namespace Busline.Game.Ads;

/// <summary>One ad unit's settings from ads.json.</summary>
public sealed record AdUnitSettings(bool Used, string Placement, string Scenario, float HeightPadding, float WidthPadding, int Width, int Height);

/// <summary>
/// The ad settings the designers keep in Content/ads.json: the network's app id and key, the test switch,
/// the excluded device models and each unit's switch, placement and scenario ids. The key is only handed
/// to the network; nothing prints it.
/// </summary>
public sealed class AdsSettings
{
    public string AppId { get; init; } = "";
    public string AppKey { get; init; } = "";
    public bool TestAd { get; init; }
    public string ApiLevel { get; init; } = "";
    public List<string> ExcludedDevices { get; init; } = new();
    /// <summary>
    /// Off applies only to an object created without Read, which sets all six units itself.
    /// </summary>
    public AdUnitSettings OpenApp { get; init; } = Off;
    public AdUnitSettings Banner { get; init; } = Off;
    public AdUnitSettings Native { get; init; } = Off;
    public AdUnitSettings Interstitial { get; init; } = Off;
    public AdUnitSettings InterstitialGP { get; init; } = Off;
    public AdUnitSettings Rewarded { get; init; } = Off;

    /// <summary>
    /// A static field, so it is ready before the first instance's initialisers use it. Its values
    /// cannot be reassigned, so the six properties can share it.
    /// </summary>
    private static readonly AdUnitSettings Off = new(false, "", "", 15, 30, 0, 0);

    public static AdsSettings Load() => Read(ContentLoader.Open("ads.json"));

    public static AdsSettings Read(ContentNode root)
    {
        var devices = new List<string>();
        // The list may be missing from the file, which leaves it empty; a listed entry is read by
        // its "model" value.
        if (root.Has("excludedDevices"))
            foreach (var d in root.Array("excludedDevices")) devices.Add(d.String("model"));
        var units = root.Object("units");
        return new AdsSettings
        {
            AppId = root.String("appID"),
            AppKey = root.String("appKey"),
            TestAd = root.OptionalBool("testAd", false),
            ApiLevel = root.OptionalString("apiLevel", ""),
            ExcludedDevices = devices,
            OpenApp = Unit(units.Object("openApp")),
            Banner = Unit(units.Object("banner")),
            Native = Unit(units.Object("native"), 300, 200),
            Interstitial = Unit(units.Object("interstitial")),
            InterstitialGP = Unit(units.Object("interstitialGP")),
            Rewarded = Unit(units.Object("rewarded")),
        };
    }

    /// <summary>
    /// A unit that leaves out "used" is switched on, unlike Off. Width and height fall back to the
    /// caller's numbers, which is how the native unit gets 300 by 200 while the others get 0.
    /// </summary>
    private static AdUnitSettings Unit(ContentNode n, int width = 0, int height = 0) => new(
        n.OptionalBool("used", true),
        n.String("placement"),
        n.OptionalString("scenario", ""),
        n.OptionalFloat("heightPadding", 15, 0, 1000),
        n.OptionalFloat("widthPadding", 30, 0, 1000),
        n.OptionalInt("width", width, 0, 2000),
        n.OptionalInt("height", height, 0, 2000));

    /// <summary>
    /// Shows the app id only; adding AppKey here would put the key into any text built from this
    /// object.
    /// </summary>
    public override string ToString() => $"ads settings (app {AppId})";
}
