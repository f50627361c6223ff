/*
 * Tests the daily reward schedule without its panel: which day is waiting, how long until the next
 * one, and what is kept between launches. The Fixture holds one store and one hand-moved clock,
 * and Launch creates a new schedule component over them. ClaimPrize takes the waiting day,
 * TickTime refreshes the countdown and CheckRewards works out the waiting day again, so tests call
 * the latter two after moving the clock. An availableReward of 0 means that nothing can be
 * claimed.
 */
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Busline.Kits.DailyRewards;
using Schedule = Busline.Kits.DailyRewards.DailyRewards;

namespace Busline.Tests.DailyRewards;

public sealed class DailyRewardsScheduleTests
{
    /// <summary>
    /// At 21:30 there are 150 minutes left until midnight.
    /// </summary>
    private static readonly DateTime Evening = new(2026, 3, 10, 21, 30, 0);

    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly MemoryStore Store = new();
        public readonly ManualClock Clock = new(Evening);
        public readonly List<int> Claimed = new();
        public readonly List<bool> Initialised = new();

        /// <summary>
        /// Field initialisers run before this body, so the host already exists when the store is
        /// attached to Prefs.
        /// </summary>
        public Fixture() => Prefs.Use(Store);

        /// <summary>A fresh schedule component on the same store, as after a relaunch.</summary>
        public Schedule Launch(int days = 7)
        {
            var go = new GameObject("Rewards");
            // Kept inactive while rewards, clock and callbacks are attached, because onInitialize
            // is raised during start-up and a later subscriber would miss it.
            go.SetActive(false);
            var kit = go.AddComponent<Schedule>();
            for (int d = 1; d <= days; d++) kit.rewards.Add(new Reward("Coins", d * 10));
            kit.clock = Clock;
            kit.onClaimPrize += Claimed.Add;
            kit.onInitialize += (error, _) => Initialised.Add(error);
            go.SetActive(true);
            Host.Step();
            return kit;
        }
    }

    [Fact]
    public void Fresh_install_offers_day_one_with_nothing_claimed()
    {
        var f = new Fixture();
        var kit = f.Launch();
        Assert.Equal(new[] { false }, f.Initialised);
        Assert.Equal(1, kit.availableReward);
        Assert.Equal(0, kit.lastReward);
        // A zero difference means the reward can be claimed now, not that the time is unknown.
        Assert.Equal(TimeSpan.Zero, kit.GetTimeDifference());
    }

    [Fact]
    public void A_claim_locks_the_day_until_local_midnight_and_counts_down()
    {
        var f = new Fixture();
        var kit = f.Launch();
        kit.ClaimPrize();
        Assert.Equal(new[] { 1 }, f.Claimed);
        Assert.Equal(0, kit.availableReward);
        Assert.Equal(1, kit.lastReward);
        Assert.Equal(TimeSpan.FromMinutes(150), kit.GetTimeDifference());
        Assert.Equal("02:30:00", kit.GetFormattedTime());

        // No day is waiting, so the second call is ignored and raises no event.
        kit.ClaimPrize();
        Assert.Equal(new[] { 1 }, f.Claimed);

        // Half a minute of the 150 remains.
        f.Clock.Advance(TimeSpan.FromMinutes(149.5));
        kit.TickTime();
        Assert.Equal("00:00:30", kit.GetFormattedTime());

        // The clock is now 30 seconds past midnight, and the countdown stops at zero instead of
        // going negative.
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        kit.TickTime();
        Assert.Equal(TimeSpan.Zero, kit.GetTimeDifference());
        kit.CheckRewards();
        Assert.Equal(2, kit.availableReward);
    }

    // Days between the last claim and now → the day that is waiting (claims of days 1..3 made before).
    [Theory]
    [InlineData(0, 0)]    // same calendar day: nothing
    [InlineData(1, 4)]    // the next day continues the row
    [InlineData(5, 4)]    // days missed cost nothing: still the next day of the row
    [InlineData(-2, 0)]   // clock turned back: nothing until the claim's day has passed
    public void The_waiting_day_follows_the_calendar(int daysLater, int expected)
    {
        var f = new Fixture();
        var kit = f.Launch();
        for (int i = 0; i < 3; i++)
        {
            kit.ClaimPrize();
            f.Clock.Advance(TimeSpan.FromDays(1));
            kit.CheckRewards();
        }
        // The loop ends one day after the third claim. Taking that day back makes daysLater count
        // from the claim itself: claims fall on 10, 11 and 12 March, so 5 means 17 March and -2
        // means 10 March.
        f.Clock.Advance(TimeSpan.FromDays(-1));
        f.Clock.Advance(TimeSpan.FromDays(daysLater));
        kit.CheckRewards();
        Assert.Equal(expected, kit.availableReward);
        Assert.Equal(3, kit.lastReward);
    }

    [Fact]
    public void After_the_seventh_day_a_new_cycle_starts_at_day_one()
    {
        var f = new Fixture();
        var kit = f.Launch();
        for (int i = 0; i < 7; i++)
        {
            // CheckRewards is not called between these claims, so ClaimPrize itself must notice
            // that the day has changed.
            kit.ClaimPrize();
            f.Clock.Advance(TimeSpan.FromDays(1));
        }
        kit.CheckRewards();
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, f.Claimed);
        Assert.Equal(1, kit.availableReward);
        // Completing the row sets the last claimed day back to 0, the same as on a fresh install.
        Assert.Equal(0, kit.lastReward);
    }

    [Fact]
    public void The_schedule_survives_a_relaunch_and_keeps_to_its_own_keys()
    {
        var f = new Fixture();
        var kit = f.Launch();
        kit.ClaimPrize();
        Assert.All(f.Store.Entries(), e => Assert.StartsWith(Schedule.KeyPrefix, e.Key));

        var host = new HeadlessHost();
        // Attached again after the new host is created, so the relaunched schedule reads the
        // earlier claim.
        Prefs.Use(f.Store);
        _ = host;
        var again = f.Launch();
        Assert.Equal(0, again.availableReward);
        Assert.Equal(1, again.lastReward);
        // Three hours after 21:30 is 00:30 on the next day, so day 2 opens although far less than
        // 24 hours have passed.
        f.Clock.Advance(TimeSpan.FromHours(3));
        again.CheckRewards();
        Assert.Equal(2, again.availableReward);
    }

    [Fact]
    public void A_damaged_claim_time_restarts_the_cycle_with_a_warning()
    {
        var f = new Fixture();
        Prefs.SetString(Schedule.LastRewardTimeKey, "yesterday-ish");
        Prefs.SetInt(Schedule.LastRewardKey, 4);
        // The log counters are shared, so the test compares them with their values from before the
        // launch.
        int errors = Log.ErrorCount, warnings = Log.WarningCount;
        var kit = f.Launch();
        Assert.Equal(1, kit.availableReward);
        // The unreadable time is removed, and the saved day 4 is dropped with it: the row starts
        // again at day 1.
        Assert.False(Prefs.HasKey(Schedule.LastRewardTimeKey));
        Assert.Equal(errors, Log.ErrorCount);
        Assert.Equal(warnings + 1, Log.WarningCount);
    }

    [Fact]
    public void A_cycle_without_rewards_reports_an_error_and_offers_nothing()
    {
        var f = new Fixture();
        // With no rewards, onInitialize reports true for its error flag, and a claim made
        // afterwards does nothing.
        var kit = f.Launch(days: 0);
        Assert.Equal(new[] { true }, f.Initialised);
        kit.ClaimPrize();
        Assert.Empty(f.Claimed);
        Assert.Equal(0, kit.availableReward);
    }

    [Fact]
    public void Debug_buttons_move_the_schedule_clock_and_reset_forgets_claims()
    {
        var f = new Fixture();
        var kit = f.Launch();
        kit.ClaimPrize();
        // One hour more is 22:30 on the same day, so nothing opens; the extra day that follows
        // crosses midnight and offers day 2.
        kit.AdvanceHour();
        Assert.Equal(0, kit.availableReward);
        kit.AdvanceDay();
        Assert.Equal(2, kit.availableReward);
        // Reset clears both the claims and the debug offset, and day 1 is offered at once without
        // a call to CheckRewards.
        kit.Reset();
        Assert.Equal(1, kit.availableReward);
        Assert.Equal(TimeSpan.Zero, kit.debugTime);
    }
}
