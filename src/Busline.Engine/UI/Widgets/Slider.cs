using System.Numerics;

namespace Busline.Engine.UI;

/// <summary>
/// A horizontal value slider: a track, a fill up to the value and a handle. Pressing or dragging on it
/// sets the value from the pointer; left and right step it while it has focus.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public ActionList<float> onValueChanged { get; } = new();

    /// <summary>The image filled up to the value (its fill amount is driven).</summary>
    public Image? fill { get; set; }

    /// <summary>The handle, moved along the track (its anchors are driven).</summary>
    public RectTransform? handle { get; set; }

    public float minValue
    {
        get => _min;
        set { _min = value; SetValueCore(_value, true); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; SetValueCore(_value, true); }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; SetValueCore(_value, true); }
    }

    public float value
    {
        get => _value;
        set => SetValueCore(value, true);
    }

    /// <summary>The value as a fraction of the range (0 at the minimum, 1 at the maximum).</summary>
    public float normalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How far one left/right press moves: one for whole numbers, a tenth of the range otherwise.</summary>
    public float keyboardStep => _wholeNumbers ? 1f : MathF.Max((_max - _min) / 10f, 1e-6f);

    public void SetValueWithoutNotify(float v) => SetValueCore(v, false);

    private void SetValueCore(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        Refresh();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private void Refresh()
    {
        float t = normalizedValue;
        if (fill != null) fill.fillAmount = t;
        if (handle != null)
        {
            handle.anchorMin = new Vector2(t, 0.5f);
            handle.anchorMax = new Vector2(t, 0.5f);
            handle.pivot = new Vector2(0.5f, 0.5f);
        }
    }

    protected internal override void OnCreate() => Refresh();

    internal override void PointerDown(Vector2 screenPoint) => SetFromPointer(screenPoint);
    internal override void PointerDrag(Vector2 screenPoint) => SetFromPointer(screenPoint);

    private void SetFromPointer(Vector2 p)
    {
        if (!IsInteractable()) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ScreenRectPx;
        if (r.width <= 0) return;
        normalizedValue = (p.X - r.x) / r.width;
    }

    internal override void Submit() { }

    internal override bool Move(MoveDirection direction)
    {
        if (!IsInteractable()) return false;
        if (direction == MoveDirection.Left) { value = _value - keyboardStep; return true; }
        if (direction == MoveDirection.Right) { value = _value + keyboardStep; return true; }
        return false;
    }

    // Dragging a slider inside a scroll view moves the slider, not the view.
    internal override bool YieldsDragToScroll => false;
}
