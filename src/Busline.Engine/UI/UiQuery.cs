using System.Numerics;
using Busline.Engine.Input;

namespace Busline.Engine.UI;

/// <summary>
/// Finding and clicking widgets the way a person would: by the object's name or the text on it, only
/// what is visible, and clicks go through the virtual pointer so they meet the same hit tests as a
/// mouse. Tests and the autopilot use it.
/// </summary>
public static class UiQuery
{
    private static readonly List<Selectable> _candidates = new();

    /// <summary>The topmost visible, interactable button whose name or label is <paramref name="nameOrLabel"/>.</summary>
    public static Button? FindButton(string nameOrLabel) => Find<Button>(nameOrLabel);

    /// <summary>Like <see cref="FindButton"/> for any widget that can be pressed (buttons, toggles, sliders).</summary>
    public static Selectable? FindSelectable(string nameOrLabel) => Find<Selectable>(nameOrLabel);

    /// <summary>
    /// Queues a click at the centre of the named widget through the virtual pointer (scrolling it into
    /// view first when it sits in a scroll view). False when no such widget is visible, interactable and
    /// unobstructed.
    /// </summary>
    public static bool ClickWidget(string nameOrLabel)
    {
        var s = FindSelectable(nameOrLabel);
        return s != null && ClickWidget(s);
    }

    /// <summary>True when <see cref="ClickWidget(string)"/> would click something right now (nothing is queued).</summary>
    public static bool IsClickable(string nameOrLabel)
    {
        var s = FindSelectable(nameOrLabel);
        if (s == null) return false;
        if (IsReachable(s)) return true;
        var rt = s.GetComponent<RectTransform>();
        return rt != null && ReachableByScrolling(s, rt);
    }

    public static bool ClickWidget(Selectable s)
    {
        if (!Component.IsLive(s) || !s.IsInteractable()) return false;
        var rt = s.GetComponent<RectTransform>();
        if (rt == null) return false;
        UiLayout.Ensure();
        var scroll = UiLayout.ScrollOf(s);
        if (scroll != null && rt.LaidOut && rt.HasClip && !Inside(rt.ClipPx, rt.ScreenRectPx)) scroll.ScrollIntoView(rt);
        if (!IsReachable(s)) return false;
        VirtualInput.Click(ClickPoint(rt));
        return true;
    }

    /// <summary>Every visible, interactable button, topmost first.</summary>
    public static IReadOnlyList<Button> AllVisibleButtons()
    {
        UiLayout.Ensure();
        var list = new List<Button>();
        var draw = UiLayout.DrawList;
        for (int i = draw.Count - 1; i >= 0; i--)
        {
            var b = draw[i].gameObject.GetComponent<Button>();
            if (b != null && b.IsInteractable() && VisibleRect(draw[i])) list.Add(b);
        }
        return list;
    }

    /// <summary>The topmost visible text whose object name or content is <paramref name="nameOrText"/> (reading a coin count by name).</summary>
    public static Text? FindText(string nameOrText)
    {
        UiLayout.Ensure();
        var draw = UiLayout.DrawList;
        for (int i = draw.Count - 1; i >= 0; i--)
        {
            var t = draw[i].gameObject.GetComponent<Text>();
            if (t == null || !t.isActiveAndEnabled || !VisibleRect(draw[i])) continue;
            if (t.name == nameOrText || t.text == nameOrText) return t;
        }
        return null;
    }

    /// <summary>The texts of every visible label, in drawing order.</summary>
    public static IReadOnlyList<string> VisibleTexts()
    {
        UiLayout.Ensure();
        var list = new List<string>();
        foreach (var rt in UiLayout.DrawList)
        {
            var t = rt.gameObject.GetComponent<Text>();
            if (t != null && t.isActiveAndEnabled && t.text.Length > 0 && VisibleRect(rt)) list.Add(t.text);
        }
        return list;
    }

    /// <summary>True when the object is active, on an enabled canvas and at least partly on screen (not scrolled out of view).</summary>
    public static bool IsVisible(GameObject go)
    {
        if (!GameObject.IsLive(go) || !go.activeInHierarchy) return false;
        UiLayout.Ensure();
        for (var t = go.transform; t != null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt != null) return rt.LaidOut && VisibleRect(rt);
        }
        return false;
    }

    /// <summary>The label a person reads on a widget: its first active child text.</summary>
    public static string? LabelOf(Component widget) => widget.GetComponentInChildren<Text>()?.text;

    /// <summary>True when any active text on the widget reads <paramref name="label"/>.</summary>
    private static bool HasLabel(Component widget, string label, StringComparison cmp)
    {
        foreach (var t in widget.GetComponentsInChildren<Text>())
        {
            if (string.Equals(t.text.Trim(), label, cmp)) return true;
        }
        return false;
    }

    // ---- shared with navigation ------------------------------------------------------------------

    /// <summary>Visible, interactable and not covered: a press at its centre would reach it.</summary>
    internal static bool IsReachable(Selectable s)
    {
        if (!Component.IsLive(s) || !s.IsInteractable()) return false;
        UiLayout.Ensure();
        var rt = s.GetComponent<RectTransform>();
        if (rt == null || !rt.LaidOut || !VisibleRect(rt)) return false;
        var hit = UiLayout.Raycast(ClickPoint(rt));
        return UiLayout.TargetOf(hit) == s;
    }

    /// <summary>Navigation candidates: widgets a press could reach, including ones scrolled out of view.</summary>
    private static void CollectNavigable(List<Selectable> into)
    {
        into.Clear();
        UiLayout.Ensure();
        foreach (var rt in UiLayout.DrawList)
        {
            var s = rt.gameObject.GetComponent<Selectable>();
            if (s == null || !KeyboardReaches(s, rt) || !s.IsInteractable()) continue;
            if (IsReachable(s) || ReachableByScrolling(s, rt)) into.Add(s);
        }
    }

    /// <summary>True when keys and the gamepad may focus and press this widget.</summary>
    internal static bool KeyboardReaches(Selectable s, RectTransform? rt = null)
    {
        if (!s.navigable) return false;
        rt ??= s.GetComponent<RectTransform>();
        return rt?.OwnerCanvas == null || rt.OwnerCanvas.navigation;
    }

    private static bool ReachableByScrolling(Selectable s, RectTransform rt)
    {
        if (!rt.HasClip) return false;
        var scroll = UiLayout.ScrollOf(s);
        var view = scroll?.GetComponent<RectTransform>();
        if (view == null || !view.LaidOut || !VisibleRect(view)) return false;
        // The view itself must not be covered: something on top (a popup) would hide its content too.
        var hit = UiLayout.Raycast(ClickPoint(view));
        return hit != null && UiLayout.ScrollOf(hit) == scroll;
    }

    internal static Selectable? FirstReachable()
    {
        CollectNavigable(_candidates);
        Selectable? best = null;
        float bestY = float.MaxValue, bestX = float.MaxValue;
        foreach (var s in _candidates)
        {
            var r = s.GetComponent<RectTransform>()!.LayoutRect;
            // Rows within a few units count as one row; then left to right.
            float y = MathF.Round(r.y / 8f);
            if (y < bestY || (y == bestY && r.x < bestX))
            {
                best = s;
                bestY = y;
                bestX = r.x;
            }
        }
        return best;
    }

    /// <summary>The nearest navigable widget from <paramref name="from"/> in a direction, or null.</summary>
    internal static Selectable? FindInDirection(Selectable from, MoveDirection dir)
    {
        var fr = from.GetComponent<RectTransform>()!.LayoutRect;
        var axis = dir switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        bool horizontal = axis.Y == 0;
        CollectNavigable(_candidates);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (s == from) continue;
            var r = s.GetComponent<RectTransform>()!.LayoutRect;
            var v = r.center - fr.center;
            float along = Vector2.Dot(v, axis);
            if (along <= 1f) continue;
            // Its near edge must lie past our centre: a widget level with this one is not "below" it.
            bool beyond = dir switch
            {
                MoveDirection.Left => r.xMax < fr.center.X,
                MoveDirection.Right => r.x > fr.center.X,
                MoveDirection.Up => r.yMax < fr.center.Y,
                _ => r.y > fr.center.Y,
            };
            if (!beyond) continue;
            // Sideways distance between the two rectangles' spans (0 when they overlap).
            float gap = horizontal
                ? MathF.Max(0, MathF.Max(r.y - fr.yMax, fr.y - r.yMax))
                : MathF.Max(0, MathF.Max(r.x - fr.xMax, fr.x - r.xMax));
            float side = horizontal ? MathF.Abs(v.Y) : MathF.Abs(v.X);
            float score = along + gap * 4f + side * 0.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    internal static Button? TopmostBackButton()
    {
        UiLayout.Ensure();
        var draw = UiLayout.DrawList;
        for (int i = draw.Count - 1; i >= 0; i--)
        {
            var b = draw[i].gameObject.GetComponent<Button>();
            if (b != null && b.isBackButton && IsReachable(b)) return b;
        }
        return null;
    }

    // ---- helpers -----------------------------------------------------------------------------------

    private static T? Find<T>(string nameOrLabel) where T : Selectable
    {
        UiLayout.Ensure();
        var draw = UiLayout.DrawList;
        for (int pass = 0; pass < 2; pass++)
        {
            var cmp = pass == 0 ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
            for (int i = draw.Count - 1; i >= 0; i--)
            {
                var s = draw[i].gameObject.GetComponent<T>();
                if (s == null || !s.IsInteractable() || !VisibleOrScrollable(draw[i])) continue;
                if (string.Equals(s.name, nameOrLabel, cmp) || HasLabel(s, nameOrLabel.Trim(), cmp)) return s;
            }
        }
        return null;
    }

    private static bool VisibleOrScrollable(RectTransform rt)
    {
        if (VisibleRect(rt)) return true;
        var s = rt.gameObject.GetComponent<Selectable>();
        return s != null && ReachableByScrolling(s, rt);
    }

    private static bool VisibleRect(RectTransform rt)
    {
        if (!rt.LaidOut || !rt.isActiveAndEnabled) return false;
        if (rt.OwnerCanvas != null && rt.OwnerCanvas.alpha <= 0f) return false;
        if (rt.GroupAlpha <= 0f) return false;
        var r = UiLayout.Intersect(rt.ScreenRectPx, new Rect(0, 0, Screen.width, Screen.height));
        if (rt.HasClip) r = UiLayout.Intersect(r, rt.ClipPx);
        return r.width > 0.5f && r.height > 0.5f;
    }

    private static bool Inside(Rect outer, Rect inner) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>The centre of the widget's visible part, in screen pixels.</summary>
    private static Vector2 ClickPoint(RectTransform rt)
    {
        var r = rt.HasClip ? UiLayout.Intersect(rt.ScreenRectPx, rt.ClipPx) : rt.ScreenRectPx;
        r = UiLayout.Intersect(r, new Rect(0, 0, Screen.width, Screen.height));
        return r.center;
    }
}
