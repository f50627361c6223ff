using System.Globalization;
using Busline.Engine;

namespace Busline.Kits.AdNetwork;

/// <summary>A filled ad waiting in a service's cache: the campaign and what the network says about it.</summary>
public sealed record HouseAd(HouseCampaign Campaign, AdCallbackInfo Info);

/// <summary>
/// What every format shares: a per-placement cache of filled ads and the load pipeline (source and bidding
/// attempts at once, then after the configured latency either a fill or a failure).
/// </summary>
public abstract class AdServiceBase
{
    private readonly Dictionary<string, HouseAd> _ready = new();

    protected AdServiceBase(AdFormat format) => Format = format;

    public AdFormat Format { get; }

    /// <summary>Load requests received so far (every placement).</summary>
    public int LoadRequests { get; private set; }

    /// <summary>True when an ad for the placement is cached and can be shown now.</summary>
    public bool HasAdReady(string placementId) => _ready.ContainsKey(placementId ?? "");

    /// <summary>Takes the cached ad of a placement out of the cache (shown ads are used up).</summary>
    protected HouseAd? Take(string placementId)
    {
        if (!_ready.Remove(placementId ?? "", out var ad)) return null;
        return ad;
    }

    protected HouseAd? Peek(string placementId) => _ready.TryGetValue(placementId ?? "", out var ad) ? ad : null;

    /// <summary>Starts a load; <paramref name="timeoutSeconds"/> (when given) turns a slow answer into a time-out.</summary>
    protected void RequestFill(string placementId, float? timeoutSeconds = null)
    {
        placementId ??= "";
        LoadRequests++;
        var config = AdNetwork.Config;
        var campaign = HouseCampaigns.Pick();
        int sourceIndex = GameRandom.Range(0, 3);
        var info = new AdCallbackInfo
        {
            placementId = placementId,
            format = Format.ToString(),
            adsourceId = "house-" + campaign.Id,
            adsourceIndex = sourceIndex,
            campaign = campaign.Title,
            ecpm = Math.Round(0.5 + GameRandom.NextDouble() * 4.5, 2),
            requestId = AdNetwork.NextRequestId(),
        };
        AdNetwork.Schedule(0f, () => Attempted(placementId, info));
        if (!AdNetwork.IsInitialized)
        {
            AdNetwork.Schedule(0f, () => Failed(placementId, info, AdErrorCodes.NotInitialised, "the ad network has not been initialised"));
            return;
        }
        if (timeoutSeconds is { } limit && config.Latency > limit)
        {
            AdNetwork.Schedule(limit, () => TimedOut(placementId));
            return;
        }
        AdNetwork.Schedule(config.Latency, () =>
        {
            if (!AdNetwork.Online)
            {
                Failed(placementId, info, AdErrorCodes.NetworkUnreachable, "the network is unreachable");
                return;
            }
            bool fills = GameRandom.NextDouble() < config.Fill;
            if (!fills)
            {
                Failed(placementId, info, AdErrorCodes.NoFill, "no fill: no campaign wanted this request");
                return;
            }
            _ready[placementId] = new HouseAd(campaign, info);
            Filled(placementId, info);
        });
    }

    /// <summary>Drops a placement's cached ad (clean).</summary>
    protected void Forget(string placementId) => _ready.Remove(placementId ?? "");

    protected abstract void Attempted(string placementId, AdCallbackInfo info);
    protected abstract void Filled(string placementId, AdCallbackInfo info);
    protected abstract void Failed(string placementId, AdCallbackInfo info, string code, string message);
    protected virtual void TimedOut(string placementId) { }

    internal static string Scenario(IReadOnlyDictionary<string, string>? extras) =>
        extras != null && extras.TryGetValue("Scenario", out var s) ? s : "";

    internal static AdCallbackInfo WithScenario(AdCallbackInfo info, string scenario) =>
        scenario.Length == 0 ? info : new AdCallbackInfo
        {
            placementId = info.placementId, format = info.format, scenarioId = scenario, adsourceId = info.adsourceId,
            adsourceIndex = info.adsourceIndex, campaign = info.campaign, ecpm = info.ecpm, requestId = info.requestId,
        };

    internal static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    internal static string Seconds(float s) => s.ToString("0.#", CultureInfo.InvariantCulture);
}
