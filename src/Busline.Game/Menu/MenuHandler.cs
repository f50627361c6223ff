/*
 * Runs the menu by switching screen objects on and off, with a sound and sometimes an analytics
 * event for each step. Startup resets the time scale, publishes the handler through a static
 * reference and shows the opening screens; the sliders, music and banner follow in the start hook.
 * The chosen mode is kept in GameStat.instance.modeId, which is written before a level load
 * begins. A load runs as a routine that yields between its steps, so the loading bar can move
 * while the scene is being prepared. Screens and widgets are optional: an unassigned one is
 * skipped.
 */
using System.Collections;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Audio;
using Busline.Game.State;

namespace Busline.Game.Menu;

/// <summary>
/// The menu scene's controller. Every button of the menu screens calls <see cref="ButtonActions"/> with
/// its command string (compared exactly; anything else does nothing) or one of the small operations.
/// It starts the menu music and banner, records the first visit, writes the chosen mode into the
/// selection record and loads the level scene behind the loading bar, after an interstitial when ads
/// are available.
/// </summary>
public sealed class MenuHandler : Component
{
    public const string FirstLoadKey = "FirstLoad";
    public const string TotalCoinsKey = "TotalCoins";
    public const int LevelSceneIndex = 2;

    /// <summary>
    /// Both waits are created once and shared by every load, so a load allocates no new ones.
    /// </summary>
    private static readonly WaitForSecondsRealtime ThreeSeconds = new(3f);
    private static readonly WaitForSecondsRealtime OneSecond = new(1f);
    /// <summary>
    /// Built once because the loading loop sets the label on each pass and would otherwise format a
    /// new string each time.
    /// </summary>
    private static readonly string[] PercentTexts = BuildPercentTexts();

    /// <summary>
    /// Set in OnCreate and cleared in OnDestroy, so code that reaches the menu through it must
    /// allow for null.
    /// </summary>
    public static MenuHandler? instance;

    public Slider? musicSlider;
    public Slider? sfxSlider;
    public Slider? loadingSlider;
    public Text? loadingText;
    public string rateUs = "";
    public string policy = "";
    /// <summary>
    /// Indexed by mode id, so the order matters: 0 sends the first name and 1 the second. Mode 2
    /// never reads this array, because ModeSelected returns before the lookup.
    /// </summary>
    public string[] analyticsEvent = { "City Mode", "OffRoad Mode" };
    public GameObject? privacy;
    public GameObject? dailyReward;
    public GameObject? rewardCanvas;
    public GameObject? loadingScreen;
    public GameObject? menuScreen;
    public GameObject? garageScreen;
    public GameObject? modeScreen;
    public GameObject? missionScreen;
    public GameObject? exitScreen;
    public GameObject? settingScreen;
    public GameObject? moreGamesPanel;
    public GameObject? notEnoughImg;

    /// <summary>The scene load started by the loading routine, while it runs.</summary>
    public AsyncOperation? loadingOperation { get; private set; }

    /// <summary>
    /// A stored FirstLoad of 0 counts as the first visit. That branch leaves rewardCanvas as the
    /// scene set it and stores 1, so later visits take the other branch, which hides the canvas.
    /// Both branches show the menu and the daily reward object.
    /// </summary>
    protected override void OnCreate()
    {
        // The time scale is global, so a value left by an earlier scene would otherwise carry over
        // into the menu.
        Time.timeScale = 1f;
        instance = this;
        if (Prefs.GetInt(FirstLoadKey) != 0)
        {
            rewardCanvas?.SetActive(false);
            menuScreen?.SetActive(true);
            dailyReward?.SetActive(true);
        }
        else
        {
            dailyReward?.SetActive(true);
            menuScreen?.SetActive(true);
            Prefs.SetInt(FirstLoadKey, 1);
        }
    }

    protected override void OnStart()
    {
        if (musicSlider != null) musicSlider.value = Prefs.GetFloat("MusicPrefs");
        if (sfxSlider != null) sfxSlider.value = Prefs.GetFloat("SFXPrefs");
        SoundHandler.instance?.PlayBGSource(0, true);
        if (AdsExists) AdsController.Instance.ShowBanner();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here; a newer handler that has already
        // registered itself must not be wiped out by the old one going away.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Searches for the component anew on each read, so the answer follows the controller's coming
    /// and going, at the price of a search per call.
    /// </summary>
    private static bool AdsExists => GameObject.FindObjectOfType<AdsController>() != null;

    /// <summary>The menu's command table.</summary>
    public void ButtonActions(string name)
    {
        switch (name)
        {
            case "Play":
                menuScreen?.SetActive(false);
                garageScreen?.SetActive(true);
                if (AdsExists) AdsController.Instance.ShowInterstitialWithLoading(0, false);
                PlaySFX(2);
                if (GameStat.instance != null) GameStat.CustomEvent("Play");
                break;
            case "SelectionExit":
                garageScreen?.SetActive(false);
                menuScreen?.SetActive(true);
                PlaySFX(1);
                break;
            case "Selection":
                garageScreen?.SetActive(false);
                modeScreen?.SetActive(true);
                PlaySFX(2);
                break;
            case "ModeExit":
                modeScreen?.SetActive(false);
                garageScreen?.SetActive(true);
                PlaySFX(1);
                break;
            case "ModeSelection":
                // Reopens the mode already in the record, or mode 0 when there is no record. A
                // stored 1 leads to the mission screen, while a stored 2 starts loading the level
                // at once.
                ModeSelected(GameStat.instance?.modeId ?? 0);
                PlaySFX(2);
                break;
            case "FreeMode":
                // Stored before LoadScene so that the record already holds the choice when the
                // scene changes.
                if (GameStat.instance != null) GameStat.instance.modeId = 2;
                PlaySFX(2);
                SendEvent("FreeMode");
                LoadScene(LevelSceneIndex);
                break;
            case "LevelsExit":
                missionScreen?.SetActive(false);
                modeScreen?.SetActive(true);
                PlaySFX(1);
                break;
            case "Setting":
                settingScreen?.SetActive(true);
                menuScreen?.SetActive(false);
                PlaySFX(3);
                SendEvent("Settings");
                break;
            case "SettingSave":
                settingScreen?.SetActive(false);
                menuScreen?.SetActive(true);
                PlaySFX(2);
                break;
            case "Exit":
                menuScreen?.SetActive(false);
                exitScreen?.SetActive(true);
                PlaySFX(1);
                break;
            case "Yes":
                Device.Quit();
                PlaySFX(3);
                SendEvent("ExitButton");
                break;
            case "No":
                menuScreen?.SetActive(true);
                exitScreen?.SetActive(false);
                PlaySFX(1);
                break;
            case "MoreGames":
                moreGamesPanel?.SetActive(true);
                menuScreen?.SetActive(false);
                PlaySFX(3);
                SendEvent("MoreGames");
                break;
            case "MoreGamesExit":
                moreGamesPanel?.SetActive(false);
                menuScreen?.SetActive(true);
                PlaySFX(1);
                break;
            case "RateUs":
                Device.OpenURL(rateUs);
                PlaySFX(3);
                SendEvent("RateUs");
                break;
            case "Policy":
                Device.OpenURL(policy);
                PlaySFX(1);
                SendEvent("PrivacyPolicyLink");
                break;
            case "Accept":
                privacy?.SetActive(false);
                dailyReward?.SetActive(true);
                PlaySFX(2);
                SendEvent("PrivacyPolicyAccept");
                break;
            case "Reward":
                dailyReward?.SetActive(true);
                rewardCanvas?.SetActive(true);
                menuScreen?.SetActive(false);
                SoundHandler.instance?.CoinsSpent();
                SendEvent("DailyRewardIcon");
                break;
            case "RewardClaim":
                menuScreen?.SetActive(true);
                SoundHandler.instance?.CoinsSpent();
                SendEvent("DailyRewardClaim");
                break;
            case "RewardBack":
                menuScreen?.SetActive(true);
                PlaySFX(1);
                break;
        }
    }

    /// <summary>A mode button: 0 city, 1 off-road (to the level list), 2 free driving (straight in).</summary>
    public void ModeSelected(int id)
    {
        modeScreen?.SetActive(false);
        // Any id is stored as given. One outside 0 to 2 still opens the mission screen, but the
        // range check below keeps it from sending an event.
        if (GameStat.instance != null) GameStat.instance.modeId = id;
        PlaySFX(2);
        if (id == 2)
        {
            LoadScene(LevelSceneIndex);
            SendEvent("FreeMode");
            return;
        }
        missionScreen?.SetActive(true);
        if (id >= 0 && id < analyticsEvent.Length) SendEvent(analyticsEvent[id]);
    }

    /// <summary>Loads a scene behind the loading screen (and an interstitial first when ads are available).</summary>
    public void LoadScene(int index) => StartRoutine(LoadAsynchornouslly(index));

    public void GoToURL(string URL)
    {
        Device.OpenURL(URL);
        PlaySFX(3);
    }

    /// <summary>Cross-promotion entries report their link as the event name.</summary>
    public void CPAnalytics(string link) => SendEvent(link);

    /// <summary>Shows <paramref name="msg"/> on the message panel, restarting its pop-in.</summary>
    public void NotEnougCoins(string msg)
    {
        if (notEnoughImg == null) return;
        // Hiding first matters when the panel is already showing: activating an active object
        // would not run its OnEnable again, and that is where a TimedNotice restarts its timer and
        // fade.
        notEnoughImg.SetActive(false);
        var label = MessageLabel(notEnoughImg);
        // Without a label the panel is still shown, with whatever it already contains.
        if (label != null)
        {
            label.text = "";
            label.text = msg;
        }
        notEnoughImg.SetActive(true);
    }

    /// <summary>Reward of the menu's watch-video-for-coins button.</summary>
    public void AddRewardCoins()
    {
        // Adds 100 to the stored total, so 250 becomes 350.
        Prefs.SetInt(TotalCoinsKey, Prefs.GetInt(TotalCoinsKey) + 100);
        SendEvent("WatchVideoStore");
    }

    public void CustomEventOnHomeBtn(int id)
    {
        // levelId counts from 0 and the event names from 1: levelId 3 gives "CompleteHomeLvL4" for
        // id 0 and "FailHomeLvl4" for any other id. With no record the level reads as 1.
        int level = (GameStat.instance?.levelId ?? 0) + 1;
        SendEvent(id != 0 ? "FailHomeLvl" + level : "CompleteHomeLvL" + level);
    }

    public void PlaySFX(int id) => SoundHandler.instance?.PlaySFX(id);

    public void PlayBGSource(int id, bool loop) => SoundHandler.instance?.PlayBGSource(id, loop);

    /// <summary>The percentage shown for a load progress: 0.9 and above reads 100%.</summary>
    public static string LoadingPercentText(float progress)
    {
        // Progress 0.45 becomes 0.5 and reads "50%". The clamp keeps the index within 0 to 100,
        // the bounds of the table.
        float x = Math.Clamp(progress / 0.9f, 0f, 1f);
        return PercentTexts[(int)MathF.Round(x * 100f, MidpointRounding.AwayFromZero)];
    }

    private IEnumerator LoadAsynchornouslly(int index)
    {
        var ads = AdsController.Instance;
        if (ads.AdAvailability())
        {
            // The ad's own loading screen covers the three-second wait; the menu's loading screen
            // goes up only after the interstitial has been requested.
            ads._LoadingScreen?.SetActive(true);
            yield return ThreeSeconds;
            ads.ShowInterstitial();
            loadingScreen?.SetActive(true);
            yield return OneSecond;
        }
        else
        {
            loadingScreen?.SetActive(true);
            // The pause puts the loading screen up before the scene load begins.
            yield return OneSecond;
        }
        var op = SceneManager.LoadSceneAsync(index);
        loadingOperation = op;
        while (!op.isDone)
        {
            // Same scaling as LoadingPercentText, so slider and label agree; change both together.
            float x = Math.Clamp(op.progress / 0.9f, 0f, 1f);
            if (loadingSlider != null) loadingSlider.value = x;
            if (loadingText != null) loadingText.text = LoadingPercentText(op.progress);
            yield return null;
        }
    }

    /// <summary>
    /// Expects the text on the first child of the panel's first child, so rearranging the panel's
    /// children breaks the lookup. Returns null if either level is empty or the object has no Text.
    /// </summary>
    private static Text? MessageLabel(GameObject panel)
    {
        if (panel.transform.childCount == 0) return null;
        var first = panel.transform.GetChild(0);
        if (first.childCount == 0) return null;
        return first.GetChild(0).gameObject.GetComponent<Text>();
    }

    private static void SendEvent(string name) => GameStat.CustomEvent(name);

    private static string[] BuildPercentTexts()
    {
        // 101 entries, because 0% and 100% are both included.
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
