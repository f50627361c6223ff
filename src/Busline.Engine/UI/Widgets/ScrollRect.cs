namespace Busline.Engine.UI;

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport (everything outside it is clipped) and
/// <see cref="content"/> slides inside it. The wheel and dragging scroll it;
/// <see cref="verticalNormalizedPosition"/> is 1 at the top and 0 at the bottom.
/// </summary>
public sealed class ScrollRect : Component
{
    private float _normalized = 1f;

    public RectTransform? content { get; set; }

    public bool vertical { get; set; } = true;

    /// <summary>Reference units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    public ActionList<float> onValueChanged { get; } = new();

    /// <summary>How far the content can move, in reference units (0 when it fits the viewport); from the last layout.</summary>
    public float scrollableHeight
    {
        get
        {
            UiLayout.Ensure();
            return ScrollableCache;
        }
    }

    internal float ScrollableCache;

    public float verticalNormalizedPosition
    {
        get => _normalized;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            if (v == _normalized) return;
            _normalized = v;
            UiLayout.MarkDirty();
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>The content's offset from the top in reference units.</summary>
    public float scrollOffset => (1f - _normalized) * scrollableHeight;

    internal float OffsetFromCache => (1f - _normalized) * ScrollableCache;

    /// <summary>Moves the content by <paramref name="delta"/> reference units (positive shows what lies further down).</summary>
    public void ScrollBy(float delta)
    {
        if (!vertical) return;
        UiLayout.Ensure();
        if (scrollableHeight <= 0) return;
        verticalNormalizedPosition = 1f - (scrollOffset + delta) / scrollableHeight;
    }

    /// <summary>Scrolls just enough for <paramref name="target"/> (inside the content) to be fully in view.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        UiLayout.Ensure();
        var self = GetComponent<RectTransform>();
        if (self == null || !target.LaidOut || scrollableHeight <= 0) return;
        var view = self.LayoutRect;
        var r = target.LayoutRect;
        if (r.y < view.y) ScrollBy(r.y - view.y);
        else if (r.yMax > view.yMax) ScrollBy(MathF.Min(r.yMax - view.yMax, r.y - view.y));
        UiLayout.Ensure();
    }
}
