using Busline.Engine.Hosting;
using Busline.Engine.Store;

namespace Busline.Engine.Input.Bindings;

/// <summary>
/// Which keys and gamepad inputs drive each <see cref="DriveAction"/>, plus the steering comfort settings.
/// Every action has <see cref="SlotCount"/> slots: two keys and one gamepad input (button or axis direction).
/// A slot the player has never changed reads its default; a changed one lives in the store under
/// "Bind.&lt;Action&gt;.&lt;slot&gt;", the settings under "Comfort.*" — nothing else in the store is touched.
/// Binding the same input to two actions is allowed and reported by <see cref="FindConflicts"/>.
/// </summary>
public static class ActionBindings
{
    public const int SlotCount = 3;
    public const int GamepadSlot = 2;
    public const int ActionCount = 8;

    public const string SensitivityKey = "Comfort.SteerSensitivity";
    public const string DeadZoneKey = "Comfort.DeadZone";
    public const float DefaultSensitivity = 1f, MinSensitivity = 0.3f, MaxSensitivity = 1.5f;
    public const float DefaultDeadZone = 0.12f, MinDeadZone = 0f, MaxDeadZone = 0.5f;

    private static readonly InputBinding[] Defaults =
    {
        InputBinding.Of(Key.W), InputBinding.Of(Key.Up), InputBinding.Of(GamepadAxis.RightTrigger, true),
        InputBinding.Of(Key.S), InputBinding.Of(Key.Down), InputBinding.Of(GamepadAxis.LeftTrigger, true),
        InputBinding.Of(Key.A), InputBinding.Of(Key.Left), InputBinding.Of(GamepadAxis.LeftX, false),
        InputBinding.Of(Key.D), InputBinding.Of(Key.Right), InputBinding.Of(GamepadAxis.LeftX, true),
        InputBinding.Of(Key.Space), InputBinding.None, InputBinding.None,
        InputBinding.Of(Key.H), InputBinding.None, InputBinding.Of(GamepadButton.A),
        InputBinding.Of(Key.C), InputBinding.None, InputBinding.None,
        InputBinding.Of(Key.Escape), InputBinding.None, InputBinding.Of(GamepadButton.Start),
    };

    private static readonly InputBinding[] Current = new InputBinding[ActionCount * SlotCount];
    private static readonly string[] Keys = BuildKeys();
    private static IKeyValueStore? _loadedFrom;
    private static float _sensitivity = DefaultSensitivity, _deadZone = DefaultDeadZone;

    /// <summary>
    /// While true every action reads its default inputs and the default steering feel, whatever the store
    /// holds (a bot that drives with the default keys and pad axes sets it); back to false on a world reset.
    /// </summary>
    public static bool useDefaults { get; set; }

    /// <summary>Raised after any binding or setting changes (the controls screen redraws its rows).</summary>
    public static event Action? Changed;

    static ActionBindings() => GameLoop.WorldReset += () => { _loadedFrom = null; useDefaults = false; };

    public static string StoreKey(DriveAction action, int slot) => Keys[Index(action, slot)];

    public static InputBinding Default(DriveAction action, int slot) => Defaults[Index(action, slot)];

    public static InputBinding Get(DriveAction action, int slot)
    {
        EnsureLoaded();
        return Current[Index(action, slot)];
    }

    /// <summary>Binds a slot and stores it at once. Slot 2 takes gamepad inputs only, slots 0 and 1 keys only.</summary>
    public static void Set(DriveAction action, int slot, InputBinding binding)
    {
        if (!binding.IsNone && binding.IsGamepad != (slot == GamepadSlot))
            throw new ArgumentException(slot == GamepadSlot
                ? "The gamepad slot takes a gamepad button or stick."
                : "A key slot takes a keyboard key.", nameof(binding));
        EnsureLoaded();
        int i = Index(action, slot);
        Current[i] = binding;
        if (binding == Defaults[i]) Prefs.DeleteKey(Keys[i]);
        else Prefs.SetInt(Keys[i], binding.Encode());
        Changed?.Invoke();
    }

    /// <summary>Every binding and both steering settings back to their defaults (their stored keys removed).</summary>
    public static void ResetToDefaults()
    {
        using (Prefs.Batch())
        {
            for (int i = 0; i < Keys.Length; i++) Prefs.DeleteKey(Keys[i]);
            Prefs.DeleteKey(SensitivityKey);
            Prefs.DeleteKey(DeadZoneKey);
        }
        _loadedFrom = null;
        EnsureLoaded();
        Changed?.Invoke();
    }

    /// <summary>Steering multiplier: below 1 turns the wheel less for the same input.</summary>
    public static float steerSensitivity
    {
        get { EnsureLoaded(); return useDefaults ? DefaultSensitivity : _sensitivity; }
        set
        {
            EnsureLoaded();
            _sensitivity = Math.Clamp(value, MinSensitivity, MaxSensitivity);
            Prefs.SetFloat(SensitivityKey, _sensitivity);
            Changed?.Invoke();
        }
    }

    /// <summary>How far a gamepad stick (or the tilt emulation) must move before it counts, 0 to 0.5.</summary>
    public static float deadZone
    {
        get { EnsureLoaded(); return useDefaults ? DefaultDeadZone : _deadZone; }
        set
        {
            EnsureLoaded();
            _deadZone = Math.Clamp(value, MinDeadZone, MaxDeadZone);
            Prefs.SetFloat(DeadZoneKey, _deadZone);
            Changed?.Invoke();
        }
    }

    /// <summary>
    /// The other (action, slot) pairs bound to the same input as this slot, added to <paramref name="into"/>.
    /// Returns how many were found; an empty slot has none.
    /// </summary>
    public static int FindConflicts(DriveAction action, int slot, List<(DriveAction action, int slot)> into)
    {
        EnsureLoaded();
        var b = Current[Index(action, slot)];
        if (b.IsNone) return 0;
        int found = 0;
        for (int i = 0; i < Current.Length; i++)
        {
            if (i == Index(action, slot) || Current[i] != b) continue;
            into.Add(((DriveAction)(i / SlotCount), i % SlotCount));
            found++;
        }
        return found;
    }

    public static bool HasConflict(DriveAction action, int slot)
    {
        EnsureLoaded();
        var b = Current[Index(action, slot)];
        if (b.IsNone) return false;
        for (int i = 0; i < Current.Length; i++)
            if (i != Index(action, slot) && Current[i] == b) return true;
        return false;
    }

    /// <summary>How hard the action is asked for this frame, 0 to 1 (the strongest of its bindings).</summary>
    public static float Value(DriveAction action)
    {
        EnsureLoaded();
        float v = 0f;
        int start = (int)action * SlotCount;
        var table = useDefaults ? Defaults : Current;
        for (int s = 0; s < SlotCount; s++) v = MathF.Max(v, ValueOf(table[start + s]));
        return v;
    }

    public static bool Held(DriveAction action) => Value(action) > 0.5f;

    /// <summary>True on the frame one of the action's inputs went down.</summary>
    public static bool Down(DriveAction action)
    {
        EnsureLoaded();
        int start = (int)action * SlotCount;
        var table = useDefaults ? Defaults : Current;
        for (int s = 0; s < SlotCount; s++)
        {
            var b = table[start + s];
            switch (b.Kind)
            {
                case BindingKind.Key: if (Input.GetKeyDown((Key)b.Code)) return true; break;
                case BindingKind.Button: if (Input.GetButtonDown((GamepadButton)b.Code)) return true; break;
            }
        }
        return false;
    }

    /// <summary>Right minus left, sensitivity applied, clamped to −1..1.</summary>
    public static float Steer() =>
        Math.Clamp((Value(DriveAction.SteerRight) - Value(DriveAction.SteerLeft)) * steerSensitivity, -1f, 1f);

    /// <summary>A stick reading with the dead zone cut out and the rest stretched back to 0..1.</summary>
    public static float ApplyDeadZone(float v)
    {
        float dz = deadZone;
        float a = MathF.Abs(v);
        if (a <= dz) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - dz) / (1f - dz));
    }

    private static float ValueOf(InputBinding b)
    {
        switch (b.Kind)
        {
            case BindingKind.Key: return Input.GetKey((Key)b.Code) ? 1f : 0f;
            case BindingKind.Button: return Input.GetButton((GamepadButton)b.Code) ? 1f : 0f;
            case BindingKind.AxisPositive:
            case BindingKind.AxisNegative:
                var axis = (GamepadAxis)b.Code;
                float raw = Input.GetAxis(axis);
                if (b.Kind == BindingKind.AxisNegative) raw = -raw;
                if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
                {
                    // Some pads report a trigger only as a button; either counts.
                    var button = axis == GamepadAxis.LeftTrigger ? GamepadButton.LeftTrigger : GamepadButton.RightTrigger;
                    if (b.Kind == BindingKind.AxisPositive && Input.GetButton(button)) return 1f;
                    return Math.Clamp(raw, 0f, 1f);
                }
                return MathF.Max(0f, ApplyDeadZone(raw));
            default: return 0f;
        }
    }

    private static void EnsureLoaded()
    {
        var store = Prefs.Current;
        if (ReferenceEquals(store, _loadedFrom)) return;
        _loadedFrom = store;
        for (int i = 0; i < Current.Length; i++)
            Current[i] = Prefs.HasKey(Keys[i]) ? Sanitise(InputBinding.Decode(Prefs.GetInt(Keys[i])), i % SlotCount) : Defaults[i];
        _sensitivity = Prefs.HasKey(SensitivityKey)
            ? Math.Clamp(Prefs.GetFloat(SensitivityKey, DefaultSensitivity), MinSensitivity, MaxSensitivity) : DefaultSensitivity;
        _deadZone = Prefs.HasKey(DeadZoneKey)
            ? Math.Clamp(Prefs.GetFloat(DeadZoneKey, DefaultDeadZone), MinDeadZone, MaxDeadZone) : DefaultDeadZone;
        if (float.IsNaN(_sensitivity)) _sensitivity = DefaultSensitivity;
        if (float.IsNaN(_deadZone)) _deadZone = DefaultDeadZone;
    }

    private static InputBinding Sanitise(InputBinding b, int slot) =>
        b.IsNone || b.IsGamepad == (slot == GamepadSlot) ? b : InputBinding.None;

    private static int Index(DriveAction action, int slot)
    {
        if ((uint)action >= ActionCount) throw new ArgumentOutOfRangeException(nameof(action));
        if ((uint)slot >= SlotCount) throw new ArgumentOutOfRangeException(nameof(slot));
        return (int)action * SlotCount + slot;
    }

    private static string[] BuildKeys()
    {
        var keys = new string[ActionCount * SlotCount];
        for (int i = 0; i < keys.Length; i++) keys[i] = "Bind." + (DriveAction)(i / SlotCount) + "." + (i % SlotCount);
        return keys;
    }
}
