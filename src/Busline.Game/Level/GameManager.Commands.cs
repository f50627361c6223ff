using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Game.Ads;
using Busline.Game.Audio;
using Busline.Game.State;

namespace Busline.Game.Level;

// The in-level commands: the buttons of the level (pause, horn, and the pause, complete and failed
// panels) call ButtonActions with their command string.
public sealed partial class GameManager
{
    /// <summary>Panel ids of the retry and home events.</summary>
    public const int PausePanelId = 0;
    public const int CompletePanelId = 1;

    /// <summary>True between "Pause" and "Resume" (or a reload).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Runs a command; the string is compared exactly and any other string does nothing.</summary>
    public void ButtonActions(string name)
    {
        var stat = Selection;
        switch (name)
        {
            case "Pause":
                Time.timeScale = 0f;
                AudioListener.volume = 0f;
                navigationCanvas?.SetActive(false);
                mapCanvas?.SetActive(false);
                IsPaused = true;
                SendEvent(analyticsPauseEvent);
                StartRoutine(ShowCompleteAds(pausePanel));
                break;
            case "Resume":
                Time.timeScale = 1f;
                AudioListener.volume = 1f;
                pausePanel?.SetActive(false);
                navigationCanvas?.SetActive(true);
                mapCanvas?.SetActive(true);
                IsPaused = false;
                SendEvent(analyticsPauseResumeEvent);
                PlaySFX(2);
                HideNativeBanner();
                break;
            case "Next":
                stat.levelId = Math.Min(stat.levelId + 1, LevelRules.LastLevel);
                LoadScene(gameObject.scene.buildIndex);
                PlaySFX(2);
                SendEvent(analyticsCompleteNextEvent);
                HideNativeBanner();
                break;
            case "Restart":
                AudioListener.volume = 1f;
                HideNativeBanner();
                LoadScene(gameObject.scene.buildIndex);
                PlaySFX(3);
                break;
            case "Menu":
                AudioListener.volume = 1f;
                HideNativeBanner();
                LoadScene(LevelRules.MenuScene);
                PlaySFX(4);
                break;
            case "Horn":
                SoundHandler.instance?.HornClip();
                break;
        }
    }

    /// <summary>Sends the retry event of a panel: 0 the pause panel, 1 the complete panel; other ids send nothing.</summary>
    public void ShowRestartEvent(int id)
    {
        if (id == PausePanelId) SendEvent(analyticsPauseRetryEvent);
        else if (id == CompletePanelId) SendEvent(analyticsCompleteRetryEvent);
    }

    /// <summary>Sends the home event of a panel: 0 the pause panel, 1 the complete panel; other ids send nothing.</summary>
    public void ShowHomeEvent(int id)
    {
        if (id == PausePanelId) SendEvent(analyticsPauseHomeEvent);
        else if (id == CompletePanelId) SendEvent(analyticsCompleteHomeEvent);
    }

    /// <summary>Bound where a button needs an action but sends nothing.</summary>
    public void CustomEvent()
    {
    }

    /// <summary>The event name from a prefix array: the element of the current mode and the level number.</summary>
    public string EventName(string[] prefixes)
    {
        var stat = Selection;
        int mode = Math.Clamp(stat.modeId, 0, prefixes.Length - 1);
        return prefixes[mode] + (stat.levelId + 1);
    }

    private void SendEvent(string[] prefixes) => GameStat.CustomEvent(EventName(prefixes));

    private static void HideNativeBanner() => AdsController.Instance?.HideBannerNative();
}
