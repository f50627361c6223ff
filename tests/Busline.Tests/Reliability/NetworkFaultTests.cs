/*
 * Runs the real menu and level scenes on a HeadlessHost with an ad configuration string that makes
 * the network late, failing, unfilled, unclosable or unrewarding. Each test goes through Start,
 * which resets the static store and launch options before a scene loads, then lets SitThroughAds
 * step the game while closing ads as a player would. The result is read from the coin total in
 * Prefs, from AssertScreenClear, and from a button that must still react afterwards. Since Prefs,
 * LaunchOptions and Log are static, a test has to call Start before it touches anything else.
 */
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Level;
using Busline.Game.Menu;
using Busline.Game.Scenes;
using Busline.Game.State;

namespace Busline.Tests.Reliability;

/// <summary>
/// The ad network failing in each way it can, met through the real menu and level screens: the player's
/// coins move only for a video actually earned (and once), no ad or loading overlay stays over the screen,
/// and the buttons under it work again afterwards.
/// </summary>
public sealed class NetworkFaultTests
{
    /// <summary>
    /// Coins the Accept, Claim and Collect clicks leave in a new store; the free-coins test checks
    /// this balance before it presses the video button.
    /// </summary>
    private const int DailyGift = 50;
    private const int VideoCoins = 100;

    /// <summary>
    /// The store is new and empty, so expected totals can be written as absolute numbers. The ad
    /// string is set before any scene loads, because the ads start up along with the scenes.
    /// </summary>
    private static HeadlessHost Start(string ads)
    {
        var host = new HeadlessHost();
        Prefs.Use(new MemoryStore());
        LaunchOptions.SkipSplash = true;
        LaunchOptions.AdsConfig = ads;
        SceneList.RegisterAll();
        return host;
    }

    /// <summary>
    /// Plays on for <paramref name="seconds"/> like a player facing ads: every full-screen ad is closed as
    /// soon as its close button works (a rewarded one only after its clip, unless <paramref name="cutShort"/>).
    /// </summary>
    private static void SitThroughAds(HeadlessHost host, float seconds, bool cutShort = false)
    {
        // Time is counted on the unscaled clock, so the wait does not depend on the game's time
        // scale.
        float end = Time.unscaledTime + seconds;
        // Negative means no ad is up. It goes back to -1 whenever the close button is gone, so a
        // second ad gets its own full wait instead of inheriting the first one's.
        float shownAt = -1f;
        while (Time.unscaledTime < end)
        {
            var close = UiQuery.FindButton("AdClose");
            if (close == null) shownAt = -1f;
            else
            {
                if (shownAt < 0f) shownAt = Time.unscaledTime;
                // A rewarded ad is recognised either by a selectable or by an active object of
                // that name; without this the clip would be closed at once and no reward earned.
                bool rewarded = UiQuery.FindSelectable("AdRewarded") != null || GameObject.Find("AdRewarded") is { activeInHierarchy: true };
                // Gives 6 s for a rewarded clip watched to the end, 0.2 s for any ad when cutShort
                // is set, and 0 s for other ads, which are closed on the pass that first finds the
                // button.
                float wait = rewarded && !cutShort ? 6f : cutShort ? 0.2f : 0f;
                if (Time.unscaledTime - shownAt >= wait) UiQuery.ClickWidget(close);
            }
            host.Step();
        }
    }

    /// <summary>Nothing of the ads stays over the screen: no full-screen ad, no loading overlay.</summary>
    private static void AssertScreenClear()
    {
        Assert.Null(UiQuery.FindButton("AdClose"));
        // With no controller registered there are no overlays to look at, and the missing close
        // button is proof enough.
        var ads = AdsController.Registered;
        if (ads == null) return;
        foreach (var overlay in new[] { ads._LoadingScreen, ads._RewardedLoading, ads._AppOpenLoading })
            Assert.False(GameObject.IsLive(overlay) && overlay!.activeInHierarchy, $"{overlay?.name} is still over the screen");
    }

    public static TheoryData<string, bool, int> VideoCases() => new()
    {
        // ads, player closes the clip early, coins the video pays
        { "", false, VideoCoins },
        { "reward=after-close", false, VideoCoins },
        { "close=never", false, VideoCoins },
        { "", true, 0 },
        { "reward=never", false, 0 },
        { "close=never,reward=never", false, 0 },
        { "init=fail", false, 0 },
        { "fill=0", false, 0 },
        { "show=fail", false, 0 },
        { "latency=10", false, 0 }, // pressed before any video has arrived
    };

    /// <summary>
    /// The balance is 50 after the daily gift, then 150 if the video pays and still 50 if not. It
    /// is read twice, with 3 s of further play between, so that a late or repeated reward callback
    /// shows up as a wrong total.
    /// </summary>
    [Theory]
    [MemberData(nameof(VideoCases))]
    public void The_free_coins_video_pays_once_when_watched_and_never_otherwise_and_leaves_the_menu_usable(string ads, bool cutShort, int paid)
    {
        var host = Start(ads);
        SceneManager.LoadSceneImmediate(SceneList.Startup);
        SitThroughAds(host, 2f);
        foreach (string w in new[] { "Accept", "Claim", "Collect" })
        {
            Assert.True(UiQuery.ClickWidget(w), w);
            host.Step(4);
        }
        Assert.Equal(DailyGift, Prefs.GetInt(StoreKeys.TotalCoins));

        Assert.True(UiQuery.ClickWidget("FreeCoins"));
        SitThroughAds(host, 12f, cutShort);

        Assert.Equal(DailyGift + paid, Prefs.GetInt(StoreKeys.TotalCoins));
        AssertScreenClear();
        SitThroughAds(host, 3f);
        Assert.Equal(DailyGift + paid, Prefs.GetInt(StoreKeys.TotalCoins)); // never paid a second time
        Assert.True(UiQuery.ClickWidget("Play"));
        host.Step(4);
        // The garage screen opening proves that the click reached the menu and was not swallowed
        // by something invisible above it.
        Assert.True(MenuHandler.instance!.garageScreen!.activeInHierarchy, "the menu under the ad should take the click");
        Assert.Empty(Log.Exceptions);
    }

    /// <summary>
    /// The level's own 200 coins must not depend on the interstitial, so the expected total is the
    /// same for every network state.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("init=fail")]
    [InlineData("fill=0")]
    [InlineData("latency=10")]
    [InlineData("show=fail")]
    [InlineData("close=never")]
    public void A_finished_level_pays_its_reward_once_and_next_is_pressable_after_the_interstitial_whatever_the_network_does(string ads)
    {
        var host = Start(ads);
        // The startup scene is not loaded here, so the long-lived objects are created by hand;
        // GameStat.instance is read straight after and must exist before the level loads.
        StartupScene.EnsureLongLived();
        var stat = GameStat.instance!;
        (stat.modeId, stat.levelId, stat.busId) = (LevelRules.City, 0, 0);
        SceneManager.LoadSceneImmediate(SceneList.Level);
        host.Step(3);
        var gm = GameManager.instance!;

        gm.GameOverAction(true, 0f);
        SitThroughAds(host, 11f);

        Assert.True(UiQuery.IsVisible(gm.completePanel!));
        int coins = Prefs.GetInt(StoreKeys.TotalCoins);
        Assert.Equal(200, coins);
        AssertScreenClear();
        var next = UiQuery.FindButton("Next");
        Assert.True(next != null && next.interactable, "Next should be unlocked once the interstitial is over");
        Assert.True(UiQuery.ClickWidget(next!));
        // A different GameManager instance is the sign that a new level was loaded; the null check
        // covers frames where none is set.
        Assert.True(host.RunUntil(() => GameManager.instance != null && GameManager.instance != gm, 3f), "Next should open the following level");
        Assert.Equal(1, GameStat.instance!.levelId);
        Assert.Equal(coins, Prefs.GetInt(StoreKeys.TotalCoins));
        Assert.Empty(Log.Exceptions);
    }

    /// <summary>
    /// A level win of 200 is followed by an offer worth 2 × 200, so an earned video moves the
    /// balance from 200 to 600, and an unearned one leaves it at 200.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("reward=after-close", true)]
    [InlineData("close=never", true)]
    [InlineData("reward=never", false)]
    [InlineData("show=fail", false)]
    public void The_double_reward_video_on_the_complete_panel_pays_once_when_earned_and_the_panel_stays_usable(string ads, bool earned)
    {
        var host = Start(ads);
        StartupScene.EnsureLongLived();
        var stat = GameStat.instance!;
        (stat.modeId, stat.levelId, stat.busId) = (LevelRules.City, 0, 0);
        SceneManager.LoadSceneImmediate(SceneList.Level);
        host.Step(3);
        var gm = GameManager.instance!;
        gm.GameOverAction(true, 0f);
        SitThroughAds(host, 11f);
        // Taken after the interstitial, so the level's own reward is already in the balance and
        // only the offer can change it.
        int before = Prefs.GetInt(StoreKeys.TotalCoins);

        var offer = UiQuery.FindButton("DoubleReward");
        Assert.True(offer != null && offer.interactable, "a rewarded video should be ready by now");
        Assert.True(UiQuery.ClickWidget(offer!));
        host.Step(2);
        SitThroughAds(host, 8f);

        // The panel's offer pays the level's reward again, doubled; only ever once.
        Assert.Equal(before + (earned ? 2 * 200 : 0), Prefs.GetInt(StoreKeys.TotalCoins));
        // Once paid, the offer has to disappear, otherwise it could be pressed for a second
        // payment.
        if (earned) Assert.Null(UiQuery.FindButton("DoubleReward"));
        AssertScreenClear();
        var next = UiQuery.FindButton("Next");
        Assert.True(next != null && next.interactable);
        Assert.True(UiQuery.ClickWidget(next!));
        Assert.True(host.RunUntil(() => GameManager.instance != null && GameManager.instance != gm, 3f), "Next should open the following level");
        // Read again in the next level, to catch a reward paid a second time on leaving the panel.
        Assert.Equal(before + (earned ? 2 * 200 : 0), Prefs.GetInt(StoreKeys.TotalCoins));
        Assert.Empty(Log.Exceptions);
    }
}
