using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Ads.Placement;

/// <summary>
/// Where the ads go: one call per panel, made by the menu and level scene builders, puts the placement
/// components on it. Each returns the component it added so a builder can tune it.
/// </summary>
public static class AdPlacements
{
    /// <summary>
    /// Level complete: its buttons lock when it opens; 3 real seconds later (with ads) the loading overlay,
    /// 2 seconds after that an interstitial; then the buttons unlock and the native card comes up (the
    /// house promotion card when ads are off). Closing the panel hides the card.
    /// Leave out buttons that manage their own state (the double-reward video button).
    /// </summary>
    public static InterstitalAdsLevelWin AddToCompletePanel(GameObject panel, params Button?[] lockedButtons)
    {
        var c = panel.AddComponent<InterstitalAdsLevelWin>();
        c.btns.AddRange(lockedButtons);
        c.nativeadsload = new ActionList();
        c.nativeadsload.AddListener(static () => AdsController.Instance.ShowBannerNative());
        c.disableEvent = new ActionList();
        c.disableEvent.AddListener(static () => AdsController.Registered?.HideBannerNative());
        return c;
    }

    /// <summary>Pause (or level failed): the native card — or the house promotion card — while it is open.</summary>
    public static NativeAD AddToPausePanel(GameObject panel) => panel.AddComponent<NativeAD>();

    /// <summary>Level failed: as the pause panel.</summary>
    public static NativeAD AddToFailPanel(GameObject panel) => panel.AddComponent<NativeAD>();

    /// <summary>
    /// The driving HUD: while the player drives, the banner is put away (it would sit over the HUD's
    /// top-left corner) and no app-open ad interrupts on coming back to the window; leaving the level
    /// brings the banner back.
    /// </summary>
    public static OpenAppChecker AddToDrivingHud(GameObject hud) => hud.AddComponent<OpenAppChecker>();

    /// <summary>Any panel that covers the screen like an ad (banners put away, no app-open ad meanwhile).</summary>
    public static OpenAppChecker AddToCoveringPanel(GameObject panel) => panel.AddComponent<OpenAppChecker>();

    /// <summary>A screen about our other games: the house promotion banner in the banner's place while it is open.</summary>
    public static NativeAndCpBanner AddCrossPromoBanner(GameObject screen)
    {
        var c = screen.AddComponent<NativeAndCpBanner>();
        c.IsCpBanner = true;
        return c;
    }

    /// <summary>A watch-video button: the rewarded video after the video overlay; <paramref name="reward"/> runs when it pays.</summary>
    public static WatchVideo AddWatchVideo(Button button, Action reward)
    {
        var w = button.gameObject.AddComponent<WatchVideo>();
        w.WatchVideoButton = button;
        w.RewadFunction.AddListener(reward);
        return w;
    }

    /// <summary>The main menu's "watch a video for 100 coins" button ("FreeCoins") at (x, y) in the screen.</summary>
    public static Button AddFreeCoinsButton(GameObject screen, Action reward, float x, float y, float w = 220, float h = 58)
    {
        var button = Ui.Button(screen, "FreeCoins", "+100 coins", x, y, w, h, null, Color.Hex("#F2B233"), Color.Hex("#1B1B1B"), 24);
        AddWatchVideo(button, reward);
        return button;
    }

    /// <summary>A free-standing house promotion picture ("MoreGamesAd") that rotates our games every 5 s while shown.</summary>
    public static CPAds AddPromotionRotator(GameObject parent, float x, float y, float w, float h)
    {
        var image = Ui.Image(parent, "MoreGamesAdImage", 0, 0, w, h, Color.White, 10);
        image.raycastTarget = false;
        var button = Ui.Button(parent, "MoreGamesAd", "", x, y, w, h, null, Color.Clear);
        image.transform.SetParent(button.transform, false);
        var cp = button.gameObject.AddComponent<CPAds>();
        cp.cpAdsInfo = CrossPromo.RotatorEntries();
        cp.Adsimg = image;
        cp.isEnablebool = true;
        button.onClick.AddListener(cp.ClickAds);
        return cp;
    }
}
