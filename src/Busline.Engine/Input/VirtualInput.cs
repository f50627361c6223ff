using System.Numerics;

namespace Busline.Engine.Input;

/// <summary>
/// The virtual device that tests and the autopilot drive: keys held, gamepad axes and buttons, and a
/// pointer. A click is a press on one frame and a release on the next. Clicking a widget by name is
/// offered by the UI layer on top of this.
/// </summary>
public static class VirtualInput
{
    private static readonly bool[] _keys = new bool[InputState.KeyCount];
    private static readonly bool[] _buttons = new bool[InputState.GamepadButtonCount];
    private static readonly float[] _axes = new float[InputState.AxisCount];
    private static readonly Queue<(Vector2 Point, int Frames)> _clicks = new();
    // Taps still to press per key, and the keys a tap held down in the last frame (they get one frame up
    // before the next tap, so every tap is a press of its own).
    private static readonly Dictionary<Key, int> _taps = new();
    private static readonly List<Key> _tapKeys = new();
    private static readonly HashSet<Key> _tappedLastFrame = new();
    private static readonly HashSet<Key> _tappedThisFrame = new();
    private static Vector2 _pointer;
    private static bool _pointerDown;
    private static bool _pointerActive;
    private static int _clickPhase;

    /// <summary>True once the virtual device has been used; the window then defers to it for the pointer.</summary>
    public static bool PointerActive => _pointerActive;

    public static void Press(Key key) => _keys[(int)key] = true;
    public static void Release(Key key) => _keys[(int)key] = false;
    public static bool IsHeld(Key key) => _keys[(int)key];

    /// <summary>Presses a key for one frame. Taps in a row press it again, with one frame up between.</summary>
    public static void Tap(Key key) => _taps[key] = _taps.TryGetValue(key, out int n) ? n + 1 : 1;

    /// <summary>True while taps are waiting to be pressed.</summary>
    public static bool TapPending => _taps.Count > 0;

    public static void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    public static float GetAxis(GamepadAxis axis) => _axes[(int)axis];
    public static void PressButton(GamepadButton b) => _buttons[(int)b] = true;
    public static void ReleaseButton(GamepadButton b) => _buttons[(int)b] = false;

    public static void MovePointer(Vector2 point)
    {
        _pointer = point;
        _pointerActive = true;
    }

    public static void PointerDown(Vector2 point)
    {
        MovePointer(point);
        _pointerDown = true;
    }

    public static void PointerUp() => _pointerDown = false;

    /// <summary>Queues a click at a point in screen pixels: pressed one frame, released the next.</summary>
    public static void Click(Vector2 point)
    {
        _pointerActive = true;
        _clicks.Enqueue((point, 0));
    }

    public static bool ClickPending => _clicks.Count > 0 || _clickPhase != 0;

    public static void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_axes);
        _taps.Clear();
        _tappedLastFrame.Clear();
        _clicks.Clear();
        _pointerDown = false;
        _clickPhase = 0;
    }

    internal static void Reset()
    {
        ReleaseAll();
        _pointerActive = false;
        _pointer = Vector2.Zero;
    }

    /// <summary>Merges the virtual device into this frame's state.</summary>
    internal static void Apply(InputState state)
    {
        for (int i = 0; i < InputState.KeyCount; i++) if (_keys[i]) state.Keys[i] = true;
        _tappedThisFrame.Clear();
        if (_taps.Count > 0)
        {
            _tapKeys.Clear();
            foreach (var key in _taps.Keys) _tapKeys.Add(key);
            foreach (var key in _tapKeys)
            {
                if (_tappedLastFrame.Contains(key)) continue; // let it up for a frame first
                state.Keys[(int)key] = true;
                _tappedThisFrame.Add(key);
                int left = _taps[key] - 1;
                if (left <= 0) _taps.Remove(key); else _taps[key] = left;
            }
        }
        _tappedLastFrame.Clear();
        foreach (var key in _tappedThisFrame) _tappedLastFrame.Add(key);
        for (int i = 0; i < InputState.GamepadButtonCount; i++) if (_buttons[i]) state.GamepadButtons[i] = true;
        for (int i = 0; i < InputState.AxisCount; i++)
        {
            if (MathF.Abs(_axes[i]) > MathF.Abs(state.Axes[i])) state.Axes[i] = _axes[i];
        }
        if (!_pointerActive) return;

        if (_clickPhase == 1)
        {
            // Second frame of a click: released.
            _clickPhase = 0;
            state.MousePosition = _pointer;
            state.MouseButtons[0] = _pointerDown;
            return;
        }
        if (_clicks.Count > 0)
        {
            var (point, _) = _clicks.Dequeue();
            _pointer = point;
            state.MousePosition = point;
            state.MouseButtons[0] = true;
            _clickPhase = 1;
            return;
        }
        state.MousePosition = _pointer;
        if (_pointerDown) state.MouseButtons[0] = true;
    }
}
