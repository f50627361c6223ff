using Busline.Engine.Hosting;
using Raylib_cs;

namespace Busline.Engine.Input;

/// <summary>
/// The window's keyboard, mouse and first gamepad, read from raylib once per frame. Only the window
/// host creates it; headless runs never touch raylib.
/// </summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>Sticks inside this radius read as centred.</summary>
    public const float StickDeadZone = 0.15f;

    private static readonly int[] KeyCodes = BuildKeyCodes();
    private readonly bool[] _triggerSeen = new bool[2];

    public void Poll(InputState into)
    {
        foreach (int code in KeyCodes)
        {
            if (Raylib.IsKeyDown((KeyboardKey)code)) into.Keys[code] = true;
        }
        into.MouseButtons[0] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        into.MouseButtons[1] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        into.MouseButtons[2] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        into.MousePosition = Raylib.GetMousePosition();
        into.MouseWheel = Raylib.GetMouseWheelMove();
        into.MouseInside = Raylib.IsCursorOnScreen();

        // A touch screen reports its first finger as the mouse on the desktop, so taps arrive as clicks.
        if (!Raylib.IsGamepadAvailable(0)) return;
        into.GamepadConnected = true;
        for (int b = 1; b < InputState.GamepadButtonCount; b++)
        {
            // Our button numbers follow raylib's order (face buttons, shoulders, middle, sticks).
            if (Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)b)) into.GamepadButtons[b] = true;
        }
        for (int a = 0; a < 4; a++)
        {
            into.Axes[a] = DeadZone(Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a));
        }
        into.Axes[4] = Trigger(0, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger));
        into.Axes[5] = Trigger(1, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger));
    }

    internal static float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a < StickDeadZone) return 0f;
        return MathF.CopySign(Math.Min((a - StickDeadZone) / (1f - StickDeadZone), 1f), v);
    }

    /// <summary>
    /// Triggers report −1 released to +1 pressed, but many pads read 0 until first touched: treat the
    /// trigger as released until it has moved.
    /// </summary>
    private float Trigger(int index, float raw)
    {
        if (!_triggerSeen[index])
        {
            if (raw == 0f) return 0f;
            _triggerSeen[index] = true;
        }
        float t = (raw + 1f) * 0.5f;
        return t < 0.05f ? 0f : Math.Min(t, 1f);
    }

    private static int[] BuildKeyCodes()
    {
        var values = Enum.GetValues<Key>();
        var list = new List<int>(values.Length);
        foreach (var k in values)
        {
            if (k != Key.None && (int)k < InputState.KeyCount) list.Add((int)k);
        }
        return list.ToArray();
    }
}
