/*
 * Holds one frame's device state in arrays indexed by enum value. Each frame Input copies the
 * current state to the previous one, clears it and lets the backend fill it. Comparing the two
 * gives presses and releases.
 */
using System.Numerics;

namespace Busline.Engine.Input;

/// <summary>A source of raw device state polled once per frame (the window's devices).</summary>
public interface IInputBackend
{
    void Poll(InputState into);
}

/// <summary>The raw state of every device at one moment.</summary>
public sealed class InputState
{
    /// <summary>
    /// Codes must stay below 1000, because InputBinding stores kind × 1000 + code.
    /// </summary>
    public const int KeyCount = 512;
    public const int GamepadButtonCount = 18;
    public const int AxisCount = 6;

    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] GamepadButtons = new bool[GamepadButtonCount];
    public readonly float[] Axes = new float[AxisCount];
    public Vector2 MousePosition;
    public float MouseWheel;
    public bool MouseInside = true;
    public bool GamepadConnected;

    /// <summary>
    /// Leaves MousePosition and MouseInside as they were.
    /// </summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(GamepadButtons);
        Array.Clear(Axes);
        MouseWheel = 0;
        GamepadConnected = false;
    }

    /// <summary>
    /// Copies elements into this object's own arrays; sharing them would make both frames equal, so
    /// GetKeyDown would never fire.
    /// </summary>
    public void CopyFrom(InputState other)
    {
        Array.Copy(other.Keys, Keys, KeyCount);
        Array.Copy(other.MouseButtons, MouseButtons, 3);
        Array.Copy(other.GamepadButtons, GamepadButtons, GamepadButtonCount);
        Array.Copy(other.Axes, Axes, AxisCount);
        MousePosition = other.MousePosition;
        MouseWheel = other.MouseWheel;
        MouseInside = other.MouseInside;
        GamepadConnected = other.GamepadConnected;
    }
}
