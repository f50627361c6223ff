using System.Collections;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Kits.AdNetwork;

namespace Busline.Game.Ads;

/// <summary>
/// The rewarded-video placement. Like the interstitial unit it loads, shows a ready ad or asks for one,
/// and takes the rewarded loading overlay down on every outcome; its reward reaches the game through
/// <see cref="OnUserEarnedRewardEvent"/>, invoked only when the network reports the reward (also when
/// that report comes after the close); closing the clip early pays nothing.
/// </summary>
public sealed class RewardedAdController : Component
{
    public string mPlacementId_rewardvideo_all = "";
    public string showingScenarioID = "";
    /// <summary>What the reward pays; replaced by the facade's AddRewardEvent.</summary>
    public ActionList? OnUserEarnedRewardEvent;
    /// <summary>Declared for the scenes; nothing reads or writes it.</summary>
    public bool rewardisOpen;

    private bool _registered;
    private readonly CloseReportWatch _closeWatch = new();

    /// <summary>Real seconds after an ad left the screen that its close report may take before the game stops waiting.</summary>
    public const float CloseReportGrace = CloseReportWatch.Grace;

    private static FullScreenAdService? Service => AdNetwork.Rewarded;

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
            service.Rewarded += onReward;
            service.SourceAttempt += startLoadingADSource;
            service.SourceFilled += finishLoadingADSource;
            service.SourceLoadFailed += failToLoadADSource;
            service.BiddingAttempt += startBiddingADSource;
            service.BiddingFilled += finishBiddingADSource;
            service.BiddingFailed += failBiddingADSource;
        }
        var extras = new Dictionary<string, string>
        {
            ["UserId"] = "test_user_id",
            ["UserExtraData"] = "test_user_extra_data",
        };
        service.LoadAd(mPlacementId_rewardvideo_all, extras);
    }

    public void ShowAd()
    {
        var service = Service;
        if (service != null && service.HasAdReady(mPlacementId_rewardvideo_all))
        {
            Log.Info("Developer show video....");
            service.ShowAd(mPlacementId_rewardvideo_all, new Dictionary<string, string> { ["Scenario"] = showingScenarioID });
            if (service.IsShowing) StartRoutine(_closeWatch.Watch(service, _closeWatch.BeginShow(), "Rewarded video ad", Recover));
            return;
        }
        OverlayOff();
        LoadAd();
        Log.Error("Rewarded ad is not ready yet.");
    }

    private void Recover()
    {
        OverlayOff();
        LoadAd();
    }

    private static void OverlayOff()
    {
        var overlay = AdsController.Registered?._RewardedLoading;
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

    /// <summary>True when the network holds a rewarded video ready for this placement.</summary>
    public bool IsAdLoaded() => Service?.HasAdReady(mPlacementId_rewardvideo_all) ?? false;

    public void onReward(string placementId, AdCallbackInfo info)
    {
        OverlayOff();
        OnUserEarnedRewardEvent?.Invoke();
        Log.Info("Developer onReward------->" + info.ToJson());
    }

    public void startLoadingADSource(string placementId, AdCallbackInfo info) => AdLog.StartLoadingSource(info);

    public void finishLoadingADSource(string placementId, AdCallbackInfo info) => AdLog.FinishLoadingSource(info);

    public void failToLoadADSource(string placementId, AdCallbackInfo info, string code, string message) => AdLog.FailToLoadSource(info, code, message);

    public void startBiddingADSource(string placementId, AdCallbackInfo info) => AdLog.StartBiddingSource(info);

    public void finishBiddingADSource(string placementId, AdCallbackInfo info) => AdLog.FinishBiddingSource(info);

    public void failBiddingADSource(string placementId, AdCallbackInfo info, string code, string message) => AdLog.FailBiddingSource(info, code, message);
}
