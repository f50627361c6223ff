/*
 * Drives the ad units behind the AdsController facade against the simulated ad network and checks
 * what a player and the log would see. Each test builds an AdsFixture from a settings text, calls
 * Ready, shows an ad through the facade or the unit, then steps frames or runs seconds and clicks
 * the ad's own widgets. Results are read from the load and show counters on AdNetwork, the loading
 * overlays and the captured log lines. Those counters are static and already include the first
 * loads, so expected values are one initial load plus one per later request, or are compared with
 * a count taken beforehand.
 */
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Kits.AdNetwork;

namespace Busline.Tests.Ads;

public sealed class AdUnitTests
{
    [Fact]
    public void Each_closed_interstitial_loads_exactly_one_more_and_takes_the_overlay_down()
    {
        using var f = new AdsFixture("countdown=0.2");
        f.Ready();
        for (int i = 1; i <= 3; i++)
        {
            // From the second round on, this holds only if the previous close asked for another ad
            // and that ad has arrived.
            Assert.True(AdNetwork.Interstitial.HasAdReady(f.Ads.interstitial!.mPlacementId_interstitial_all));
            // The overlay is raised by hand, so finding it off later shows that the close took it
            // down.
            f.Ads._LoadingScreen!.SetActive(true);
            f.Ads.ShowInterstitial();
            f.Host.Step(2);
            Assert.True(AdNetwork.Interstitial.IsShowing);
            // A true result means the widget was found and clicked, not that the ad closed: two
            // frames are far less than the 0.2 s countdown.
            Assert.True(UiQuery.ClickWidget("AdClose"));
            f.Host.Step(2);
            Assert.True(AdNetwork.Interstitial.IsShowing); // the close button waits for its countdown
            f.Host.Run(0.3f);
            Assert.True(UiQuery.ClickWidget("AdClose"));
            f.Host.Step(3);
            Assert.False(AdNetwork.Interstitial.IsShowing);
            Assert.False(AdsFixture.On(f.Ads._LoadingScreen));
            // One load comes from the start and one from each close, so round 3 ends at 4. A close
            // that loaded twice, or not at all, breaks the count in its own round.
            Assert.Equal(1 + i, AdNetwork.Interstitial.LoadRequests);
            // Gives the load just requested time to finish before the next round asks whether an
            // ad is ready.
            f.Host.Run(0.5f);
        }
        Assert.Equal(3, f.Count("Showing interstitial ad."));
        // The brace after the arrow keeps out a failed play, whose line carries a quoted message
        // there instead.
        Assert.Equal(3, f.Lines.FindAll(l => l.Text.StartsWith("Developer onAdVideoClosedEvent------->{", StringComparison.Ordinal)).Count);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Escape_closes_a_full_screen_ad_once_its_countdown_is_over()
    {
        using var f = new AdsFixture("countdown=0.5");
        f.Ready();
        f.Ads.ShowInterstitial();
        f.Host.Step(2);
        VirtualInput.Tap(Key.Escape);
        f.Host.Step(3);
        // The first Escape falls a few frames into the 0.5 s countdown and must be ignored; the
        // second comes after a further 0.6 s and closes the ad.
        Assert.True(AdNetwork.Interstitial.IsShowing);
        f.Host.Run(0.6f);
        VirtualInput.Tap(Key.Escape);
        f.Host.Step(3);
        Assert.False(AdNetwork.Interstitial.IsShowing);
    }

    /// <summary>
    /// The columns are the network's reward setting, whether the clip is watched to its end, and
    /// the payments expected. A finished clip pays for both finish and after-close; closing early
    /// pays nothing even with reward=finish, and reward=never pays nothing even after a full watch.
    /// </summary>
    [Theory]
    [InlineData("reward=finish", true, 1)]
    [InlineData("reward=after-close", true, 1)]
    [InlineData("reward=finish", false, 0)]
    [InlineData("reward=never", true, 0)]
    public void A_rewarded_video_pays_once_on_the_network_reward_even_after_the_close_and_never_when_cut_short(
        string config, bool watchToEnd, int paid)
    {
        using var f = new AdsFixture(config + ",clip=0.5");
        f.Ready();
        int rewards = 0;
        var reward = new ActionList();
        reward.AddListener(() => rewards++);
        f.Ads.AddRewardEvent(reward);
        f.Ads._RewardedLoading!.SetActive(true);
        f.Ads.ShowRewaredVideo();
        f.Host.Step(2);
        Assert.True(AdNetwork.Rewarded.IsShowing);
        Assert.StartsWith("Reward in ", UiQuery.FindText("RewardCountdown")!.text);
        // 0.7 s outlasts the 0.5 s clip. Without this wait the close comes about two frames in,
        // which is the cut-short case.
        if (watchToEnd) f.Host.Run(0.7f);
        Assert.True(UiQuery.ClickWidget("AdClose"));
        // The after-close row gets its reward only after the ad has gone, so the count is read
        // after this wait. It would also expose a second payment.
        f.Host.Run(0.3f);
        Assert.Equal(paid, rewards);
        Assert.False(AdsFixture.On(f.Ads._RewardedLoading));
        Assert.Equal(2, AdNetwork.Rewarded.LoadRequests); // the close loads the next video
        Assert.True(f.Logged("Developer show video...."));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Showing_with_nothing_ready_takes_the_overlay_down_loads_once_and_logs_the_error(bool rewarded)
    {
        using var f = new AdsFixture("fill=0");
        f.Ready();
        var overlay = rewarded ? f.Ads._RewardedLoading! : f.Ads._LoadingScreen!;
        int loads = rewarded ? AdNetwork.Rewarded.LoadRequests : AdNetwork.Interstitial.LoadRequests;
        overlay.SetActive(true);
        // ShowAd is called on the unit itself, and no frame runs before the checks below, so the
        // overlay must fall and the new load must be requested within the call.
        if (rewarded) f.Ads.rewardedAd!.ShowAd();
        else f.Ads.interstitial!.ShowAd();
        Assert.False(overlay.activeSelf);
        Assert.Equal(loads + 1, rewarded ? AdNetwork.Rewarded.LoadRequests : AdNetwork.Interstitial.LoadRequests);
        var error = rewarded ? "Rewarded ad is not ready yet." : "Interstitial ad is not ready yet.";
        Assert.Contains((LogLevel.Error, error), f.Lines);
        Assert.False(f.Ads.interstitial!.isinterisOpen);
        Assert.False(f.Ads.IsRewaredVideo());
        // With fill=0 the load requested above fails too, but its callback arrives later, so time
        // has to pass before the log is checked.
        f.Host.Run(1f);
        Assert.True(f.LoggedStart("Developer callback onAdLoadFail : : "));
    }

    [Fact]
    public void A_loading_overlay_left_up_with_no_ad_coming_is_switched_off_after_eight_seconds()
    {
        using var f = new AdsFixture();
        f.Ready();
        // A screen put the overlay up and was gone before it asked for its ad.
        f.Ads._LoadingScreen!.SetActive(true);
        // 7.9 s and then 8.1 s bracket the eight-second limit from both sides.
        f.Host.Run(7.9f);
        Assert.True(AdsFixture.On(f.Ads._LoadingScreen));
        f.Host.Run(0.2f);
        Assert.False(AdsFixture.On(f.Ads._LoadingScreen));
        Assert.True(f.LoggedStart("AdLoadingScreen was left up"));

        // Under an ad it stays as long as the ad does.
        f.Ads.ShowInterstitialWithLoading(0, false);
        // The show itself waits about three seconds, and 3 + 8 = 11, so 12 s is long enough for
        // the limit to have struck if it ignored the ad on screen.
        f.Host.Run(12f);
        Assert.True(AdNetwork.Interstitial.IsShowing);
        Assert.True(AdsFixture.On(f.Ads._LoadingScreen));
    }

    [Fact]
    public void A_network_that_fails_to_play_takes_the_overlay_down_and_does_not_reload()
    {
        using var f = new AdsFixture("show=fail");
        f.Ready();
        f.Ads._LoadingScreen!.SetActive(true);
        f.Ads.ShowInterstitial();
        f.Host.Step(3);
        Assert.False(AdsFixture.On(f.Ads._LoadingScreen));
        // The count stays at the initial load: the failure is reported through the closed event,
        // yet it must not request another ad as a normal close does.
        Assert.Equal(1, AdNetwork.Interstitial.LoadRequests);
        Assert.True(f.Logged("Developer onAdVideoClosedEvent------->\"the ad could not be played\""));
    }

    [Fact]
    public void Coming_back_with_an_app_open_ad_ready_frames_it_with_the_overlay_and_loads_the_next_after_the_close()
    {
        using var f = new AdsFixture("countdown=0");
        f.Ready();
        var overlay = f.Ads._AppOpenLoading!;
        int loads = AdNetwork.AppOpen.LoadRequests;
        // Taken before the return is signalled, because the six seconds checked at the end are
        // measured from this moment.
        float back = Time.unscaledTime;
        GameLoop.NotifyAppPause(false);
        Assert.True(f.Logged("FalseOpenAPp Pause"));
        f.Host.Step();
        Assert.True(overlay.activeSelf);
        // The overlay is up alone for about one second: no show has been requested after 0.9 s,
        // and one has after 1.1 s.
        f.Host.Run(0.9f);
        Assert.Equal(0, AdNetwork.AppOpen.ShowRequests);
        f.Host.Run(0.2f);
        Assert.Equal(1, AdNetwork.AppOpen.ShowRequests);
        Assert.True(AdNetwork.AppOpen.IsShowing);
        f.Host.Run(1f);
        Assert.True(UiQuery.ClickWidget("AdClose"));
        f.Host.Step(3);
        Assert.False(overlay.activeSelf);
        Assert.Equal(loads + 1, AdNetwork.AppOpen.LoadRequests);
        // The routine switches it off again six seconds after the return.
        overlay.SetActive(true);
        // About two seconds have passed since the return, so the routine's own switch-off is still
        // to come and falls within the 5 s allowed here.
        f.Host.RunUntil(() => !overlay.activeSelf, 5f);
        Assert.InRange(Time.unscaledTime - back, 5.95f, 6.1f);
    }

    [Fact]
    public void An_app_open_splash_steps_aside_by_itself_and_covers_the_banner_while_it_is_up()
    {
        using var f = new AdsFixture();
        f.Ready();
        f.Ads.FirstShowBanner();
        f.Ads.ShowOpenApp();
        f.Host.Run(1.1f);
        Assert.True(AdNetwork.AppOpen.IsShowing);
        Assert.True(AdNetwork.FullScreenShowing); // banner strip and card are not painted over it
        // Nothing clicks the ad. It is up 1.1 s after the call and must have gone by 6.2 s.
        f.Host.Run(5.1f);
        Assert.False(AdNetwork.AppOpen.IsShowing);
        Assert.False(AdNetwork.FullScreenShowing);
        f.Host.Run(0.3f);
        Assert.False(AdsFixture.On(f.Ads._AppOpenLoading));
        Assert.Equal(2, AdNetwork.AppOpen.LoadRequests);
    }

    [Fact]
    public void Coming_back_with_nothing_ready_loads_even_with_ads_off_and_another_ad_up_only_logs()
    {
        using var f = new AdsFixture("fill=0");
        f.Ready();
        // A stored 1 means ads are switched off. The load count still rises by one below, so
        // returning to the game does not consult this switch before loading.
        Prefs.SetInt(AdsController.AdsPlayKey, 1);
        var overlay = f.Ads._AppOpenLoading!;
        overlay.SetActive(true);
        int loads = AdNetwork.AppOpen.LoadRequests;
        GameLoop.NotifyAppPause(false);
        Assert.False(overlay.activeSelf);
        Assert.Equal(loads + 1, AdNetwork.AppOpen.LoadRequests);

        // Sets the shared flag directly, as if another ad were on screen. The return that follows
        // must leave both the load count and its first increase as they are.
        AdsController.isAnyAdShowing = true;
        GameLoop.NotifyAppPause(true);
        GameLoop.NotifyAppPause(false);
        Assert.Equal(loads + 1, AdNetwork.AppOpen.LoadRequests);
        Assert.Contains((LogLevel.Error, "TrueOpenAPp Pause"), f.Lines);
        // One line comes from each of the two returns, so the message is logged whether or not
        // another ad is up.
        Assert.Equal(2, f.Lines.FindAll(l => l == (LogLevel.Error, "FalseOpenAPp Pause")).Count);
    }

    [Fact]
    public void Destroying_the_facade_removes_the_banner_and_app_open_handlers_from_the_network()
    {
        using var f = new AdsFixture();
        f.Ready();
        // These counts prove that handlers were attached, so the zeros after the destroy mean
        // removal and not a facade that never subscribed.
        Assert.Equal(14, AdNetwork.Banner.HandlerCount);
        Assert.Equal(5, AdNetwork.AppOpen.HandlerCount);
        Assert.Equal(8, AdNetwork.Native.HandlerCount);
        GameObject.Destroy(f.Ads.gameObject);
        f.Host.Step(2);
        Assert.Equal(0, AdNetwork.Banner.HandlerCount);
        Assert.Equal(0, AdNetwork.AppOpen.HandlerCount);
    }

    [Fact]
    public void The_native_card_shows_only_with_an_ad_ready_loads_the_next_and_hides_with_the_view_it_stored()
    {
        using var f = new AdsFixture();
        f.Ready();
        // The banner is opened first so that the native card has something to replace; its open
        // mark must be gone once the card shows.
        f.Ads.ShowBanner();
        f.Ads.ShowBannerNative();
        Assert.True(f.Ads.IsNativeBannerOpen());
        Assert.False(f.Ads.IsBannerAdOpen());
        Assert.NotNull(f.Ads.nativeAdView);
        Assert.Equal(1, AdNetwork.Native.CardsShown);
        Assert.True(f.Logged("Developer renderAdToScene--->"));
        // The initial load supplied the card on screen, and showing it requested the second.
        Assert.Equal(2, AdNetwork.Native.LoadRequests);
        f.Host.Step(2);
        Assert.NotNull(UiQuery.FindButton("AdNative"));

        // The open mark falls within the call, while the card count and the button are checked
        // after two more frames.
        f.Ads.HideBannerNative();
        Assert.False(f.Ads.IsNativeBannerOpen());
        f.Host.Step(2);
        Assert.Equal(0, AdNetwork.Native.CardsShown);
        Assert.Null(UiQuery.FindButton("AdNative"));
    }
}
