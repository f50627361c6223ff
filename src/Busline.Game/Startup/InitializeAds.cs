using Busline.Engine;
using Busline.Game.Ads;

namespace Busline.Game.Startup;

/// <summary>Makes sure the ad facade exists from the very start (finds it or creates it).</summary>
public sealed class InitializeAds : Component
{
    protected override void OnCreate() => _ = AdsController.Instance;
}
