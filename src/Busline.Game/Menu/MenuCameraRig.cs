using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Menu;

/// <summary>
/// The menu camera: on the main menu it frames the bus to the right of the buttons; in the garage it
/// glides in and centres the bus. It eases between the two in real time.
/// </summary>
public sealed class MenuCameraRig : Component
{
    public Vector3 target = new(0, 1.6f, 0);
    public Vector3 menuOffset = new(-8.5f, 5.0f, -25f);
    public Vector3 garageOffset = new(-3.0f, 4.6f, -21f);
    public Vector3 menuAim = new(-7.0f, 0f, 0f);
    public Vector3 garageAim = new(-0.4f, -0.4f, 0f);

    private float _blend;

    protected override void OnStart()
    {
        _blend = GarageOpen ? 1f : 0f;
        Apply();
    }

    protected override void OnLateUpdate()
    {
        float goal = GarageOpen ? 1f : 0f;
        _blend += (goal - _blend) * Math.Clamp(4f * Time.unscaledDeltaTime, 0f, 1f);
        Apply();
    }

    private static bool GarageOpen
    {
        get
        {
            var menu = MenuHandler.instance;
            return menu != null && menu.garageScreen != null && menu.garageScreen.activeInHierarchy;
        }
    }

    private void Apply()
    {
        var offset = Vector3.Lerp(menuOffset, garageOffset, _blend);
        var aim = Vector3.Lerp(menuAim, garageAim, _blend);
        transform.position = target + offset;
        transform.LookAt(target + aim);
    }
}
