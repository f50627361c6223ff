using System.Collections;
using Busline.Engine;
using Busline.Engine.Scenes;
using Busline.Engine.UI;
using Busline.Game.Ads;

namespace Busline.Game.Startup;

/// <summary>
/// The start-up splash: the title picture for 12 seconds, then a staged loading panel whose status line
/// walks through the start-up steps, the first ads, and the menu 16.5 seconds (scaled) after the first run.
/// With <see cref="isdelayTime"/> off the menu loads on the first frame and nothing else happens.
/// </summary>
public sealed class SplashScene : Component
{
    public const string InitializeGameText = "Initialize Game.... ";
    public const string LoadingShadersText = "Loading Shaders.... ";
    public const string UpdateMaterialsText = "Update Materials.... ";
    public const string LoadingSceneSettingText = "Loading Scene Setting.... ";
    public const string UpdatePlayerSettingText = "Update Player Setting.... ";
    public const string SceneReadyText = "Scene Ready.... ";

    public GameObject? _SplashScreen;
    public GameObject? _Loading;
    public Text? _LoadingText;
    public string _sceneName = "Menu";
    public bool isdelayTime = true;

    protected override void OnStart() => StartRoutine(WaitLoading());

    private IEnumerator WaitLoading()
    {
        if (!isdelayTime)
        {
            SceneManager.LoadScene(_sceneName);
            yield break;
        }
        _SplashScreen?.SetActive(true);
        _Loading?.SetActive(false);
        yield return new WaitForSeconds(12f);

        var ads = AdsController.Instance;
        ads.HideBanner();
        if (IsLive(ads)) ads.ShowOpenApp();
        _SplashScreen?.SetActive(false);
        _Loading?.SetActive(true);
        SetStatus(InitializeGameText);
        yield return new WaitForSeconds(0.5f);

        SetStatus(LoadingShadersText);
        yield return new WaitForSeconds(0.5f);

        SetStatus(UpdateMaterialsText);
        yield return new WaitForSeconds(0.5f);

        SetStatus(LoadingSceneSettingText);
        yield return new WaitForSeconds(1f);

        SetStatus(UpdatePlayerSettingText);
        yield return new WaitForSeconds(1f);

        ads.FirstShowBanner();
        ads.ShowBanner();
        SetStatus(SceneReadyText);
        yield return new WaitForSeconds(1f);

        SceneManager.LoadScene(_sceneName);
    }

    private void SetStatus(string text)
    {
        if (_LoadingText != null) _LoadingText.text = text;
    }
}
