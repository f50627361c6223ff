using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Kits.Markers;
using Busline.Kits.Minimap;
using Busline.Kits.Vehicles;

namespace Busline.Game.Level;

// Where the level controller meets the ready-made kits: the vehicle kit's dashboard, camera, active
// vehicle and control modes; the navigation markers; the minimap.
public sealed partial class GameManager
{
    /// <summary>The on-screen navigation markers, told the bus's transform at set-up.</summary>
    public NavigationMarkers? navigationSystem;

    /// <summary>The minimap, whose target becomes the bus at set-up.</summary>
    public MiniMap? miniMap;

    /// <summary>The dashboard writes the speed into the new bus's own read-out from now on.</summary>
    private void GiveDashboardSpeedText(GameObject bus)
    {
        var dash = vehicleCanvas?.GetComponent<VehicleDashboard>();
        var label = bus.GetComponent<GeneralBusScript>()?.speedText;
        if (dash == null || label == null) return;
        if (dash.speedText != null && dash.speedText != label) dash.speedText.gameObject.SetActive(false);
        dash.speedText = label;
    }

    private void BindPlayerKits(GameObject bus)
    {
        navigationSystem?.SetPlayer(bus.transform);
        miniMap?.SetTarget(bus);
        ReportFeeds.BusPositionSource = () => IsLive(this) && activePlayer != null ? activePlayer.transform.position : null;
    }

    private static void SetKitControlMode(int kitMode) => VehicleSceneManager.SetMobileController(kitMode);

    /// <summary>Level end switches the bus off: the kit's active player vehicle, or the bus itself.</summary>
    private void SwitchOffPlayerVehicle()
    {
        var vehicle = VehicleSceneManager.activePlayerVehicle;
        if (vehicle != null) vehicle.gameObject.SetActive(false);
        else activePlayer?.SetActive(false);
    }
}
