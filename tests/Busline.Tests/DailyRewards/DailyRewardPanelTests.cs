/*
 * Tests the daily reward panel together with the real schedule, on a clock moved by hand. The
 * Fixture builds the widgets the panel expects, wires them up while the object is inactive, then
 * activates it and steps the host so that start-up sees a complete setup. A claim goes through the
 * button to the schedule and the panel, and the tests read the outcome from Prefs, the tiles, the
 * texts and the buttons. After moving the clock a test must step the host before the panel shows
 * the change.
 */
using Busline.Engine;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Menu;
using Busline.Kits.DailyRewards;
using Busline.Tests.Menu;
using Schedule = Busline.Kits.DailyRewards.DailyRewards;

namespace Busline.Tests.DailyRewards;

public sealed class DailyRewardPanelTests
{
    /// <summary>
    /// Nine in the morning leaves 15 hours until midnight, when the next day opens; the countdown
    /// figures below follow from this.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 5, 4, 9, 0, 0);

    /// <summary>The panel with its seven tiles, buttons and texts over the schedule, on a hand-moved clock.</summary>
    private sealed class Fixture
    {
        public readonly MenuTestWorld World;
        public readonly ManualClock Clock = new(Morning);
        public readonly Schedule Kit;
        public readonly DailyRewardPanel Panel;
        public readonly GameObject Canvas, Popup, Tutorial;
        public readonly GameObject[] Tiles = new GameObject[7];
        public readonly Button Claim, Close;
        public readonly Text TimeDue, TimeDue2, RewardText;

        /// <summary>
        /// The before action runs once the test world exists but before the panel starts, so it can
        /// seed or delete prefs that start-up reads. Passing the same store to two fixtures plays a
        /// later visit to the menu.
        /// </summary>
        public Fixture(Action? before = null, Busline.Engine.Store.MemoryStore? store = null, DateTime? now = null)
        {
            World = new MenuTestWorld(store);
            if (now != null) Clock.Now = now.Value;
            before?.Invoke();
            // Stays inactive until every field is assigned, so the components do not start with
            // missing widgets or an empty reward list.
            var go = MenuTestWorld.Inactive("DailyReward");
            Kit = go.AddComponent<Schedule>();
            Kit.clock = Clock;
            // Days count from 1 and this array from 0, so day 4 pays amounts[3], which is 200.
            int[] amounts = { 50, 75, 100, 200, 300, 400, 500 };
            for (int d = 1; d <= 7; d++) Kit.rewards.Add(new Reward("Coins", amounts[d - 1], RewardPictures.ForDay(d)));
            Panel = go.AddComponent<DailyRewardPanel>();
            Canvas = new GameObject("Canvas");
            Canvas.AddComponent<RectTransform>();
            Panel.canvas = Canvas;
            for (int i = 0; i < 7; i++)
            {
                var tile = new GameObject("Day" + (i + 1));
                tile.AddComponent<RectTransform>();
                tile.AddComponent<Button>().interactable = false;
                // The children are found by position: index 2 holds the spinner that runs on a
                // claimable day, and index 5 is the claimed mark, hidden at first. Changing the
                // number or order of children breaks Spinning and MarkedClaimed.
                for (int c = 0; c < 6; c++)
                {
                    var child = new GameObject("Child" + c, tile.transform);
                    if (c == 2) child.AddComponent<RotateObject>().enabled = false;
                    if (c == 5) child.SetActive(false);
                }
                Tiles[i] = tile;
            }
            Panel.rewards = Tiles;
            Panel.dailyRewardsGroup = new GameObject("Strip", Canvas.transform);
            Claim = MakeButton("Claim");
            Close = MakeButton("Close");
            Panel.buttonClaim = Claim;
            Panel.buttonClose = Close;
            Panel.buttonCloseWindow = MakeButton("X");
            Panel.buttonCloseReward = MakeButton("Collect");
            Popup = MenuTestWorld.Inactive("Popup");
            Panel.panelReward = Popup;
            RewardText = MakeText("RewardText");
            var picture = new GameObject("Picture", Canvas.transform);
            picture.AddComponent<RectTransform>();
            Panel.imageReward = picture.AddComponent<Image>();
            Panel.textReward = RewardText;
            TimeDue = MakeText("TimeDue");
            TimeDue2 = MakeText("TimeDue2");
            Panel.textTimeDue = TimeDue;
            Panel.textTimeDue2 = TimeDue2;
            Tutorial = MenuTestWorld.Inactive("Tutorial");
            Panel.tutorial = new[] { Tutorial };
            go.SetActive(true);
            World.Host.Step(2);
        }

        public int Coins => Prefs.GetInt("TotalCoins");
        public int Dayz => Prefs.GetInt("Dayz");
        /// <summary>
        /// The day is 1 to 7, while the tile array starts at 0.
        /// </summary>
        public bool Spinning(int day) => Tiles[day - 1].transform.GetChild(2).gameObject.GetComponent<RotateObject>()!.enabled;
        public bool MarkedClaimed(int day) => Tiles[day - 1].transform.GetChild(5).gameObject.activeSelf;

        /// <summary>
        /// Runs the button's listeners directly instead of clicking on the screen, so a test can
        /// try a claim even when the button is hidden.
        /// </summary>
        public void ClaimNow()
        {
            Claim.onClick.Invoke();
            World.Host.Step();
        }

        private Button MakeButton(string name)
        {
            var b = new GameObject(name, Canvas.transform);
            b.AddComponent<RectTransform>();
            return b.AddComponent<Button>();
        }

        private Text MakeText(string name)
        {
            var t = new GameObject(name, Canvas.transform);
            t.AddComponent<RectTransform>();
            return t.AddComponent<Text>();
        }
    }

    [Fact]
    public void A_fresh_install_opens_the_panel_on_day_one_with_the_guidance()
    {
        // Removing the key brings about a first run: the panel then shows the guidance and writes
        // 1 to the key.
        var f = new Fixture(() => Prefs.DeleteKey("FirestTimeCheckReward"));
        Assert.True(f.Canvas.activeSelf);
        Assert.True(f.Tutorial.activeSelf);
        Assert.Equal(1, Prefs.GetInt("FirestTimeCheckReward"));
        Assert.True(f.Claim.gameObject.activeSelf);
        Assert.False(f.Close.gameObject.activeSelf);
        Assert.Equal("Claim your reward!!", f.TimeDue.text);
        Assert.Equal("Claim!!", f.TimeDue2.text);
        Assert.True(f.Spinning(1));
        Assert.True(f.Panel.readyToClaim);
        Assert.Equal(7, f.Panel.dailyRewardsUI.Count);
        Assert.Equal(DailyRewardState.UNCLAIMED_AVAILABLE, f.Panel.dailyRewardsUI[0].state);
    }

    [Fact]
    public void Claiming_day_one_pays_fifty_counts_the_day_and_tells_the_player()
    {
        var f = new Fixture();
        f.ClaimNow();
        Assert.Equal(50, f.Coins);
        Assert.Equal(1, f.Dayz);
        Assert.True(f.Popup.activeSelf);
        Assert.Equal("You got 50 Coins!", f.RewardText.text);
        Assert.Same(RewardPictures.ForDay(1), f.Panel.imageReward!.texture);
        Assert.True(f.MarkedClaimed(1));
        Assert.False(f.Spinning(1));
        Assert.False(f.Tutorial.activeSelf);
        // Claim and Close swap places: Close is offered only once there is nothing left to claim.
        Assert.False(f.Claim.gameObject.activeSelf);
        Assert.True(f.Close.gameObject.activeSelf);
        Assert.False(f.Panel.readyToClaim);
        Assert.Equal(DailyRewardState.CLAIMED, f.Panel.dailyRewardsUI[0].state);
        // Claiming again the same day pays nothing more.
        f.ClaimNow();
        Assert.Equal(50, f.Coins);
    }

    // Day claimed → coins paid and Dayz afterwards, from a cycle that has claimed day − 1 days so far.
    [Theory]
    [InlineData(2, 75, 2)]
    [InlineData(4, 200, 4)]
    [InlineData(6, 400, 6)]
    [InlineData(7, 500, 0)]
    public void Each_day_pays_its_coins_and_the_seventh_closes_the_cycle(int day, int coins, int dayzAfter)
    {
        var f = new Fixture();
        // Claims each earlier day and moves the clock on by one, with a frame for the panel to
        // notice the new day.
        for (int d = 1; d < day; d++)
        {
            f.ClaimNow();
            f.Clock.Advance(TimeSpan.FromDays(1));
            f.World.Host.Step();
        }
        // Earlier days have already paid, so only the difference counts. For day 4 the total goes
        // from 50 + 75 + 100 = 225 to 425, a gain of 200.
        int before = f.Coins;
        Assert.Equal(day - 1, f.Dayz);
        f.ClaimNow();
        Assert.Equal(coins, f.Coins - before);
        // Dayz rises by one with each claim, but the seventh takes it from 6 back to 0.
        Assert.Equal(dayzAfter, f.Dayz);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 0)]
    [InlineData(-1, 0)]
    public void A_day_outside_the_week_pays_nothing(int day, int coins)
    {
        var f = new Fixture();
        // Calls the panel directly, because the schedule in this fixture has only days 1 to 7 to
        // offer. Neither the coins nor the day count may move.
        f.Panel.ClaimPrize(day);
        Assert.Equal(coins, f.Coins);
        Assert.Equal(0, f.Dayz);
    }

    [Fact]
    public void With_nothing_waiting_the_countdown_runs_and_only_close_is_offered()
    {
        // Both fixtures share this store, so the second one finds the claim made by the first.
        var store = new Busline.Engine.Store.MemoryStore();
        var first = new Fixture(store: store);
        first.ClaimNow();

        // The menu opened again later the same day.
        var f = new Fixture(store: store, now: Morning.AddHours(2));
        Assert.False(f.Canvas.activeSelf);
        Assert.False(f.Claim.gameObject.activeSelf);
        Assert.True(f.Close.gameObject.activeSelf);
        Assert.All(Enumerable.Range(1, 7), d => Assert.False(f.Spinning(d)));
        // The second visit is at 11:00, which leaves 13 hours to midnight.
        Assert.Equal("13:00:00", f.TimeDue.text);
        f.Clock.Advance(TimeSpan.FromSeconds(5));
        f.World.Host.Step();
        Assert.Equal("12:59:55", f.TimeDue.text);
        Assert.Equal(f.TimeDue.text, f.TimeDue2.text);
    }

    [Fact]
    public void The_countdown_reaching_zero_offers_the_claim_without_reopening_the_panel()
    {
        var f = new Fixture();
        f.ClaimNow();
        f.Canvas.SetActive(true);
        // This is 23:59:58 on the day of the claim, so two seconds remain and the claim must still
        // be hidden.
        f.Clock.Now = Morning.Date.AddDays(1).AddSeconds(-2);
        f.World.Host.Step();
        Assert.False(f.Claim.gameObject.activeSelf);
        Assert.Equal("00:00:02", f.TimeDue.text);

        // Three seconds take the clock to 00:00:01 on the next day, and a single frame must then
        // offer day 2.
        f.Clock.Advance(TimeSpan.FromSeconds(3));
        f.World.Host.Step();
        Assert.True(f.Claim.gameObject.activeSelf);
        Assert.True(f.Panel.readyToClaim);
        Assert.Equal("Claim your reward!!", f.TimeDue.text);
        Assert.True(f.Spinning(2));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Earlier_claims_are_marked_on_the_tiles_only_during_the_first_guidance_step(int guidance, bool marked)
    {
        var f = new Fixture(() =>
        {
            // Only the counter is seeded and no claim is made, so the marks on the tiles must come
            // from Dayz. With Dayz at 3, tiles 1 to 3 are marked and tile 4 is not.
            Prefs.SetInt("Dayz", 3);
            Prefs.SetInt("FirestTimeCheckReward", guidance);
        });
        Assert.Equal(marked, f.MarkedClaimed(1));
        Assert.Equal(marked, f.MarkedClaimed(3));
        Assert.False(f.MarkedClaimed(4));
    }

    [Fact]
    public void Closing_the_pop_up_closes_the_panel_unless_it_is_kept_open()
    {
        var f = new Fixture();
        f.ClaimNow();
        f.Panel.buttonCloseReward!.onClick.Invoke();
        Assert.False(f.Popup.activeSelf);
        Assert.False(f.Canvas.activeSelf);

        // The canvas is already inactive at this point, so with keepOpen set the collect button
        // has to switch it on, not merely leave it alone.
        f.Kit.keepOpen = true;
        f.Popup.SetActive(true);
        f.Panel.buttonCloseReward!.onClick.Invoke();
        Assert.True(f.Canvas.activeSelf);
    }

    /// <summary>
    /// An amount of 0 stands for a reward without a count, so the text gives its name alone.
    /// </summary>
    [Theory]
    [InlineData(50, "Coins", "You got 50 Coins!")]
    [InlineData(0, "Golden bus", "You got Golden bus!")]
    public void The_pop_up_text_names_the_amount_when_there_is_one(int amount, string unit, string expected) =>
        Assert.Equal(expected, DailyRewardPanel.RewardText(new Reward(unit, amount)));
}
