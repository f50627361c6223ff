/*
 * Serves app-open splash ads, with loading left to the base class, which calls back into Filled,
 * Failed or TimedOut. ShowAd takes the cached ad out, puts its creative on screen and holds it in
 * Showing until its close callback clears that. Shown and Closed are queued through
 * AdNetwork.Schedule, not raised inside the call.
 */
namespace Busline.Kits.AdNetwork;

/// <summary>
/// The app-open (splash) service: a loaded ad covers the window as the house creative "AdAppOpen" until
/// the player skips it ("AdClose", usable after the countdown).
/// </summary>
public sealed class AppOpenAdService : AdServiceBase
{
    internal AppOpenAdService() : base(AdFormat.AppOpen) { }

    public event AdInfoHandler? Loaded;
    public event AdPlacementHandler? LoadTimedOut;
    public event AdErrorHandler? LoadFailed;
    public event AdInfoHandler? Closed;
    public event AdInfoHandler? Shown;

    public int HandlerCount => Count(Loaded) + Count(LoadTimedOut) + Count(LoadFailed) + Count(Closed) + Count(Shown);

    public int ShowRequests { get; private set; }

    public FullScreenCreative? Showing { get; private set; }

    public bool IsShowing => Engine.Component.IsLive(Showing);

    /// <summary>Requests a splash ad; an answer slower than <paramref name="fetchTimeoutMs"/> ends as a time-out.</summary>
    public void LoadAd(string placementId, IReadOnlyDictionary<string, string>? extras, int fetchTimeoutMs, string defaultAdSourceConfig) =>
        RequestFill(placementId, fetchTimeoutMs / 1000f);

    public void ShowAd(string placementId, IReadOnlyDictionary<string, string>? extras)
    {
        ShowRequests++;
        var ad = Take(placementId);
        // The ad has already left the cache here, so a request that stops at this line still uses
        // it up and raises no event.
        if (ad == null || AdNetwork.Config.ShowFails || IsShowing) return;
        var info = ad.Info;
        Showing = AdCreatives.FullScreen(CreativeMode.AppOpen, ad.Campaign, AdNetwork.Config.Countdown, 0f,
            onClick: null, onFinished: null,
            onClosed: () =>
            {
                // Cleared before Closed is queued, so a Closed handler sees IsShowing as false and
                // can show another ad.
                Showing = null;
                if (!AdNetwork.Config.CloseEventLost) AdNetwork.Schedule(0f, () => Closed?.Invoke(placementId, info));
            });
        AdNetwork.Schedule(0f, () => Shown?.Invoke(placementId, info));
    }

    protected override void Attempted(string placementId, AdCallbackInfo info) { }

    protected override void Filled(string placementId, AdCallbackInfo info) => Loaded?.Invoke(placementId, info);

    protected override void Failed(string placementId, AdCallbackInfo info, string code, string message) =>
        LoadFailed?.Invoke(placementId, code, message);

    /// <summary>
    /// Reached when the configured latency exceeds the limit: 0.3 s against 200 ms ends here after
    /// 0.2 s, with nothing cached.
    /// </summary>
    protected override void TimedOut(string placementId) => LoadTimedOut?.Invoke(placementId);
}
