using System.Numerics;

namespace Busline.Engine.Input;

/// <summary>
/// What the game reads of the player's devices this frame: the window's devices (when there is a
/// window) merged with the virtual device. Polled once per frame, first thing in the loop.
/// </summary>
public static class Input
{
    private static readonly InputState _now = new();
    private static readonly InputState _before = new();

    /// <summary>The window's devices, or null when headless.</summary>
    public static IInputBackend? Backend { get; set; }

    public static Vector2 mousePosition => _now.MousePosition;
    public static float mouseWheel => _now.MouseWheel;
    public static bool gamepadConnected => _now.GamepadConnected;

    public static bool GetKey(Key k) => _now.Keys[(int)k];
    public static bool GetKeyDown(Key k) => _now.Keys[(int)k] && !_before.Keys[(int)k];
    public static bool GetKeyUp(Key k) => !_now.Keys[(int)k] && _before.Keys[(int)k];

    public static bool GetMouseButton(MouseButton b) => _now.MouseButtons[(int)b];
    public static bool GetMouseButtonDown(MouseButton b) => _now.MouseButtons[(int)b] && !_before.MouseButtons[(int)b];
    public static bool GetMouseButtonUp(MouseButton b) => !_now.MouseButtons[(int)b] && _before.MouseButtons[(int)b];

    public static bool GetButton(GamepadButton b) => _now.GamepadButtons[(int)b];
    public static bool GetButtonDown(GamepadButton b) => _now.GamepadButtons[(int)b] && !_before.GamepadButtons[(int)b];
    public static bool GetButtonUp(GamepadButton b) => !_now.GamepadButtons[(int)b] && _before.GamepadButtons[(int)b];
    public static float GetAxis(GamepadAxis a) => _now.Axes[(int)a];

    /// <summary>True when any key, button or pointer press began this frame.</summary>
    public static bool AnyDown
    {
        get
        {
            for (int i = 0; i < InputState.KeyCount; i++) if (_now.Keys[i] && !_before.Keys[i]) return true;
            for (int i = 0; i < 3; i++) if (_now.MouseButtons[i] && !_before.MouseButtons[i]) return true;
            for (int i = 0; i < InputState.GamepadButtonCount; i++) if (_now.GamepadButtons[i] && !_before.GamepadButtons[i]) return true;
            return false;
        }
    }

    internal static void BeginFrame()
    {
        _before.CopyFrom(_now);
        var keepPointer = _now.MousePosition;
        _now.Clear();
        _now.MousePosition = keepPointer;
        Backend?.Poll(_now);
        VirtualInput.Apply(_now);
    }

    internal static void Reset()
    {
        _now.Clear();
        _before.Clear();
        _now.MousePosition = Vector2.Zero;
        _before.MousePosition = Vector2.Zero;
        VirtualInput.Reset();
    }
}
