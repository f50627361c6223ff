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

    /// <summary>Keeps gliding after a drag is let go, slowing down by <see cref="decelerationRate"/>.</summary>
    public bool inertia { get; set; } = true;

    /// <summary>The fraction of its speed the glide keeps after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Current glide speed in reference units per second (positive shows what lies further down).</summary>
    public float velocity { get; internal set; }

    internal bool Dragging;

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

    /// <summary>Called while dragging with the distance moved this frame, to measure the glide speed.</summary>
    internal void Drag(float delta)
    {
        ScrollBy(delta);
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f) velocity = velocity * 0.4f + delta / dt * 0.6f;
    }

    internal void EndDrag()
    {
        Dragging = false;
        if (!inertia) velocity = 0f;
    }

    protected internal override void OnUpdate()
    {
        if (Dragging || velocity == 0f) return;
        float dt = Time.unscaledDeltaTime;
        float before = verticalNormalizedPosition;
        ScrollBy(velocity * dt);
        velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        // Stop when slow or when an end has been reached.
        if (MathF.Abs(velocity) < 5f || verticalNormalizedPosition == before) velocity = 0f;
    }

    protected internal override void OnDisable() => velocity = 0f;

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
