using System.Collections;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Game.Audio;
using Busline.Game.State;

namespace Busline.Game.Startup;

/// <summary>
/// The privacy notice of the start-up scene with a short loading hand-off: the menu is requested one
/// second after the first run whether or not the player accepts, and never more than once.
/// </summary>
public sealed class PrivacyScript : Component
{
    public const string FirstTimePrivacyKey = "FirstTimePrivacy";

    private static readonly WaitForSeconds OneSecond = new(1f);

    public string policyLink = "";
    public GameObject? loadingPanel;
    public bool isLoaded;

    protected override void OnStart()
    {
        StartRoutine(LoadMainMenu());
        Device.sleepTimeout = Device.NeverSleep;
    }

    /// <summary>The accept button.</summary>
    public void Accepted() => StartRoutine(Accept());

    /// <summary>The policy link button: opens the policy in the browser; the hand-off goes on.</summary>
    public void GoToURL()
    {
        Device.OpenURL(policyLink);
        GameStat.CustomEvent("PrivacyPolicyLink");
        SoundHandler.instance?.PlaySFX(3);
    }

    /// <summary>Requests the menu (the scene after this one) once.</summary>
    public void loadMenuLevel()
    {
        if (!isLoaded) SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex + 1);
        isLoaded = true;
    }

    private IEnumerator LoadMainMenu()
    {
        loadingPanel?.SetActive(true);
        yield return OneSecond;
        loadMenuLevel();
    }

    private IEnumerator Accept()
    {
        Prefs.SetInt(FirstTimePrivacyKey, 1);
        loadingPanel?.SetActive(true);
        GameStat.CustomEvent("PrivacyPolicyAccept");
        SoundHandler.instance?.PlaySFX(2);
        yield return OneSecond;
        loadMenuLevel();
    }
}
