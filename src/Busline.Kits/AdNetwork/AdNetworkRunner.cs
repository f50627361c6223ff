using Busline.Engine;

namespace Busline.Kits.AdNetwork;

/// <summary>The network's long-lived object: delivers its queued events on the main thread every frame.</summary>
public sealed class AdNetworkRunner : Component
{
    protected override void OnUpdate() => AdNetwork.Pump();
}
