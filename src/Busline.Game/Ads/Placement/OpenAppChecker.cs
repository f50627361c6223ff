using Busline.Engine;

namespace Busline.Game.Ads.Placement;

/// <summary>
/// On anything that covers the screen like an ad: while its object is on, the banners that were up are
/// hidden and <see cref="AdsController.isAnyAdShowing"/> is raised (so no app-open ad shows on return from
/// the background); when it goes off they come back and the mark drops one real second later.
/// </summary>
public sealed class OpenAppChecker : Component
{
    public bool isBannerShow;
    public bool isBannerNativeShow;
    public bool isBannerCPShow;

    protected override void OnEnable()
    {
        var ads = AdsController.Instance;
        isBannerShow = ads.IsBannerAdOpen();
        isBannerNativeShow = ads.IsNativeBannerOpen();
        isBannerCPShow = ads.IsCpBannerOpen;
        AdsController.isAnyAdShowing = true;
        if (isBannerShow) ads.HideBanner();
        if (isBannerNativeShow) ads.HideBannerNative();
        if (isBannerCPShow) ads.HideBannerCp();
    }

    protected override void OnDisable()
    {
        var ads = AdsController.Registered;
        if (ads == null)
        {
            AdsController.isAnyAdShowing = false;
            return;
        }
        ads.AnyAdBool(false);
        if (isBannerNativeShow) ads.ShowBannerNative();
        if (isBannerShow && !ads.IsNativeBannerOpen()) ads.ShowBanner();
        if (isBannerCPShow) ads.ShowBannerCp();
    }
}
