using System.Numerics;

namespace Busline.Engine.UI;

/// <summary>The direction of a navigation move (arrow keys, D-pad, stick).</summary>
public enum MoveDirection { Left, Right, Up, Down }

/// <summary>
/// Base of widgets the player can point at, focus and press. Its look follows its state: a tint and a
/// slight scale for hover and press, faded when not interactable, an outline when focused from the
/// keyboard or a gamepad.
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>When false the arrow keys never move the focus here (pointer-only controls).</summary>
    public bool navigable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>True while the pointer is over this widget (and nothing above it).</summary>
    public bool isHovered { get; internal set; }

    /// <summary>True while a press that began on this widget is held.</summary>
    public bool isPressed { get; internal set; }

    public bool isFocused => UiSystem.focused == this;

    /// <summary>Interactable, active and on a canvas that takes input.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !isActiveAndEnabled) return false;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return true;
        // Group state comes from the last layout (callers that need it fresh lay out first).
        if (rt.LaidOut && !rt.GroupInteractable) return false;
        var canvas = rt.OwnerCanvas;
        return canvas == null || canvas.interactable;
    }

    internal Graphic? Target => targetGraphic ?? GetComponent<Graphic>();

    // Animated look, eased in the draw pass.
    internal float VisualScale = 1f;
    internal float VisualTint = 1f;
    internal float FlashUntil;

    internal virtual void PointerDown(Vector2 screenPoint) { }
    internal virtual void PointerDrag(Vector2 screenPoint) { }
    internal virtual void PointerUp() { }

    /// <summary>A press that began and ended on this widget.</summary>
    internal virtual void Click() { }

    /// <summary>Enter or the A button while focused; clicks by default.</summary>
    internal virtual void Submit()
    {
        FlashUntil = Time.unscaledTime + 0.12f;
        Click();
    }

    /// <summary>A navigation move while focused; true when the widget used it (a slider steps its value).</summary>
    internal virtual bool Move(MoveDirection direction) => false;

    /// <summary>True when pressing this widget inside a scroll view may turn into dragging the view.</summary>
    internal virtual bool YieldsDragToScroll => true;
}
