using System.Collections;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Audio;
using Busline.Game.State;

namespace Busline.Game.Level;

/// <summary>
/// The level controller: reads the player's choice when the level scene starts, switches on the chosen
/// level (or the free-driving area), creates the chosen bus at its start point and binds the dashboard,
/// the chase camera, the markers and the minimap to it. The rest of the level reaches it through
/// <see cref="instance"/>: the in-level commands, the level end and its rewards, the passenger
/// sequences and the route volumes.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? instance;

    /// <summary>Kept for the designers; the chosen level comes from the selection record.</summary>
    public int levelID;

    // Analytics event-name prefixes by mode (0 city, 1 off-road, 2 free driving); the level number follows.
    public string[] analyticsPauseEvent = { "CityPauseLevel", "OffroadPauseLevel", " FreePause" };
    public string[] analyticsPauseResumeEvent = { "CityPauseResumeLevel", "OffroadPauseResumeLevel", "FreePauseResume" };
    public string[] analyticsPauseRetryEvent = { "CityPauseRetryLvl", "OffroadPauseRetryLvl", "FreePauseRetry" };
    public string[] analyticsPauseHomeEvent = { "CityPauseHomeLvl", "OffroadPauseHomeLvl", "FreePauseHome" };
    public string[] analyticsCompleteRetryEvent = { "CityCompleteRetryLvl", "OffroadCompleteRetryLvl", "FreeCompleteRetry" };
    public string[] analyticsCompleteEvent = { "CityCompleteLevel", "OffroadCompleteLevel", "FreeModeComplete" };
    public string[] analyticsCompleteNextEvent = { "CityCompleteNextLvL", "OffroadCompleteNextLvL", "FreeCompleteNextLvL" };
    public string[] analyticsCompleteHomeEvent = { "CityCompleteHomeLvL", "OffroadCompleteHomeLvL", "FreeCompleteHomeLvL" };

    /// <summary>The level set in use: <see cref="city"/> or <see cref="offRoad"/>.</summary>
    public Transform? levels;
    public Transform? city;
    public Transform? offRoad;
    public Transform[] playerPosFreeMode = Array.Empty<Transform>();

    /// <summary>Bus templates by bus index; each copy carries a <see cref="GeneralBusScript"/>.</summary>
    public GameObjectTemplate[] players = Array.Empty<GameObjectTemplate>();
    public GameObject? activePlayer;

    public GameObject? env;
    public GameObject? vehicleCanvas;
    public GameObject? vehicleCamera;
    public GameObject? freeModeObj;
    public LevelStat? activeLevel;

    public GameObject? levelCounter;
    public GameObject? mapCanvas;
    public GameObject? navigationCanvas;
    public GameObject? coinReward;
    public GameObject? watchVideo;
    public GameObject? fiftyCoins;
    public GameObject? fadeIn;
    public GameObject? pausePanel;
    public GameObject? completePanel;
    public GameObject? failPanel;
    public GameObject? loadingPanel;

    public Slider? musicSlider;
    public Slider? sfxSlider;
    public Slider? loadingSlider;
    public Text? loadingText;

    private int reward;
    public Text? rewardText;
    public Text? totalRewardText;
    private int displayScore;
    private int totalDisplayScore;

    /// <summary>The coins this level pays (or paid); read by the panels and the report.</summary>
    public int Reward => reward;

    /// <summary>Scaled game time at which set-up finished, for the report's level seconds.</summary>
    public double LevelStartTime { get; private set; }

    /// <summary>Coins per level, from the game's content.</summary>
    private readonly RewardTable _rewards = RewardTable.Default;

    protected override void OnCreate()
    {
        if (!IsLive(instance)) instance = this;
        else Destroy(gameObject);

        env?.SetActive(true);
        Time.timeScale = 1f; // a level entered from a paused level starts unpaused
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        SetUp();
        SoundHandler.instance?.PlayBGSource(1, true);
    }

    private static GameStat Selection => GameStat.instance
        ?? throw new InvalidOperationException("The level needs the selection record (GameStat) to exist.");

    private void SetUp()
    {
        var stat = Selection;
        mapCanvas?.SetActive(true);
        if (musicSlider != null) musicSlider.value = Prefs.GetFloat(StoreKeys.MusicPrefs);
        if (sfxSlider != null) sfxSlider.value = Prefs.GetFloat(StoreKeys.SFXPrefs);

        int mode = stat.modeId;
        if (mode is < LevelRules.City or > LevelRules.FreeDriving)
        {
            Log.Error($"Unknown driving mode {mode}; opening free driving.");
            mode = LevelRules.FreeDriving;
        }

        switch (mode)
        {
            case LevelRules.City:
                SetLevelLabel("Level: " + (stat.levelId + 1));
                levels = city;
                city?.gameObject.SetActive(true);
                break;
            case LevelRules.OffRoad:
                SetLevelLabel("Level: " + (stat.levelId + 1));
                levels = offRoad;
                offRoad?.gameObject.SetActive(true);
                break;
            default:
                SetLevelLabel("Free Mode");
                freeModeObj?.SetActive(true);
                break;
        }

        var template = BusTemplate(stat.busId);
        Transform start;
        if (mode == LevelRules.FreeDriving)
        {
            if (playerPosFreeMode.Length == 0) throw new InvalidOperationException("Free driving has no start point.");
            start = playerPosFreeMode[GameRandom.Range(0, playerPosFreeMode.Length)];
        }
        else
        {
            if (levels == null) throw new InvalidOperationException("The level scene has no level set for this mode.");
            for (int i = 0; i < levels.childCount; i++) levels.GetChild(i).gameObject.SetActive(false);
            int index = stat.levelId;
            if (index < 0 || index >= levels.childCount)
            {
                Log.Error($"Level index {index} is outside 0..{levels.childCount - 1}; opening the nearest level.");
                index = Math.Clamp(index, 0, levels.childCount - 1);
            }
            var level = levels.GetChild(index);
            level.gameObject.SetActive(true);
            activeLevel = level.gameObject.GetComponent<LevelStat>()
                ?? throw new InvalidOperationException($"Level object '{level.gameObject.name}' has no LevelStat.");
            start = activeLevel.playerStartPos
                ?? throw new InvalidOperationException($"Level object '{level.gameObject.name}' has no start point.");
        }

        activePlayer = template.Instantiate(start.position, start.rotation);
        GiveDashboardSpeedText(activePlayer);
        if (vehicleCamera != null) vehicleCamera.transform.position = start.position;
        vehicleCamera?.SetActive(true);
        BindPlayerKits(activePlayer);
        LevelStartTime = Time.TimeExact;
    }

    private GameObjectTemplate BusTemplate(int busId)
    {
        if (players.Length == 0) throw new InvalidOperationException("The level scene has no bus templates.");
        if (busId < 0 || busId >= players.Length)
        {
            Log.Error($"Bus index {busId} is outside 0..{players.Length - 1}; using bus 0.");
            busId = 0;
        }
        return players[busId];
    }

    private void SetLevelLabel(string text)
    {
        if (levelCounter == null || levelCounter.transform.childCount == 0) return;
        var label = levelCounter.transform.GetChild(0).gameObject.GetComponent<Text>();
        if (label != null) label.text = text;
    }

    /// <summary>Starts loading the scene with this build index behind the loading bar. Bound to buttons.</summary>
    public void LoadScene(int index) => StartRoutine(LoadAsync(index));

    /// <summary>True once a scene load has been started from this level.</summary>
    public bool IsLoading { get; private set; }

    private IEnumerator LoadAsync(int index)
    {
        IsLoading = true;
        loadingPanel?.SetActive(true);
        var load = SceneManager.LoadSceneAsync(index);
        while (!load.isDone)
        {
            float bar = LevelRules.LoadingBar(load.progress);
            if (loadingSlider != null) loadingSlider.value = bar;
            if (loadingText != null) loadingText.text = LevelRules.LoadingText(bar);
            yield return null;
        }
    }

    public void PlayBGSource(int id, bool loop) => SoundHandler.instance?.PlayBGSource(id, loop);

    public void PlaySFX(int id) => SoundHandler.instance?.PlaySFX(id);

    /// <summary>
    /// Switches the on-screen driving controls to a stored control scheme (0 buttons, 1 steering
    /// wheel, 2 tilt); any other value leaves them as they are.
    /// </summary>
    public void SetMobileController(int index)
    {
        int mode = LevelRules.KitControlMode(index);
        if (mode < 0) return;
        SetKitControlMode(mode);
    }
}
