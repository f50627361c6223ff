/*
 * Checks how driving actions are bound to keys and gamepad inputs, and how those bindings are
 * stored, shaped, reset and captured. Tests press virtual keys or set virtual axes, step the
 * headless host once so that the input is taken in, and then read the resulting drive values.
 * Bindings, sensitivity and dead zone live in static state backed by the preferences, so each test
 * begins with a new host. A restart is played by making another host and attaching the same store
 * again.
 */
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Input.Bindings;
using Busline.Engine.Store;
using Busline.Kits.Vehicles;
using Busline.Tests.Vehicles;
using Xunit;

namespace Busline.Tests.Comfort;

public sealed class ActionBindingsTests
{
    /// <summary>
    /// Input has to be set before this call: the step makes it current, and only then does the read
    /// see it.
    /// </summary>
    private static DriveInput ReadAfterStep(HeadlessHost host)
    {
        host.Step();
        return DriveInput.Read(null);
    }

    [Fact]
    public void A_rebinding_survives_a_restart_and_drives_the_bus()
    {
        // The store object outlives both hosts, which is what carries the binding across the
        // restart. It is attached after the host is created, at each start.
        var store = new MemoryStore();
        new HeadlessHost();
        Prefs.Use(store);
        ActionBindings.Set(DriveAction.Throttle, 0, InputBinding.Of(Key.I));
        ActionBindings.Set(DriveAction.Horn, ActionBindings.GamepadSlot, InputBinding.Of(GamepadButton.Y));
        // A binding is stored as an encoded integer under Bind, the action name and the slot
        // number. A missing entry turns into -1 and fails the comparison.
        Assert.Equal(InputBinding.Of(Key.I).Encode(), store.TryGet("Bind.Throttle.0", out var v) ? v.IntValue : -1);

        // A new world (the next run of the game) reading the same store.
        var fx = new VehicleFixture();
        Prefs.Use(store);
        Assert.Equal(InputBinding.Of(Key.I), ActionBindings.Get(DriveAction.Throttle, 0));
        // Half a second passes before the starting position is taken, so movement just after the
        // bus appears is not counted as driving.
        fx.Host.Run(0.5f);
        float startZ = fx.Position.Z;

        // The old key may move the bus 5 cm at most, while the new one must move it more than a
        // metre. Testing both shows that the binding was replaced, not added to.
        fx.Drive(1f, Key.W);
        Assert.InRange(fx.Position.Z - startZ, -0.05f, 0.05f);
        fx.Drive(2f, Key.I);
        Assert.True(fx.Position.Z - startZ > 1f, $"moved {fx.Position.Z - startZ} m with the new throttle key");

        // A and Y are each down for one step, and one call in total means that only one of the two
        // buttons sounds the horn.
        int horns = 0;
        fx.Bus.horn.AddListener(() => horns++);
        VirtualInput.PressButton(GamepadButton.A);
        fx.Host.Step();
        VirtualInput.ReleaseButton(GamepadButton.A);
        VirtualInput.PressButton(GamepadButton.Y);
        fx.Host.Step();
        Assert.Equal(1, horns);
    }

    /// <summary>
    /// In rows with a key, the axis stays at 0 and has no effect. The stick is rescaled beyond its
    /// dead zone: 0.56 giving 0.5 fits a zone of 0.12, as (0.56 - 0.12) / 0.88 = 0.5, and 0.1 falls
    /// inside it. Triggers arrive unscaled, 0.4 as 0.4.
    /// </summary>
    public static TheoryData<Key, GamepadAxis, float, float, float, float> DefaultInputs => new()
    {
        // key held, axis set, value → expected steer, throttle, brake
        { Key.W, GamepadAxis.LeftY, 0f, 0f, 1f, 0f },
        { Key.Up, GamepadAxis.LeftY, 0f, 0f, 1f, 0f },
        { Key.S, GamepadAxis.LeftY, 0f, 0f, 0f, 1f },
        { Key.A, GamepadAxis.LeftY, 0f, -1f, 0f, 0f },
        { Key.Right, GamepadAxis.LeftY, 0f, 1f, 0f, 0f },
        { Key.None, GamepadAxis.LeftX, -1f, -1f, 0f, 0f },
        { Key.None, GamepadAxis.LeftX, 0.56f, 0.5f, 0f, 0f },
        { Key.None, GamepadAxis.LeftX, 0.1f, 0f, 0f, 0f },
        { Key.None, GamepadAxis.RightTrigger, 0.4f, 0f, 0.4f, 0f },
        { Key.None, GamepadAxis.LeftTrigger, 0.7f, 0f, 0f, 0.7f },
    };

    [Theory, MemberData(nameof(DefaultInputs))]
    public void Default_bindings_read_the_keys_and_virtual_axes_the_game_always_used(
        Key key, GamepadAxis axis, float axisValue, float steer, float throttle, float brake)
    {
        var host = new HeadlessHost();
        if (key != Key.None) VirtualInput.Press(key);
        VirtualInput.SetAxis(axis, axisValue);
        var d = ReadAfterStep(host);
        Assert.Equal(steer, d.steer, 2);
        Assert.Equal(throttle, d.throttle, 2);
        Assert.Equal(brake, d.brake, 2);
    }

    [Fact]
    public void Conflicts_are_reported_both_ways_and_the_defaults_have_none()
    {
        new HeadlessHost();
        var found = new List<(DriveAction, int)>();
        // Goes through every action and slot, so a new default that clashes with another one fails
        // here.
        for (int a = 0; a < ActionBindings.ActionCount; a++)
            for (int s = 0; s < ActionBindings.SlotCount; s++)
                Assert.Equal(0, ActionBindings.FindConflicts((DriveAction)a, s, found));

        // Throttle already has W in slot 0. The clash shows from both sides but belongs to the
        // slot, so the horn's slot 0 stays free of it.
        ActionBindings.Set(DriveAction.Horn, 1, InputBinding.Of(Key.W));
        Assert.Equal(1, ActionBindings.FindConflicts(DriveAction.Horn, 1, found));
        Assert.Equal((DriveAction.Throttle, 0), found[0]);
        Assert.True(ActionBindings.HasConflict(DriveAction.Throttle, 0));
        Assert.False(ActionBindings.HasConflict(DriveAction.Horn, 0));

        // Both steering directions share the stick but not a direction: no conflict until one is the same.
        Assert.False(ActionBindings.HasConflict(DriveAction.SteerLeft, ActionBindings.GamepadSlot));
        // The flag is the direction of the axis, true for positive. Steering left now claims the
        // positive side that steering right already uses.
        ActionBindings.Set(DriveAction.SteerLeft, ActionBindings.GamepadSlot, InputBinding.Of(GamepadAxis.LeftX, true));
        Assert.True(ActionBindings.HasConflict(DriveAction.SteerRight, ActionBindings.GamepadSlot));
    }

    /// <summary>
    /// The game's own entries are compared twice, after the changes and after the reset, so neither
    /// writing bindings nor clearing them may touch other keys. The reset must remove the Bind and
    /// Comfort entries altogether, not store default values in their place.
    /// </summary>
    [Fact]
    public void Reset_restores_the_defaults_and_leaves_the_games_own_keys_alone()
    {
        new HeadlessHost();
        Prefs.SetInt("Coins", 750);
        Prefs.SetFloat("MusicPrefs", 0.4f);
        Prefs.SetInt("Control", 2);
        var before = GameEntries();

        ActionBindings.Set(DriveAction.Brake, 0, InputBinding.Of(Key.K));
        ActionBindings.Set(DriveAction.Camera, ActionBindings.GamepadSlot, InputBinding.Of(GamepadButton.Y));
        ActionBindings.steerSensitivity = 0.5f;
        ActionBindings.deadZone = 0.3f;
        Assert.Equal(before, GameEntries());

        ActionBindings.ResetToDefaults();
        Assert.Equal(InputBinding.Of(Key.S), ActionBindings.Get(DriveAction.Brake, 0));
        Assert.True(ActionBindings.Get(DriveAction.Camera, ActionBindings.GamepadSlot).IsNone);
        Assert.Equal(ActionBindings.DefaultSensitivity, ActionBindings.steerSensitivity);
        Assert.Equal(ActionBindings.DefaultDeadZone, ActionBindings.deadZone);
        Assert.DoesNotContain(Prefs.AllEntries(), e => e.Key.StartsWith("Bind.", StringComparison.Ordinal) || e.Key.StartsWith("Comfort.", StringComparison.Ordinal));
        Assert.Equal(before, GameEntries());
    }

    /// <summary>
    /// Lists the entries outside the two prefixes as key=value, in the order the store gives them,
    /// so two lists are equal only if content and order both match.
    /// </summary>
    private static List<string> GameEntries()
    {
        var list = new List<string>();
        foreach (var e in Prefs.AllEntries())
            if (!e.Key.StartsWith("Bind.", StringComparison.Ordinal) && !e.Key.StartsWith("Comfort.", StringComparison.Ordinal))
                list.Add(e.Key + "=" + e.Value);
        return list;
    }

    /// <summary>
    /// A key counts as full steering of 1, so sensitivity 0.5 gives 0.5. With a dead zone of 0.3,
    /// -0.25 reads as 0 and -0.65 becomes -(0.65 - 0.3) / 0.7 = -0.5. A sensitivity above the
    /// maximum is held at the maximum.
    /// </summary>
    [Fact]
    public void Sensitivity_and_dead_zone_shape_the_steering()
    {
        var host = new HeadlessHost();
        ActionBindings.steerSensitivity = 0.5f;
        VirtualInput.Press(Key.D);
        Assert.Equal(0.5f, ReadAfterStep(host).steer, 3);
        // Released before the stick is tested, otherwise the key would still steer.
        VirtualInput.Release(Key.D);

        ActionBindings.steerSensitivity = 1f;
        ActionBindings.deadZone = 0.3f;
        VirtualInput.SetAxis(GamepadAxis.LeftX, -0.25f);
        Assert.Equal(0f, ReadAfterStep(host).steer, 3);
        VirtualInput.SetAxis(GamepadAxis.LeftX, -0.65f);
        Assert.Equal(-0.5f, ReadAfterStep(host).steer, 3);

        ActionBindings.steerSensitivity = 9f;
        Assert.Equal(ActionBindings.MaxSensitivity, ActionBindings.steerSensitivity);
    }

    /// <summary>
    /// W and the left stick do nothing after the rebinding, until useDefaults is set. Then both
    /// read 1, which shows that the player's sensitivity of 0.5 is passed over too. The stored
    /// binding stays as it was, and a new host clears the flag, so it does not leak into the next
    /// game.
    /// </summary>
    [Fact]
    public void A_bot_driving_with_the_default_inputs_is_not_thrown_by_the_players_rebinding()
    {
        var host = new HeadlessHost();
        ActionBindings.Set(DriveAction.Throttle, 0, InputBinding.Of(Key.I));
        ActionBindings.Set(DriveAction.SteerRight, ActionBindings.GamepadSlot, InputBinding.Of(GamepadAxis.RightX, true));
        ActionBindings.steerSensitivity = 0.5f;
        VirtualInput.Press(Key.W);
        VirtualInput.SetAxis(GamepadAxis.LeftX, 1f);
        var d = ReadAfterStep(host);
        Assert.Equal(0f, d.throttle);
        Assert.Equal(0f, d.steer);

        ActionBindings.useDefaults = true;
        d = ReadAfterStep(host);
        Assert.Equal(1f, d.throttle);
        Assert.Equal(1f, d.steer);
        Assert.Equal(InputBinding.Of(Key.I), ActionBindings.Get(DriveAction.Throttle, 0)); // the player's choice is kept

        new HeadlessHost();
        Assert.False(ActionBindings.useDefaults);
    }

    /// <summary>
    /// Stored data and calls are treated differently: an unknown code or a key in the gamepad slot
    /// reads as empty and a sensitivity of 40 is held at the maximum, whereas Set throws when the
    /// input does not suit the slot's device.
    /// </summary>
    [Fact]
    public void Bad_stored_bindings_read_as_empty_and_slots_refuse_the_wrong_device()
    {
        var store = new MemoryStore();
        new HeadlessHost();
        Prefs.Use(store);
        Prefs.SetInt("Bind.Throttle.0", 9_999_999);
        Prefs.SetInt("Bind.Brake.2", InputBinding.Of(Key.K).Encode());
        Prefs.SetFloat(ActionBindings.SensitivityKey, 40f);
        // A new host with the store attached again makes the bindings come from the stored values,
        // as they would at the next start.
        new HeadlessHost();
        Prefs.Use(store);
        Assert.True(ActionBindings.Get(DriveAction.Throttle, 0).IsNone);
        Assert.True(ActionBindings.Get(DriveAction.Brake, ActionBindings.GamepadSlot).IsNone);
        Assert.Equal(ActionBindings.MaxSensitivity, ActionBindings.steerSensitivity);

        Assert.Throws<ArgumentException>(() => ActionBindings.Set(DriveAction.Horn, 0, InputBinding.Of(GamepadButton.X)));
        Assert.Throws<ArgumentException>(() => ActionBindings.Set(DriveAction.Horn, ActionBindings.GamepadSlot, InputBinding.Of(Key.J)));
    }

    [Fact]
    public void Capture_takes_the_pressed_input_for_the_slots_device_and_escape_cancels()
    {
        var host = new HeadlessHost();
        // A key and a stick are active together, so each poll has to pick the one for its own
        // device: false asks for a key, true for a gamepad input.
        VirtualInput.Press(Key.J);
        VirtualInput.SetAxis(GamepadAxis.RightY, -0.8f);
        host.Step();
        Assert.Equal(BindingCapture.Result.Captured, BindingCapture.Poll(false, out var key));
        Assert.Equal(InputBinding.Of(Key.J), key);
        Assert.Equal(BindingCapture.Result.Captured, BindingCapture.Poll(true, out var pad));
        Assert.Equal(InputBinding.Of(GamepadAxis.RightY, false), pad);

        VirtualInput.SetAxis(GamepadAxis.RightY, 0f);
        host.Step();
        // J is still held down here, so Waiting shows that a key is taken when it goes down and
        // not for as long as it is held.
        Assert.Equal(BindingCapture.Result.Waiting, BindingCapture.Poll(false, out _));
        VirtualInput.PressButton(GamepadButton.RightTrigger);
        host.Step();
        Assert.Equal(BindingCapture.Result.Captured, BindingCapture.Poll(true, out pad));
        // A trigger reported as a button is captured as its axis, so the binding keeps the
        // analogue range.
        Assert.Equal(InputBinding.Of(GamepadAxis.RightTrigger, true), pad);

        VirtualInput.Press(Key.Escape);
        host.Step();
        Assert.Equal(BindingCapture.Result.Cancelled, BindingCapture.Poll(false, out _));
    }
}
