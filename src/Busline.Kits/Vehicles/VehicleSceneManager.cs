using Busline.Engine;
using Busline.Engine.Hosting;

namespace Busline.Kits.Vehicles;

/// <summary>
/// Knows the vehicle the player drives and the on-screen control mode. The game switches the player's
/// vehicle off at the end of a level and picks the control mode from its settings.
/// </summary>
public static class VehicleSceneManager
{
    /// <summary>Kit control modes.</summary>
    public const int Buttons = 0, Tilt = 1, SteeringWheel = 2, Joystick = 3;

    private static VehicleController? _active;
    private static bool _hooked;

    /// <summary>The vehicle the player drives; null when none is alive.</summary>
    public static VehicleController? activePlayerVehicle
    {
        get => Component.IsLive(_active) ? _active : null;
        set
        {
            Hook();
            _active = value;
        }
    }

    /// <summary>The on-screen control mode (0 buttons, 1 tilt, 2 steering wheel, 3 joystick).</summary>
    public static int mobileControlMode { get; private set; } = Buttons;

    /// <summary>Raised with the new mode when it changes.</summary>
    public static ActionList<int> controlModeChanged { get; } = new();

    /// <summary>Switches the on-screen controls to a kit mode; any other value changes nothing.</summary>
    public static void SetMobileController(int mode)
    {
        Hook();
        if (mode < Buttons || mode > Joystick || mode == mobileControlMode) return;
        mobileControlMode = mode;
        controlModeChanged.Invoke(mode);
    }

    /// <summary>Called by a controller that becomes active: it drives for the player if nobody does.</summary>
    internal static void Offer(VehicleController v)
    {
        if (activePlayerVehicle == null || !activePlayerVehicle.isActiveAndEnabled) activePlayerVehicle = v;
    }

    private static void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        GameLoop.WorldReset += Reset;
    }

    private static void Reset()
    {
        _active = null;
        mobileControlMode = Buttons;
        controlModeChanged.RemoveAllListeners();
    }
}
