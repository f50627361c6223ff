/*
 * Drives the banner through the network's banner service and draws the strip behind it. LoadAd has
 * to come first: it subscribes the handlers, computes the strip's size and requests the ad. ShowAd
 * then places the banner, and reShowAd and HideAd toggle it together with the flag that OnGui
 * checks on each pass. The service may be absent, in which case calls to it are skipped while the
 * local flags and sizes still change.
 */
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Kits.AdNetwork;

namespace Busline.Game.Ads;

/// <summary>
/// The banner placement: a 320 × 50 dp banner at the top-left corner, loaded once, placed by the first
/// show, then toggled with <see cref="reShowAd"/> / <see cref="HideAd"/>. While it is re-shown, a
/// background strip (<see cref="tex"/>) is drawn behind it in the immediate-mode pass. Its fourteen
/// handlers only log, and are removed when it is destroyed.
/// </summary>
public sealed class BannerViewController : Component
{
    public const int BannerWidthDp = 320;
    public const int BannerHeightDp = 50;

    public string _adUnitId = "";
    public string showingScenarioID = "";
    public Texture2D? tex;
    public bool isBannerBGShow;
    /// <summary>
    /// Height and width hold the strip's size without padding, as scaled by LoadAd; they are not
    /// the pixel size sent to the network, and they stay 0 until the first load.
    /// </summary>
    public float height;
    public float width;
    public float heightPadding = 15;
    public float widthPadding = 30;
    private bool isBannerAdOpen;
    public GameObject? _bannerSpace;

    /// <summary>
    /// The service that holds this component's handlers, or null before the first subscription. It
    /// is kept so that OnDestroy detaches from that same object, whatever AdNetwork.Banner returns
    /// by then.
    /// </summary>
    private BannerAdService? _subscribed;

    /// <summary>The banner was last re-shown and not hidden since (the first show does not set it).</summary>
    public bool IsBannerAdOpen { get => isBannerAdOpen; set => isBannerAdOpen = value; }

    private static BannerAdService? Sdk => AdNetwork.Banner;

    /// <summary>The strip's rectangle in screen pixels.</summary>
    public Rect StripRect => new(0, 0, width + widthPadding, height + heightPadding);

    public void LoadAd()
    {
        // Subscribes once, however often LoadAd runs; a second subscription would log each event
        // twice. If no service exists yet, a later call tries again.
        if (_subscribed == null && Sdk != null) ListenToAdEvents(Sdk);
        var extras = new Dictionary<string, object>();
        int w = AndroidUtility.ConvertDpToPx(BannerWidthDp);
        int h = AndroidUtility.ConvertDpToPx(BannerHeightDp);
        extras[AdExtras.BannerSize] = new AdSize(w, h, true);
        // Rescales the pixel size to a 240 dpi basis for the strip. At density 2 and 320 dpi, 320
        // by 50 dp is 640 by 100 pixels, which becomes 640 / 320 * 240 = 480 by 75. The network
        // still gets the unscaled w and h.
        height = h;
        width = w;
        height = height / Device.dpi * 240f;
        width = width / Device.dpi * 240f;
        extras[AdExtras.InlineAdaptiveWidth] = w;
        extras[AdExtras.InlineAdaptiveOrientation] = AdExtras.OrientationCurrent;
        Sdk?.LoadAd(_adUnitId, extras);
    }

    public void ShowAd()
    {
        var extras = new Dictionary<string, string> { ["Scenario"] = showingScenarioID };
        var sdk = Sdk;
        // Leaves before the size conversion, which would otherwise query the platform for nothing.
        if (sdk == null) return;
        // Converts the same dp constants as LoadAd, so the rectangle matches the size the ad was
        // requested with. The strip flag is not touched, so a first show has no strip until
        // reShowAd runs.
        var rect = new AdRect(0, 0, AndroidUtility.ConvertDpToPx(BannerWidthDp), AndroidUtility.ConvertDpToPx(BannerHeightDp), true);
        sdk.ShowAd(_adUnitId, rect, extras);
    }

    public void reShowAd()
    {
        // The open flag is set before the network call and the strip flag after it, so code
        // running inside the call sees the banner as open with its strip still off.
        isBannerAdOpen = true;
        Sdk?.ReShowAd(_adUnitId);
        isBannerBGShow = true;
    }

    public void HideAd()
    {
        // Both flags are cleared before the network call, so the strip stops being drawn even when
        // there is no service.
        isBannerBGShow = false;
        isBannerAdOpen = false;
        Sdk?.HideAd(_adUnitId);
    }

    /// <summary>
    /// Cleans the ad at the network only; the flags, the strip size and the handlers stay as they
    /// are, so HideAd is what ends the strip.
    /// </summary>
    public void removeBannerAd() => Sdk?.CleanAd(_adUnitId);

    public void ActiveBannerSpace()
    {
        // A space object that was not set, or is no longer live, is skipped.
        if (GameObject.IsLive(_bannerSpace)) _bannerSpace!.SetActive(true);
    }

    public void UnActiveBannerSpace()
    {
        if (GameObject.IsLive(_bannerSpace)) _bannerSpace!.SetActive(false);
    }

    /// <summary>
    /// The strip is drawn afresh on every pass and leaves no object behind, so clearing
    /// isBannerBGShow is enough to remove it.
    /// </summary>
    protected override void OnGui()
    {
        // A full-screen ad covers the game's own drawing as well.
        if (!isBannerBGShow || AdNetwork.FullScreenShowing) return;
        Gui.DrawTexture(StripRect, tex);
    }

    protected override void OnDestroy()
    {
        // Null when LoadAd never found a service, and then there is nothing to detach. Otherwise
        // the removals must mirror ListenToAdEvents one for one, because a handler left behind
        // would keep this destroyed component referenced by the service.
        var sdk = _subscribed;
        if (sdk == null) return;
        sdk.AutoRefreshed -= onAdAutoRefresh;
        sdk.AutoRefreshFailed -= onAdAutoRefreshFail;
        sdk.Clicked -= onAdClick;
        sdk.Closed -= onAdClose;
        sdk.CloseButtonTapped -= onAdCloseButtonTapped;
        sdk.Impressed -= onAdImpress;
        sdk.Loaded -= onAdLoad;
        sdk.LoadFailed -= onAdLoadFail;
        sdk.SourceAttempt -= startLoadingADSource;
        sdk.SourceFilled -= finishLoadingADSource;
        sdk.SourceLoadFailed -= failToLoadADSource;
        sdk.BiddingAttempt -= startBiddingADSource;
        sdk.BiddingFilled -= finishBiddingADSource;
        sdk.BiddingFailed -= failBiddingADSource;
        _subscribed = null;
    }

    private void ListenToAdEvents(BannerAdService sdk)
    {
        // Recorded together with the subscriptions, as this field is both LoadAd's guard and
        // OnDestroy's target. An event added here needs its removal there.
        _subscribed = sdk;
        sdk.AutoRefreshed += onAdAutoRefresh;
        sdk.AutoRefreshFailed += onAdAutoRefreshFail;
        sdk.Clicked += onAdClick;
        sdk.Closed += onAdClose;
        sdk.CloseButtonTapped += onAdCloseButtonTapped;
        sdk.Impressed += onAdImpress;
        sdk.Loaded += onAdLoad;
        sdk.LoadFailed += onAdLoadFail;
        sdk.SourceAttempt += startLoadingADSource;
        sdk.SourceFilled += finishLoadingADSource;
        sdk.SourceLoadFailed += failToLoadADSource;
        sdk.BiddingAttempt += startBiddingADSource;
        sdk.BiddingFilled += finishBiddingADSource;
        sdk.BiddingFailed += failBiddingADSource;
    }

    public void onAdAutoRefresh(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer callback onAdAutoRefresh :" + placementId + "->" + info.ToJson());

    public void onAdAutoRefreshFail(string placementId, string code, string message) =>
        Log.Info("Developer callback onAdAutoRefreshFail : " + placementId + "--erg.errorCode:" + code + "--msg:" + message);

    public void onAdClick(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer callback onAdClick :" + placementId + "->" + info.ToJson());

    public void onAdClose(string placementId) => Log.Info("Developer callback onAdClose :" + placementId);

    public void onAdCloseButtonTapped(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer callback onAdCloseButtonTapped :" + placementId + "->" + info.ToJson());

    public void onAdImpress(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer callback onAdImpress :" + placementId + "->" + info.ToJson());

    public void onAdLoad(string placementId) => Log.Info("Developer callback onAdLoad :" + placementId);

    /// <summary>
    /// Only logs the failure; this class does not retry, so another attempt needs a new LoadAd
    /// call.
    /// </summary>
    public void onAdLoadFail(string placementId, string code, string message) =>
        Log.Info("Developer callback onAdLoadFail : : " + placementId + "--erg.errorCode:" + code + "--msg:" + message);

    /// <summary>
    /// The source and bidding handlers from here down pass their details to the shared AdLog
    /// helpers and drop placementId, so the log text is shaped there.
    /// </summary>
    public void startLoadingADSource(string placementId, AdCallbackInfo info) => AdLog.StartLoadingSource(info);

    public void finishLoadingADSource(string placementId, AdCallbackInfo info) => AdLog.FinishLoadingSource(info);

    public void failToLoadADSource(string placementId, AdCallbackInfo info, string code, string message) => AdLog.FailToLoadSource(info, code, message);

    public void startBiddingADSource(string placementId, AdCallbackInfo info) => AdLog.StartBiddingSource(info);

    public void finishBiddingADSource(string placementId, AdCallbackInfo info) => AdLog.FinishBiddingSource(info);

    public void failBiddingADSource(string placementId, AdCallbackInfo info, string code, string message) => AdLog.FailBiddingSource(info, code, message);
}
