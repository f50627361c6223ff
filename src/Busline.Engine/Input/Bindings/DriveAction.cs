namespace Busline.Engine.Input.Bindings;

/// <summary>The things a driver can ask of the bus, each bound to keys and a gamepad input.</summary>
public enum DriveAction
{
    Throttle = 0,
    Brake = 1,
    SteerLeft = 2,
    SteerRight = 3,
    Handbrake = 4,
    Horn = 5,
    Camera = 6,
    Pause = 7,
}
