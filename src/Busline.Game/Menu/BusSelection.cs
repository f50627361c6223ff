using System.Collections;
using System.Globalization;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Audio;
using Busline.Game.State;

namespace Busline.Game.Menu;

/// <summary>
/// The garage: browse the five buses one at a time, see each model and its stat bars, pick an owned bus
/// or unlock a locked one with coins or with rewarded videos. Bus 0 is owned from the first run.
/// Picking a bus stores it as <c>CurrentBus</c>, writes it into the selection record and moves the menu
/// on to the mode choice.
/// </summary>
public sealed class BusSelection : Component
{
    public const string TotalCoinsKey = "TotalCoins";
    public const string CurrentBusKey = "CurrentBus";
    public const string GuidanceKey = "FirestTimeCheckReward";
    public const float BarSeconds = 0.5f;

    /// <summary>The video unlock table, by bus index (bus 0 has no video path).</summary>
    public static readonly VideoUnlock?[] VideoUnlocks =
    {
        null,
        new("2ndBusPref", 1, "/1", "Bus002", "WatchVideoFor2ndBus"),
        new("3rdBusPref", 2, "/2", "Bus003", "WatchVideoFor3rdBus"),
        new("4thBusPref", 3, "/3", "Bus004", "WatchVideoFor4thBus"),
        new("5thBusPref", 3, "/3", "Bus005", "WatchVideoFor5thBus"),
    };

    public int busId;
    public Players[] players = Array.Empty<Players>();
    public string[] prefs = { "Bus001", "Bus002", "Bus003", "Bus004", "Bus005" };
    public GameObject? buy;
    public GameObject? next;
    public GameObject? watchVideo;
    public GameObject? celebrations;
    public GameObject? notEnoughCoins;
    public GameObject? tutorial;
    public Slider[] detailSliders = Array.Empty<Slider>();
    /// <summary>Optional label with the name of the bus on show.</summary>
    public Text? titleText;

    protected override void OnStart()
    {
        busId = Prefs.GetInt(CurrentBusKey);
        UIDetails(busId);
    }

    /// <summary>Shows bus <paramref name="id"/>: stat bars refill, price, model, and which buttons apply.</summary>
    public void UIDetails(int id)
    {
        if (id < 0 || id >= players.Length) return;
        var bus = players[id];
        for (int i = 0; i < detailSliders.Length && i < bus.details.Length; i++)
        {
            detailSliders[i].value = bus.details[i];
            StartRoutine(AnimateSliderOverTime(detailSliders[i], BarSeconds, bus.details[i]));
        }
        SetFirstChildText(buy, bus.price.ToString(CultureInfo.InvariantCulture));
        if (titleText != null) titleText.text = bus.title;

        foreach (var p in players) p.model?.SetActive(false);
        bus.model?.SetActive(true);

        bool owned = id < prefs.Length && Prefs.GetInt(prefs[id]) == 1;
        if (owned)
        {
            buy?.SetActive(false);
            next?.SetActive(true);
            watchVideo?.SetActive(false);
        }
        else
        {
            buy?.SetActive(true);
            ShowWatchVideo();
            next?.SetActive(false);
        }

        var unlock = id < VideoUnlocks.Length ? VideoUnlocks[id] : null;
        if (unlock == null) return;
        int count = Prefs.GetInt(unlock.CounterKey);
        if (count >= unlock.Needed)
        {
            Prefs.SetInt(unlock.OwnedKey, 1);
            watchVideo?.SetActive(false);
            next?.SetActive(true);
            buy?.SetActive(false);
        }
        else if (Prefs.GetInt(unlock.OwnedKey) == 1)
        {
            watchVideo?.SetActive(false);
            next?.SetActive(true);
            buy?.SetActive(false);
        }
        else
        {
            ShowWatchVideo();
            SetFirstChildText(watchVideo, ProgressText(count, unlock));
            next?.SetActive(false);
            buy?.SetActive(true);
        }
    }

    public void Next()
    {
        if (players.Length == 0) return;
        busId = busId + 1 >= players.Length ? 0 : busId + 1;
        UIDetails(busId);
        PlaySFX(3);
    }

    public void Previous()
    {
        if (players.Length == 0) return;
        busId = busId - 1 < 0 ? players.Length - 1 : busId - 1;
        UIDetails(busId);
        PlaySFX(3);
    }

    /// <summary>Buys the bus on show with coins when the balance covers the price.</summary>
    public void Buy()
    {
        if (busId >= 0 && busId < players.Length)
        {
            int price = players[busId].price;
            int coins = Prefs.GetInt(TotalCoinsKey);
            if (coins < price)
            {
                notEnoughCoins?.SetActive(false);
                notEnoughCoins?.SetActive(true);
            }
            else
            {
                using (Prefs.Batch())
                {
                    Prefs.SetInt(prefs[busId], 1);
                    celebrations?.SetActive(true);
                    UIDetails(busId);
                    Prefs.SetInt(TotalCoinsKey, coins - price);
                }
                SoundHandler.instance?.DailyReeward();
            }
        }
        Device.Vibrate();
        PlaySFX(0);
    }

    /// <summary>Reward of the garage's watch-video button: one more video toward the bus on show.</summary>
    public void VideoCompleted()
    {
        var unlock = busId >= 0 && busId < VideoUnlocks.Length ? VideoUnlocks[busId] : null;
        if (unlock == null) return;
        int count = Prefs.GetInt(unlock.CounterKey) + 1;
        Prefs.SetInt(unlock.CounterKey, count);
        SetFirstChildText(watchVideo, ProgressText(count, unlock));
        if (count >= unlock.Needed)
        {
            Prefs.SetInt(unlock.OwnedKey, 1);
            next?.SetActive(true);
            buy?.SetActive(false);
            watchVideo?.SetActive(false);
            Child(watchVideo, 1)?.SetActive(false);
            celebrations?.SetActive(true);
            SoundHandler.instance?.DailyReeward();
            Device.Vibrate();
        }
        GameStat.CustomEvent(unlock.EventName);
    }

    /// <summary>Picks the bus on show and moves on to the mode choice.</summary>
    public void Select()
    {
        Prefs.SetInt(CurrentBusKey, busId);
        if (GameStat.instance != null) GameStat.instance.busId = busId;
        GameObject.FindObjectOfType<MenuHandler>()?.ButtonActions("Selection");
        GameStat.CustomEvent("GarageNext");
    }

    /// <summary>Guidance step: the garage tutorial, once, right after the first daily reward panel.</summary>
    public void Tutorial()
    {
        if (Prefs.GetInt(GuidanceKey) != 1) return;
        Prefs.SetInt(GuidanceKey, 2);
        tutorial?.SetActive(true);
    }

    /// <summary>Funnel event, sent only until the guidance has finished.</summary>
    public void AnalyticsEvent(string msg)
    {
        if (Prefs.GetInt(GuidanceKey) != 3) GameStat.CustomEvent(msg);
    }

    public void PlaySFX(int id) => SoundHandler.instance?.PlaySFX(id);

    /// <summary>Fills a stat bar from zero to <paramref name="target"/> over <paramref name="seconds"/> of game time.</summary>
    public IEnumerator AnimateSliderOverTime(Slider slider, float seconds, float target)
    {
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            elapsed += Time.deltaTime;
            slider.value = target * Math.Clamp(elapsed / seconds, 0f, 1f);
            yield return null;
        }
        slider.value = target;
    }

    public static string ProgressText(int count, VideoUnlock unlock) =>
        count.ToString(CultureInfo.InvariantCulture) + unlock.Suffix;

    private void ShowWatchVideo()
    {
        watchVideo?.SetActive(true);
        Child(watchVideo, 0)?.SetActive(true);
        Child(watchVideo, 1)?.SetActive(true);
    }

    private static GameObject? Child(GameObject? go, int index) =>
        go != null && index < go.transform.childCount ? go.transform.GetChild(index).gameObject : null;

    private static void SetFirstChildText(GameObject? go, string text)
    {
        var t = Child(go, 0)?.GetComponent<Text>();
        if (t != null) t.text = text;
    }
}

/// <summary>One row of the video unlock table.</summary>
public sealed record VideoUnlock(string CounterKey, int Needed, string Suffix, string OwnedKey, string EventName);
