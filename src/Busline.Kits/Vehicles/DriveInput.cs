using Busline.Engine.Input;
using Busline.Engine.Input.Bindings;

namespace Busline.Kits.Vehicles;

/// <summary>
/// The driver's wishes for one frame: steer −1 (left) to 1 (right), throttle and brake 0 to 1 (the brake
/// pedal reverses once the vehicle stands still), handbrake 0 to 1.
/// </summary>
public struct DriveInput
{
    public float steer;
    public float throttle;
    public float brake;
    public float handbrake;
    public bool horn;

    /// <summary>
    /// The player's bound keys and gamepad inputs (<see cref="ActionBindings"/>: by default WASD or arrows, Space
    /// handbrake, H horn; left stick, right trigger, left trigger, A horn) and the on-screen controls, whichever
    /// asks for more. Steering sensitivity applies to all of them.
    /// </summary>
    public static DriveInput Read(MobileControls? touch)
    {
        var d = new DriveInput();
        d.steer = ActionBindings.Value(DriveAction.SteerRight) - ActionBindings.Value(DriveAction.SteerLeft);
        d.throttle = ActionBindings.Value(DriveAction.Throttle);
        d.brake = ActionBindings.Value(DriveAction.Brake);
        d.handbrake = ActionBindings.Value(DriveAction.Handbrake);
        d.horn = ActionBindings.Down(DriveAction.Horn);

        if (touch != null && touch.isActiveAndEnabled)
        {
            if (MathF.Abs(touch.steer) > MathF.Abs(d.steer)) d.steer = touch.steer;
            d.throttle = MathF.Max(d.throttle, touch.throttle);
            d.brake = MathF.Max(d.brake, touch.brake);
        }
        d.steer = Math.Clamp(d.steer * ActionBindings.steerSensitivity, -1f, 1f);
        return d;
    }
}
