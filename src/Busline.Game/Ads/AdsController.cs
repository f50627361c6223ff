using System.Collections;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Busline.Kits.AdNetwork;

namespace Busline.Game.Ads;

/// <summary>
/// The one entry point for every advertising request of the game. It starts the ad network, decides
/// whether ads may be served on this device and at this moment (<see cref="AdAvailability"/>), makes
/// the first load request of each unit 0.2 s apart once the network is up, and passes every show or
/// hide to the unit concerned or to the house cross-promotion objects. It owns the three loading
/// overlays that cover the screen while a full-screen ad is fetched, and <see cref="isAnyAdShowing"/>.
/// A request its guards refuse does nothing, except that an overlay put up for it is taken down again,
/// so a screen is never left covered.
/// Long-lived: the first facade registers itself and survives scene loads; later ones destroy their own
/// object. <see cref="Instance"/> finds the live one or creates it from the "AdsController" template.
/// It never pauses game time or touches sound.
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>The stored switch: any value but 0 turns every guarded request and show off.</summary>
    public const string AdsPlayKey = "isAdsPlay";

    private static AdsController? _instance;

    public bool _testAd;
    public string appID = "";
    /// <summary>Handed to the ad network only; never logged or shown.</summary>
    public string appKey = "";

    private bool isOpenAppAdUsed = true;
    public AppOpenAdController? openAdController;
    private bool isBannerAdUsed = true;
    public BannerViewController? banner;
    private bool isNativeAdUsed = true;
    public NativeBannerViewController? nativeBanner;
    private bool isInterstitialAdUsed_MM = true;
    public InterstitialAdController? interstitial;
    private bool isInterstitialAdUsed_GP = true;
    public InterstitialAdController? interstitialGP;
    private bool isRewardedAdUsed = true;
    public RewardedAdController? rewardedAd;

    /// <summary>An ad overlay or panel is up; the app-open ad does not show on return while this holds.</summary>
    public static bool isAnyAdShowing;

    /// <summary>Declared for scenes that bind it; nothing reads or changes it.</summary>
    public static bool isSpecialCaseAppOpendoesnotplay;

    public GameObject? _CPBannerAd;
    public GameObject? _CPNativeAd;
    public GameObject? _LoadingScreen;
    public GameObject? _RewardedLoading;
    public GameObject? _AppOpenLoading;

    /// <summary>The native card's layout as last rendered (the native unit stores it and hands it back to hide the card).</summary>
    public NativeAdView? nativeAdView;

    private bool isCpBannerOpen;

    public string _API_Level = "";
    public List<string>? ExculdeDevicesList = new();
    public string _deviceModel = "";
    public bool isDeviceExculde = true;
    public bool isAdNetworkInitialized;

    private readonly WaitForSeconds adRequestDealy = new(0.2f);

    /// <summary>Filled and read by nothing; kept for the scene bindings.</summary>
    public static readonly List<string> TestDeviceIds = new();

    private static readonly WaitForSecondsRealtime OneSecondReal = new(1f);
    private static readonly WaitForSecondsRealtime ThreeSecondsReal = new(3f);

    static AdsController() => Engine.Hosting.GameLoop.WorldReset += () =>
    {
        _instance = null;
        isAnyAdShowing = false;
    };

    public bool IsOpenAppAdUsed { get => isOpenAppAdUsed; set => isOpenAppAdUsed = value; }
    public bool IsBannerAdUsed { get => isBannerAdUsed; set => isBannerAdUsed = value; }
    public bool IsNativeAdUsed { get => isNativeAdUsed; set => isNativeAdUsed = value; }
    public bool IsInterstitialAdUsed_MM { get => isInterstitialAdUsed_MM; set => isInterstitialAdUsed_MM = value; }
    public bool IsInterstitialAdUsed_GP { get => isInterstitialAdUsed_GP; set => isInterstitialAdUsed_GP = value; }
    public bool IsRewardedAdUsed { get => isRewardedAdUsed; set => isRewardedAdUsed = value; }
    public bool IsCpBannerOpen { get => isCpBannerOpen; set => isCpBannerOpen = value; }

    /// <summary>The registered facade: a live one in the loaded scenes, or a new one made from the
    /// "AdsController" template.</summary>
    public static AdsController Instance
    {
        get
        {
            if (IsLive(_instance)) return _instance!;
            _instance = null;
            var found = GameObject.FindObjectOfType<AdsController>();
            if (found != null && IsLive(found))
            {
                _instance = found;
                return found;
            }
            var go = AdsResources.Load(AdsResources.AdsControllerTemplate).Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            // Creating the object registered it already; this only covers a template without the facade.
            if (!IsLive(_instance)) _instance = go.GetComponent<AdsController>() ?? go.AddComponent<AdsController>();
            return _instance!;
        }
    }

    /// <summary>The registered facade when one is live, without creating one (the units' overlay steps).</summary>
    internal static AdsController? Registered => IsLive(_instance) ? _instance : null;

    protected override void OnCreate()
    {
        if (IsLive(_instance) && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnStart()
    {
        if (_instance != this) return;
        try
        {
            if (!_testAd) _API_Level = getSDKInt().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            Log.Exception(e, "AdsController reading the API level");
            return;
        }
        _deviceModel = Device.deviceModel;
        isDeviceExculde = CheckExculdeDeviceModel();
        if (!Prefs.HasKey(AdsPlayKey)) Prefs.SetInt(AdsPlayKey, 0);
        Log.Info("appID " + appID);
        var listener = new InitListener();
        AdNetwork.Initialize(appID, appKey, listener);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Initialize() { }

    /// <summary>True when ads may be served now: "isAdsPlay" is 0, the device is not excluded, the network
    /// has initialised and the internet is reachable. Asked afresh every time.</summary>
    public bool AdAvailability()
    {
        if (Prefs.GetInt(AdsPlayKey, 0) != 0) return false;
        if (isDeviceExculde) return false;
        if (!isAdNetworkInitialized) return false;
        return IsInternetAvailable();
    }

    public void ShowOpenApp()
    {
        if (AdAvailability() && isOpenAppAdUsed && IsLive(openAdController)) openAdController!.ShowAdIfReady();
    }

    public void FirstShowBanner()
    {
        if (AdAvailability() && isBannerAdUsed && IsLive(banner)) banner!.ShowAd();
    }

    public void ShowBanner()
    {
        if (AdAvailability() && isBannerAdUsed && IsLive(banner)) banner!.reShowAd();
    }

    public void HideBanner()
    {
        if (isBannerAdUsed && IsLive(banner)) banner!.HideAd();
    }

    public void ChangeBannerPosition(bool adPosition) { }

    public void ChangeNativeBannerPosition(bool adPosition) { }

    /// <summary>The native card in place of the banner; the house cross-promotion panel when ads are off.</summary>
    public void ShowBannerNative()
    {
        if (AdAvailability() && isNativeAdUsed)
        {
            if (IsLive(nativeBanner)) nativeBanner!.ShowAd();
            HideBanner();
        }
        else
        {
            ShowCPNative();
        }
    }

    /// <summary>Hides the native card and both cross-promotion objects (<see cref="IsCpBannerOpen"/> is left as it was).</summary>
    public void HideBannerNative()
    {
        if (isNativeAdUsed && IsLive(nativeBanner)) nativeBanner!.HideAd();
        SetActive(_CPNativeAd, false);
        SetActive(_CPBannerAd, false);
    }

    public void ShowCPNative() => SetActive(_CPNativeAd, true);

    public void ShowBannerCp()
    {
        HideBanner();
        SetActive(_CPBannerAd, true);
        isCpBannerOpen = true;
    }

    public void HideBannerCp()
    {
        SetActive(_CPBannerAd, false);
        isCpBannerOpen = false;
    }

    /// <summary>One real second from now, <see cref="isAnyAdShowing"/> becomes <paramref name="status"/>.</summary>
    public void AnyAdBool(bool status) => StartRoutine(delaybool(status));

    public void ShowInterstitial() => TryShowInterstitial(interstitial, isInterstitialAdUsed_MM);

    public void ShowInterstitialGP() => TryShowInterstitial(interstitialGP, isInterstitialAdUsed_GP);

    public void ShowInterstitialWithLoading(int ads, bool isbannerHide) => StartRoutine(ShowDelayAd(ads, isbannerHide));

    public void ShowRewaredVideo()
    {
        if (AdAvailability() && isRewardedAdUsed && IsLive(rewardedAd))
        {
            rewardedAd!.ShowAd();
            return;
        }
        // Refused: nothing will come to take the overlay down.
        SetActive(_RewardedLoading, false);
    }

    public bool IsRewaredVideo() => AdAvailability() && IsLive(rewardedAd) && isRewardedAdUsed && rewardedAd!.IsAdLoaded();

    /// <summary>Replaces the reward a rewarded video pays; the previous one is dropped, not merged.</summary>
    public void AddRewardEvent(ActionList rewardevent)
    {
        if (IsLive(rewardedAd)) rewardedAd!.OnUserEarnedRewardEvent = rewardevent;
    }

    public void ShowWatchVideoAD() => StartRoutine(WatchVideo());

    public bool IsBannerAdOpen() => isBannerAdUsed && IsLive(banner) && banner!.IsBannerAdOpen;

    public bool IsNativeBannerOpen() => isNativeAdUsed && IsLive(nativeBanner) && nativeBanner!.IsNativeBannerOpen;

    public void InitializeAdNetwork()
    {
        Log.Info("call Request Function's");
        isAdNetworkInitialized = true;
        StartRoutine(InitializeFullScreenAds());
    }

    /// <summary>The first load of each unit, 0.2 s of game time apart; ends 1 s after it starts.</summary>
    public IEnumerator InitializeFullScreenAds()
    {
        yield return adRequestDealy;
        RequestOpenApp();
        yield return adRequestDealy;
        RequestBanner();
        yield return adRequestDealy;
        RequestInterstitial();
        yield return adRequestDealy;
        RequestRewardBasedVideo();
        yield return adRequestDealy;
        RequestBannerNative();
        HideBannerNative();
        HideBanner();
    }

    /// <summary>
    /// Hides the banner when asked, then, for interstitial 0 (<c>interstitial</c>) or 1
    /// (<c>interstitialGP</c>), puts up the loading overlay for 3 real seconds and shows the ad.
    /// Without ads the overlay is switched off at once; when the show is refused after the wait it is
    /// switched off too.
    /// </summary>
    public IEnumerator ShowDelayAd(int ads, bool isbannerHide)
    {
        if (isBannerAdUsed && isbannerHide) HideBanner();
        if (!AdAvailability())
        {
            SetActive(_LoadingScreen, false);
            yield break;
        }
        bool selected = ads switch { 0 => isInterstitialAdUsed_MM, 1 => isInterstitialAdUsed_GP, _ => false };
        if (!selected) yield break;
        SetActive(_LoadingScreen, true);
        yield return ThreeSecondsReal;
        if (ads == 0) ShowInterstitial();
        else ShowInterstitialGP();
    }

    private void TryShowInterstitial(InterstitialAdController? unit, bool used)
    {
        if (AdAvailability() && used && IsLive(unit))
        {
            unit!.ShowAd();
            return;
        }
        // Refused: the loading overlay a screen put up for this ad must not stay.
        SetActive(_LoadingScreen, false);
    }

    private bool IsInternetAvailable()
    {
        var r = Device.internetReachability;
        return r == NetworkReachability.ReachableViaCarrierDataNetwork || r == NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    private static int getSDKInt()
    {
        using var version = new PlatformClass(PlatformBridge.BuildVersionClass);
        return version.GetStaticInt("SDK_INT");
    }

    private bool CheckExculdeDeviceModel()
    {
        if (_API_Level != "27") return false;
        if (ExculdeDevicesList != null)
        {
            foreach (var model in ExculdeDevicesList)
                if (string.Equals(model, _deviceModel, StringComparison.Ordinal)) return true;
        }
        return Device.systemMemorySize < 600;
    }

    private void RequestOpenApp()
    {
        if (AdAvailability() && isOpenAppAdUsed && IsLive(openAdController)) openAdController!.RegisterEvent();
    }

    private void RequestBanner()
    {
        if (AdAvailability() && isBannerAdUsed && IsLive(banner)) banner!.LoadAd();
    }

    private void RequestBannerNative()
    {
        if (AdAvailability() && isNativeAdUsed && IsLive(nativeBanner)) nativeBanner!.LoadAd();
    }

    private void RequestInterstitial()
    {
        if (AdAvailability() && isInterstitialAdUsed_MM && IsLive(interstitial)) interstitial!.LoadAd();
    }

    // Nothing calls it: the second interstitial loads when its first show finds it not ready.
    private void RequestInterstitialGP()
    {
        if (AdAvailability() && isInterstitialAdUsed_GP && IsLive(interstitialGP)) interstitialGP!.LoadAd();
    }

    private void RequestRewardBasedVideo()
    {
        if (AdAvailability() && isRewardedAdUsed && IsLive(rewardedAd)) rewardedAd!.LoadAd();
    }

    private void SetUpTestIDs() { }

    private IEnumerator WatchVideo()
    {
        SetActive(_RewardedLoading, true);
        yield return ThreeSecondsReal;
        ShowRewaredVideo();
    }

    private IEnumerator delaybool(bool status)
    {
        yield return OneSecondReal;
        isAnyAdShowing = status;
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (GameObject.IsLive(go)) go!.SetActive(on);
    }

    /// <summary>Told by the ad network how its start went.</summary>
    public sealed class InitListener : IAdInitListener
    {
        public void initSuccess()
        {
            var facade = Registered;
            if (facade != null)
            {
                facade.isAdNetworkInitialized = true;
                facade.InitializeAdNetwork();
            }
            Log.Info("Developer Develop callback SDK initSuccess");
        }

        public void initFail(string msg) => Log.Info("Developer callback SDK initFail:" + msg);
    }
}
