using System.Collections;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Kits.AdNetwork;

namespace Busline.Game.Ads;

/// <summary>
/// The app-open (splash) placement. It shows an ad when the start-up asks the facade for one and
/// whenever the game comes back from the background while no other ad is up. Each show is framed by the
/// facade's app-open overlay: on one second before the ad is requested, off five seconds after (or at
/// the close). Every close loads the next ad. Its handlers are removed again when it is destroyed.
/// </summary>
public sealed class AppOpenAdController : Component
{
    public string SPLASH_PLACEMENT_ID = "";

    private const int FetchTimeoutMs = 5000;
    private static readonly WaitForSecondsRealtime OneSecond = new(1f);
    private static readonly WaitForSecondsRealtime FiveSeconds = new(5f);

    private AppOpenAdService? _registeredWith;

    private static AppOpenAdService? Service => AdNetwork.AppOpen;

    /// <summary>Registers the five handlers with the network's app-open service, then loads.</summary>
    public void RegisterEvent()
    {
        var service = Service;
        if (service != null && _registeredWith != service)
        {
            Unregister();
            _registeredWith = service;
            service.Loaded += onAdLoad;
            service.LoadTimedOut += onAdLoadTimeout;
            service.LoadFailed += onAdLoadFailed;
            service.Closed += onAdClose;
            service.Shown += onAdShow;
        }
        LoadAd();
    }

    public void LoadAd() => Service?.LoadAd(SPLASH_PLACEMENT_ID, new Dictionary<string, string>(), FetchTimeoutMs, "");

    public void ShowAdIfReady()
    {
        var service = Service;
        if (service != null && service.HasAdReady(SPLASH_PLACEMENT_ID))
        {
            StartRoutine(OpenAppDelay());
            return;
        }
        Overlay(false);
        LoadAd();
    }

    public IEnumerator OpenAppDelay()
    {
        Overlay(true);
        yield return OneSecond;
        Service?.ShowAd(SPLASH_PLACEMENT_ID, new Dictionary<string, string>());
        yield return FiveSeconds;
        Overlay(false);
    }

    public void onAdLoad(string placementId, AdCallbackInfo info) { }

    public void onAdLoadTimeout(string placementId) => Overlay(false);

    public void onAdLoadFailed(string placementId, string code, string message) => Overlay(false);

    public void onAdClose(string placementId, AdCallbackInfo info)
    {
        Overlay(false);
        LoadAd();
    }

    public void onAdShow(string placementId, AdCallbackInfo info) { }

    protected override void OnAppPause(bool paused)
    {
        Log.Error((paused ? "True" : "False") + "OpenAPp Pause");
        if (!paused && !AdsController.isAnyAdShowing) ShowAdIfReady();
    }

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        var service = _registeredWith;
        if (service == null) return;
        service.Loaded -= onAdLoad;
        service.LoadTimedOut -= onAdLoadTimeout;
        service.LoadFailed -= onAdLoadFailed;
        service.Closed -= onAdClose;
        service.Shown -= onAdShow;
        _registeredWith = null;
    }

    private static void Overlay(bool on)
    {
        var overlay = AdsController.Registered?._AppOpenLoading;
        if (GameObject.IsLive(overlay)) overlay!.SetActive(on);
    }
}
