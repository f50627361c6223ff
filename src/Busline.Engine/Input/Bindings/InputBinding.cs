namespace Busline.Engine.Input.Bindings;

/// <summary>What kind of device input a binding listens to.</summary>
public enum BindingKind
{
    None = 0,
    Key = 1,
    Button = 2,
    /// <summary>A gamepad axis pushed towards +1 (right, down, trigger pulled).</summary>
    AxisPositive = 3,
    /// <summary>A gamepad axis pushed towards −1 (left, up).</summary>
    AxisNegative = 4,
}

/// <summary>
/// One input an action listens to: a key, a gamepad button or one direction of a gamepad axis.
/// Stored as a single integer (<see cref="Encode"/>): kind × 1000 + code.
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static readonly InputBinding None = default;

    public static InputBinding Of(Key key) => key == Key.None ? None : new(BindingKind.Key, (int)key);
    public static InputBinding Of(GamepadButton button) => button == GamepadButton.None ? None : new(BindingKind.Button, (int)button);
    public static InputBinding Of(GamepadAxis axis, bool positive) => new(positive ? BindingKind.AxisPositive : BindingKind.AxisNegative, (int)axis);

    public bool IsNone => Kind == BindingKind.None;

    /// <summary>True for gamepad buttons and axes; false for keys and nothing.</summary>
    public bool IsGamepad => Kind is BindingKind.Button or BindingKind.AxisPositive or BindingKind.AxisNegative;

    public int Encode() => IsNone ? 0 : (int)Kind * 1000 + Code;

    /// <summary>The binding a stored integer stands for; anything out of range reads as no binding.</summary>
    public static InputBinding Decode(int stored)
    {
        if (stored <= 0) return None;
        var kind = (BindingKind)(stored / 1000);
        int code = stored % 1000;
        return kind switch
        {
            BindingKind.Key when code > 0 && code < InputState.KeyCount && Enum.IsDefined((Key)code) => new(kind, code),
            BindingKind.Button when code > 0 && code < InputState.GamepadButtonCount => new(kind, code),
            BindingKind.AxisPositive or BindingKind.AxisNegative when code >= 0 && code < InputState.AxisCount => new(kind, code),
            _ => None,
        };
    }

    /// <summary>How the controls screen names it: "W", "Left", "Pad A", "Pad LeftX −".</summary>
    public string DisplayName => Kind switch
    {
        BindingKind.Key => KeyName((Key)Code),
        BindingKind.Button => "Pad " + (GamepadButton)Code,
        BindingKind.AxisPositive => "Pad " + AxisName((GamepadAxis)Code, true),
        BindingKind.AxisNegative => "Pad " + AxisName((GamepadAxis)Code, false),
        _ => "-",
    };

    private static string KeyName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)key - (int)Key.D0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    private static string AxisName(GamepadAxis axis, bool positive) => axis switch
    {
        GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger => axis.ToString(),
        GamepadAxis.LeftX or GamepadAxis.RightX => axis.ToString().Replace("X", "", StringComparison.Ordinal) + (positive ? " Stick Right" : " Stick Left"),
        _ => axis.ToString().Replace("Y", "", StringComparison.Ordinal) + (positive ? " Stick Down" : " Stick Up"),
    };

    public override string ToString() => DisplayName;
}
