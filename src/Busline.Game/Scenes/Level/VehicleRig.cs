using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Level;
using Busline.Kits.Vehicles;

namespace Busline.Game.Scenes.Level;

/// <summary>The vehicle kit's dashboard canvas and chase camera for the level.</summary>
internal static class VehicleRig
{
    public static void Build(GameManager gm)
    {
        var dash = VehicleDashboard.Create("VehicleCanvas", 12);
        dash.GetComponent<Busline.Engine.UI.Canvas>()!.navigation = false; // its keys steer the bus
        gm.vehicleCanvas = dash.gameObject;

        var camera = new GameObject("VehicleCamera");
        camera.SetActive(false);
        var cam = camera.AddComponent<Camera>();
        cam.farClipPlane = 1500f;
        camera.AddComponent<VehicleCamera>();
        gm.vehicleCamera = camera;
    }
}
