using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Kits.AdNetwork;

namespace Busline.Game.Ads;

/// <summary>
/// The native placement, shown as a banner-like card (300 × 200 dp by default) at the top-left corner in
/// place of the banner. The game lays the card out itself — card, network logo, app icon, call to
/// action, main image, title, description — and the network fills it. Each successful show loads the
/// next ad; while the card is up a background strip is drawn behind it in the immediate-mode pass.
/// </summary>
public sealed class NativeBannerViewController : Component
{
    public string mPlacementId_native_all = "";
    public string showingScenarioID = "";
    public Texture2D? tex;
    public bool isBannerBGShow;
    public int _height = 200;
    public int _width = 300;
    public float heightPadding = 15;
    public float widthPadding = 30;
    public float _heightSpace = 200;
    public float _widthSpace = 300;
    private bool isNativeBannerOpen;

    private bool _subscribed;

    /// <summary>True from a successful render until the next <see cref="HideAd"/>.</summary>
    public bool IsNativeBannerOpen { get => isNativeBannerOpen; set => isNativeBannerOpen = value; }

    private static NativeAdService? Sdk => AdNetwork.Native;

    /// <summary>The strip's rectangle in screen pixels.</summary>
    public Rect StripRect => new(0, 0, _widthSpace + widthPadding, _heightSpace + heightPadding);

    public void LoadAd()
    {
        Log.Info("Developer load native, unit id = " + mPlacementId_native_all);
        var sdk = Sdk;
        if (!_subscribed && sdk != null)
        {
            _subscribed = true;
            sdk.Loaded += onAdLoad;
            sdk.LoadFailed += onAdLoadFail;
            sdk.Impressed += onAdImpressed;
            sdk.Clicked += onAdClick;
            sdk.Closed += onAdClose;
            sdk.VideoStarted += onAdVideoStart;
            sdk.VideoEnded += onAdVideoEnd;
            sdk.VideoProgressed += onAdVideoProgress;
        }
        var extras = new Dictionary<string, object>();
        int w = AndroidUtility.ConvertDpToPx(_width);
        int h = AndroidUtility.ConvertDpToPx(_height);
        extras[AdExtras.NativeSize] = new AdSize(w, h, false);
        _heightSpace = h / Device.dpi * 240f;
        _widthSpace = w / Device.dpi * 240f;
        sdk?.LoadAd(mPlacementId_native_all, extras);
    }

    public void ShowAd()
    {
        var sdk = Sdk;
        if (sdk == null || !sdk.HasAdReady(mPlacementId_native_all))
        {
            LoadAd();
            return;
        }
        Log.Info("Developer show native....");
        var view = BuildView();
        var facade = AdsController.Registered;
        if (facade != null) facade.nativeAdView = view;
        Log.Info("Developer renderAdToScene--->");
        sdk.RenderAdToScene(mPlacementId_native_all, view, new Dictionary<string, string> { ["Scenario"] = showingScenarioID });
        isNativeBannerOpen = true;
        LoadAd();
        isBannerBGShow = true;
    }

    public void HideAd()
    {
        isNativeBannerOpen = false;
        Sdk?.CleanAdView(mPlacementId_native_all, AdsController.Registered?.nativeAdView);
        isBannerBGShow = false;
    }

    /// <summary>The card's seven element records in device pixels: card, logo, icon, call to action,
    /// main image, title, description.</summary>
    public NativeAdView BuildView()
    {
        static int Px(int dp) => AndroidUtility.ConvertDpToPx(dp);
        const string white = "#ffffff", black = "#000000";
        var parent = new NativeElement(Px(0), Px(0), Px(_width), Px(_height), white, black, 17);
        var logo = new NativeElement(Px(0), Px(0), Px(30), Px(20), white, black, 17);
        var icon = new NativeElement(Px(0), Px(22), Px(60), Px(50), white, black, 17);
        var cta = new NativeElement(Px(0), Px(150), Px(_width), Px(50), "#ff21bcab", white, 17);
        var main = new NativeElement(Px(62), Px(2), Px(_width) - Px(62) - 2, Px(108), white, black, 17);
        var title = new NativeElement(Px(0), Px(112), Px(_width), Px(20), white, black, 12);
        var desc = new NativeElement(Px(0), Px(132), Px(_width), Px(18), white, "#777777", 10);
        return new NativeAdView(parent, logo, icon, cta, main, title, desc);
    }

    protected override void OnGui()
    {
        // A full-screen ad covers the game's own drawing as well.
        if (!isBannerBGShow || AdNetwork.FullScreenShowing) return;
        Gui.DrawTexture(StripRect, tex);
    }

    public void onAdLoad(string placementId) => Log.Info("Developer onAdLoaded------:" + placementId);

    public void onAdLoadFail(string placementId, string code, string message) =>
        Log.Info("Developer onAdLoadFail------:" + placementId + "--code:" + code + "--msg:" + message);

    public void onAdImpressed(string placementId) => Log.Info("Developer onAdImpressed------:" + placementId);

    public void onAdClick(string placementId) => Log.Info("Developer onAdClick------:" + placementId);

    public void onAdClose(string placementId) => Log.Info("Developer onAdClose------:" + placementId);

    public void onAdVideoStart(string placementId) => Log.Info("Developer onAdVideoStart------:" + placementId);

    public void onAdVideoEnd(string placementId) => Log.Info("Developer onAdVideoEnd------:" + placementId);

    public void onAdVideoProgress(string placementId, int progress) => Log.Info("Developer onAdVideoProgress------:" + placementId);
}
