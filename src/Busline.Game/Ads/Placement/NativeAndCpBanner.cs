using System.Collections;
using Busline.Engine;

namespace Busline.Game.Ads.Placement;

/// <summary>On a panel: <see cref="delaytime"/> real seconds after it opens, shows the native card and/or the
/// cross-promotion banner; closing it hides them and brings the banner back.</summary>
public sealed class NativeAndCpBanner : Component
{
    public bool IsNative;
    public bool IsCpBanner;
    public float delaytime;

    protected override void OnEnable() => NativeAdsShow();

    protected override void OnDisable() => HideNativeandCpAd();

    /// <summary>Runs the show sequence again from the start.</summary>
    public void NativeAdsShow() => StartRoutine(Sequence());

    public void HideNativeandCpAd()
    {
        var ads = AdsController.Registered;
        if (ads == null) return;
        if (IsNative) ads.HideBannerNative();
        if (IsCpBanner) ads.HideBannerCp();
        if (IsNative || IsCpBanner) ads.ShowBanner();
    }

    private IEnumerator Sequence()
    {
        yield return new WaitForSecondsRealtime(delaytime);
        var ads = AdsController.Instance;
        if (IsNative) ads.ShowBannerNative();
        if (IsCpBanner) ads.ShowBannerCp();
    }
}
