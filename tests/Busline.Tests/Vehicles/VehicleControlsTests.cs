/*
 * Covers what surrounds the driving itself: dashboard, on-screen controls, gamepad, horn, choice
 * of the player's vehicle, chase camera and engine sound. A test builds a VehicleFixture, feeds
 * pointer, key or gamepad input through the static VirtualInput, steps the host so the input is
 * processed, and then reads the bus, the widgets or the camera. The control mode and the active
 * player vehicle are static state on VehicleSceneManager, so they are not tied to one dashboard or
 * bus object.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Kits.Vehicles;

namespace Busline.Tests.Vehicles;

public sealed class VehicleControlsTests
{
    /// <summary>
    /// The bus is made before the dashboard, and one step is run so that both have been updated
    /// once before a test looks at the widgets.
    /// </summary>
    private static (VehicleFixture F, VehicleDashboard Dash) WithDashboard()
    {
        var f = new VehicleFixture();
        var dash = VehicleDashboard.Create();
        f.Host.Step();
        return (f, dash);
    }

    /// <summary>
    /// Gives the screen point a test presses to hit a widget. The lookup goes by name and has no
    /// fallback: a missing widget ends the test with a null reference.
    /// </summary>
    private static Vector2 CentreOf(string widget) =>
        UiQuery.FindSelectable(widget)!.GetComponent<RectTransform>()!.ScreenRect.center;

    [Fact]
    public void The_dashboard_writes_the_speed_into_the_label_it_is_given()
    {
        var (f, dash) = WithDashboard();
        Assert.Equal("0 km/h", dash.speedText!.text);

        f.Drive(6f, Key.W);
        // The expected text is built with the same rounding as the label, from the speed after the
        // last step, so the two can be compared exactly.
        int kmh = (int)MathF.Round(f.Bus.speedKmh);
        Assert.True(kmh > 20);
        Assert.Equal($"{kmh} km/h", dash.speedText.text);

        // The game hands in the bus's own label; from then on the speed goes there, as a bare number.
        var busLabel = Ui.Text(Ui.Canvas("BusCanvas"), "speedText", "", 0, 0, 100, 40);
        dash.speedText = busLabel;
        dash.showUnit = false;
        f.Host.Step();
        // The speed is read again because the extra step ran with W released, so the earlier kmh
        // value may be out of date.
        Assert.Equal(((int)MathF.Round(f.Bus.speedKmh)).ToString(), busLabel.text);
        Assert.True(dash.speedBar!.fillAmount > 0.3f);
        // The controls object must be the dashboard's first child; a widget inserted before it
        // would break this.
        Assert.Same(dash.controls, dash.transform.GetChild(0).gameObject);
    }

    [Theory]
    [InlineData(0, "SteerLeft")]
    [InlineData(1, "TiltMarker")]
    [InlineData(2, "SteeringWheel")]
    [InlineData(3, "Joystick")]
    public void Each_control_mode_shows_its_own_widgets(int mode, string shown)
    {
        var (f, dash) = WithDashboard();
        VehicleSceneManager.SetMobileController(mode);
        f.Host.Step(2);

        string[] all = { "SteerLeft", "TiltMarker", "SteeringWheel", "Joystick" };
        // The whole set is checked, not just the expected widget, so a mode that leaves another
        // mode's widget showing fails too.
        foreach (var name in all)
        {
            var go = FindDeep(dash.gameObject, name)!;
            Assert.Equal(name == shown, go.activeInHierarchy);
        }
        // The joystick also drives forward and back, so the throttle pedal is hidden in that mode
        // and stays visible in the other three.
        Assert.Equal(mode != VehicleSceneManager.Joystick, FindDeep(dash.gameObject, "Throttle")!.activeInHierarchy);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void An_unknown_control_mode_changes_nothing(int mode)
    {
        WithDashboard();
        // A known mode is set first, so that an ignored call can be told from one that falls back
        // to some default. The values 4 and -1 lie just outside the range 0 to 3.
        VehicleSceneManager.SetMobileController(VehicleSceneManager.SteeringWheel);
        VehicleSceneManager.SetMobileController(mode);
        Assert.Equal(VehicleSceneManager.SteeringWheel, VehicleSceneManager.mobileControlMode);
    }

    [Fact]
    public void Holding_the_on_screen_pedal_and_steer_button_drives_and_turns_the_bus()
    {
        var (f, dash) = WithDashboard();
        VirtualInput.PointerDown(CentreOf("Throttle"));
        f.Host.Run(5f);
        Assert.True(f.Bus.speedKmh > 20f);
        Assert.Equal(1f, f.Bus.throttleInput);
        VirtualInput.PointerUp();
        f.Host.Step();
        // The pedal lets go at once: a single step after the pointer is lifted, the throttle is
        // exactly 0.
        Assert.Equal(0f, f.Bus.throttleInput);

        VirtualInput.PointerDown(CentreOf("SteerRight"));
        f.Host.Run(2f);
        // Steering is given time in both directions: 2 s to come close to full lock, and 1 s after
        // release to return to exactly 0.
        Assert.True(f.Bus.steerInput > 0.9f);
        Assert.True(f.Bus.wheels[0].steerAngle > 5f);
        VirtualInput.PointerUp();
        f.Host.Run(1f);
        Assert.Equal(0f, f.Bus.steerInput);
        Assert.NotNull(dash);
    }

    [Fact]
    public void Dragging_the_steering_wheel_clockwise_steers_right_and_it_returns_when_let_go()
    {
        var (f, dash) = WithDashboard();
        VehicleSceneManager.SetMobileController(VehicleSceneManager.SteeringWheel);
        f.Host.Step(2);
        var centre = CentreOf("SteeringWheel");
        // Screen Y grows downwards, so -100 is above the centre. The press is stepped before the
        // pointer moves, so that the drag has a starting angle.
        VirtualInput.PointerDown(centre + new Vector2(0, -100)); // top of the wheel
        f.Host.Step(2);
        VirtualInput.MovePointer(centre + new Vector2(100, 0));  // a quarter turn clockwise
        f.Host.Step(2);
        // A quarter turn gives 90 / 135 = 0.67, which is why the band is 0.6 to 0.7.
        Assert.InRange(dash.mobileControls!.steer, 0.6f, 0.7f); // 90° of 135°
        Assert.True(f.Bus.steerInput > 0.6f);

        VirtualInput.PointerUp();
        f.Host.Run(1f);
        Assert.Equal(0f, dash.mobileControls.steer);
    }

    [Fact]
    public void The_joystick_steers_sideways_and_drives_forward_and_back()
    {
        var (f, dash) = WithDashboard();
        VehicleSceneManager.SetMobileController(VehicleSceneManager.Joystick);
        f.Host.Step(2);
        var centre = CentreOf("Joystick");
        // The pointer lands 60 px right of and 80 px above the centre, so one press has to give
        // right steer and forward throttle together, with no brake.
        VirtualInput.PointerDown(centre + new Vector2(60, -80));
        f.Host.Step(2);
        var mc = dash.mobileControls!;
        Assert.True(mc.steer > 0.3f);
        Assert.True(mc.throttle > 0.5f);
        Assert.Equal(0f, mc.brake);
        f.Host.Run(3f);
        Assert.True(f.Bus.speed > 3f);
        VirtualInput.PointerUp();
    }

    [Fact]
    public void Tilting_is_played_with_the_pointer_away_from_the_middle_of_the_screen()
    {
        var (f, dash) = WithDashboard();
        VehicleSceneManager.SetMobileController(VehicleSceneManager.Tilt);
        // The pointer goes 30% of the screen's width to the left of the middle, x = 200 on a
        // screen 1000 wide, and that must already count as full left.
        VirtualInput.MovePointer(new Vector2(Screen.width * 0.5f - Screen.width * 0.3f, 300));
        f.Host.Step(3);
        Assert.Equal(-1f, dash.mobileControls!.steer, 0.01f);
        // Five pixels off the middle must read as exactly 0, so there is a dead zone around the
        // centre.
        VirtualInput.MovePointer(new Vector2(Screen.width * 0.5f + 5, 300));
        f.Host.Step(2);
        Assert.Equal(0f, dash.mobileControls.steer);

        // Pressing the throttle pedal on the right does not lean the bus to the right.
        VirtualInput.PointerDown(CentreOf("Throttle"));
        f.Host.Step(3);
        Assert.Equal(0f, dash.mobileControls.steer);
        Assert.Equal(1f, f.Bus.throttleInput);
        VirtualInput.PointerUp();
    }

    [Fact]
    public void The_gamepad_drives_with_the_right_trigger_and_steers_with_the_left_stick()
    {
        var f = new VehicleFixture();
        VirtualInput.SetAxis(GamepadAxis.RightTrigger, 1f);
        VirtualInput.SetAxis(GamepadAxis.LeftX, -1f);
        f.Host.Run(4f);
        Assert.True(f.Bus.speed > 5f);
        Assert.Equal(-1f, f.Bus.steerInput);
        // Throttle and steering are both cleared before the left trigger is pulled, so the brake
        // is judged alone.
        VirtualInput.ReleaseAll();
        VirtualInput.SetAxis(GamepadAxis.LeftTrigger, 1f);
        f.Host.Run(1f);
        Assert.Equal(1f, f.Bus.brakeInput);
        Assert.True(f.Bus.isBraking);
    }

    [Fact]
    public void The_horn_sounds_once_per_press()
    {
        var f = new VehicleFixture();
        int horns = 0;
        f.Bus.horn.AddListener(() => horns++);
        VirtualInput.Press(Key.H);
        // Ten steps with the key held must count as one press. The key is then released for a step
        // before the gamepad button gives the second press, which makes the total 2.
        f.Host.Step(10);
        VirtualInput.Release(Key.H);
        f.Host.Step();
        VirtualInput.PressButton(GamepadButton.A);
        f.Host.Step(3);
        Assert.Equal(2, horns);
    }

    [Fact]
    public void The_first_vehicle_to_start_is_the_players_and_another_takes_over_when_it_is_switched_off()
    {
        var f = new VehicleFixture();
        Assert.Same(f.Bus, VehicleSceneManager.activePlayerVehicle);

        // The first bus is switched off before the second exists, so the active vehicle has to
        // move on without an error in the step between, when no bus is left to drive.
        f.Bus.gameObject.SetActive(false); // level end
        f.Host.Step();
        Assert.Equal(0, Log.ErrorCount);

        // Second adds a bus to the same world; a new VehicleFixture would start another host.
        var second = new VehicleFixture.Second(new Vector3(20, 0.05f, 0));
        f.Host.Step();
        Assert.Same(second.Bus, VehicleSceneManager.activePlayerVehicle);
    }

    [Fact]
    public void The_chase_camera_sits_behind_and_above_and_follows_round_a_turn()
    {
        // Facing +X makes "behind" mean -X. A camera with a fixed offset along Z would pass at yaw
        // 0 but fails here.
        var f = new VehicleFixture(yaw: 90f);
        var camObj = new GameObject("VehicleCamera");
        camObj.AddComponent<Camera>();
        var chase = camObj.AddComponent<VehicleCamera>();
        f.Host.Step(2);

        var behind = f.Position - f.Bus.transform.forward * 12f;
        Assert.Equal(behind.X, camObj.transform.position.X, 0.5f);
        Assert.Equal(behind.Z, camObj.transform.position.Z, 0.5f);
        Assert.Equal(5f, camObj.transform.position.Y - f.Position.Y, 0.3f);
        Assert.True(Vector3.Dot(camObj.transform.forward, f.Bus.transform.forward) > 0.8f, "looks along the bus");

        f.Drive(4f, Key.W);
        f.Drive(6f, Key.W, Key.D);
        // Two seconds straight ahead give the camera time to swing round after the turn; it must
        // then be within 4 m, measured on the ground plane only.
        f.Drive(2f, Key.W);
        var flatBehind = f.Position - f.Bus.transform.forward * 12f;
        Assert.True(Vector2.Distance(new(flatBehind.X, flatBehind.Z), new(camObj.transform.position.X, camObj.transform.position.Z)) < 4f);

        var shell = new GameObject("Shell", f.Bus.transform).AddComponent<MeshRenderer>();
        // Renderers listed in hideInCab are switched off in the cab view and come back with the
        // chase view. This one is added after the camera has started, so the list must be read
        // when the view changes.
        f.Bus.model!.hideInCab.Add(shell);
        VirtualInput.Tap(Key.C);
        f.Host.Step(2);
        Assert.True(chase.cabView);
        Assert.True(Vector3.Distance(camObj.transform.position, f.Bus.transform.TransformPoint(f.Bus.model.cabEye)) < 0.3f);
        Assert.False(shell.enabled, "the shell would block the driver's view");
        VirtualInput.Tap(Key.C);
        f.Host.Step(2);
        Assert.False(chase.cabView);
        Assert.True(shell.enabled);
    }

    [Fact]
    public void A_wall_between_the_bus_and_the_camera_pulls_the_camera_in()
    {
        var f = new VehicleFixture();
        VehicleFixture.Block("Building", new Vector3(0, 10, -14), new Vector3(40, 20, 2)); // 8 m behind the rear
        var camObj = new GameObject("VehicleCamera");
        camObj.AddComponent<VehicleCamera>();
        f.Host.Step(2);
        // The wall is 2 m thick around z = -14, so its near face is at z = -13 and the camera must
        // be on the bus's side of it.
        Assert.True(camObj.transform.position.Z > -13f, $"camera at z = {camObj.transform.position.Z}");
    }

    [Fact]
    public void The_engine_loop_plays_and_its_pitch_rises_with_speed()
    {
        var f = new VehicleFixture();
        // 4410 samples at 44100 Hz last 0.1 s, so the source can still be playing after 1 s only
        // because it loops.
        f.Bus.engineClip = AudioClip.Create("engine", new float[4410], 44100, 1);
        f.Host.Run(1f);
        var source = f.Bus.engineSource!;
        Assert.True(source.isPlaying);
        Assert.True(source.loop);
        float idle = source.pitch;
        f.Drive(10f, Key.W);
        Assert.True(source.pitch > idle + 0.4f, $"idle {idle}, driving {source.pitch}");

        f.Bus.gameObject.SetActive(false);
        // No step is run in between: switching the bus off must silence the engine immediately.
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Returns the first match by object name, or null if there is none. Inactive widgets are
    /// included, because the mode test has to find the hidden ones in order to check that they are
    /// hidden.
    /// </summary>
    private static GameObject? FindDeep(GameObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            if (t.gameObject.name == name) return t.gameObject;
        }
        return null;
    }
}
