/*
 * Exercises the garage: browsing, stat bars, unlocking by video or by coins, choosing a bus and
 * the guidance steps. Fixture wires a BusSelection and a MenuHandler to bare objects, lets the
 * test seed the stored values, then activates the garage so that it starts from them. Tests call
 * the garage's methods as its buttons would and read the outcome from Prefs, from the visible
 * objects and from the effects and events recorded by MenuTestWorld. Bus indexes start at 0, while
 * the ownership keys start at 1, so bus 2 is stored under Bus003.
 */
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Menu;

namespace Busline.Tests.Menu;

public sealed class BusSelectionTests
{
    /// <summary>
    /// Indexed by bus; bus 0 costs nothing and is owned from the start.
    /// </summary>
    private static readonly int[] Prices = { 0, 500, 1000, 2000, 3000 };

    /// <summary>A garage with five buses, its buttons laid out as the garage screen lays them out.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// As a field initializer this runs before the constructor body, so the test world exists
        /// before any object is created or any preference is seeded.
        /// </summary>
        public readonly MenuTestWorld World = new();
        public readonly BusSelection Garage;
        public readonly GameObject Buy, Select, Video, Celebration, Notice, Tutorial, ModeScreen;
        public readonly Text Price, Progress;
        public readonly Slider[] Bars;

        public Fixture(Action? beforeStart = null)
        {
            // Stays inactive until its fields are assigned and the preferences are seeded, because
            // it reads both when it is switched on.
            var go = MenuTestWorld.Inactive("Garage");
            Garage = go.AddComponent<BusSelection>();
            Buy = new GameObject("Buy");
            Price = Label(Buy);
            Select = new GameObject("Next");
            Video = new GameObject("WatchVideo");
            Progress = Label(Video);
            new GameObject("VideoIcon", Video.transform);
            Celebration = MenuTestWorld.Inactive("Celebration");
            Notice = MenuTestWorld.Inactive("NotEnoughCoins");
            Tutorial = MenuTestWorld.Inactive("Tutorial");
            Bars = new[] { Bar(), Bar() };
            Garage.buy = Buy;
            Garage.next = Select;
            Garage.watchVideo = Video;
            Garage.celebrations = Celebration;
            Garage.notEnoughCoins = Notice;
            Garage.tutorial = Tutorial;
            Garage.detailSliders = Bars;
            // The two stats move in opposite directions from bus to bus, so a bar showing the
            // wrong bus or the wrong stat gives a different number.
            Garage.players = Prices.Select((p, i) => new Players
            {
                model = MenuTestWorld.Inactive("Model" + i),
                price = p,
                details = new[] { 0.2f + i * 0.1f, 0.9f - i * 0.1f },
            }).ToArray();

            // The menu controller, so choosing a bus moves on to the mode screen.
            var menuObject = MenuTestWorld.Inactive("Menu");
            var menu = menuObject.AddComponent<MenuHandler>();
            ModeScreen = MenuTestWorld.Inactive("Modes");
            menu.modeScreen = ModeScreen;
            menu.garageScreen = go;
            menuObject.SetActive(true);

            // The last moment at which stored values can still affect how the garage opens.
            beforeStart?.Invoke();
            go.SetActive(true);
            World.Host.Step();
            // Drops whatever opening the screen recorded, so tests can compare the whole list of
            // effects with what their own action caused.
            World.ClearEffects();
        }

        public bool Shows(GameObject button) => button.activeSelf;
        public GameObject Model(int i) => Garage.players[i].model!;

        private static Text Label(GameObject button)
        {
            var t = new GameObject("Label", button.transform);
            t.AddComponent<RectTransform>();
            return t.AddComponent<Text>();
        }

        private static Slider Bar()
        {
            var s = new GameObject("Bar");
            s.AddComponent<RectTransform>();
            return s.AddComponent<Slider>();
        }
    }

    [Fact]
    public void A_fresh_install_opens_on_bus_zero_owned_with_only_select_offered()
    {
        var f = new Fixture();
        Assert.Equal(0, f.Garage.busId);
        Assert.True(f.Shows(f.Select));
        Assert.False(f.Shows(f.Buy));
        Assert.False(f.Shows(f.Video));
        Assert.True(f.Model(0).activeSelf);
        Assert.False(f.Model(1).activeSelf);
    }

    /// <summary>
    /// Bus 3 is not owned here, so its price of 2000 and its count of 0 out of 3 videos are
    /// displayed.
    /// </summary>
    [Fact]
    public void The_garage_opens_on_the_stored_bus()
    {
        var f = new Fixture(() => Prefs.SetInt("CurrentBus", 3));
        Assert.Equal(3, f.Garage.busId);
        Assert.True(f.Model(3).activeSelf);
        Assert.Equal("2000", f.Price.text);
        Assert.Equal("0/3", f.Progress.text);
    }

    /// <summary>
    /// With five buses, Next from 4 returns to 0 and Previous from 0 goes to 4.
    /// </summary>
    [Theory]
    [InlineData(0, "Next", 1)]
    [InlineData(4, "Next", 0)]
    [InlineData(0, "Previous", 4)]
    [InlineData(2, "Previous", 1)]
    public void Browsing_wraps_round_and_clicks(int from, string direction, int expected)
    {
        var f = new Fixture();
        f.Garage.busId = from;
        if (direction == "Next") f.Garage.Next(); else f.Garage.Previous();
        Assert.Equal(expected, f.Garage.busId);
        Assert.True(f.Model(expected).activeSelf);
        // Exactly one model may be visible, so browsing must also hide the one shown before.
        Assert.Single(f.Garage.players, p => p.model!.activeSelf);
        Assert.Equal(new[] { "sfx3" }, f.World.Effects);
    }

    [Fact]
    public void Stat_bars_refill_from_empty_to_the_bus_values_in_half_a_second()
    {
        var f = new Fixture();
        f.Garage.Next();
        f.World.Host.Step();
        // One step in, the bars must be near empty; a bar that jumped or kept the former bus's
        // value would be above 0.1.
        Assert.InRange(f.Bars[0].value, 0.001f, 0.1f);
        f.World.Host.Run(0.55f);
        // Bus 1 has 0.2 + 0.1 = 0.3 and 0.9 - 0.1 = 0.8.
        Assert.Equal(0.3f, f.Bars[0].value, 4);
        Assert.Equal(0.8f, f.Bars[1].value, 4);
    }

    // Video counter stored before, videos watched now → progress text, owned afterwards.
    [Theory]
    [InlineData(1, 0, 1, "1/1", true, "WatchVideoFor2ndBus")]
    [InlineData(2, 1, 0, "1/2", false, "")]
    [InlineData(2, 1, 1, "2/2", true, "WatchVideoFor3rdBus")]
    [InlineData(3, 0, 2, "2/3", false, "WatchVideoFor4thBus")]
    [InlineData(4, 0, 3, "3/3", true, "WatchVideoFor5thBus")]
    [InlineData(4, 0, 2, "2/3", false, "WatchVideoFor5thBus")]
    public void Rewarded_videos_count_toward_a_bus_and_unlock_it_at_its_number(
        int bus, int watchedBefore, int videos, string progress, bool owned, string eventName)
    {
        // Indexed by bus; bus 0 has no counter, so its slot is never used by the data above.
        string[] counters = { "", "2ndBusPref", "3rdBusPref", "4thBusPref", "5thBusPref" };
        var f = new Fixture(() => Prefs.SetInt(counters[bus], watchedBefore));
        f.Garage.busId = bus;
        // Setting busId alone does not redraw, so the details are refreshed by hand before the
        // videos are counted.
        f.Garage.UIDetails(bus);
        for (int i = 0; i < videos; i++) f.Garage.VideoCompleted();

        Assert.Equal(progress, f.Progress.text);
        // Ownership is written only when the count reaches the number needed, which is 1, 2, 3 and
        // 3 for buses 1 to 4.
        Assert.Equal(owned ? 1 : 0, Prefs.GetInt("Bus00" + (bus + 1)));
        Assert.Equal(owned, f.Shows(f.Select));
        Assert.Equal(!owned, f.Shows(f.Buy));
        Assert.Equal(!owned, f.Shows(f.Video));
        Assert.Equal(owned, f.Celebration.activeSelf);
        // The event is sent for each video, including those that do not yet unlock the bus.
        Assert.Equal(videos, f.World.Events.Count(e => e == eventName));
        Assert.Equal(watchedBefore + videos, Prefs.GetInt(counters[bus]));
    }

    /// <summary>
    /// Reaching the count is enough by itself: showing the bus writes its ownership, with no
    /// further video and no purchase.
    /// </summary>
    [Fact]
    public void A_bus_with_all_its_videos_already_watched_is_owned_when_shown()
    {
        var f = new Fixture(() => Prefs.SetInt("3rdBusPref", 2));
        f.Garage.UIDetails(2);
        Assert.Equal(1, Prefs.GetInt("Bus003"));
        Assert.True(f.Shows(f.Select));
    }

    [Fact]
    public void Bus_zero_has_no_video_path()
    {
        var f = new Fixture();
        f.Garage.VideoCompleted();
        Assert.Empty(f.World.Events);
        Assert.DoesNotContain(Prefs.AllEntries(), e => e.Key.EndsWith("BusPref"));
    }

    /// <summary>
    /// Bus 2 costs 1000: exactly 1000 coins buys it, 999 leaves the balance untouched, and 5000
    /// leaves 4000.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, true)]
    [InlineData(999, 999, false)]
    [InlineData(5000, 4000, true)]
    public void Buying_needs_at_least_the_price_and_always_buzzes(int coins, int coinsAfter, bool bought)
    {
        var f = new Fixture();
        Prefs.SetInt("TotalCoins", coins);
        f.Garage.busId = 2;
        f.Garage.UIDetails(2);
        // Switched on beforehand, so the later check shows that Buy does not hide the notice on
        // either outcome.
        f.Notice.SetActive(true);
        // Compared as a difference, because the counter is static and may already hold earlier
        // vibrations.
        int vibrations = Device.VibrationCount;

        f.Garage.Buy();

        Assert.Equal(coinsAfter, Prefs.GetInt("TotalCoins"));
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt("Bus003"));
        Assert.Equal(bought, f.Celebration.activeSelf);
        Assert.Equal(bought, f.Shows(f.Select));
        Assert.True(f.Notice.activeSelf);
        Assert.Equal(vibrations + 1, Device.VibrationCount);
        // The order matters: the celebration sound comes before the button click, and a refused
        // purchase gives the click alone.
        Assert.Equal(bought ? new[] { "dailyReward", "sfx0" } : new[] { "sfx0" }, f.World.Effects);
    }

    [Fact]
    public void Choosing_a_bus_stores_it_and_moves_on_to_the_mode_choice()
    {
        var f = new Fixture(() => Prefs.SetInt("Bus004", 1));
        f.Garage.busId = 3;
        f.Garage.Select();
        Assert.Equal(3, Prefs.GetInt("CurrentBus"));
        // The choice goes to the store for the next start and to the shared state for the rest of
        // this session.
        Assert.Equal(3, f.World.Stat.busId);
        Assert.True(f.ModeScreen.activeSelf);
        Assert.False(f.Garage.gameObject.activeSelf);
        Assert.Equal(new[] { "GarageNext" }, f.World.Events);
    }

    /// <summary>
    /// Only step 1 shows the tutorial, and doing so moves the stored step to 2, which keeps it from
    /// appearing again.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 3, false)]
    public void The_garage_tutorial_shows_once_right_after_the_daily_reward(int step, int stepAfter, bool shown)
    {
        var f = new Fixture(() => Prefs.SetInt("FirestTimeCheckReward", step));
        f.Garage.Tutorial();
        Assert.Equal(stepAfter, Prefs.GetInt("FirestTimeCheckReward"));
        Assert.Equal(shown, f.Tutorial.activeSelf);
    }

    /// <summary>
    /// Step 3 is the end of the guidance, reached on the level screen; from there the garage sends
    /// no more of these events.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Funnel_events_stop_once_the_guidance_is_finished(int step, bool sent)
    {
        var f = new Fixture(() => Prefs.SetInt("FirestTimeCheckReward", step));
        f.Garage.AnalyticsEvent("GarageShown");
        Assert.Equal(sent, f.World.Events.Contains("GarageShown"));
    }
}
