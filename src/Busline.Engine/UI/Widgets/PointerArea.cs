using System.Numerics;

namespace Busline.Engine.UI;

/// <summary>
/// A pointer-only control surface (a pedal, an on-screen steering wheel or joystick): reports where a
/// press begins, where it is dragged and when it ends, and whether it is held right now. The arrow keys
/// never focus it. Positions are in screen pixels; <see cref="NormalizedPointer"/> gives them relative to
/// the area (−1..1 across each axis, 0 at the centre).
/// </summary>
public sealed class PointerArea : Selectable
{
    public PointerArea() => navigable = false;

    public ActionList<Vector2> onPointerDown { get; } = new();
    public ActionList<Vector2> onDrag { get; } = new();
    public ActionList onPointerUp { get; } = new();

    /// <summary>True from the press on this area until the pointer is released (wherever it has moved).</summary>
    public bool isHeld { get; private set; }

    /// <summary>The pointer's last position while held, in screen pixels.</summary>
    public Vector2 pointerPosition { get; private set; }

    /// <summary>The last pointer position relative to the area: −1..1 on each axis (Y down), 0 at the centre, clamped.</summary>
    public Vector2 NormalizedPointer
    {
        get
        {
            var rt = GetComponent<RectTransform>();
            if (rt == null) return Vector2.Zero;
            var r = rt.ScreenRect;
            if (r.width <= 0 || r.height <= 0) return Vector2.Zero;
            var v = (pointerPosition - r.center) / new Vector2(r.width / 2f, r.height / 2f);
            return Vector2.Clamp(v, -Vector2.One, Vector2.One);
        }
    }

    internal override void PointerDown(Vector2 screenPoint)
    {
        isHeld = true;
        pointerPosition = screenPoint;
        onPointerDown.Invoke(screenPoint);
    }

    internal override void PointerDrag(Vector2 screenPoint)
    {
        if (!isHeld || screenPoint == pointerPosition) return;
        pointerPosition = screenPoint;
        onDrag.Invoke(screenPoint);
    }

    internal override void PointerUp()
    {
        if (!isHeld) return;
        isHeld = false;
        onPointerUp.Invoke();
    }

    internal override void Submit() { }

    protected internal override void OnDisable()
    {
        // A control hidden while held lets go, so nothing stays pressed.
        if (isHeld) PointerUp();
    }

    internal override bool YieldsDragToScroll => false;
}
