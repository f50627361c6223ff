/*
 * Plays whole journeys through the registered start-up and menu scenes, with the level scene
 * replaced by a build counter. Game sets up the store, launch options and event list, loads the
 * start-up scene and steps until the menu or the level is reached. Tests then press widgets by
 * name, or tap keys and pad buttons, and read the outcome from preferences, GameStat, the visible
 * screens and the events. Passing one store to two Game objects in turn plays a returning visitor.
 */
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Audio;
using Busline.Game.Menu;
using Busline.Game.Scenes;
using Busline.Game.State;

namespace Busline.Tests.Menu;

/// <summary>The real start-up and menu scenes, played through their widgets as a player would.</summary>
public sealed class MenuSceneFlowTests
{
    private sealed class Game
    {
        public readonly HeadlessHost Host = new();
        public readonly MemoryStore Store;
        public readonly List<string> Events = new();
        /// <summary>
        /// Read before the constructor body runs, so errors logged during start-up count against
        /// the test too.
        /// </summary>
        public readonly int Errors = Log.ErrorCount;
        public int LevelBuilds;

        public Game(MemoryStore? store = null, Action? options = null)
        {
            Store = store ?? new MemoryStore();
            Prefs.Use(Store);
            LaunchOptions.SkipSplash = true;
            // The menu flows here run without ads (the ad network refuses to start); ads have their own tests.
            LaunchOptions.AdsConfig = "init=fail";
            // Runs after the defaults above, so a test can override them, and before any scene
            // loads, so start-up already sees the changes.
            options?.Invoke();
            SceneList.RegisterAll();
            // The level scene is the level room's; here it only has to be reached.
            SceneManager.Register(SceneList.Level, "Level", _ => LevelBuilds++);
            // Attached before the first scene loads so that events sent during start-up are
            // recorded too.
            GameStat.EventSink = Events.Add;
            SceneManager.LoadSceneImmediate(SceneList.Startup);
            Host.Step(3);
        }

        /// <summary>
        /// Fails at once, with the widget's name, if the button cannot be pressed; the four frames
        /// let the screen it opens settle before the next click.
        /// </summary>
        public void Click(string widget)
        {
            Assert.True(UiQuery.ClickWidget(widget), $"'{widget}' should be visible and pressable");
            Host.Step(4);
        }

        public bool Visible(string widget) => UiQuery.FindButton(widget) != null;
    }

    [Fact]
    public void Skipping_the_splash_opens_the_menu_with_the_long_lived_services_in_place()
    {
        var g = new Game();
        Assert.Equal(SceneList.Menu, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(MenuHandler.instance);
        Assert.NotNull(GameStat.instance);
        Assert.NotNull(SoundHandler.instance);
        Assert.NotNull(GameObject.FindObjectOfType<AdsController>());
        Assert.Equal(1, Prefs.GetInt("FirstTimeLoaded"));
        Assert.True(Prefs.HasKey("isAdsPlay"));
        Assert.False(AdsController.Instance.AdAvailability());
        // The ad network was told to refuse to start, and that must not be logged as an error.
        Assert.Equal(g.Errors, Log.ErrorCount);
    }

    [Fact]
    public void A_first_visit_runs_from_the_privacy_notice_through_the_daily_reward_garage_and_level_list_to_the_level()
    {
        Busline.Engine.Rendering.RenderSettings.Reset();
        // Taken after the reset and before the game starts, so it holds the default sky. The menu
        // must change it, and loading the level must bring it back.
        var daylight = Busline.Engine.Rendering.RenderSettings.skyTop;
        var g = new Game();
        Assert.NotEqual(daylight, Busline.Engine.Rendering.RenderSettings.skyTop);
        g.Click("Accept");
        Assert.True(g.Visible("Claim"));
        g.Click("Claim");
        // The first day's gift is 50 coins, paid on Claim; Collect just closes the pop-up.
        Assert.Equal(50, Prefs.GetInt("TotalCoins"));
        g.Click("Collect");
        g.Click("Play");
        Assert.True(MenuHandler.instance!.garageScreen!.activeInHierarchy);
        g.Click("Next");
        g.Click("City");
        Assert.True(g.Visible("Level1"));
        // With no level cleared yet, the second one offers no button to press.
        Assert.Null(UiQuery.FindButton("Level2"));
        g.Click("Level1");
        g.Click("Start");
        Assert.True(g.Host.RunUntil(() => g.LevelBuilds == 1, 5f));
        Assert.Equal(daylight, Busline.Engine.Rendering.RenderSettings.skyTop);

        // The filter drops garage events other than GarageNext, so the list pins the order of the
        // main steps without depending on what else the garage reports.
        Assert.Equal(new[] { "PrivacyPolicyAccept", "DailyRewardClaim", "Play", "GarageNext", "City Mode", "CitySelectLevel1" },
            g.Events.Where(e => !e.StartsWith("Garage") || e == "GarageNext").ToArray());
        Assert.Equal(0, GameStat.instance!.modeId);
        Assert.Equal(0, GameStat.instance.levelId);
        Assert.Equal(g.Errors, Log.ErrorCount);
    }

    [Fact]
    public void Back_in_the_menu_after_clearing_city_level_one_the_list_shows_it_cleared()
    {
        var store = new MemoryStore();
        // Played only to leave the first-visit data in the store; without it the second game would
        // open on the privacy notice. It also makes this store current, so the SetInt below writes
        // into it.
        _ = new Game(store);
        Prefs.SetInt("TotalLevels", 1);
        var g = new Game(store);
        Assert.False(g.Visible("Accept"));
        // On a return visit the daily reward window is what covers the menu.
        g.Click("CloseWindow");
        g.Click("Play");
        g.Click("Next");
        g.Click("City");
        var list = MenuHandler.instance!.missionScreen!.GetComponent<LevelSelection>()!;
        // Relies on the layout of a level card, where the status text is child 5; reordering the
        // children breaks this lookup.
        string Status(int i) => list.levels!.transform.GetChild(i).GetChild(5).gameObject.GetComponent<Text>()!.text;
        Assert.Equal("Clear", Status(0));
        // TotalLevels counts cleared levels: with 1, index 0 is cleared and index 1 becomes the
        // next one open.
        Assert.Equal("Unlocked", Status(1));
        Assert.True(g.Visible("Level2"));
    }

    [Fact]
    public void Watching_a_video_for_a_bus_with_no_video_to_show_says_so_and_unlocks_nothing()
    {
        var g = new Game();
        g.Click("Accept");
        g.Click("CloseWindow");
        g.Click("Play");
        g.Click("NextBus");
        g.Click("WatchVideo");
        var message = MenuHandler.instance!.notEnoughImg!;
        Assert.True(message.activeInHierarchy);
        Assert.Contains(Busline.Game.Scenes.Menu.GarageBuilder.NoVideoMessage, UiQuery.VisibleTexts());
        // Four seconds are enough for the message to hide itself with no click.
        g.Host.Run(4f);
        Assert.Equal(0, Prefs.GetInt("2ndBusPref"));
        Assert.False(message.activeInHierarchy);
    }

    [Fact]
    public void Leaving_the_garage_puts_the_bus_you_drive_back_on_the_turntable()
    {
        var g = new Game();
        g.Click("Accept");
        g.Click("CloseWindow");
        g.Click("Play");
        g.Click("NextBus");
        g.Click("NextBus");
        var garage = MenuHandler.instance!.garageScreen!.GetComponent<BusSelection>()!;
        // Browsing starts at bus 0, so two presses put index 2 on the turntable without making it
        // the bus being driven.
        Assert.True(garage.players[2].model!.activeSelf);
        g.Click("SelectionExit");
        Assert.True(garage.players[0].model!.activeSelf);
        // Exactly one model may be active, or two buses would stand on the turntable together.
        Assert.Single(garage.players, p => p.model!.activeSelf);
    }

    // Bus asked for (index), buses owned besides bus 0, bus driven.
    [Theory]
    [InlineData(null, "", 0)]
    [InlineData(3, "Bus004", 3)]
    [InlineData(3, "", 0)]
    [InlineData(9, "", 0)]
    public void A_level_asked_for_on_the_command_line_opens_straight_away_with_an_owned_bus(int? bus, string owned, int driven)
    {
        // Ownership decides the result: index 3 is driven when "Bus004" is set, as the key counts
        // from 1. Asked for without being owned, or with index 9 outside the fleet, it falls back
        // to bus 0, as it does when no bus is given.
        var store = new MemoryStore();
        if (owned.Length > 0)
        {
            new HeadlessHost();
            Prefs.Use(store);
            Prefs.SetInt("FirstTimeLoaded", 1); // a returning player: the first-run defaults stay away
            Prefs.SetInt(owned, 1);
        }
        var g = new Game(store, () =>
        {
            LaunchOptions.Level = new LevelChoice(1, 4);
            LaunchOptions.Bus = bus;
        });
        // The few frames stepped by the constructor are enough: this route has neither a menu nor
        // the one-second wait of the menu's own load.
        Assert.Equal(1, g.LevelBuilds);
        Assert.Null(MenuHandler.instance);
        Assert.Equal(1, GameStat.instance!.modeId);
        Assert.Equal(4, GameStat.instance.levelId);
        Assert.Equal(driven, GameStat.instance.busId);
    }

    [Fact]
    public void Enter_alone_plays_through_the_menu_into_the_first_level()
    {
        var g = new Game();
        var menu = MenuHandler.instance!;
        // Privacy notice: its main button has the focus, as every screen's main button does when it opens.
        void Press(Key key)
        {
            VirtualInput.Tap(key);
            g.Host.Step(4);
        }
        Assert.Equal("Accept", UiSystem.focused?.name);
        Press(Key.Enter);
        Assert.False(menu.privacy!.activeSelf);
        Press(Key.Enter); // claims the day's gift
        Assert.Equal(50, Prefs.GetInt("TotalCoins"));
        Press(Key.Escape); // the pop-up's Collect, which also closes the panel
        Assert.False(menu.rewardCanvas!.activeSelf);
        Assert.Equal("Play", UiSystem.focused?.name);
        Press(Key.Enter);
        Assert.True(menu.garageScreen!.activeInHierarchy);
        Assert.Equal("Next", UiSystem.focused?.name);
        Press(Key.Enter);
        Assert.True(menu.modeScreen!.activeInHierarchy);
        Press(Key.Enter);
        Assert.True(menu.missionScreen!.activeInHierarchy);
        // One press is enough on this screen, where the mouse route needs both Level1 and Start.
        Press(Key.Enter);
        Assert.True(g.Host.RunUntil(() => g.LevelBuilds == 1, 5f));
    }

    [Fact]
    public void Shoulder_buttons_and_q_e_browse_the_garage_and_wrap_round()
    {
        var g = new Game();
        g.Click("Accept");
        g.Click("CloseWindow");
        g.Click("Play");
        var garage = MenuHandler.instance!.garageScreen!.GetComponent<BusSelection>()!;
        VirtualInput.Tap(Key.E);
        g.Host.Step(3);
        Assert.Equal(1, garage.busId);
        // Held for two frames before release, yet it must move back one bus only, from 1 to 0.
        VirtualInput.PressButton(GamepadButton.LeftShoulder);
        g.Host.Step(2);
        VirtualInput.ReleaseButton(GamepadButton.LeftShoulder);
        g.Host.Step(2);
        Assert.Equal(0, garage.busId);
        VirtualInput.Tap(Key.Q);
        g.Host.Step(3);
        // Going back from bus 0 wraps to index 4, the last of the five.
        Assert.Equal(4, garage.busId);
        Assert.True(garage.players[4].model!.activeSelf);
    }

    [Fact]
    public void Escape_walks_back_from_the_level_list_to_the_main_menu()
    {
        var g = new Game();
        g.Click("Accept");
        g.Click("CloseWindow");
        g.Click("Play");
        g.Click("Next");
        g.Click("City");
        var menu = MenuHandler.instance!;
        // The same screens as on the way in, in reverse order; each Escape must close just one
        // level.
        foreach (var expected in new[] { menu.modeScreen, menu.garageScreen, menu.menuScreen })
        {
            VirtualInput.Tap(Key.Escape);
            g.Host.Step(3);
            Assert.True(expected!.activeInHierarchy);
        }
    }
}
