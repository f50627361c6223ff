using System.Numerics;
using Busline.Engine.Hosting;
using Busline.Engine.Input;

namespace Busline.Engine.UI;

/// <summary>
/// Routes input to the widgets and draws them. The pointer goes to the topmost interactable widget
/// (higher canvases first, then later siblings); a press that begins and ends on the same widget clicks
/// it. Without a mouse, the arrow keys, the D-pad or the left stick move the focus to the nearest
/// reachable widget in that direction, Enter or A presses it, and Escape or B is "back": the topmost
/// visible back button is clicked, or <see cref="BackPressed"/> is raised when there is none.
/// </summary>
public sealed class UiSystem : IUiInput
{
    private const float DragThreshold = 10f;
    private const float RepeatDelay = 0.45f;
    private const float RepeatRate = 0.12f;

    private static bool _installed;
    private static Selectable? _focused;
    private static Selectable? _pressed;
    private static Selectable? _hovered;
    private static ScrollRect? _dragScroll;
    private static bool _dragging;
    private static Vector2 _pressPoint;
    private static Vector2 _lastPointer;
    private static bool _havePointer;
    private static float _lastPointerY;
    private static MoveDirection? _heldDirection;
    private static float _nextRepeat;

    public static UiSystem Instance { get; } = new();

    /// <summary>Raised by Escape or the B button when no back button is visible. Screens bind their "back" here.</summary>
    public static ActionList BackPressed { get; } = new();

    /// <summary>The widget that Enter presses and the arrow keys move from.</summary>
    public static Selectable? focused => Component.IsLive(_focused) ? _focused : null;

    /// <summary>True when the focus outline is shown (after keyboard or gamepad use, until the pointer moves).</summary>
    public static bool showFocus { get; private set; }

    /// <summary>True when the pointer is over a widget that catches it (game controls should ignore that press).</summary>
    public static bool pointerOverUi { get; private set; }

    /// <summary>Where the current or last pointer press began, in screen pixels.</summary>
    public static Vector2 pressPosition => _pressPoint;

    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f;

    /// <summary>
    /// The player's UI scale on top of the window scaling, <see cref="MinUiScale"/> to <see cref="MaxUiScale"/>.
    /// Windows and widget groups grow about their own corner or centre and never past the window's edges;
    /// back to 1 on a world reset.
    /// </summary>
    public static float uiScale
    {
        get => UiLayout.UserScale;
        set => UiLayout.SetUserScale(float.IsNaN(value) ? 1f : Math.Clamp(value, MinUiScale, MaxUiScale));
    }

    /// <summary>Registers the widget system with the game loop; called by the first widget, safe to call again.</summary>
    public static void Install()
    {
        if (GameLoop.Ui != Instance) GameLoop.Ui = Instance;
        if (_installed) return;
        _installed = true;
        GameLoop.WorldReset += OnWorldReset;
    }

    private static void OnWorldReset()
    {
        UiLayout.Reset();
        _focused = null;
        _pressed = null;
        _hovered = null;
        _dragScroll = null;
        _dragging = false;
        _heldDirection = null;
        _havePointer = false;
        pointerOverUi = false;
        showFocus = false;
        BackPressed.RemoveAllListeners();
        UiRenderer.ResetFrameState();
    }

    /// <summary>
    /// Moves the focus to a widget (null clears it). With <paramref name="showOutline"/> the outline shows at
    /// once; without it the outline keeps its current state (shown while the player uses keys or a gamepad).
    /// </summary>
    public static void Focus(Selectable? s, bool showOutline = true)
    {
        _focused = s;
        if (s == null) return;
        if (showOutline) showFocus = true;
        var rt = s.GetComponent<RectTransform>();
        var scroll = UiLayout.ScrollOf(s);
        if (rt != null && scroll != null) scroll.ScrollIntoView(rt);
    }

    /// <summary>Draws every canvas (the window host calls this after the 3D pass).</summary>
    public static void Draw()
    {
        if (GameLoop.Renderer is not { } window) return;
        UiFonts.UseWindow(window);
        UiLayout.Ensure();
        UiRenderer.DrawAll();
    }

    public void ProcessInput()
    {
        UiLayout.Ensure();
        HandlePointer();
        HandleNavigation();
    }

    // ---- pointer --------------------------------------------------------------------------------

    private static void HandlePointer()
    {
        var p = Input.Input.mousePosition;
        bool moved = _havePointer && (p - _lastPointer).LengthSquared() > 0.25f;
        _lastPointer = p;
        _havePointer = true;

        var hit = UiLayout.Raycast(p);
        var target = UiLayout.TargetOf(hit);
        pointerOverUi = hit != null;

        bool down = Input.Input.GetMouseButtonDown(MouseButton.Left);
        bool held = Input.Input.GetMouseButton(MouseButton.Left);
        bool up = Input.Input.GetMouseButtonUp(MouseButton.Left);
        if (moved || down) showFocus = false;

        SetHovered(target);

        if (down)
        {
            _pressPoint = p;
            _lastPointerY = p.Y;
            _pressed = target;
            _dragging = false;
            _dragScroll = UiLayout.ScrollOf(hit);
            if (target != null)
            {
                target.isPressed = true;
                _focused = target;
                target.PointerDown(p);
                if (!target.YieldsDragToScroll) _dragScroll = null;
            }
        }
        else if (held)
        {
            if (_pressed != null && !_dragging && Component.IsLive(_pressed)) _pressed.PointerDrag(p);
            if (_dragScroll != null && Component.IsLive(_dragScroll))
            {
                if (!_dragging && MathF.Abs(p.Y - _pressPoint.Y) > DragThreshold)
                {
                    _dragging = true;
                    _dragScroll.Dragging = true;
                    _dragScroll.velocity = 0f;
                    // The press turned into a drag of the scroll view: it will not click.
                    if (_pressed != null) _pressed.isPressed = false;
                    _pressed = null;
                }
                if (_dragging)
                {
                    _dragScroll.Drag(-(p.Y - _lastPointerY) / UiLayout.Scale);
                }
            }
            _lastPointerY = p.Y;
        }

        if (up)
        {
            var pressed = _pressed;
            _pressed = null;
            if (_dragScroll != null && Component.IsLive(_dragScroll) && _dragging) _dragScroll.EndDrag();
            _dragScroll = null;
            bool wasDragging = _dragging;
            _dragging = false;
            if (pressed != null && Component.IsLive(pressed))
            {
                pressed.isPressed = false;
                pressed.PointerUp();
                if (!wasDragging && pressed == target) pressed.Click();
            }
        }

        float wheel = Input.Input.mouseWheel;
        if (wheel != 0f)
        {
            var scroll = UiLayout.ScrollOf(hit);
            scroll?.ScrollBy(-wheel * scroll.scrollSensitivity);
        }
    }

    private static void SetHovered(Selectable? target)
    {
        if (_hovered == target) return;
        if (_hovered != null) _hovered.isHovered = false;
        _hovered = target;
        if (target != null) target.isHovered = true;
    }

    // ---- keyboard and gamepad -------------------------------------------------------------------

    private static void HandleNavigation()
    {
        var dir = ReadDirection();
        if (dir is MoveDirection d)
        {
            var current = KeyboardFocus();
            bool wasShown = showFocus;
            showFocus = true;
            if (current == null || !UiQuery.IsReachable(current))
            {
                Focus(UiQuery.FirstReachable());
            }
            else if (!wasShown)
            {
                // The first press after using the mouse only shows where the focus is.
            }
            else if (!current.Move(d))
            {
                var next = UiQuery.FindInDirection(current, d);
                if (next != null) Focus(next);
            }
        }

        if (Input.Input.GetKeyDown(Key.Enter) || Input.Input.GetButtonDown(GamepadButton.A))
        {
            var current = KeyboardFocus();
            if (current == null || !UiQuery.IsReachable(current))
            {
                Focus(UiQuery.FirstReachable());
            }
            else
            {
                showFocus = true;
                current.Submit();
            }
        }

        if (Input.Input.GetKeyDown(Key.Escape) || Input.Input.GetButtonDown(GamepadButton.B))
        {
            Back();
        }
    }

    /// <summary>The focused widget if keys may act on it (not one clicked on a driving HUD).</summary>
    private static Selectable? KeyboardFocus()
    {
        var f = focused;
        return f != null && UiQuery.KeyboardReaches(f) ? f : null;
    }

    /// <summary>What Escape and B do: click the topmost visible back button, or raise <see cref="BackPressed"/>.</summary>
    public static void Back()
    {
        var back = UiQuery.TopmostBackButton();
        if (back != null)
        {
            back.Submit();
            return;
        }
        BackPressed.Invoke();
    }

    private static MoveDirection? ReadDirection()
    {
        MoveDirection? held = null;
        if (Input.Input.GetKey(Key.Up) || Input.Input.GetButton(GamepadButton.DpadUp)) held = MoveDirection.Up;
        else if (Input.Input.GetKey(Key.Down) || Input.Input.GetButton(GamepadButton.DpadDown)) held = MoveDirection.Down;
        else if (Input.Input.GetKey(Key.Left) || Input.Input.GetButton(GamepadButton.DpadLeft)) held = MoveDirection.Left;
        else if (Input.Input.GetKey(Key.Right) || Input.Input.GetButton(GamepadButton.DpadRight)) held = MoveDirection.Right;
        else
        {
            float x = Input.Input.GetAxis(GamepadAxis.LeftX), y = Input.Input.GetAxis(GamepadAxis.LeftY);
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) > 0.6f)
            {
                held = MathF.Abs(x) > MathF.Abs(y)
                    ? (x > 0 ? MoveDirection.Right : MoveDirection.Left)
                    : (y > 0 ? MoveDirection.Down : MoveDirection.Up);
            }
        }

        float now = Time.unscaledTime;
        if (held == null)
        {
            _heldDirection = null;
            return null;
        }
        if (held != _heldDirection)
        {
            _heldDirection = held;
            _nextRepeat = now + RepeatDelay;
            return held;
        }
        if (now >= _nextRepeat)
        {
            _nextRepeat = now + RepeatRate;
            return held;
        }
        return null;
    }
}
