/*
 * Drives MenuHandler without the real menu scene: Fixture wires it to empty named screen objects,
 * and a counter stands in for the level scene's builder. Most checks set which screens show, send
 * a command string through ButtonActions, then compare the visible screens, the sounds played and
 * the analytics events. The rest cover the delayed level load, the percentage text, the
 * first-visit flag and the small helper operations. Fixture clears the sounds and events of its
 * own start-up, so a test sees just what its command caused.
 */
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Menu;

namespace Busline.Tests.Menu;

public sealed class MenuHandlerTests
{
    /// <summary>A menu controller over plain screen objects, with a level scene that counts its builds.</summary>
    private sealed class Fixture
    {
        public readonly MenuTestWorld World;
        public readonly MenuHandler Menu;
        public readonly Dictionary<string, GameObject> Screens = new();
        /// <summary>
        /// Goes up when scene 2 is built, which is how a test knows that a level load has finished.
        /// </summary>
        public int LevelBuilds;

        public Fixture(MemoryStore? store = null)
        {
            // The world comes first because it selects the preference store and writes the
            // first-run defaults, and the menu reads preferences as soon as it wakes.
            World = new MenuTestWorld(store);
            SceneManager.Register(2, "Level", _ => LevelBuilds++);
            // Created inactive so that the fields below can be filled before the component wakes;
            // SetActive(true) further down starts it. On an active object it would wake inside
            // AddComponent with its screens still null.
            var go = MenuTestWorld.Inactive("MenuHandler");
            Menu = go.AddComponent<MenuHandler>();
            Menu.privacy = Screen("privacy");
            Menu.dailyReward = Screen("dailyReward");
            Menu.rewardCanvas = Screen("rewardCanvas");
            Menu.loadingScreen = Screen("loadingScreen");
            Menu.menuScreen = Screen("menuScreen");
            Menu.garageScreen = Screen("garageScreen");
            Menu.modeScreen = Screen("modeScreen");
            Menu.missionScreen = Screen("missionScreen");
            Menu.exitScreen = Screen("exitScreen");
            Menu.settingScreen = Screen("settingScreen");
            Menu.moreGamesPanel = Screen("moreGamesPanel");
            Menu.rateUs = "https://busline.example.org/rate";
            Menu.policy = "https://busline.example.org/privacy";
            var text = new GameObject("Text");
            text.AddComponent<RectTransform>();
            Menu.loadingText = text.AddComponent<Text>();
            go.SetActive(true);
            // One frame lets the start-up work run, and what it played or reported is then
            // dropped.
            World.Host.Step();
            World.ClearEffects();
        }

        private GameObject Screen(string name)
        {
            var s = MenuTestWorld.Inactive(name);
            Screens[name] = s;
            return s;
        }

        /// <summary>
        /// Sorted by name, so expected lists must be sorted as well before they are compared.
        /// </summary>
        public string[] Shown => Screens.Where(kv => kv.Value.activeSelf).Select(kv => kv.Key).OrderBy(n => n).ToArray();

        /// <summary>
        /// Leaves exactly the named screens active, whatever start-up had opened. A name that
        /// Fixture did not register throws.
        /// </summary>
        public void Show(params string[] names)
        {
            foreach (var s in Screens.Values) s.SetActive(false);
            foreach (var n in names) Screens[n].SetActive(true);
        }
    }

    // Command, screens showing before, screens showing after, effects fired, events sent.
    public static TheoryData<string, string, string, string, string> Commands => new()
    {
        { "Play", "menuScreen", "garageScreen", "sfx2", "Play" },
        { "SelectionExit", "garageScreen", "menuScreen", "sfx1", "" },
        { "Selection", "garageScreen", "modeScreen", "sfx2", "" },
        { "ModeExit", "modeScreen", "garageScreen", "sfx1", "" },
        { "LevelsExit", "missionScreen", "modeScreen", "sfx1", "" },
        { "Setting", "menuScreen", "settingScreen", "sfx3", "Settings" },
        { "SettingSave", "settingScreen", "menuScreen", "sfx2", "" },
        { "Exit", "menuScreen", "exitScreen", "sfx1", "" },
        { "No", "exitScreen", "menuScreen", "sfx1", "" },
        { "MoreGames", "menuScreen", "moreGamesPanel", "sfx3", "MoreGames" },
        { "MoreGamesExit", "moreGamesPanel", "menuScreen", "sfx1", "" },
        { "RateUs", "menuScreen", "menuScreen", "sfx3", "RateUs" },
        { "Policy", "menuScreen", "menuScreen", "sfx1", "PrivacyPolicyLink" },
        { "Accept", "privacy menuScreen", "dailyReward menuScreen", "sfx2", "PrivacyPolicyAccept" },
        { "Reward", "menuScreen", "dailyReward rewardCanvas", "coinSpent", "DailyRewardIcon" },
        { "RewardClaim", "dailyReward rewardCanvas", "dailyReward menuScreen rewardCanvas", "coinSpent", "DailyRewardClaim" },
        { "RewardBack", "dailyReward", "dailyReward menuScreen", "sfx1", "" },
        { "ModeSelection", "modeScreen", "missionScreen", "sfx2 sfx2", "City Mode" },
        { "play", "menuScreen", "menuScreen", "", "" },
        { "Play ", "menuScreen", "menuScreen", "", "" },
        { "Quit", "menuScreen", "menuScreen", "", "" },
    };

    /// <summary>
    /// The last three rows show that commands match exactly: a lower-case letter, a trailing space
    /// or an unknown word changes no screen, plays nothing and sends nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_command_switches_screens_plays_its_effect_and_reports_its_event(
        string command, string before, string after, string effects, string events)
    {
        var f = new Fixture();
        f.Show(before.Split(' '));
        // No command in the table may change the balance, not even Reward and RewardClaim, which
        // play the coin sound.
        int coins = Prefs.GetInt("TotalCoins");

        f.Menu.ButtonActions(command);

        Assert.Equal(after.Split(' ').OrderBy(n => n).ToArray(), f.Shown);
        // Splitting an empty string gives one empty entry rather than none, so the silent rows
        // need their own case.
        Assert.Equal(effects.Length == 0 ? Array.Empty<string>() : effects.Split(' '), f.World.Effects);
        // The event text is not split, because a name such as "City Mode" contains a space; a row
        // can therefore expect one event at most.
        Assert.Equal(events.Length == 0 ? Array.Empty<string>() : new[] { events }, f.World.Events.ToArray());
        Assert.Equal(coins, Prefs.GetInt("TotalCoins"));
        Assert.Equal(0, f.World.NewErrors);
    }

    [Fact]
    public void Yes_quits_the_game()
    {
        var f = new Fixture();
        f.Show("exitScreen");
        f.Menu.ButtonActions("Yes");
        Assert.True(GameLoop.QuitRequested);
        Assert.Equal(new[] { "sfx3" }, f.World.Effects);
        Assert.Equal(new[] { "ExitButton" }, f.World.Events);
    }

    [Theory]
    [InlineData("FreeMode")]
    [InlineData("ModeSelection")]
    public void Free_driving_goes_straight_into_the_level_scene(string command)
    {
        var f = new Fixture();
        // ModeSelection depends on this value: with 2 it loads the level scene, while in the
        // command table, where modeId is left alone, it opens missionScreen.
        f.World.Stat.modeId = 2;
        f.Show("modeScreen");
        f.Menu.ButtonActions(command);
        Assert.Equal(2, f.World.Stat.modeId);
        Assert.Contains("FreeMode", f.World.Events);
        // Three seconds leave room for the one-second wait before loading as well as the load
        // itself.
        Assert.True(f.World.Host.RunUntil(() => f.LevelBuilds == 1, 3f));
    }

    [Fact]
    public void Without_ads_the_level_load_starts_one_second_after_the_command_behind_the_loading_screen()
    {
        var f = new Fixture();
        // Precondition for the timing below, which holds for the path without an ad.
        Assert.False(AdsController.Instance.AdAvailability());
        f.Show("missionScreen");
        f.Menu.LoadScene(2);
        Assert.True(f.Screens["loadingScreen"].activeSelf);

        // The two runs straddle the one-second mark: nothing has started at 0.95 s, and the
        // operation exists at about 1.05 s.
        f.World.Host.Run(0.95f);
        Assert.Null(f.Menu.loadingOperation);
        f.World.Host.Run(0.1f);
        Assert.NotNull(f.Menu.loadingOperation);

        var seen = new List<string>();
        f.World.Host.RunUntil(() =>
        {
            // Sampled at each check until the level is built. Repeated texts are kept, so the
            // count below measures how many checks saw the loading text, not how many different
            // percentages appeared.
            if (f.LevelBuilds == 0) seen.Add(f.Menu.loadingText!.text);
            return f.LevelBuilds == 1;
        }, 3f);
        Assert.Equal(1, f.LevelBuilds);
        Assert.Contains("100%", seen);
        Assert.True(seen.Count > 3, "the bar should be visible over several frames");
    }

    /// <summary>
    /// The value is progress divided by 0.9 and held between 0 and 100: 0.45 gives 50, 0.3 gives
    /// 33.3 and shows 33, 1 would give 111 and shows 100, and -0.2 shows 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.45f, "50%")]
    [InlineData(0.3f, "33%")]
    [InlineData(0.9f, "100%")]
    [InlineData(1f, "100%")]
    [InlineData(-0.2f, "0%")]
    public void Loading_text_is_the_progress_toward_ninety_percent_in_whole_percent(float progress, string expected) =>
        Assert.Equal(expected, MenuHandler.LoadingPercentText(progress));

    [Fact]
    public void Loading_text_never_shows_a_decimal_point_or_more_than_one_hundred()
    {
        // Walks from 0 to 1.2 in steps of 0.001, so about a quarter of the values lie beyond the
        // 0.9 that already counts as full.
        for (int i = 0; i <= 1200; i++)
        {
            string text = MenuHandler.LoadingPercentText(i / 1000f);
            Assert.DoesNotContain(".", text);
            Assert.InRange(int.Parse(text.TrimEnd('%')), 0, 100);
        }
    }

    [Fact]
    public void The_first_visit_is_recorded_and_later_visits_hide_the_reward_canvas_at_creation()
    {
        var f = new Fixture();
        Assert.Equal(1, Prefs.GetInt(MenuHandler.FirstLoadKey));
        Assert.Contains("dailyReward", f.Shown);
        Assert.Contains("menuScreen", f.Shown);

        // Sharing the store makes this a later visit, since the first fixture has already recorded
        // the flag in it.
        var again = new Fixture(f.World.Store);
        // Switched on by hand so that the hiding below can be seen; the canvas might otherwise be
        // off already.
        again.Screens["rewardCanvas"].SetActive(true);
        var second = MenuTestWorld.Inactive("SecondMenu");
        var menu = second.AddComponent<MenuHandler>();
        menu.rewardCanvas = again.Screens["rewardCanvas"];
        menu.menuScreen = again.Screens["menuScreen"];
        menu.dailyReward = again.Screens["dailyReward"];
        second.SetActive(true);
        // No frame has run since activation, so the hiding must happen as the component wakes,
        // before anything is drawn.
        Assert.False(again.Screens["rewardCanvas"].activeSelf);
        Assert.True(again.Screens["menuScreen"].activeSelf);
        // The static instance follows the menu that woke last, replacing the one made by the
        // fixture.
        Assert.Same(menu, MenuHandler.instance);
    }

    [Fact]
    public void The_menu_starts_its_music_and_restores_the_time_scale()
    {
        var world = new MenuTestWorld();
        Time.timeScale = 0f;
        var go = new GameObject("MenuHandler");
        // The object is active, so the component wakes inside AddComponent and the time scale is
        // back before any frame runs. The music is checked after a step. No screen is wired here,
        // so start-up also has to cope with null fields.
        go.AddComponent<MenuHandler>();
        Assert.Equal(1f, Time.timeScale);
        world.Host.Step();
        Assert.Equal("bg0", world.Sound.bgSource.clip?.name);
        Assert.True(world.Sound.bgSource.loop);
    }

    [Fact]
    public void Small_operations_pay_report_and_show_messages()
    {
        var f = new Fixture();
        Prefs.SetInt("TotalCoins", 250);
        f.Menu.AddRewardCoins();
        Assert.Equal(350, Prefs.GetInt("TotalCoins"));

        // levelId counts from 0 and the event name from 1, so 6 is reported as level 7. Argument 0
        // reports a completed level and 1 a failed one.
        f.World.Stat.levelId = 6;
        f.Menu.CustomEventOnHomeBtn(0);
        f.Menu.CustomEventOnHomeBtn(1);
        f.Menu.CPAnalytics("https://busline.example.org/games/harbour-crane");
        Assert.Equal(new[] { "WatchVideoStore", "CompleteHomeLvL7", "FailHomeLvl7", "https://busline.example.org/games/harbour-crane" }, f.World.Events);

        // Without a message panel nothing happens; with one its inner text shows the message.
        f.Menu.NotEnougCoins("Nothing to see");
        // The label sits two levels down, Message then Panel then Text, and the call has to find
        // it there with no direct reference.
        var panel = new GameObject("Message");
        var inner = new GameObject("Panel", panel.transform);
        var label = new GameObject("Text", inner.transform);
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        panel.SetActive(false);
        f.Menu.notEnoughImg = panel;
        f.Menu.NotEnougCoins("Not enough coins!");
        Assert.True(panel.activeSelf);
        Assert.Equal("Not enough coins!", text.text);
    }
}
