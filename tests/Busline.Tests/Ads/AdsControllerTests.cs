/*
 * Checks the AdsController facade: how it is created, what its first run does and in which order,
 * and when it accepts or refuses a request. A request depends on the network having started, the
 * device not being excluded and the stored AdsPlayKey not being 1, and the tests change one of
 * these at a time. Most call Ready on the fixture first; those about startup leave it out and run
 * the host themselves. Timing is tested by running the host to just before and just after the
 * expected moment. Device settings, stored values, the time scale and the network counters are
 * static, so what a test changes there reaches beyond the facade it created.
 */
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Busline.Game.Ads;
using Busline.Kits.AdNetwork;

namespace Busline.Tests.Ads;

public sealed class AdsControllerTests
{
    [Fact]
    public void Instance_creates_one_facade_from_its_template_and_a_later_duplicate_destroys_itself()
    {
        using var f = new AdsFixture();
        var first = f.Ads;
        Assert.Same(first, AdsController.Instance);
        Assert.NotNull(first.interstitial);
        Assert.NotNull(first._LoadingScreen);

        // Adding the component directly bypasses Instance and so produces a real duplicate. It
        // must remove itself within two frames and leave the first facade registered.
        var second = new GameObject("AdsController").AddComponent<AdsController>();
        f.Host.Step(2);
        Assert.False(second.IsAlive);
        Assert.Same(first, AdsController.Instance);
        Assert.Single(GameObject.FindObjectsOfType<AdsController>());
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// The rows sit on the edges of the rule. On level 27, 599 is excluded and 600 is not, and the
    /// model name excludes a device with plenty of memory only when its case matches exactly. On
    /// level 28 neither the model nor small memory excludes.
    /// </summary>
    [Theory]
    [InlineData("27", 599, "Test Phone", true)]
    [InlineData("27", 600, "Test Phone", false)]
    [InlineData("27", 4096, "Redmi Go", true)]
    [InlineData("27", 4096, "redmi go", false)]
    [InlineData("28", 4096, "Redmi Go", false)]
    [InlineData("28", 599, "Test Phone", false)]
    public void Devices_on_api_level_27_are_excluded_by_model_or_small_memory(string api, int memory, string model, bool excluded)
    {
        // The facade reads the API level during its first run, so the device values are handed to
        // the fixture to be set beforehand.
        using var f = new AdsFixture(before: () =>
        {
            Device.Settings.ApiLevel = api;
            Device.Settings.SystemMemorySize = memory;
            Device.Settings.DeviceModel = model;
        });
        f.Ready();
        Assert.Equal(excluded, f.Ads.isDeviceExculde);
        Assert.Equal(!excluded, f.Ads.AdAvailability());
        // An excluded device never asks for an ad.
        Assert.Equal(excluded ? 0 : 1, AdNetwork.Interstitial.LoadRequests);
    }

    [Fact]
    public void The_first_run_logs_the_app_id_never_the_key_and_makes_the_first_loads_a_fifth_of_a_second_apart()
    {
        using var f = new AdsFixture();
        // The key has to be absent here, or finding it later would not show that the first run
        // created it.
        Assert.False(Prefs.HasKey(AdsController.AdsPlayKey)); // created with 0 on the facade's first run
        var firstLoad = new Dictionary<string, float>();
        void Note(string what, int count)
        {
            // Keeps the first moment a counter is seen above zero; later loads of the same kind do
            // not move it.
            if (count > 0 && !firstLoad.ContainsKey(what)) firstLoad[what] = Time.time;
        }
        float initAt = -1;
        // The condition doubles as a probe that runs as the host advances. It notes when the
        // network came up and when each kind first loaded, and ends the run once all five are
        // known.
        f.Host.RunUntil(() =>
        {
            if (initAt < 0 && f.Ads.isAdNetworkInitialized) initAt = Time.time;
            Note("open", AdNetwork.AppOpen.LoadRequests);
            Note("banner", AdNetwork.Banner.LoadRequests);
            Note("interstitial", AdNetwork.Interstitial.LoadRequests);
            Note("rewarded", AdNetwork.Rewarded.LoadRequests);
            Note("native", AdNetwork.Native.LoadRequests);
            return firstLoad.Count == 5;
        }, 3f);
        Assert.True(Prefs.HasKey(AdsController.AdsPlayKey));
        Assert.Equal(0, Prefs.GetInt(AdsController.AdsPlayKey));
        string[] order = { "open", "banner", "interstitial", "rewarded", "native" };
        // Each kind has its own slot after the start of the network: open at 0.2 s is accepted
        // from 0.18 to 0.24 s, and native at 1.0 s from 0.98 to 1.04 s. The margin allows for
        // times being seen only at frame steps.
        for (int i = 0; i < order.Length; i++)
            Assert.InRange(firstLoad[order[i]] - initAt, 0.2f * (i + 1) - 0.02f, 0.2f * (i + 1) + 0.04f);
        // The second interstitial is not loaded in advance.
        Assert.Equal(1, AdNetwork.Interstitial.LoadRequests);

        var texts = f.Lines.ConvertAll(l => l.Text);
        Assert.Contains("appID " + f.Ads.appID, texts);
        // IndexOf gives -1 for a missing line, so the check below fails if either line is absent
        // as well as when they are out of order.
        int request = texts.IndexOf("call Request Function's"), success = texts.IndexOf("Developer Develop callback SDK initSuccess");
        Assert.True(request >= 0 && success > request);
        // Makes sure there is a key to search for before the log is checked for it.
        Assert.NotEmpty(f.Ads.appKey);
        Assert.DoesNotContain(f.Lines, l => l.Text.Contains(f.Ads.appKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Before_the_network_answers_every_request_is_refused_and_a_failed_start_stays_refused()
    {
        // Ready is not called, so the network has not answered yet. The block disposes this
        // fixture before the next one starts with other settings.
        using (var f = new AdsFixture())
        {
            Assert.False(f.Ads.AdAvailability());
            Assert.False(f.Ads.IsRewaredVideo());
            f.Ads.ShowInterstitial();
            f.Ads.ShowBanner();
            Assert.False(f.Ads.IsBannerAdOpen());
            Assert.Equal(0, AdNetwork.Interstitial.ShowRequests);
        }

        using var failed = new AdsFixture("init=fail");
        // Takes the place of Ready, since this network never becomes ready; two seconds would be
        // enough for the first loads of a normal start.
        failed.Host.Run(2f);
        Assert.True(failed.LoggedStart("Developer callback SDK initFail:"));
        Assert.False(failed.Ads.isAdNetworkInitialized);
        Assert.False(failed.Ads.AdAvailability());
        // Counters cannot go below zero, so a sum of 0 means that none of the three kinds was
        // requested.
        Assert.Equal(0, AdNetwork.Interstitial.LoadRequests + AdNetwork.Banner.LoadRequests + AdNetwork.Rewarded.LoadRequests);
    }

    [Fact]
    public void A_failing_api_level_query_stops_the_first_run_there_and_no_ad_is_served()
    {
        // The failure switch is static. The finally block clears it even when an assertion throws,
        // or later tests would meet the same failure.
        PlatformBridge.FailOn = "SDK_INT";
        try
        {
            using var f = new AdsFixture();
            f.Host.Run(2f);
            Assert.Single(Log.Exceptions);
            // The failed query must still release the platform handles it had opened.
            Assert.Equal(0, PlatformBridge.LiveHandles);
            // Logging the app id, starting the network and creating the stored key all come after
            // the query in the first run, so none of them may have happened.
            Assert.False(f.LoggedStart("appID "));
            Assert.False(AdNetwork.InitializeCalled);
            Assert.False(Prefs.HasKey(AdsController.AdsPlayKey));
            Assert.False(f.Ads.AdAvailability());
        }
        finally
        {
            PlatformBridge.FailOn = null;
        }
    }

    [Fact]
    public void With_ads_switched_off_in_the_store_shows_are_refused_while_hides_still_act()
    {
        using var f = new AdsFixture();
        f.Ready();
        f.Ads.FirstShowBanner();
        f.Ads.ShowBanner();
        f.Host.Step(2);
        Assert.True(f.Ads.IsBannerAdOpen());
        f.Ads.ShowBannerCp();
        Assert.True(AdsFixture.On(f.Ads._CPBannerAd));

        // The banner and the promotion banner were opened while ads were still on, so the hides
        // below have something to take down.
        Prefs.SetInt(AdsController.AdsPlayKey, 1);
        Assert.False(f.Ads.AdAvailability());
        f.Ads.ShowInterstitial();
        f.Ads.ShowRewaredVideo();
        f.Ads.ShowOpenApp();
        // ShowOpenApp normally shows its ad about a second after the call, so the counters are
        // read only after that wait has passed.
        f.Host.Run(1.5f);
        Assert.Equal(0, AdNetwork.Interstitial.ShowRequests + AdNetwork.Rewarded.ShowRequests + AdNetwork.AppOpen.ShowRequests);

        f.Ads.HideBanner();
        Assert.False(f.Ads.IsBannerAdOpen());
        f.Host.Step(2);
        // The facade's mark falls within the call; the network's own view of the banner is checked
        // two frames later.
        Assert.False(AdNetwork.Banner.IsVisible(f.Ads.banner!._adUnitId));
        f.Ads.HideBannerCp();
        Assert.False(AdsFixture.On(f.Ads._CPBannerAd));
        Assert.False(f.Ads.IsCpBannerOpen);

        // With ads off, the native request falls back to the promotion panel, and the native card
        // is not marked as open.
        f.Ads.ShowBannerNative();
        Assert.True(AdsFixture.On(f.Ads._CPNativeAd));
        Assert.False(f.Ads.IsNativeBannerOpen());
        f.Ads.HideBannerNative();
        Assert.False(AdsFixture.On(f.Ads._CPNativeAd));
    }

    [Fact]
    public void Hiding_the_native_card_switches_the_promotion_banner_off_but_leaves_its_open_mark()
    {
        using var f = new AdsFixture();
        f.Ready();
        f.Ads.ShowBannerCp();
        Assert.True(f.Ads.IsCpBannerOpen);
        f.Ads.HideBannerNative();
        Assert.False(AdsFixture.On(f.Ads._CPBannerAd));
        // HideBannerNative switches the object off without touching this mark, whereas
        // HideBannerCp clears both. The mark therefore does not tell whether the promotion banner
        // is visible.
        Assert.True(f.Ads.IsCpBannerOpen);
    }

    [Fact]
    public void The_native_switch_off_shows_the_promotion_panel_and_leaves_the_banner_as_it_was()
    {
        using var f = new AdsFixture();
        f.Ready();
        f.Ads.ShowBanner();
        // The network is ready and ads are on, so this switch alone causes the fallback. On this
        // path the banner stays open, while a native card that really shows closes it.
        f.Ads.IsNativeAdUsed = false;
        f.Ads.ShowBannerNative();
        Assert.True(AdsFixture.On(f.Ads._CPNativeAd));
        Assert.True(f.Ads.IsBannerAdOpen());
    }

    [Fact]
    public void The_reward_of_the_last_AddRewardEvent_is_paid_and_the_one_it_replaced_is_dropped()
    {
        using var f = new AdsFixture("clip=0.3");
        f.Ready();
        int a = 0, b = 0;
        var first = new ActionList();
        first.AddListener(() => a++);
        var second = new ActionList();
        second.AddListener(() => b++);
        f.Ads.AddRewardEvent(first);
        f.Ads.AddRewardEvent(second);
        f.Ads.ShowRewaredVideo();
        // 0.6 s outlasts the 0.3 s clip, so the reward is paid while the ad is still up. The same
        // pair is checked after the close to show that closing does not pay again.
        f.Host.Run(0.6f);
        Assert.Equal((0, 1), (a, b));
        Assert.True(Busline.Engine.UI.UiQuery.ClickWidget("AdClose"));
        f.Host.Step(3);
        Assert.Equal((0, 1), (a, b));
        Assert.False(AdNetwork.Rewarded.IsShowing);
    }

    [Fact]
    public void AnyAdBool_applies_each_value_one_real_second_after_its_call()
    {
        using var f = new AdsFixture();
        Time.timeScale = 0f; // real-time waits go on in a paused game
        float start = Time.unscaledTime;
        // Each call keeps its own one-second wait and does not cancel the other: true is called at
        // 0 s and lands at 1.0 s, false is called at 0.5 s and lands at 1.5 s.
        f.Ads.AnyAdBool(true);
        f.Host.Run(0.5f);
        f.Ads.AnyAdBool(false);
        var seen = new List<(float t, bool v)>();
        f.Host.RunUntil(() =>
        {
            seen.Add((Time.unscaledTime - start, AdsController.isAnyAdShowing));
            return Time.unscaledTime - start > 1.7f;
        }, 3f);
        // Restored before the assertions, so a failing one cannot leave the time scale at zero.
        Time.timeScale = 1f;
        foreach (var (t, v) in seen)
        {
            // Samples within a few hundredths of a second of 1.0 s and 1.5 s are not judged,
            // because the change lands on a frame near those moments.
            if (t < 0.98f || t > 1.53f) Assert.False(v, $"false at {t:0.00} s");
            else if (t > 1.02f && t < 1.48f) Assert.True(v, $"true at {t:0.00} s");
        }
    }

    [Fact]
    public void A_refused_interstitial_or_video_never_leaves_its_loading_overlay_covering_the_screen()
    {
        using var f = new AdsFixture();
        f.Ready();
        // Without network: the banner is hidden and the overlay is switched off at once.
        f.Ads.ShowBanner();
        f.Ads._LoadingScreen!.SetActive(true);
        Device.Settings.InternetReachability = NetworkReachability.NotReachable;
        f.Ads.ShowInterstitialWithLoading(0, true);
        f.Host.Step();
        Assert.False(f.Ads.IsBannerAdOpen());
        Assert.False(AdsFixture.On(f.Ads._LoadingScreen));
        // The network is made reachable again, or the cases below would be refused for this reason
        // instead of their own.
        Device.Settings.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;

        // An unknown unit number does nothing at all.
        f.Ads._LoadingScreen.SetActive(true);
        f.Ads.ShowInterstitialWithLoading(2, false);
        // 3.5 s is past the three-second wait before a show, yet short of the eight seconds after
        // which a forgotten overlay is switched off.
        f.Host.Run(3.5f);
        Assert.True(AdsFixture.On(f.Ads._LoadingScreen));
        f.Ads._LoadingScreen.SetActive(false);

        // Ads switched off during the wait: the show is refused and the overlay comes down.
        f.Ads.ShowInterstitialWithLoading(0, false);
        f.Host.Step();
        Assert.True(AdsFixture.On(f.Ads._LoadingScreen));
        // The switch is thrown after the call was accepted, so the refusal has to come at the end
        // of the wait, when the ad is about to be shown.
        Prefs.SetInt(AdsController.AdsPlayKey, 1);
        f.Host.Run(3.2f);
        Assert.False(AdsFixture.On(f.Ads._LoadingScreen));
        Assert.Equal(0, AdNetwork.Interstitial.ShowRequests);

        // Ads are still off here, yet the overlay goes up and the refusal comes only after the
        // wait, so this path too must take its overlay down itself.
        f.Ads.ShowWatchVideoAD();
        f.Host.Step();
        Assert.True(AdsFixture.On(f.Ads._RewardedLoading));
        f.Host.Run(3.2f);
        Assert.False(AdsFixture.On(f.Ads._RewardedLoading));
        Assert.Equal(0, AdNetwork.Rewarded.ShowRequests);
    }

    [Fact]
    public void ShowInterstitialWithLoading_shows_the_overlay_for_three_real_seconds_then_the_ad_which_takes_it_down_when_closed()
    {
        // A countdown of 0 lets the close button work as soon as the ad is up.
        using var f = new AdsFixture("countdown=0");
        f.Ready();
        f.Ads.ShowInterstitialWithLoading(0, false);
        // 2.9 s and then 3.1 s bracket the three-second wait, with no show requested before it
        // ends.
        f.Host.Run(2.9f);
        Assert.True(AdsFixture.On(f.Ads._LoadingScreen));
        Assert.Equal(0, AdNetwork.Interstitial.ShowRequests);
        f.Host.Run(0.2f);
        Assert.Equal(1, AdNetwork.Interstitial.ShowRequests);
        Assert.True(AdNetwork.Interstitial.IsShowing);
        Assert.True(AdsFixture.On(f.Ads._LoadingScreen)); // stays up under the ad until it closes
        Assert.True(Busline.Engine.UI.UiQuery.ClickWidget("AdClose"));
        f.Host.Step(3);
        Assert.False(AdsFixture.On(f.Ads._LoadingScreen));
        Assert.True(f.Logged("Showing interstitial ad."));
        Assert.Equal(0, Log.ErrorCount);
    }
}
