using Busline.Engine;

namespace Busline.Game.Ads.Placement;

/// <summary>On a panel: the native card while it is open, the banner back when it closes (only when a facade exists).</summary>
public sealed class NativeBanner : Component
{
    protected override void OnEnable() => AdsController.Registered?.ShowBannerNative();

    protected override void OnDisable()
    {
        var ads = AdsController.Registered;
        if (ads == null) return;
        ads.HideBannerNative();
        ads.ShowBanner();
    }
}
