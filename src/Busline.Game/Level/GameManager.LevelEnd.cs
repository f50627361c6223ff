/*
 * Ends a level and moves the player's coins. GameOverAction starts the GameOver routine, which
 * waits, hides the map and the bus, then either opens the fail panel or saves the unlock and the
 * reward and counts the coins up on screen. The field reward links the steps: GameOver sets it
 * from the reward table and AddDoubleReward later doubles it, so the double reward belongs after a
 * completed level. The count-up routines keep their progress in displayScore and
 * totalDisplayScore, which carry over from one run to the next.
 */
using System.Collections;
using Busline.Engine;
using Busline.Engine.Store;
using Busline.Game.Ads;
using Busline.Game.Audio;
using Busline.Game.State;

namespace Busline.Game.Level;

// The level end and the controller's coin operations.
public sealed partial class GameManager
{
    private static readonly WaitForSeconds CountUpStartDelay = new(1f);
    private static readonly WaitForSeconds CountUpStep = new(0.01f);
    private static readonly WaitForSecondsRealtime CompleteAdDelay = new(3f);
    /// <summary>
    /// Real time matters here: "Pause" sets timeScale to 0 before it starts ShowCompleteAds, and a
    /// scaled wait would then never end.
    /// </summary>
    private static readonly WaitForSecondsRealtime PanelAdDelay = new(2f);

    /// <summary>Reward count-up step (coins per frame).</summary>
    public const int RewardStep = 10;

    /// <summary>Balance count-up step (coins per frame).</summary>
    public const int TotalStep = 15;

    /// <summary>Coins paid by the free-driving video.</summary>
    public const int VideoCoins = 50;

    /// <summary>True once the level has ended (either outcome).</summary>
    public bool IsLevelOver { get; private set; }

    /// <summary>
    /// Ends the level after <paramref name="duration"/> seconds of scaled time: <paramref name="temp"/>
    /// true completes it, false fails it.
    /// </summary>
    public void GameOverAction(bool temp, float duration)
    {
        // Set before the delay, not after it, so the guide line already loses its target while the
        // end is still pending.
        IsLevelOver = true;
        StartRoutine(GameOver(temp, duration));
    }

    private IEnumerator GameOver(bool temp, float duration)
    {
        yield return new WaitForSeconds(duration);

        mapCanvas?.SetActive(false);
        navigationCanvas?.SetActive(false);
        SwitchOffPlayerVehicle();

        var stat = Selection;
        // A failed level leaves through this branch before the store is touched, so it changes
        // neither coins nor unlocked levels.
        if (!temp)
        {
            if (rewardText != null) rewardText.text = "0";
            // Runs as its own routine, so the music and the result record below do not wait for
            // the ad.
            StartRoutine(ShowCompleteAds(failPanel));
            PlayBGSource(6, false);
            LevelResults.Record(stat.modeId, stat.levelId, stat.busId, false, Time.TimeExact - LevelStartTime);
            yield break;
        }

        var ads = AdsController.Instance;
        if (ads != null && ads.AdAvailability())
        {
            ads._LoadingScreen?.SetActive(true);
            yield return CompleteAdDelay;
            ads.ShowInterstitial();
        }

        completePanel?.SetActive(true);

        int totalCoins;
        using (Prefs.Batch())
        {
            // Free driving matches neither case: it unlocks nothing but still goes through the
            // reward step below.
            if (stat.modeId == LevelRules.City)
                Prefs.SetInt(StoreKeys.TotalLevels, LevelRules.UnlockAfter(Prefs.GetInt(StoreKeys.TotalLevels), stat.levelId));
            else if (stat.modeId == LevelRules.OffRoad)
                Prefs.SetInt(StoreKeys.TotalLevelsOffRoad, LevelRules.UnlockAfter(Prefs.GetInt(StoreKeys.TotalLevelsOffRoad), stat.levelId));

            reward = _rewards.For(stat.modeId, stat.levelId, reward);
            totalCoins = Prefs.GetInt(StoreKeys.TotalCoins) + reward;
            Prefs.SetInt(StoreKeys.TotalCoins, totalCoins);
        }

        // Both count-ups start after the store is written, so they only animate amounts already
        // saved.
        StartRoutine(ScoreUpdater(reward));
        StartRoutine(TotalScoreUpdater(totalCoins));
        PlayBGSource(5, false);
        GameStat.CustomEvent(EventName(analyticsCompleteEvent));
        LevelResults.Record(stat.modeId, stat.levelId, stat.busId, true, Time.TimeExact - LevelStartTime);
    }

    /// <summary>Shows <paramref name="panel"/>, after an interstitial when one is available.</summary>
    private IEnumerator ShowCompleteAds(GameObject? panel)
    {
        var ads = AdsController.Instance;
        if (ads != null && ads.AdAvailability())
        {
            ads._LoadingScreen?.SetActive(true);
            yield return PanelAdDelay;
            ads.ShowInterstitial();
        }
        panel?.SetActive(true);
    }

    private IEnumerator ScoreUpdater(int target)
    {
        yield return CountUpStartDelay;
        while (true)
        {
            // Progress lives in a field, so a second run continues from the shown number: after
            // 120 coins, a doubled target of 240 takes 12 more steps of 10. At the target the loop
            // idles.
            if (displayScore < target)
            {
                displayScore += RewardStep;
                if (rewardText != null) rewardText.text = displayScore.ToString();
                SoundHandler.instance?.PlayCoinSFX();
            }
            yield return CountUpStep;
        }
    }

    private IEnumerator TotalScoreUpdater(int target)
    {
        yield return CountUpStartDelay;
        while (true)
        {
            if (totalDisplayScore < target)
            {
                totalDisplayScore += TotalStep;
                if (totalRewardText != null) totalRewardText.text = totalDisplayScore.ToString();
                SoundHandler.instance?.PlayCoinSFX();
            }
            yield return CountUpStep;
        }
    }

    /// <summary>The reward of a rewarded video on the complete panel: the level reward doubled, paid again.</summary>
    public void AddDoubleReward()
    {
        reward *= 2;
        StartRoutine(ScoreUpdater(reward));
        // The balance is read afresh and already holds the first payment: a reward of 100 becomes
        // 200 here, making 300 in total for the level.
        int totalCoins = Prefs.GetInt(StoreKeys.TotalCoins) + reward;
        Prefs.SetInt(StoreKeys.TotalCoins, totalCoins);
        StartRoutine(TotalScoreUpdater(totalCoins));
        GameStat.CustomEvent("WatchVideoDoubleReward");
    }

    /// <summary>The reward of the free-driving video: 50 coins.</summary>
    public void AddFiftyCoins()
    {
        Prefs.SetInt(StoreKeys.TotalCoins, Prefs.GetInt(StoreKeys.TotalCoins) + VideoCoins);
        GameStat.CustomEvent("WatchVideoFreeMode");
        watchVideo?.SetActive(false);
        fiftyCoins?.SetActive(true);
    }

    /// <summary>Replays the coin feedback from the start.</summary>
    public void ShowCheckPointReward()
    {
        if (coinReward == null) return;
        // Switching on an object that is already on does nothing, so it goes off first to make the
        // feedback start over.
        coinReward.SetActive(false);
        coinReward.SetActive(true);
    }
}
