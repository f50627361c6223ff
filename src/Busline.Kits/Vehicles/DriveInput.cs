using Busline.Engine.Input;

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

    private const float StickDeadZone = 0.12f;

    /// <summary>
    /// Keyboard (WASD or arrows, Space handbrake, H horn), gamepad (left stick, right trigger, left trigger,
    /// A horn) and the on-screen controls, whichever asks for more.
    /// </summary>
    public static DriveInput Read(MobileControls? touch)
    {
        var d = new DriveInput();
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) d.steer -= 1f;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) d.steer += 1f;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) d.throttle = 1f;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) d.brake = 1f;
        if (Input.GetKey(Key.Space)) d.handbrake = 1f;
        d.horn = Input.GetKeyDown(Key.H) || Input.GetButtonDown(GamepadButton.A);

        float stick = Input.GetAxis(GamepadAxis.LeftX);
        if (MathF.Abs(stick) > StickDeadZone) d.steer += (stick - MathF.Sign(stick) * StickDeadZone) / (1f - StickDeadZone);
        d.throttle = MathF.Max(d.throttle, Math.Clamp(Input.GetAxis(GamepadAxis.RightTrigger), 0f, 1f));
        d.brake = MathF.Max(d.brake, Math.Clamp(Input.GetAxis(GamepadAxis.LeftTrigger), 0f, 1f));
        if (Input.GetButton(GamepadButton.RightTrigger)) d.throttle = 1f;
        if (Input.GetButton(GamepadButton.LeftTrigger)) d.brake = 1f;

        if (touch != null && touch.isActiveAndEnabled)
        {
            if (MathF.Abs(touch.steer) > MathF.Abs(d.steer)) d.steer = touch.steer;
            d.throttle = MathF.Max(d.throttle, touch.throttle);
            d.brake = MathF.Max(d.brake, touch.brake);
        }
        d.steer = Math.Clamp(d.steer, -1f, 1f);
        return d;
    }
}
