using System.Numerics;

namespace Busline.Engine.UI;

/// <summary>
/// Works out every widget's rectangle: canvases in stacking order, each tree depth-first (parents
/// before children, later siblings on top), grids and scroll views applied on the way. The result is a
/// flat list in drawing order that hit tests walk backwards. Runs at most once per frame unless
/// something changes; nothing here touches the window, so it works headless.
/// </summary>
internal static class UiLayout
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private static readonly List<Canvas> _canvases = new();
    private static readonly List<Canvas> _sorted = new();
    // A cached delegate: sorting with an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Canvas> _order = CompareCanvases;
    private static bool _dirty = true;
    private static int _frame = -1;
    private static int _screenW, _screenH;
    private static bool _running;

    /// <summary>Every laid-out widget in drawing order.</summary>
    public static readonly List<RectTransform> DrawList = new();

    /// <summary>Root canvases in drawing order, with the range of <see cref="DrawList"/> each owns.</summary>
    public static readonly List<(Canvas Canvas, int Start, int End)> CanvasRanges = new();

    public static int Stamp { get; private set; }

    /// <summary>Reference units to screen pixels.</summary>
    public static float Scale { get; private set; } = 1f;

    /// <summary>Screen position of the reference frame's top-left corner.</summary>
    public static Vector2 Offset { get; private set; }

    public static void MarkDirty() => _dirty = true;

    /// <summary>The player's UI scale on top of the window scaling (1 = as designed).</summary>
    public static float UserScale { get; private set; } = 1f;

    public static void SetUserScale(float scale)
    {
        if (scale == UserScale) return;
        UserScale = scale;
        _dirty = true;
    }

    // The frame of the canvas being laid out, in reference units (user scale keeps widgets inside it).
    private static Rect _frameRef;

    public static void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _dirty = true;
    }

    public static void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _dirty = true;
    }

    public static void Reset()
    {
        _canvases.Clear();
        _sorted.Clear();
        DrawList.Clear();
        CanvasRanges.Clear();
        _dirty = true;
        _frame = -1;
        UserScale = 1f;
        Stamp++;
    }

    public static void Ensure()
    {
        if (_running) return;
        if (!_dirty && _frame == Time.frameCount && _screenW == Screen.width && _screenH == Screen.height) return;
        Run();
    }

    public static Vector2 ToScreen(Vector2 reference) => Offset + reference * Scale;
    public static Vector2 ToReference(Vector2 screen) => (screen - Offset) / Scale;

    public static Rect ToReference(Rect r) =>
        new((r.x - Offset.X) / Scale, (r.y - Offset.Y) / Scale, r.width / Scale, r.height / Scale);

    public static Rect ToScreen(Rect r) =>
        new(Offset.X + r.x * Scale, Offset.Y + r.y * Scale, r.width * Scale, r.height * Scale);

    private static void Run()
    {
        _running = true;
        try
        {
            _dirty = false;
            _frame = Time.frameCount;
            _screenW = Screen.width;
            _screenH = Screen.height;
            Scale = MathF.Min(_screenW / ReferenceWidth, _screenH / ReferenceHeight);
            Offset = new Vector2((_screenW - ReferenceWidth * Scale) / 2f, (_screenH - ReferenceHeight * Scale) / 2f);
            Stamp++;
            DrawList.Clear();
            CanvasRanges.Clear();

            _sorted.Clear();
            foreach (var c in _canvases)
            {
                if (!c.isActiveAndEnabled) continue;
                // Canvases inside another canvas's widgets are drawn as part of it.
                if (c.transform.parent != null && c.transform.parent.gameObject.GetComponentInParent<Canvas>() != null) continue;
                _sorted.Add(c);
            }
            _sorted.Sort(_order);

            var screenClip = new Rect(0, 0, _screenW, _screenH);
            foreach (var canvas in _sorted)
            {
                var frame = canvas.fit == CanvasFit.Expand
                    ? new Rect(-Offset.X / Scale, -Offset.Y / Scale, _screenW / Scale, _screenH / Scale)
                    : new Rect(0, 0, ReferenceWidth, ReferenceHeight);
                int start = DrawList.Count;
                _frameRef = frame;
                var root = canvas.GetComponent<RectTransform>();
                if (root != null)
                {
                    Place(root, frame, UiAffine.Identity, canvas, -1, screenClip, false, frame, true);
                    // The canvas's own rectangle is the frame itself, whatever its anchors say.
                }
                else
                {
                    var t = canvas.transform;
                    for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), frame, UiAffine.Identity, canvas, -1, screenClip, false, true);
                }
                CanvasRanges.Add((canvas, start, DrawList.Count));
            }
        }
        finally
        {
            _running = false;
        }
    }

    private static void Walk(Transform t, Rect parentRect, in UiAffine parentAffine, Canvas canvas, int parentIndex, Rect clip, bool hasClip,
        bool top = false)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null || !rt.enabled)
        {
            // Plain objects pass their parent's rectangle through to their children.
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), parentRect, parentAffine, canvas, parentIndex, clip, hasClip, top);
            return;
        }
        Place(rt, parentRect, parentAffine, canvas, parentIndex, clip, hasClip, null, top);
    }

    /// <summary>
    /// Lays out one widget and its subtree. <paramref name="parentRect"/> is the parent's rectangle before
    /// any scale (children anchor to it); <paramref name="parentAffine"/> maps unscaled screen pixels to
    /// where the parents' <c>localScale</c> puts them.
    /// </summary>
    private static void Place(RectTransform rt, Rect parentRect, in UiAffine parentAffine, Canvas canvas, int parentIndex,
        Rect clip, bool hasClip, Rect? forced, bool top = false)
    {
        var go = rt.gameObject;
        var r = forced ?? FitGrid(rt, parentRect);

        var unscaled = ToScreen(r);
        var affine = parentAffine;
        var ls = go.transform.localScale;
        if (forced == null && (ls.X != 1f || ls.Y != 1f)) affine = parentAffine.ScaledAbout(unscaled.center, new Vector2(ls.X, ls.Y));
        bool childTop = false;
        if (top && UserScale != 1f)
        {
            // The player's UI scale grows (or shrinks) each window, bar and button group as a whole. Screen-filling
            // containers pass it on to what they hold. A widget grows about the point that keeps its place in the
            // frame (a corner widget about its corner, a centred one about its centre), at most until it fills the
            // frame, so nothing is pushed off the window.
            var f = _frameRef;
            if (r.width >= f.width * 0.9f && r.height >= f.height * 0.9f) childTop = true;
            else
            {
                float sc = UserScale;
                if (sc > 1f) sc = MathF.Max(1f, MathF.Min(sc, MathF.Min(f.width / MathF.Max(r.width, 1e-3f), f.height / MathF.Max(r.height, 1e-3f))));
                float tx = f.width - r.width > 1e-3f ? Math.Clamp((r.x - f.x) / (f.width - r.width), 0f, 1f) : 0.5f;
                float ty = f.height - r.height > 1e-3f ? Math.Clamp((r.y - f.y) / (f.height - r.height), 0f, 1f) : 0.5f;
                var pivot = ToScreen(new Vector2(r.x + r.width * tx, r.y + r.height * ty));
                affine = affine.ScaledAbout(pivot, new Vector2(sc, sc));
            }
        }

        int index = DrawList.Count;
        DrawList.Add(rt);
        rt.ScreenRectPx = affine.Apply(unscaled);
        rt.LayoutRect = ToReference(rt.ScreenRectPx);
        rt.LayoutScale = MathF.Min(MathF.Abs(affine.K.X), MathF.Abs(affine.K.Y));
        rt.ClipPx = clip;
        rt.HasClip = hasClip;
        var parentRt = parentIndex >= 0 ? DrawList[parentIndex] : null;
        rt.GroupAlpha = parentRt?.GroupAlpha ?? 1f;
        rt.GroupInteractable = parentRt?.GroupInteractable ?? true;
        rt.GroupBlocks = parentRt?.GroupBlocks ?? true;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            rt.GroupAlpha *= group.alpha;
            rt.GroupInteractable &= group.interactable;
            rt.GroupBlocks &= group.blocksRaycasts;
        }
        rt.Stamp = Stamp;
        rt.ParentDrawIndex = parentIndex;
        rt.OwnerCanvas = canvas;

        var scroll = go.GetComponent<ScrollRect>();
        bool scrolls = scroll != null && scroll.isActiveAndEnabled;
        var childClip = clip;
        bool childHasClip = hasClip;
        var content = scrolls ? scroll!.content : null;
        float offset = 0f;
        if (scrolls)
        {
            childClip = Intersect(clip, rt.ScreenRectPx);
            childHasClip = true;
            if (content != null && content.transform.parent == go.transform && content.gameObject.activeInHierarchy)
            {
                // Measure the content first (its grid decides its height), then slide it by the scroll offset.
                var measured = FitGrid(content, r);
                scroll!.ScrollableCache = MathF.Max(0f, measured.height - r.height);
                offset = scroll.OffsetFromCache;
            }
            else
            {
                scroll!.ScrollableCache = 0f;
            }
        }

        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            bool isContent = content != null && child == content.transform;
            var pr = isContent && offset != 0f ? new Rect(r.x, r.y - offset, r.width, r.height) : r;
            Walk(child, pr, affine, canvas, index, childClip, childHasClip, childTop);
        }
    }

    /// <summary>The widget's unscaled rectangle, after its grid (if any) has placed the children and fitted the height.</summary>
    private static Rect FitGrid(RectTransform rt, Rect parentRect)
    {
        var r = rt.ComputeRect(parentRect);
        var grid = rt.gameObject.GetComponent<GridLayoutGroup>();
        if (grid != null && grid.isActiveAndEnabled)
        {
            float h = grid.Arrange(rt, r.width);
            if (grid.fitHeight && rt.anchorMin.Y == rt.anchorMax.Y && MathF.Abs(rt.sizeDelta.Y - h) > 0.001f)
            {
                rt.SetHeightSilently(h);
                r = rt.ComputeRect(parentRect);
            }
        }
        return r;
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The topmost graphic that catches the pointer at a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 p)
    {
        Ensure();
        for (int i = DrawList.Count - 1; i >= 0; i--)
        {
            var rt = DrawList[i];
            if (!rt.ScreenRectPx.Contains(p)) continue;
            if (rt.HasClip && !rt.ClipPx.Contains(p)) continue;
            if (rt.OwnerCanvas != null && !rt.OwnerCanvas.interactable) continue;
            if (!rt.GroupBlocks) continue;
            var go = rt.gameObject;
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Graphic g && g.raycastTarget && g.isActiveAndEnabled) return g;
            }
        }
        return null;
    }

    /// <summary>The nearest selectable at or above <paramref name="g"/>, if it takes input; null when the hit is blocked.</summary>
    public static Selectable? TargetOf(Graphic? g)
    {
        if (g == null) return null;
        for (var t = g.transform; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s != null && s.enabled) return s.IsInteractable() ? s : null;
            if (t.gameObject.GetComponent<Canvas>() != null && t.parent == null) break;
        }
        return null;
    }

    /// <summary>The nearest scroll view at or above <paramref name="g"/>.</summary>
    public static ScrollRect? ScrollOf(Component? g)
    {
        if (g == null) return null;
        for (var t = g.transform; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<ScrollRect>();
            if (s != null && s.isActiveAndEnabled) return s;
        }
        return null;
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}

/// <summary>A scale-and-offset map of screen points: p → O + K·p (per axis).</summary>
internal readonly record struct UiAffine(Vector2 O, Vector2 K)
{
    public static readonly UiAffine Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => O + K * p;

    public Rect Apply(Rect r)
    {
        var a = Apply(new Vector2(r.x, r.y));
        var b = Apply(new Vector2(r.xMax, r.yMax));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>This map after first scaling by <paramref name="s"/> about <paramref name="c"/>.</summary>
    public UiAffine ScaledAbout(Vector2 c, Vector2 s) => new(O + K * (Vector2.One - s) * c, K * s);
}
