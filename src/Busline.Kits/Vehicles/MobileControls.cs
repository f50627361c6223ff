using System.Numerics;
using Busline.Engine;
using Busline.Engine.Input;
using Busline.Engine.Input.Bindings;
using Busline.Engine.UI;

namespace Busline.Kits.Vehicles;

/// <summary>
/// The on-screen driving controls, pressable with the mouse or a touch screen, in four modes:
/// 0 left/right buttons, 1 tilt (the pointer's distance from the middle of the screen, or the right
/// stick, stands in for tilting the device), 2 a steering wheel turned by dragging, 3 a joystick that
/// steers sideways and drives forward or back. Modes 0–2 have a throttle and a brake pedal. The mode
/// follows <see cref="VehicleSceneManager.mobileControlMode"/>.
/// </summary>
public sealed class MobileControls : Component
{
    private const float WheelLock = 135f;   // degrees of wheel turn for full lock

    private Button? _left, _right, _throttle, _brake, _wheel, _stick;
    private RectTransform? _wheelKnob, _stickKnob;
    private GameObject? _buttonsGroup, _wheelGroup, _stickGroup, _pedals, _tiltGroup;
    private Image? _tiltMarker;
    private float _wheelStartAngle, _wheelStartSteer, _wheelSteer;
    private bool _wheelHeld;
    private float _tiltSteer;
    private int _mode = -1;

    public int mode => _mode < 0 ? VehicleSceneManager.mobileControlMode : _mode;

    /// <summary>Steering asked for by the on-screen controls, −1 to 1.</summary>
    public float steer
    {
        get
        {
            switch (mode)
            {
                case VehicleSceneManager.Buttons:
                    return (Held(_right) ? 1f : 0f) - (Held(_left) ? 1f : 0f);
                case VehicleSceneManager.Tilt:
                    return _tiltSteer;
                case VehicleSceneManager.SteeringWheel:
                    return _wheelSteer;
                default:
                    return StickOffset().X;
            }
        }
    }

    public float throttle => mode == VehicleSceneManager.Joystick ? MathF.Max(0f, -StickOffset().Y) : Held(_throttle) ? 1f : 0f;

    public float brake => mode == VehicleSceneManager.Joystick ? MathF.Max(0f, StickOffset().Y) : Held(_brake) ? 1f : 0f;

    private static bool Held(Button? b) => b != null && b.isPressed && b.isActiveAndEnabled;

    /// <summary>Builds the controls under <paramref name="parent"/> (a full-screen widget group).</summary>
    public static MobileControls Build(GameObject parent)
    {
        var host = new GameObject("MobileControls", parent.transform);
        host.AddComponent<RectTransform>().Stretch();
        var mc = host.AddComponent<MobileControls>();
        var dim = new Color(0.09f, 0.13f, 0.18f, 0.55f);

        mc._buttonsGroup = Group(host, "Buttons");
        mc._left = Ui.Button(mc._buttonsGroup, "SteerLeft", "<", 40, 560, 130, 130, null, dim, UiTheme.TextColor, 56);
        mc._right = Ui.Button(mc._buttonsGroup, "SteerRight", ">", 190, 560, 130, 130, null, dim, UiTheme.TextColor, 56);

        mc._tiltGroup = Group(host, "Tilt");
        Ui.Image(mc._tiltGroup, "TiltTrack", 440, 690, 400, 10, dim, 5).raycastTarget = false;
        mc._tiltMarker = Ui.Image(mc._tiltGroup, "TiltMarker", 630, 682, 20, 26, UiTheme.Accent, 6);
        mc._tiltMarker.raycastTarget = false;

        mc._wheelGroup = Group(host, "Wheel");
        mc._wheel = Ui.Button(mc._wheelGroup, "SteeringWheel", "", 60, 450, 240, 240, null, dim);
        mc._wheel.GetComponent<Image>()!.cornerRadius = 120;
        var knob = Ui.Image(mc._wheel.gameObject, "Knob", 102, 8, 36, 36, UiTheme.Accent, 18);
        knob.raycastTarget = false;
        mc._wheelKnob = knob.GetComponent<RectTransform>();

        mc._stickGroup = Group(host, "Stick");
        mc._stick = Ui.Button(mc._stickGroup, "Joystick", "", 60, 470, 220, 220, null, dim);
        mc._stick.GetComponent<Image>()!.cornerRadius = 110;
        var stickKnob = Ui.Image(mc._stick.gameObject, "Knob", 75, 75, 70, 70, UiTheme.Accent, 35);
        stickKnob.raycastTarget = false;
        mc._stickKnob = stickKnob.GetComponent<RectTransform>();

        mc._pedals = Group(host, "Pedals");
        mc._brake = Ui.Button(mc._pedals, "Brake", "BRAKE", 930, 580, 140, 110, null, new Color(0.75f, 0.2f, 0.18f, 0.8f), UiTheme.TextColor, 26);
        mc._throttle = Ui.Button(mc._pedals, "Throttle", "GO", 1095, 520, 150, 170, null, new Color(0.2f, 0.62f, 0.3f, 0.8f), UiTheme.TextColor, 34);

        mc.ShowMode(VehicleSceneManager.mobileControlMode);
        return mc;
    }

    private static GameObject Group(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>Shows the widgets of one mode (normally it follows the kit's control mode).</summary>
    public void ShowMode(int newMode)
    {
        if (newMode < VehicleSceneManager.Buttons || newMode > VehicleSceneManager.Joystick) return;
        _mode = newMode;
        _buttonsGroup?.SetActive(newMode == VehicleSceneManager.Buttons);
        _tiltGroup?.SetActive(newMode == VehicleSceneManager.Tilt);
        _wheelGroup?.SetActive(newMode == VehicleSceneManager.SteeringWheel);
        _stickGroup?.SetActive(newMode == VehicleSceneManager.Joystick);
        _pedals?.SetActive(newMode != VehicleSceneManager.Joystick);
        _wheelHeld = false;
        _wheelSteer = 0f;
        _tiltSteer = 0f;
    }

    protected override void OnUpdate()
    {
        if (_mode != VehicleSceneManager.mobileControlMode) ShowMode(VehicleSceneManager.mobileControlMode);
        switch (_mode)
        {
            case VehicleSceneManager.Tilt: UpdateTilt(); break;
            case VehicleSceneManager.SteeringWheel: UpdateWheel(); break;
            case VehicleSceneManager.Joystick: UpdateStickKnob(); break;
        }
    }

    private void UpdateTilt()
    {
        // Leaning the device is played with the right stick, or with the pointer's distance from the middle
        // of the screen while it is not on a pedal or another widget.
        float dz = ActionBindings.deadZone;
        float stick = Input.GetAxis(GamepadAxis.RightX);
        if (MathF.Abs(stick) > MathF.Max(dz, 0.02f)) _tiltSteer = ActionBindings.ApplyDeadZone(stick);
        else if (!Held(_throttle) && !Held(_brake) && !UiSystem.pointerOverUi)
        {
            float half = MathF.Max(1f, Screen.width * 0.5f);
            float x = (Input.mousePosition.X - half) / (half * 0.6f);
            _tiltSteer = MathF.Abs(x) < dz * 0.66f ? 0f : Math.Clamp(x, -1f, 1f);
        }
        if (_tiltMarker != null)
        {
            var rt = _tiltMarker.GetComponent<RectTransform>()!;
            rt.anchoredPosition = new Vector2(630 + _tiltSteer * 190f, rt.anchoredPosition.Y);
        }
    }

    private void UpdateWheel()
    {
        if (_wheel == null) return;
        var centre = _wheel.GetComponent<RectTransform>()!.ScreenRect.center;
        if (Held(_wheel))
        {
            float angle = AngleOf(Input.mousePosition - centre);
            if (!_wheelHeld)
            {
                _wheelHeld = true;
                _wheelStartAngle = angle;
                _wheelStartSteer = _wheelSteer;
            }
            float delta = DeltaAngle(_wheelStartAngle, angle);
            _wheelSteer = Math.Clamp(_wheelStartSteer + delta / WheelLock, -1f, 1f);
        }
        else
        {
            _wheelHeld = false;
            // Let go: the wheel returns to the middle.
            _wheelSteer = MathUtil.MoveTowards(_wheelSteer, 0f, Time.unscaledDeltaTime * 2.5f);
        }
        if (_wheelKnob != null)
        {
            float a = _wheelSteer * WheelLock * MathUtil.Deg2Rad;
            _wheelKnob.anchoredPosition = new Vector2(102 + MathF.Sin(a) * 94f, 102 - MathF.Cos(a) * 94f);
        }
    }

    /// <summary>Clockwise angle in degrees from straight up (screen Y grows down).</summary>
    private static float AngleOf(Vector2 v) => MathF.Atan2(v.X, -v.Y) * MathUtil.Rad2Deg;

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Joystick deflection, each axis −1 to 1 (Y positive downward, toward braking).</summary>
    private Vector2 StickOffset()
    {
        if (!Held(_stick)) return Vector2.Zero;
        var r = _stick!.GetComponent<RectTransform>()!.ScreenRect;
        var d = (Input.mousePosition - r.center) / MathF.Max(1f, r.width * 0.4f);
        if (d.Length() > 1f) d = Vector2.Normalize(d);
        return new Vector2(MathF.Abs(d.X) < 0.1f ? 0f : d.X, MathF.Abs(d.Y) < 0.1f ? 0f : d.Y);
    }

    private void UpdateStickKnob()
    {
        if (_stickKnob == null) return;
        var d = StickOffset();
        _stickKnob.anchoredPosition = new Vector2(75 + d.X * 75f, 75 + d.Y * 75f);
    }
}
