using System.Numerics;

namespace Busline.Engine.UI;

/// <summary>
/// Factory helpers that build ready-styled widgets in the game's look. Positions are the top-left
/// corner in reference units inside the parent (the canvas is 1280×720); each helper returns the
/// widget's main component (or the object, for canvases and panels) so screens can keep and change it.
/// </summary>
public static class Ui
{
    /// <summary>A screen-space canvas; higher sorting orders are drawn over lower ones and take the pointer first.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0, CanvasFit fit = CanvasFit.Letterbox)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.fit = fit;
        return go;
    }

    /// <summary>An empty widget object (a group to show and hide together).</summary>
    public static RectTransform Group(GameObject parent, string name, float x, float y, float w, float h)
    {
        Child(parent, name, x, y, w, h, out var rt);
        return rt;
    }

    /// <summary>A large rounded panel with a soft shadow. The colour defaults to the theme's panel colour.</summary>
    public static GameObject Panel(GameObject parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var go = Child(parent, name, x, y, w, h, out _);
        var img = go.AddComponent<Image>();
        img.color = color ?? UiTheme.Panel;
        img.cornerRadius = UiTheme.PanelRadius;
        img.dropShadow = true;
        return go;
    }

    /// <summary>A full-canvas backdrop that dims what is behind and blocks the pointer from reaching it (under popups).</summary>
    public static Image Blocker(GameObject parent, string name = "Blocker", Color? color = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        var img = go.AddComponent<Image>();
        img.color = color ?? new Color(0, 0, 0, 0.55f);
        return img;
    }

    public static Text Text(GameObject parent, string name, string text, float x, float y, float w, float h,
        float fontSize = 28, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var go = Child(parent, name, x, y, w, h, out _);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? UiTheme.TextColor;
        t.alignment = align;
        t.bold = bold;
        return t;
    }

    public static Image Image(GameObject parent, string name, float x, float y, float w, float h,
        Color? color = null, float cornerRadius = 0)
    {
        var go = Child(parent, name, x, y, w, h, out _);
        var img = go.AddComponent<Image>();
        img.color = color ?? Color.White;
        img.cornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A rounded button in the accent colour with a centred bold label.</summary>
    public static Button Button(GameObject parent, string name, string label, float x, float y, float w, float h,
        Action? onClick = null, Color? color = null, Color? labelColor = null, float fontSize = 0)
    {
        var go = Child(parent, name, x, y, w, h, out _);
        var img = go.AddComponent<Image>();
        img.color = color ?? UiTheme.Accent;
        // Buttons made for a grid start tiny and get their size from it: use the usual look then.
        bool sized = h >= 16;
        img.cornerRadius = sized ? MathF.Min(UiTheme.ButtonRadius, h / 2f) : UiTheme.ButtonRadius;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        if (label.Length > 0)
        {
            float size = fontSize > 0 ? fontSize : sized ? MathF.Min(UiTheme.BodySize + 2, h * 0.5f) : UiTheme.BodySize;
            var t = Text(go, "Label", label, 0, 0, w, h, size,
                labelColor ?? (color == null ? UiTheme.AccentText : UiTheme.TextColor), TextAnchor.MiddleCenter, bold: true);
            t.GetComponent<RectTransform>()!.Stretch(8, 0, 8, 0);
            t.wrap = false;
        }
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A horizontal slider: dark rounded track, accent fill and a round white handle.</summary>
    public static Slider Slider(GameObject parent, string name, float x, float y, float w, float h,
        float minValue = 0, float maxValue = 1, float value = 0, Action<float>? onValueChanged = null, bool wholeNumbers = false)
    {
        var go = Child(parent, name, x, y, w, h, out _);
        // The whole rectangle catches the pointer; the track is drawn thinner inside it.
        var hit = go.AddComponent<Image>();
        hit.color = Color.Clear;
        float trackH = MathF.Max(8, h * 0.36f);
        var track = Image(go, "Track", 0, (h - trackH) / 2f, w, trackH, UiTheme.Track, trackH / 2f);
        track.GetComponent<RectTransform>()!.anchorMax = new Vector2(1, 0);
        track.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0, trackH);
        track.raycastTarget = false;
        var fill = Image(go, "Fill", 0, (h - trackH) / 2f, w, trackH, UiTheme.Accent, trackH / 2f);
        fill.GetComponent<RectTransform>()!.anchorMax = new Vector2(1, 0);
        fill.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0, trackH);
        fill.raycastTarget = false;
        float knob = h * 0.9f;
        var handle = Image(go, "Handle", 0, 0, knob, knob, Color.White, knob / 2f);
        handle.raycastTarget = false;
        handle.outlineWidth = 3;
        handle.outlineColor = UiTheme.Accent;

        var s = go.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fill = fill;
        s.handle = handle.GetComponent<RectTransform>();
        s.SetValueWithoutNotify(0);
        s.minValue = minValue;
        s.maxValue = maxValue;
        s.wholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        if (onValueChanged != null) s.onValueChanged.AddListener(onValueChanged);
        return s;
    }

    /// <summary>A check box with a label to its right; the whole row is clickable.</summary>
    public static Toggle Toggle(GameObject parent, string name, string label, float x, float y, float w, float h,
        bool isOn = false, Action<bool>? onValueChanged = null)
    {
        var go = Child(parent, name, x, y, w, h, out _);
        var hit = go.AddComponent<Image>();
        hit.color = Color.Clear;
        float box = MathF.Min(h, 40);
        var bg = Image(go, "Box", 0, (h - box) / 2f, box, box, UiTheme.Track, UiTheme.ControlRadius);
        bg.outlineWidth = 2;
        bg.outlineColor = UiTheme.MutedText;
        bg.raycastTarget = false;
        var check = Image(bg.gameObject, "Check", box * 0.2f, box * 0.2f, box * 0.6f, box * 0.6f, UiTheme.Accent, UiTheme.ControlRadius * 0.6f);
        check.raycastTarget = false;
        if (label.Length > 0) Text(go, "Label", label, box + 14, 0, MathF.Max(0, w - box - 14), h, UiTheme.BodySize);
        var t = go.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        if (onValueChanged != null) t.onValueChanged.AddListener(onValueChanged);
        return t;
    }

    /// <summary>
    /// A vertical scroll view: the returned view clips its <see cref="ScrollRect.content"/>, which spans the
    /// view's width and starts at its top. Put widgets (or a grid) in the content.
    /// </summary>
    public static ScrollRect ScrollView(GameObject parent, string name, float x, float y, float w, float h, Color? background = null)
    {
        var go = Child(parent, name, x, y, w, h, out _);
        var img = go.AddComponent<Image>();
        img.color = background ?? Color.Clear;
        img.cornerRadius = background == null ? 0 : UiTheme.ControlRadius;
        var content = new GameObject("Content");
        content.transform.SetParent(go.transform, false);
        var crt = content.AddComponent<RectTransform>();
        crt.anchorMin = Vector2.Zero;
        crt.anchorMax = new Vector2(1, 0);
        crt.pivot = Vector2.Zero;
        crt.anchoredPosition = Vector2.Zero;
        crt.sizeDelta = new Vector2(0, h);
        var sr = go.AddComponent<ScrollRect>();
        sr.content = crt;
        return sr;
    }

    /// <summary>Adds a grid to an object (a scroll view's content, a panel) so its children line up in cells.</summary>
    public static GridLayoutGroup Grid(GameObject target, Vector2 cellSize, Vector2 spacing, int columns = 0)
    {
        var g = target.GetComponent<GridLayoutGroup>() ?? target.AddComponent<GridLayoutGroup>();
        g.cellSize = cellSize;
        g.spacing = spacing;
        g.constraintCount = columns;
        return g;
    }

    private static GameObject Child(GameObject parent, string name, float x, float y, float w, float h, out RectTransform rt)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        rt = go.AddComponent<RectTransform>();
        rt.SetRect(x, y, w, h);
        return go;
    }
}
