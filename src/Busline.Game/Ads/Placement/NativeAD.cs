using Busline.Engine;

namespace Busline.Game.Ads.Placement;

/// <summary>On a panel: the native card while the panel is open.</summary>
public sealed class NativeAD : Component
{
    protected override void OnEnable() => AdsController.Instance.ShowBannerNative();

    protected override void OnDisable() => AdsController.Registered?.HideBannerNative();
}
