using System.Collections;
using Busline.Engine;

namespace Busline.Game.Ads.Placement;

/// <summary>
/// On a panel: once the interstitial loading overlay has gone and <see cref="Delay"/> real seconds more
/// have passed, swaps the banner for the native card and/or the cross-promotion banner; closing the panel
/// brings the banner back and hides them.
/// </summary>
public sealed class NativeAdScript : Component
{
    public float Delay = 0.5f;
    public bool IsNative;
    public bool IsCpBanner;

    protected override void OnEnable() => StartRoutine(Sequence());

    protected override void OnDisable()
    {
        var ads = AdsController.Registered;
        if (ads == null) return;
        ads.ShowBanner();
        if (IsNative) ads.HideBannerNative();
        if (IsCpBanner) ads.HideBannerCp();
    }

    private IEnumerator Sequence()
    {
        var ads = AdsController.Instance;
        while (GameObject.IsLive(ads._LoadingScreen) && ads._LoadingScreen!.activeInHierarchy) yield return null;
        yield return new WaitForSecondsRealtime(Delay);
        if (IsNative)
        {
            ads.HideBanner();
            ads.ShowBannerNative();
        }
        if (IsCpBanner)
        {
            ads.HideBanner();
            ads.ShowBannerCp();
        }
    }
}
