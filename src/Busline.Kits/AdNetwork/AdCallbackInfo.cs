using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Busline.Kits.AdNetwork;

/// <summary>
/// What the network tells a handler about one ad: which placement and scenario, which source (house
/// campaign) filled it and at what price. It can be written as JSON in two views: the full ad view and
/// the ad-source view (only the fields about the source).
/// </summary>
public sealed class AdCallbackInfo
{
    public string placementId { get; init; } = "";
    public string format { get; init; } = "";
    public string scenarioId { get; init; } = "";
    public string adsourceId { get; init; } = "";
    public int adsourceIndex { get; init; }
    public string networkName { get; init; } = AdNetwork.NetworkName;
    public string campaign { get; init; } = "";
    public double ecpm { get; init; }
    public string currency { get; init; } = "USD";
    public string requestId { get; init; } = "";

    /// <summary>The full view as a map (for handlers that want the fields one by one).</summary>
    public IReadOnlyDictionary<string, object> ToMap() => new Dictionary<string, object>
    {
        ["placement_id"] = placementId,
        ["format"] = format,
        ["scenario_id"] = scenarioId,
        ["adsource_id"] = adsourceId,
        ["adsource_index"] = adsourceIndex,
        ["network_name"] = networkName,
        ["campaign"] = campaign,
        ["ecpm"] = ecpm,
        ["currency"] = currency,
        ["request_id"] = requestId,
    };

    /// <summary>The full ad view written as JSON.</summary>
    public string ToJson() => Write(full: true);

    /// <summary>The ad-source view written as JSON.</summary>
    public string ToAdSourceJson() => Write(full: false);

    public override string ToString() => ToJson();

    private string Write(bool full)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            if (full)
            {
                w.WriteString("placement_id", placementId);
                w.WriteString("format", format);
                w.WriteString("scenario_id", scenarioId);
                w.WriteString("request_id", requestId);
            }
            w.WriteString("adsource_id", adsourceId);
            w.WriteNumber("adsource_index", adsourceIndex);
            w.WriteString("network_name", networkName);
            w.WriteString("campaign", campaign);
            w.WriteNumber("ecpm", Math.Round(ecpm, 2));
            w.WriteString("currency", currency);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    internal static string NewRequestId(int n) => "req-" + n.ToString("D6", CultureInfo.InvariantCulture);
}
