namespace Busline.Kits.AdNetwork;

/// <summary>
/// The interstitial or the rewarded-video service (one of each, shared by every unit of that kind). A
/// shown ad covers the window with a house creative until the player closes it: an interstitial's close
/// button works after a short countdown; a rewarded clip counts "Reward in N s" and pays when it has
/// played to the end (closing early pays nothing).
/// </summary>
public sealed class FullScreenAdService : AdServiceBase
{
    internal FullScreenAdService(AdFormat format) : base(format) { }

    public event AdInfoHandler? Loaded;
    public event AdErrorHandler? LoadFailed;
    public event AdInfoHandler? VideoStarted;
    public event AdInfoHandler? VideoEnded;
    public event AdErrorHandler? VideoFailed;
    public event AdInfoHandler? Clicked;
    public event AdInfoHandler? Closed;
    /// <summary>Rewarded video only: the player has earned the reward.</summary>
    public event AdInfoHandler? Rewarded;
    public event AdInfoHandler? SourceAttempt;
    public event AdInfoHandler? SourceFilled;
    public event AdSourceErrorHandler? SourceLoadFailed;
    public event AdInfoHandler? BiddingAttempt;
    public event AdInfoHandler? BiddingFilled;
    public event AdSourceErrorHandler? BiddingFailed;

    /// <summary>The creative on screen, if any.</summary>
    public FullScreenCreative? Showing { get; private set; }

    public bool IsShowing => Engine.Component.IsLive(Showing);

    /// <summary>Show requests received so far.</summary>
    public int ShowRequests { get; private set; }

    /// <summary>Handlers subscribed to all of this service's events together.</summary>
    public int HandlerCount =>
        Count(Loaded) + Count(LoadFailed) + Count(VideoStarted) + Count(VideoEnded) + Count(VideoFailed) + Count(Clicked) +
        Count(Closed) + Count(Rewarded) + Count(SourceAttempt) + Count(SourceFilled) + Count(SourceLoadFailed) +
        Count(BiddingAttempt) + Count(BiddingFilled) + Count(BiddingFailed);

    /// <summary>Requests an ad for the placement; the outcome arrives as <see cref="Loaded"/> or <see cref="LoadFailed"/>.</summary>
    public void LoadAd(string placementId, IReadOnlyDictionary<string, string>? extras) => RequestFill(placementId);

    /// <summary>Shows the placement's cached ad. With none cached, or when the network is set to fail
    /// shows, only <see cref="VideoFailed"/> follows.</summary>
    public void ShowAd(string placementId, IReadOnlyDictionary<string, string>? extras)
    {
        ShowRequests++;
        var ad = Take(placementId);
        if (ad == null)
        {
            AdNetwork.Schedule(0f, () => VideoFailed?.Invoke(placementId, AdErrorCodes.NotReady, "no ad is ready for this placement"));
            return;
        }
        if (AdNetwork.Config.ShowFails || IsShowing)
        {
            string why = IsShowing ? "another ad of this kind is on screen" : "the ad could not be played";
            AdNetwork.Schedule(0f, () => VideoFailed?.Invoke(placementId, AdErrorCodes.PlayFailed, why));
            return;
        }
        var info = WithScenario(ad.Info, Scenario(extras));
        var config = AdNetwork.Config;
        var mode = Format == AdFormat.RewardedVideo ? CreativeMode.Rewarded : CreativeMode.Interstitial;
        bool finished = false;
        Showing = AdCreatives.FullScreen(mode, ad.Campaign, config.Countdown, config.ClipSeconds,
            onClick: () => AdNetwork.Schedule(0f, () => Clicked?.Invoke(placementId, info)),
            onFinished: () =>
            {
                finished = true;
                AdNetwork.Schedule(0f, () => VideoEnded?.Invoke(placementId, info));
                if (mode == CreativeMode.Rewarded && config.Reward == RewardTiming.OnFinish)
                    AdNetwork.Schedule(0f, () => Rewarded?.Invoke(placementId, info));
            },
            onClosed: () =>
            {
                Showing = null;
                if (!config.CloseEventLost) AdNetwork.Schedule(0f, () => Closed?.Invoke(placementId, info));
                if (mode == CreativeMode.Rewarded && finished && config.Reward == RewardTiming.AfterClose)
                    AdNetwork.Schedule(0.05f, () => Rewarded?.Invoke(placementId, info));
            });
        AdNetwork.Schedule(0f, () => VideoStarted?.Invoke(placementId, info));
    }

    protected override void Attempted(string placementId, AdCallbackInfo info)
    {
        SourceAttempt?.Invoke(placementId, info);
        BiddingAttempt?.Invoke(placementId, info);
    }

    protected override void Filled(string placementId, AdCallbackInfo info)
    {
        BiddingFilled?.Invoke(placementId, info);
        SourceFilled?.Invoke(placementId, info);
        Loaded?.Invoke(placementId, info);
    }

    protected override void Failed(string placementId, AdCallbackInfo info, string code, string message)
    {
        BiddingFailed?.Invoke(placementId, info, code, message);
        SourceLoadFailed?.Invoke(placementId, info, code, message);
        LoadFailed?.Invoke(placementId, code, message);
    }
}
