using Busline.Engine;
using Busline.Kits.Markers;
using Busline.Kits.Minimap;

namespace Busline.Game.Level;

// Where the level controller meets the ready-made kits: the vehicle kit's dashboard, camera, active
// vehicle and control modes; the navigation markers; the minimap.
public sealed partial class GameManager
{
    /// <summary>The on-screen navigation markers, told the bus's transform at set-up.</summary>
    public NavigationMarkers? navigationSystem;

    /// <summary>The minimap, whose target becomes the bus at set-up.</summary>
    public MiniMap? miniMap;

    private void GiveDashboardSpeedText(GameObject bus)
    {
    }

    private void BindPlayerKits(GameObject bus)
    {
        navigationSystem?.SetPlayer(bus.transform);
        miniMap?.SetTarget(bus);
    }

    private void SetKitControlMode(int kitMode)
    {
    }

    private void SwitchOffPlayerVehicle() => activePlayer?.SetActive(false);
}
