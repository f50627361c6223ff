using System.Collections;
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Ads.Placement;

/// <summary>
/// On a panel: when it opens its buttons lock; after <see cref="_waitPlayAds"/> real seconds, with ads
/// available, the loading overlay goes up, 3 seconds later an interstitial is asked for and 0.1 s after
/// that the native card; then the native card and/or the cross-promotion banner as flagged, and the
/// buttons unlock. Closing the panel hides what it showed and brings the banner back.
/// </summary>
public sealed class ShowAdsOnPannels : Component
{
    public float _waitPlayAds = 2;
    public List<Button?> _buttons = new();
    public bool IsNative;
    public bool IsCpBanner = true;

    protected override void OnEnable() => StartRoutine(Sequence());

    protected override void OnDisable()
    {
        var ads = AdsController.Registered;
        if (ads == null) return;
        if (IsNative) ads.HideBannerNative();
        if (IsCpBanner) ads.HideBannerCp();
        if (IsNative || IsCpBanner) ads.ShowBanner();
    }

    public void IsInteractableButton(bool on) => PlacementWaits.SetInteractable(_buttons, on);

    private IEnumerator Sequence()
    {
        IsInteractableButton(false);
        yield return new WaitForSecondsRealtime(_waitPlayAds);
        var ads = AdsController.Registered;
        if (ads == null)
        {
            IsInteractableButton(true);
            yield break;
        }
        if (ads.AdAvailability())
        {
            if (GameObject.IsLive(ads._LoadingScreen)) ads._LoadingScreen!.SetActive(true);
            yield return PlacementWaits.Three;
            ads.ShowInterstitial();
            yield return PlacementWaits.PointOne;
            ads.ShowBannerNative();
        }
        if (IsNative) ads.ShowBannerNative();
        if (IsCpBanner) ads.ShowBannerCp();
        IsInteractableButton(true);
    }
}
