using System.Collections;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Kits.AdNetwork;

namespace Busline.Game.Ads;

/// <summary>
/// One interstitial placement. It loads an ad, shows a ready one (or, with none ready, takes the loading
/// overlay down and asks for one), and reacts to the network's interstitial events: the overlay goes off
/// on a failure or a close, and every close loads the next ad. Handlers react to every interstitial
/// placement the network reports, so both interstitial units reload after either one's close.
/// </summary>
public sealed class InterstitialAdController : Component
{
    public string mPlacementId_interstitial_all = "";
    public string showingScenarioID = "";
    /// <summary>Set when an ad is handed to the network for showing; nothing reads or clears it.</summary>
    public bool isinterisOpen;

    private bool _registered;
    private readonly CloseReportWatch _closeWatch = new();

    /// <summary>Real seconds after an ad left the screen that its close report may take before the game stops waiting.</summary>
    public const float CloseReportGrace = CloseReportWatch.Grace;

    private static FullScreenAdService? Service => AdNetwork.Interstitial;

    public void LoadAd()
    {
        var service = Service;
        if (service == null) return;
        if (!_registered)
        {
            _registered = true;
            service.Loaded += onAdLoad;
            service.LoadFailed += onAdLoadFail;
            service.VideoStarted += onAdVideoStartEvent;
            service.VideoEnded += onAdVideoEndEvent;
            service.VideoFailed += onAdVideoPlayFail;
            service.Clicked += onAdClick;
            service.Closed += onAdVideoClosedEvent;
            service.SourceAttempt += startLoadingADSource;
            service.SourceFilled += finishLoadingADSource;
            service.SourceLoadFailed += failToLoadADSource;
            service.BiddingAttempt += startBiddingADSource;
            service.BiddingFilled += finishBiddingADSource;
            service.BiddingFailed += failBiddingADSource;
        }
        var extras = new Dictionary<string, string> { ["UseRewardedVideoAsInterstitial"] = "0" };
        service.LoadAd(mPlacementId_interstitial_all, extras);
    }

    public void ShowAd()
    {
        var service = Service;
        if (service != null && service.HasAdReady(mPlacementId_interstitial_all))
        {
            Log.Info("Showing interstitial ad.");
            service.ShowAd(mPlacementId_interstitial_all, new Dictionary<string, string> { ["Scenario"] = showingScenarioID });
            if (service.IsShowing) StartRoutine(_closeWatch.Watch(service, _closeWatch.BeginShow(), "Interstitial ad", Recover));
            isinterisOpen = true;
            return;
        }
        OverlayOff();
        LoadAd();
        Log.Error("Interstitial ad is not ready yet.");
    }

    private void Recover()
    {
        OverlayOff();
        LoadAd();
    }

    private static void OverlayOff()
    {
        var overlay = AdsController.Registered?._LoadingScreen;
        if (GameObject.IsLive(overlay)) overlay!.SetActive(false);
    }

    public void onAdLoad(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer callback onAdLoad :" + placementId);

    public void onAdLoadFail(string placementId, string code, string message)
    {
        OverlayOff();
        Log.Info("Developer callback onAdLoadFail : : " + placementId + "--erg.errorCode:" + code + "--msg:" + message);
    }

    public void onAdVideoStartEvent(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer onAdVideoStartEvent------->" + info.ToJson());

    public void onAdVideoEndEvent(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer onAdVideoEndEvent------->" + info.ToJson());

    public void onAdVideoPlayFail(string placementId, string code, string message)
    {
        OverlayOff();
        Log.Info("Developer onAdVideoClosedEvent------->" + AdLog.JsonString(message));
    }

    public void onAdClick(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer callback onAdClick :" + placementId + "->" + info.ToJson());

    public void onAdVideoClosedEvent(string placementId, AdCallbackInfo info)
    {
        _closeWatch.Closed();
        OverlayOff();
        LoadAd();
        Log.Info("Developer onAdVideoClosedEvent------->" + info.ToJson());
    }

    public void startLoadingADSource(string placementId, AdCallbackInfo info) => AdLog.StartLoadingSource(info);

    public void finishLoadingADSource(string placementId, AdCallbackInfo info) => AdLog.FinishLoadingSource(info);

    public void failToLoadADSource(string placementId, AdCallbackInfo info, string code, string message) => AdLog.FailToLoadSource(info, code, message);

    public void startBiddingADSource(string placementId, AdCallbackInfo info) => AdLog.StartBiddingSource(info);

    public void finishBiddingADSource(string placementId, AdCallbackInfo info) => AdLog.FinishBiddingSource(info);

    public void failBiddingADSource(string placementId, AdCallbackInfo info, string code, string message) => AdLog.FailBiddingSource(info, code, message);
}
