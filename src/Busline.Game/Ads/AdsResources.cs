/*
 * Builds the whole ad object tree in code. Load hands out one shared template, and instantiating
 * it runs Fill on the new root. Fill applies the launch configuration, reads AdsSettings, and
 * copies the values into the facade and into one child object per ad unit. The overlay and
 * cross-promotion canvases come last, and the five objects on them start inactive. The units reach
 * their overlays through the facade's fields, so a part built here also has to be assigned there.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.Ads.Placement;
using Busline.Game.State;
using Busline.Kits.AdNetwork;

namespace Busline.Game.Ads;

/// <summary>
/// The stored templates the ad code instantiates by name. "AdsController" is the facade's object: the
/// facade with its five units (their ids from Content/ads.json), the three loading overlays and the two
/// house cross-promotion objects. Building it also applies the launch option's ad-network settings.
/// </summary>
public static class AdsResources
{
    public const string AdsControllerTemplate = "AdsController";

    /// <summary>The overlays sit above every game screen and below the ads themselves.</summary>
    public const int OverlayOrder = 200;
    /// <summary>
    /// Lower than OverlayOrder, so a loading overlay covers the house promotions when both are
    /// active.
    /// </summary>
    public const int CrossPromoOrder = 150;

    private static readonly GameObjectTemplate Facade = new(AdsControllerTemplate, Fill);

    /// <summary>
    /// The match is exact and case-sensitive; any other name, null included, throws instead of
    /// returning null. Repeated calls return the same template object.
    /// </summary>
    public static GameObjectTemplate Load(string name) =>
        name == AdsControllerTemplate ? Facade : throw new ArgumentException($"no ad template named \"{name}\"", nameof(name));

    private static void Fill(GameObject root)
    {
        // Runs before the units exist, so that nothing built below can reach the network under the
        // old settings.
        ApplyLaunchConfig();
        var s = AdsSettings.Load();
        var facade = root.AddComponent<AdsController>();
        facade.appID = s.AppId;
        facade.appKey = s.AppKey;
        facade._testAd = s.TestAd;
        facade._API_Level = s.ApiLevel;
        // Copied into a new list, so later edits to the facade's list do not reach the settings
        // object.
        facade.ExculdeDevicesList = new List<string>(s.ExcludedDevices);
        facade.IsOpenAppAdUsed = s.OpenApp.Used;
        facade.IsBannerAdUsed = s.Banner.Used;
        facade.IsNativeAdUsed = s.Native.Used;
        facade.IsInterstitialAdUsed_MM = s.Interstitial.Used;
        facade.IsInterstitialAdUsed_GP = s.InterstitialGP.Used;
        facade.IsRewardedAdUsed = s.Rewarded.Used;

        // Each unit follows the same steps: create the child, fill in its ids, then assign it to
        // the facade. The ids arrive after AddComponent has returned, so a unit cannot read them
        // while it is being added.
        var openApp = Unit<AppOpenAdController>(root, "AppOpenAd");
        openApp.SPLASH_PLACEMENT_ID = s.OpenApp.Placement;
        facade.openAdController = openApp;

        var banner = Unit<BannerViewController>(root, "BannerAd");
        banner._adUnitId = s.Banner.Placement;
        banner.showingScenarioID = s.Banner.Scenario;
        banner.heightPadding = s.Banner.HeightPadding;
        banner.widthPadding = s.Banner.WidthPadding;
        banner.tex = StripTexture();
        facade.banner = banner;

        var native = Unit<NativeBannerViewController>(root, "NativeBannerAd");
        native.mPlacementId_native_all = s.Native.Placement;
        native.showingScenarioID = s.Native.Scenario;
        native._width = s.Native.Width;
        native._height = s.Native.Height;
        native.heightPadding = s.Native.HeightPadding;
        native.widthPadding = s.Native.WidthPadding;
        native.tex = StripTexture();
        facade.nativeBanner = native;

        var inter = Unit<InterstitialAdController>(root, "InterstitialAd");
        inter.mPlacementId_interstitial_all = s.Interstitial.Placement;
        inter.showingScenarioID = s.Interstitial.Scenario;
        facade.interstitial = inter;

        // The same controller class as the unit above, told apart only by its placement and
        // scenario ids and by the facade field that holds it.
        var interGp = Unit<InterstitialAdController>(root, "InterstitialAdGP");
        interGp.mPlacementId_interstitial_all = s.InterstitialGP.Placement;
        interGp.showingScenarioID = s.InterstitialGP.Scenario;
        facade.interstitialGP = interGp;

        var rewarded = Unit<RewardedAdController>(root, "RewardedAd");
        rewarded.mPlacementId_rewardvideo_all = s.Rewarded.Placement;
        rewarded.showingScenarioID = s.Rewarded.Scenario;
        facade.rewardedAd = rewarded;

        var overlays = Ui.Canvas("AdOverlayCanvas", OverlayOrder, CanvasFit.Expand);
        overlays.transform.SetParent(root.transform, false);
        facade._LoadingScreen = Overlay(overlays, "AdLoadingScreen", "Loading ad");
        facade._RewardedLoading = Overlay(overlays, "RewardedLoading", "Loading video");
        facade._AppOpenLoading = Overlay(overlays, "AppOpenLoading", "Just a moment");

        var promo = Ui.Canvas("CrossPromoCanvas", CrossPromoOrder, CanvasFit.Expand);
        promo.transform.SetParent(root.transform, false);
        facade._CPBannerAd = CrossPromoBanner(promo);
        facade._CPNativeAd = CrossPromoNative(promo);
    }

    /// <summary>Sets the ad network's behaviour from --ads; a bad text is logged and the defaults kept.</summary>
    internal static void ApplyLaunchConfig()
    {
        // Without the option the current configuration stays untouched; it is not reset to the
        // defaults.
        var text = LaunchOptions.AdsConfig;
        if (text == null) return;
        // Only a FormatException is handled, and it installs a fresh default configuration, which
        // also drops one set earlier. Other exceptions go on to the caller and stop the build.
        try { AdNetworkConfig.Current = AdNetworkConfig.Parse(text); }
        catch (FormatException e)
        {
            Log.Error(e.Message + "; the ad network keeps its defaults");
            AdNetworkConfig.Current = new AdNetworkConfig();
        }
    }

    /// <summary>
    /// Gives the unit its own child object under the root. Passing false to SetParent keeps the
    /// child's local placement rather than its world placement.
    /// </summary>
    private static T Unit<T>(GameObject root, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Stacks a dimming blocker, an invisible full-size back button and a centred message card. The
    /// order matters, since later siblings are drawn over earlier ones.
    /// </summary>
    private static GameObject Overlay(GameObject canvas, string name, string message)
    {
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        Ui.Blocker(go, "Blocker", new Color(0.04f, 0.06f, 0.1f, 0.82f));
        // Escape and B land here while the overlay is up, so they do not reach the screen underneath.
        var swallow = Ui.Button(go, "AdLoadingBack", "", 0, 0, 10, 10, null, Color.Clear);
        // Stretch replaces the 10 by 10 size given above, so the button covers the whole overlay;
        // its null action means that a press does nothing.
        swallow.GetComponent<RectTransform>()!.Stretch();
        swallow.isBackButton = true;
        swallow.navigable = false;
        var frame = Ui.Group(go, "Frame", 0, 0, 1280, 720);
        // Pins a 1280 by 720 frame to the middle of the canvas, so the card can use fixed
        // coordinates: (1280 - 400) / 2 = 440 and (720 - 140) / 2 = 290 centre it.
        frame.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        var card = Ui.Panel(frame.gameObject, "Card", 440, 290, 400, 140);
        card.GetComponent<Image>()!.raycastTarget = false;
        var text = Ui.Text(card, "Message", message, 0, 22, 400, 50, UiTheme.BodySize + 4f, UiTheme.TextColor, TextAnchor.MiddleCenter, bold: true);
        text.raycastTarget = false;
        var dots = Ui.Text(card, "Dots", "", 0, 72, 400, 40, UiTheme.BodySize + 4f, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        dots.gameObject.AddComponent<AdLoadingDots>();
        go.AddComponent<AdOverlayWatchdog>();
        // Deactivated only once fully built; the ad code switches it on and off with SetActive.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Lays the strip out by hand in 520 units: title 6 to 148, images 156 to 220, 228 to 340 and
    /// 348 to 460, button 466 to 514. Widening one piece means moving those to its right.
    /// </summary>
    private static GameObject CrossPromoBanner(GameObject canvas)
    {
        var root = Ui.Panel(canvas, "CPBanner", 0, 0, 520, 92, Color.Hex("#FFFFFF"));
        root.GetComponent<Image>()!.cornerRadius = 0;
        root.GetComponent<Image>()!.dropShadow = true;
        var title = Ui.Image(root, "CPTitle", 6, 6, 142, 80, Color.White, 6);
        var i1 = Ui.Image(root, "CPImage1", 156, 14, 64, 64, Color.White, 8);
        var i2 = Ui.Image(root, "CPImage2", 228, 14, 112, 64, Color.White, 6);
        var i3 = Ui.Image(root, "CPImage3", 348, 14, 112, 64, Color.White, 6);
        // The pictures ignore the pointer, so they do not take presses meant for other elements of
        // the strip.
        foreach (var img in new[] { title, i1, i2, i3 }) img.raycastTarget = false;
        var cp = root.AddComponent<BannerCp>();
        cp.banner = CrossPromo.BannerEntries();
        cp.storeDetailsPage = CrossPromo.StorePage;
        cp.cptitle = title;
        cp.Image1 = i1;
        cp.Image2 = i2;
        cp.Image3 = i3;
        // The action is bound to this cp instance, so the component has to exist before the button
        // is made.
        var open = Ui.Button(root, "CPBannerOpen", "Get", 466, 22, 48, 48, cp.GameOpenLink, UiTheme.Accent, UiTheme.AccentText, 18);
        open.navigable = false;
        Ui.Text(root, "CPBadge", "Our games", 156, 0, 200, 16, 12, Color.Hex("#888888"), TextAnchor.MiddleLeft, bold: true);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Works like the banner version with a single picture: it fills 8 to 184 from the top, and the
    /// caption and button share the row from 192 to 232 of the 240 high card.
    /// </summary>
    private static GameObject CrossPromoNative(GameObject canvas)
    {
        var root = Ui.Panel(canvas, "CPNative", 0, 0, 330, 240, Color.White);
        root.GetComponent<Image>()!.cornerRadius = 0;
        var pic = Ui.Image(root, "CPNativeImage", 8, 8, 314, 176, Color.White, 6);
        pic.raycastTarget = false;
        var cp = root.AddComponent<NativeCp>();
        cp.native = CrossPromo.NativeEntries();
        cp.storeDetailsPage = CrossPromo.StorePage;
        cp.ads = pic;
        Ui.Text(root, "CPBadge", "More from us", 12, 192, 180, 40, 18, Color.Hex("#333333"), TextAnchor.MiddleLeft, bold: true);
        var open = Ui.Button(root, "CPNativeOpen", "Get it", 206, 192, 116, 40, cp.GameOpenLink, Color.Hex("#21BCAB"), Color.White, 20);
        open.navigable = false;
        root.SetActive(false);
        return root;
    }

    /// <summary>The soft band drawn behind the banner and the native card.</summary>
    private static Texture2D StripTexture()
    {
        const int w = 64, h = 16;
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Opacity is full up to 70% of the width and 60% of the height, then falls
                // linearly. At x = 54 the fade is 1 - (54 - 44.8) / 19.2, about 0.52; at y = 15 it
                // is 1 - (15 - 9.6) / 6.4, about 0.16. Their product scales the peak alpha of
                // 0.38.
                float fadeX = 1f - MathF.Max(0f, (x - w * 0.7f) / (w * 0.3f));
                float fadeY = 1f - MathF.Max(0f, (y - h * 0.6f) / (h * 0.4f));
                px[y * w + x] = new Color(0.05f, 0.08f, 0.13f, 0.38f * fadeX * fadeY);
            }
        var t = Texture2D.FromPixels(w, h, px, "ad-strip");
        // The strip is stretched far beyond 64 by 16: clamping stops the faded edge from blending
        // with the opposite one, and bilinear filtering smooths the steps.
        t.wrapMode = TextureWrapMode.Clamp;
        t.filterMode = FilterMode.Bilinear;
        return t;
    }
}
