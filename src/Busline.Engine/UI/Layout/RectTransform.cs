using System.Numerics;

namespace Busline.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent, in reference units (the 1280×720 frame), Y growing down from
/// the top-left. The anchors are fractions of the parent (0,0 top-left, 1,1 bottom-right); the widget's
/// pivot sits <see cref="anchoredPosition"/> away from the anchor point, and its size is the anchors'
/// span plus <see cref="sizeDelta"/>. Layout is worked out by <see cref="UiSystem"/>, headless too.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin;
    private Vector2 _anchorMax;
    private Vector2 _pivot;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // Results of the last layout pass.
    internal Rect LayoutRect;
    internal Rect ScreenRectPx;
    internal Rect ClipPx;
    internal bool HasClip;
    internal int Stamp = -1;
    internal int ParentDrawIndex = -1;
    internal Canvas? OwnerCanvas;
    internal Vector2 DrawOrigin;
    internal float DrawScale = 1f;
    internal float DrawAlpha = 1f;
    internal float LayoutScale = 1f;
    internal float GroupAlpha = 1f;
    internal bool GroupInteractable = true;
    internal bool GroupBlocks = true;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; UiLayout.MarkDirty(); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; UiLayout.MarkDirty(); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { _pivot = value; UiLayout.MarkDirty(); }
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; UiLayout.MarkDirty(); }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; UiLayout.MarkDirty(); }
    }

    /// <summary>The widget's rectangle in reference units (canvas space).</summary>
    public Rect rect
    {
        get
        {
            UiLayout.Ensure();
            return LayoutRect;
        }
    }

    /// <summary>The widget's rectangle in screen pixels, as hit tests see it.</summary>
    public Rect ScreenRect
    {
        get
        {
            UiLayout.Ensure();
            return ScreenRectPx;
        }
    }

    /// <summary>True when the last layout reached this widget through an enabled canvas.</summary>
    internal bool LaidOut => Stamp == UiLayout.Stamp && Stamp >= 0;

    /// <summary>Places the widget by its top-left corner inside the parent (anchors and pivot at the top-left).</summary>
    public void SetRect(float x, float y, float width, float height)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = Vector2.Zero;
        _anchoredPosition = new Vector2(x, y);
        _sizeDelta = new Vector2(width, height);
        UiLayout.MarkDirty();
    }

    /// <summary>Stretches the widget over the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = Vector2.Zero;
        _anchoredPosition = new Vector2(left, top);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        UiLayout.MarkDirty();
    }

    /// <summary>Pins the widget to one point of the parent (both anchors there), with the pivot at the same fraction of itself.</summary>
    public void Anchor(Vector2 anchorAndPivot, Vector2 offset, Vector2 size)
    {
        _anchorMin = anchorAndPivot;
        _anchorMax = anchorAndPivot;
        _pivot = anchorAndPivot;
        _anchoredPosition = offset;
        _sizeDelta = size;
        UiLayout.MarkDirty();
    }

    /// <summary>The rectangle this transform takes inside <paramref name="parent"/> (both in reference units).</summary>
    public Rect ComputeRect(Rect parent)
    {
        float minX = parent.x + parent.width * _anchorMin.X;
        float minY = parent.y + parent.height * _anchorMin.Y;
        float maxX = parent.x + parent.width * _anchorMax.X;
        float maxY = parent.y + parent.height * _anchorMax.Y;
        float w = maxX - minX + _sizeDelta.X;
        float h = maxY - minY + _sizeDelta.Y;
        float px = minX + (maxX - minX) * _pivot.X + _anchoredPosition.X;
        float py = minY + (maxY - minY) * _pivot.Y + _anchoredPosition.Y;
        return new Rect(px - w * _pivot.X, py - h * _pivot.Y, w, h);
    }

    // Layout groups place their children without marking the layout dirty again.
    internal void SetPlacementSilently(Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = Vector2.Zero;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
    }

    internal void SetHeightSilently(float height) => _sizeDelta = new Vector2(_sizeDelta.X, height);

    protected internal override void OnCreate() => UiSystem.Install();
    protected internal override void OnEnable() => UiLayout.MarkDirty();
    protected internal override void OnDisable() => UiLayout.MarkDirty();
}
