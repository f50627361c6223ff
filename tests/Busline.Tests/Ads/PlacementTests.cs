/*
 * Checks the components that tie ads to game panels: when opening a panel locks buttons, shows an
 * ad or puts one away, and what closing it brings back. Each test starts from a ready AdsFixture,
 * takes a closed panel from the Panel helper, attaches a placement and then drives it by
 * activating the panel and running the host. Results are read from the ad facade and from the
 * simulated network's request counts. Times are checked just before and just after the expected
 * moment.
 */
using Busline.Engine;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Ads.Placement;
using Busline.Kits.AdNetwork;

namespace Busline.Tests.Ads;

public sealed class PlacementTests
{
    /// <summary>
    /// The panel comes back closed, after one step, so a test can attach its placement first and
    /// the opening it makes is the first one that placement sees.
    /// </summary>
    private static (GameObject panel, Button button) Panel(AdsFixture f)
    {
        var canvas = Ui.Canvas("TestPanels", 40);
        var panel = Ui.Panel(canvas, "Panel", 100, 100, 600, 400);
        var button = Ui.Button(panel, "Next", "Next", 20, 20, 200, 60);
        panel.SetActive(false);
        f.Host.Step();
        return (panel, button);
    }

    /// <summary>
    /// Paused and unpaused rows expect the same times, which holds only if the waits ignore the
    /// time scale.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_level_complete_panel_locks_its_buttons_for_the_interstitial_waits_on_real_time(bool adsOn, bool paused)
    {
        using var f = new AdsFixture("countdown=0");
        f.Ready();
        // A stored 1 turns ads off. It is written before the panel opens, so the opening already
        // takes the ad-free path.
        if (!adsOn) Prefs.SetInt(AdsController.AdsPlayKey, 1);
        var (panel, next) = Panel(f);
        int afterAds = 0;
        var win = AdPlacements.AddToCompletePanel(panel, next, null);
        win.nativeadsload!.AddListener(() => afterAds++);
        if (paused) Time.timeScale = 0f;

        float opened = Time.unscaledTime;
        panel.SetActive(true);
        Assert.False(next.interactable);
        float? loadingAt = null, unlockedAt = null, shownAt = null;
        // The condition doubles as a recorder: it runs as the host advances, keeps the first time
        // each event is seen, and ends the run only after six seconds, past the expected events.
        f.Host.RunUntil(() =>
        {
            float t = Time.unscaledTime - opened;
            if (loadingAt == null && AdsFixture.On(f.Ads._LoadingScreen)) loadingAt = t;
            if (shownAt == null && AdNetwork.Interstitial.ShowRequests > 0) shownAt = t;
            if (unlockedAt == null && next.interactable) unlockedAt = t;
            return t > 6f;
        }, 8f);
        // Restored before the assertions, so a failing one does not leave time stopped for later
        // tests.
        Time.timeScale = 1f;

        if (adsOn)
        {
            // The overlay comes after three seconds and the interstitial two seconds later. The
            // upper bounds leave about three frames of slack at 60 frames a second.
            Assert.InRange(loadingAt!.Value, 2.99f, 3.05f);
            Assert.InRange(shownAt!.Value, 4.99f, 5.05f);
            // Exact equality works because both values come from the same t when the two events
            // are seen in one check: the buttons unlock in the frame that requests the ad.
            Assert.Equal(shownAt, unlockedAt);
            Assert.True(f.Ads.IsNativeBannerOpen()); // the card comes up after the interstitial
        }
        else
        {
            Assert.Null(loadingAt);
            Assert.Null(shownAt);
            Assert.InRange(unlockedAt!.Value, 2.99f, 3.05f);
            Assert.True(AdsFixture.On(f.Ads._CPNativeAd)); // ads off: the house card instead
        }
        // The listener runs once per opening, with ads on or off.
        Assert.Equal(1, afterAds);

        panel.SetActive(false);
        Assert.False(f.Ads.IsNativeBannerOpen());
        Assert.False(AdsFixture.On(f.Ads._CPNativeAd));
    }

    /// <summary>
    /// One second is inside the three-second wait, and the five that follow would have covered the
    /// whole sequence had closing not cancelled it. After reopening the wait starts again from
    /// zero, so one second in the button is still locked.
    /// </summary>
    [Fact]
    public void A_panel_closed_during_its_wait_shows_nothing_and_locks_again_when_reopened()
    {
        using var f = new AdsFixture();
        f.Ready();
        var (panel, next) = Panel(f);
        AdPlacements.AddToCompletePanel(panel, next);
        panel.SetActive(true);
        f.Host.Run(1f);
        panel.SetActive(false);
        f.Host.Run(5f);
        Assert.Equal(0, AdNetwork.Interstitial.ShowRequests);
        Assert.False(next.interactable);
        panel.SetActive(true);
        f.Host.Run(1f);
        Assert.False(next.interactable);
    }

    [Fact]
    public void NativeAdScript_waits_for_the_loading_overlay_to_go_then_half_a_second_before_the_swap()
    {
        using var f = new AdsFixture();
        f.Ready();
        f.Ads.ShowBanner();
        f.Ads._LoadingScreen!.SetActive(true);
        var (panel, _) = Panel(f);
        var script = panel.AddComponent<NativeAdScript>();
        script.IsNative = true;
        panel.SetActive(true);
        // Two seconds is far longer than the half-second delay, so the swap is held back by the
        // overlay and not by the delay.
        f.Host.Run(2f);
        Assert.False(f.Ads.IsNativeBannerOpen());
        f.Ads._LoadingScreen.SetActive(false);
        // 0.4 and then 0.2 seconds bracket the half second, which counts from the moment the
        // overlay goes.
        f.Host.Run(0.4f);
        Assert.False(f.Ads.IsNativeBannerOpen());
        f.Host.Run(0.2f);
        Assert.True(f.Ads.IsNativeBannerOpen());
        Assert.False(f.Ads.IsBannerAdOpen());

        // No step is run after closing, so the return to the banner has to happen within the
        // deactivation itself.
        panel.SetActive(false);
        Assert.True(f.Ads.IsBannerAdOpen());
        Assert.False(f.Ads.IsNativeBannerOpen());
    }

    [Fact]
    public void OpenAppChecker_puts_the_promotion_banner_away_and_back_and_keeps_the_mark_a_second_longer()
    {
        using var f = new AdsFixture();
        f.Ready();
        f.Ads.ShowBannerCp();
        var (panel, _) = Panel(f);
        var checker = AdPlacements.AddToCoveringPanel(panel);
        panel.SetActive(true);
        Assert.True(checker.isBannerCPShow);
        Assert.False(AdsFixture.On(f.Ads._CPBannerAd));
        Assert.True(AdsController.isAnyAdShowing);

        panel.SetActive(false);
        Assert.True(AdsFixture.On(f.Ads._CPBannerAd));
        // The banner is back at once, but the mark outlives the panel: still set after 0.9 seconds
        // and cleared by 1.1.
        f.Host.Run(0.9f);
        Assert.True(AdsController.isAnyAdShowing);
        f.Host.Run(0.2f);
        Assert.False(AdsController.isAnyAdShowing);
    }

    /// <summary>
    /// With both ads up before the panel opens, only one may return: the native card if it can show
    /// at once, otherwise the banner.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenAppChecker_brings_back_the_native_card_when_one_is_ready_and_the_banner_otherwise(bool nativeReady)
    {
        using var f = new AdsFixture();
        f.Ready();
        f.Ads.ShowBanner();
        f.Ads.ShowBannerNative();
        f.Ads.ShowBanner(); // both up
        f.Host.Run(0.5f);
        var (panel, _) = Panel(f);
        AdPlacements.AddToCoveringPanel(panel);
        panel.SetActive(true);
        Assert.False(f.Ads.IsBannerAdOpen() || f.Ads.IsNativeBannerOpen());
        // With a fill of zero the network has no new card to give, so once the cached one is spent
        // nothing can replace it before the panel closes.
        if (!nativeReady) AdNetworkConfig.Current = AdNetworkConfig.Current with { Fill = 0 };
        if (!nativeReady)
        {
            // Use up the cached card so the next show only loads.
            f.Ads.nativeBanner!.ShowAd();
            f.Ads.nativeBanner.HideAd();
            f.Host.Run(0.5f);
        }
        panel.SetActive(false);
        Assert.Equal(nativeReady, f.Ads.IsNativeBannerOpen());
        Assert.Equal(!nativeReady, f.Ads.IsBannerAdOpen());
    }

    [Fact]
    public void The_watch_video_button_runs_the_rewarded_sequence_and_pays_its_own_reward()
    {
        using var f = new AdsFixture("clip=0.3");
        f.Ready();
        var (panel, button) = Panel(f);
        int paid = 0;
        AdPlacements.AddWatchVideo(button, () => paid++);
        panel.SetActive(true);
        f.Host.Step(2);
        Assert.True(UiQuery.ClickWidget("Next"));
        f.Host.Step(2);
        Assert.True(AdsFixture.On(f.Ads._RewardedLoading));
        // The reward is paid while the ad is still open. The count is checked again after the
        // close to show that closing does not pay a second time.
        f.Host.Run(3.6f);
        Assert.Equal(1, paid);
        Assert.True(UiQuery.ClickWidget("AdClose"));
        f.Host.Step(3);
        Assert.False(AdsFixture.On(f.Ads._RewardedLoading));
        Assert.Equal(1, paid);
    }
}
