/*
 * Covers what happens when a level ends: panels, unlocking, coins, the counting reward texts,
 * free-driving payouts and the level report. Tests call GameOverAction on a fixture level and then
 * run frames, because the end sequence runs over frames and not inside the call. Stored coins
 * change at once while the texts climb towards them in fixed steps, so the two are checked
 * separately. Starting balances and unlocks are written in beforeLoad, before the controller
 * exists.
 */
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Busline.Game.Level;
using Busline.Game.State;

namespace Busline.Tests.Level;

public sealed class LevelEndTests
{
    /// <summary>
    /// Yields the multiples of step up to and including last, as the texts would show them:
    /// Steps(15, 210) gives 15, 30 and so on to 210, which is 14 values.
    /// </summary>
    private static IEnumerable<string> Steps(int step, int last)
    {
        for (int v = step; v <= last; v += step) yield return v.ToString();
    }

    [Fact]
    public void First_city_level_unlocks_level_two_pays_200_and_counts_up_one_step_per_frame()
    {
        var f = LevelFixture.Open(LevelRules.City, 0);
        var gm = f.Gm;
        var bus = gm.activePlayer!;
        gm.GameOverAction(true, 0f);
        // The call only starts the sequence; even with no delay the panel needs a frame to open.
        Assert.False(gm.completePanel!.activeSelf);
        f.Host.Step();

        // No ad available: the panel opens on the next frame, and the reward is paid there and then.
        Assert.True(gm.completePanel.activeSelf);
        Assert.False(gm.mapCanvas!.activeSelf);
        Assert.False(gm.navigationCanvas!.activeSelf);
        Assert.False(bus.activeSelf);
        Assert.Equal(1, Prefs.GetInt(StoreKeys.TotalLevels));
        Assert.Equal(200, Prefs.GetInt(StoreKeys.TotalCoins));
        Assert.Equal(new[] { "CityCompleteLevel1" }, f.Events);

        var rewardSteps = new List<string>();
        var totalSteps = new List<string>();
        string lastReward = gm.rewardText!.text, lastTotal = gm.totalRewardText!.text;
        // 120 frames are 2 s at the default rate. One sample is taken per frame, so a count that
        // moved two steps in a frame would leave a gap in the list and fail.
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();
            if (gm.rewardText.text != lastReward) rewardSteps.Add(lastReward = gm.rewardText.text);
            if (gm.totalRewardText.text != lastTotal) totalSteps.Add(lastTotal = gm.totalRewardText.text);
        }
        Assert.Equal(Steps(10, 200), rewardSteps);
        // The total climbs by 15, which does not divide 200, so it ends on 210, the first step at
        // or past the balance.
        Assert.Equal(Steps(15, 210), totalSteps);
    }

    /// <summary>
    /// These payouts fit 300 + 100 × index off-road (13 gives 1600) and 200 + 50 × index in the
    /// city (2 gives 300). The last index, 14, pays but leaves the unlock at 14.
    /// </summary>
    [Theory]
    [InlineData(LevelRules.OffRoad, 13, 13, 14, 1600)]
    [InlineData(LevelRules.OffRoad, 14, 14, 14, 1700)]
    [InlineData(LevelRules.City, 5, 2, 5, 300)]    // a replay unlocks nothing and pays again
    [InlineData(LevelRules.City, 14, 14, 14, 900)]
    public void Unlock_and_reward_by_mode_and_level(int mode, int unlocked, int level, int unlockedAfter, int coins)
    {
        string key = mode == LevelRules.City ? StoreKeys.TotalLevels : StoreKeys.TotalLevelsOffRoad;
        string otherKey = mode == LevelRules.City ? StoreKeys.TotalLevelsOffRoad : StoreKeys.TotalLevels;
        var f = LevelFixture.Open(mode, level, beforeLoad: () =>
        {
            Prefs.SetInt(key, unlocked);
            // A distinct value under the other mode's key shows that finishing a level does not
            // touch that mode's progress.
            Prefs.SetInt(otherKey, 3);
            Prefs.SetInt(StoreKeys.TotalCoins, 1000);
        });
        f.Gm.GameOverAction(true, 0f);
        f.Host.Step();
        Assert.Equal(unlockedAfter, Prefs.GetInt(key));
        Assert.Equal(3, Prefs.GetInt(otherKey));
        Assert.Equal(1000 + coins, Prefs.GetInt(StoreKeys.TotalCoins));
        Assert.Equal(coins, f.Gm.Reward);
    }

    [Fact]
    public void Double_reward_pays_the_doubled_reward_again_and_the_text_goes_on_from_the_base()
    {
        var f = LevelFixture.Open(LevelRules.OffRoad, 2);
        var gm = f.Gm;
        gm.GameOverAction(true, 0f);
        f.Host.Run(3f);
        Assert.Equal("500", gm.rewardText!.text);
        Assert.Equal(500, Prefs.GetInt(StoreKeys.TotalCoins));

        gm.AddDoubleReward();
        // The base 500 is already stored; doubling makes the reward 1000 and adds all of it, so
        // 500 + 1000 = 1500.
        Assert.Equal(1500, Prefs.GetInt(StoreKeys.TotalCoins));
        var steps = f.WatchText(gm.rewardText, 3f);
        // Steps(10, 1000) has 100 values and the first 50 end at 500, already shown. The text must
        // therefore go on with 510 and not restart from zero.
        Assert.Equal(Steps(10, 1000).Skip(50), steps);
        Assert.Contains("WatchVideoDoubleReward", f.Events);
        Assert.Equal("1500", gm.totalRewardText!.text);
    }

    [Fact]
    public void The_total_stops_at_the_first_step_at_or_past_the_balance()
    {
        // With 1034 coins and a reward of 200 the balance is 1234. Steps of 15 from zero pass 1230
        // and stop at 1245, so the text may overshoot while the stored balance stays exact.
        var f = LevelFixture.Open(LevelRules.City, 0, beforeLoad: () => Prefs.SetInt(StoreKeys.TotalCoins, 1034));
        f.Gm.GameOverAction(true, 0f);
        f.Host.Run(4f);
        Assert.Equal(1234, Prefs.GetInt(StoreKeys.TotalCoins));
        Assert.Equal("1245", f.Gm.totalRewardText!.text);
    }

    [Fact]
    public void Count_ups_stand_still_while_paused()
    {
        var f = LevelFixture.Open(LevelRules.City, 0);
        f.Gm.GameOverAction(true, 0f);
        f.Host.Run(1.15f);
        string shown = f.Gm.rewardText!.text;
        // Guards the test itself: a count that had already reached 200 would stand still anyway
        // and prove nothing about pausing.
        Assert.NotEqual("200", shown);
        Time.timeScale = 0f;
        f.Host.Run(2f);
        Assert.Equal(shown, f.Gm.rewardText.text);
        Time.timeScale = 1f;
        f.Host.Run(2f);
        Assert.Equal("200", f.Gm.rewardText.text);
    }

    [Fact]
    public void Waiting_before_the_end_runs_in_game_time()
    {
        // Coarse 0.1 s frames put the checks at about 0.8 s and 1.1 s, well to either side of the
        // 1 s delay, so float rounding cannot decide the result.
        var f = LevelFixture.Open(LevelRules.City, 0, frameSeconds: 0.1f);
        f.Gm.GameOverAction(true, 1f);
        f.Host.Run(0.8f);
        Assert.False(f.Gm.completePanel!.activeSelf);
        f.Host.Run(0.3f);
        Assert.True(f.Gm.completePanel.activeSelf);
    }

    [Fact]
    public void A_failed_level_shows_the_failed_panel_and_stores_nothing()
    {
        // A balance other than zero shows that failing neither adds coins nor resets them.
        var f = LevelFixture.Open(LevelRules.City, 0, beforeLoad: () => Prefs.SetInt(StoreKeys.TotalCoins, 70));
        var gm = f.Gm;
        gm.GameOverAction(false, 0f);
        f.Host.Run(2f);
        Assert.True(gm.failPanel!.activeSelf);
        Assert.False(gm.completePanel!.activeSelf);
        Assert.Equal("0", gm.rewardText!.text);
        Assert.Equal(0, Prefs.GetInt(StoreKeys.TotalLevels));
        Assert.Equal(70, Prefs.GetInt(StoreKeys.TotalCoins));
        Assert.Empty(f.Events);
        Assert.False(gm.activePlayer!.activeSelf);
    }

    [Fact]
    public void Free_driving_end_unlocks_nothing_and_pays_what_it_holds()
    {
        var f = LevelFixture.Open(LevelRules.FreeDriving, 0, beforeLoad: () => Prefs.SetInt(StoreKeys.TotalCoins, 40));
        f.Gm.GameOverAction(true, 0f);
        f.Host.Run(2f);
        // The reward is zero here, so the balance stays at 40 although the completion event is
        // still sent.
        Assert.Equal(40, Prefs.GetInt(StoreKeys.TotalCoins));
        Assert.Equal(0, Prefs.GetInt(StoreKeys.TotalLevels));
        Assert.Equal(0, Prefs.GetInt(StoreKeys.TotalLevelsOffRoad));
        Assert.Equal(new[] { "FreeModeComplete1" }, f.Events);
    }

    [Fact]
    public void Free_driving_video_pays_fifty_closes_the_offer_and_confirms()
    {
        var f = LevelFixture.Open(LevelRules.FreeDriving, 0, beforeLoad: () => Prefs.SetInt(StoreKeys.TotalCoins, 5));
        f.Gm.AddFiftyCoins();
        Assert.Equal(55, Prefs.GetInt(StoreKeys.TotalCoins));
        Assert.False(f.Gm.watchVideo!.activeSelf);
        Assert.True(f.Gm.fiftyCoins!.activeSelf);
        Assert.Equal(new[] { "WatchVideoFreeMode" }, f.Events);
    }

    /// <summary>
    /// Counts how often its object is switched on, which activeSelf alone cannot reveal.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int Enables;
        protected internal override void OnEnable() => Enables++;
    }

    [Fact]
    public void Coin_feedback_replays_from_the_start()
    {
        var f = LevelFixture.Open(LevelRules.FreeDriving, 0);
        var feedback = f.Gm.coinReward!;
        // The feedback object is still inactive when the counter is attached, so the count covers
        // only the two calls below. The second call finds it active and can raise the count only
        // by switching it off and on again.
        var counter = feedback.AddComponent<EnableCounter>();
        f.Gm.ShowCheckPointReward();
        f.Gm.ShowCheckPointReward();
        Assert.True(feedback.activeSelf);
        Assert.Equal(2, counter.Enables);
    }

    [Fact]
    public void Every_finished_level_is_recorded_for_the_report()
    {
        var f = LevelFixture.Open(LevelRules.OffRoad, 4, bus: 3);
        f.Host.Run(2f);
        f.Gm.GameOverAction(true, 0f);
        f.Host.Step();
        var result = Assert.Single(ReportFeeds.Levels);
        // Level and bus are reported counting from one: index 4 becomes 5 and bus 3 becomes 4.
        Assert.Equal(("offroad", 5, 4, true), (result.Mode, result.Level, result.Bus, result.Completed));
        // The 2 s of driving before the end are the measured time; the range leaves room for a few
        // frames.
        Assert.InRange(result.Seconds, 1.9, 2.2);
    }
}
