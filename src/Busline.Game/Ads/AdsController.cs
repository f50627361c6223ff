using System.Collections;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Store;

namespace Busline.Game.Ads;

/// <summary>
/// The one entry point for every advertising request. This first cut never reaches an ad network: it
/// stays in the state the facade is in before its network has initialised, so no ad is ever available,
/// every show and request is refused silently and the hides and cross-promotion switches still act.
/// </summary>
public sealed class AdsController : Component
{
    private static AdsController? _instance;

    /// <summary>An ad overlay or panel is up; the app-open ad does not show on return while this holds.</summary>
    public static bool isAnyAdShowing;

    /// <summary>Declared for scenes that bind it; nothing reads or changes it.</summary>
    public static bool isSpecialCaseAppOpendoesnotplay;

    /// <summary>Filled and read by nothing; kept for the scene bindings.</summary>
    public static readonly List<string> TestDeviceIds = new();

    public bool _testAd;
    public string appID = "";
    public string appKey = "";

    private bool isOpenAppAdUsed = true;
    private bool isBannerAdUsed = true;
    private bool isNativeAdUsed = true;
    private bool isInterstitialAdUsed_MM = true;
    private bool isInterstitialAdUsed_GP = true;
    private bool isRewardedAdUsed = true;

    public GameObject? _CPBannerAd;
    public GameObject? _CPNativeAd;
    public GameObject? _LoadingScreen;
    public GameObject? _RewardedLoading;
    public GameObject? _AppOpenLoading;

    private bool isCpBannerOpen;

    public string _API_Level = "";
    public List<string> ExculdeDevicesList = new();
    public string _deviceModel = "";
    public bool isDeviceExculde = true;
    public bool isAdNetworkInitialized;

    private readonly WaitForSeconds adRequestDealy = new(0.2f);
    private static readonly WaitForSecondsRealtime OneSecondReal = new(1f);
    private static readonly WaitForSecondsRealtime ThreeSecondsReal = new(3f);
    private ActionList? _rewardEvent;

    public bool IsOpenAppAdUsed { get => isOpenAppAdUsed; set => isOpenAppAdUsed = value; }
    public bool IsBannerAdUsed { get => isBannerAdUsed; set => isBannerAdUsed = value; }
    public bool IsNativeAdUsed { get => isNativeAdUsed; set => isNativeAdUsed = value; }
    public bool IsInterstitialAdUsed_MM { get => isInterstitialAdUsed_MM; set => isInterstitialAdUsed_MM = value; }
    public bool IsInterstitialAdUsed_GP { get => isInterstitialAdUsed_GP; set => isInterstitialAdUsed_GP = value; }
    public bool IsRewardedAdUsed { get => isRewardedAdUsed; set => isRewardedAdUsed = value; }
    public bool IsCpBannerOpen { get => isCpBannerOpen; set => isCpBannerOpen = value; }

    /// <summary>The registered facade: a live one in the loaded scenes, or a new long-lived one.</summary>
    public static AdsController Instance
    {
        get
        {
            if (IsLive(_instance)) return _instance!;
            _instance = null;
            var found = GameObject.FindObjectOfType<AdsController>();
            if (found != null)
            {
                _instance = found;
                return found;
            }
            var go = new GameObject("AdsController");
            var created = go.AddComponent<AdsController>();
            return _instance ?? created;
        }
    }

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

    /// <summary>First run: device facts, the exclusion test and the stored ads switch; no network is asked yet.</summary>
    protected override void OnStart()
    {
        if (!_testAd) _API_Level = Device.ApiLevel;
        _deviceModel = Device.deviceModel;
        isDeviceExculde = _API_Level == "27" &&
            (ExculdeDevicesList.Contains(_deviceModel) || Device.systemMemorySize < 600);
        if (!Prefs.HasKey("isAdsPlay")) Prefs.SetInt("isAdsPlay", 0);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Initialize() { }

    /// <summary>True only once the ad network has initialised; until then every guarded request is refused.</summary>
    public bool AdAvailability() =>
        Prefs.GetInt("isAdsPlay") == 0 && !isDeviceExculde && isAdNetworkInitialized &&
        Device.internetReachability != NetworkReachability.NotReachable;

    public void ShowOpenApp() { }

    public void FirstShowBanner() { }

    public void ShowBanner() { }

    public void HideBanner() { }

    public void ChangeBannerPosition(bool adPosition) { }

    public void ChangeNativeBannerPosition(bool adPosition) { }

    public void ShowBannerNative()
    {
        if (AdAvailability() && isNativeAdUsed)
        {
            HideBanner();
            return;
        }
        ShowCPNative();
    }

    public void HideBannerNative()
    {
        _CPNativeAd?.SetActive(false);
        _CPBannerAd?.SetActive(false);
    }

    public void ShowCPNative() => _CPNativeAd?.SetActive(true);

    public void ShowBannerCp()
    {
        HideBanner();
        _CPBannerAd?.SetActive(true);
        isCpBannerOpen = true;
    }

    public void HideBannerCp()
    {
        _CPBannerAd?.SetActive(false);
        isCpBannerOpen = false;
    }

    public void AnyAdBool(bool status) => StartRoutine(delaybool(status));

    public void ShowInterstitial() { }

    public void ShowInterstitialGP() { }

    public void ShowInterstitialWithLoading(int ads, bool isbannerHide) => StartRoutine(ShowDelayAd(ads, isbannerHide));

    public void ShowRewaredVideo() { }

    public bool IsRewaredVideo() => false;

    /// <summary>Replaces the reward that a finished rewarded video pays; the previous one is dropped.</summary>
    public void AddRewardEvent(ActionList rewardevent) => _rewardEvent = rewardevent;

    /// <summary>The reward bound by the last <see cref="AddRewardEvent"/>.</summary>
    internal ActionList? RewardEvent => _rewardEvent;

    public void ShowWatchVideoAD() => StartRoutine(WatchVideo());

    public bool IsBannerAdOpen() => false;

    public bool IsNativeBannerOpen() => false;

    public void InitializeAdNetwork() { }

    public IEnumerator InitializeFullScreenAds()
    {
        for (int i = 0; i < 5; i++) yield return adRequestDealy;
    }

    public IEnumerator ShowDelayAd(int ads, bool isbannerHide)
    {
        if (isBannerAdUsed && isbannerHide) HideBanner();
        if (!AdAvailability())
        {
            _LoadingScreen?.SetActive(false);
            yield break;
        }
        bool selected = ads switch { 0 => isInterstitialAdUsed_MM, 1 => isInterstitialAdUsed_GP, _ => false };
        if (!selected) yield break;
        _LoadingScreen?.SetActive(true);
        yield return ThreeSecondsReal;
        if (ads == 0) ShowInterstitial();
        else ShowInterstitialGP();
        _LoadingScreen?.SetActive(false);
    }

    private IEnumerator WatchVideo()
    {
        _RewardedLoading?.SetActive(true);
        yield return ThreeSecondsReal;
        ShowRewaredVideo();
        // Nothing was shown, so nothing else will take the overlay down.
        _RewardedLoading?.SetActive(false);
    }

    private IEnumerator delaybool(bool status)
    {
        yield return OneSecondReal;
        isAnyAdShowing = status;
    }
}
