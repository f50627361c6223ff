using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.UI;

namespace Busline.Game.Menu;

/// <summary>
/// Gives a screen's main button the keyboard and gamepad focus when the screen opens, unless a screen on a
/// higher canvas is open (a pop-up keeps the focus over the menu behind it). When a screen closes, the
/// focus goes back to the main button of the topmost screen still open.
/// </summary>
public sealed class DefaultFocus : Component
{
    private static readonly List<DefaultFocus> Open = new();
    private static int _sequence;

    static DefaultFocus() => GameLoop.WorldReset += () =>
    {
        Open.Clear();
        _dirty = false;
    };

    public Selectable? target;

    /// <summary>Takes the focus when <see cref="target"/> is hidden (a Close standing in for a Claim).</summary>
    public Selectable? fallback;

    private int _openedAt;
    private static bool _dirty;

    // A screen's own hooks run before its children are switched on, so the focus is chosen at the end of
    // the frame, when the whole screen is up.
    protected override void OnEnable()
    {
        _openedAt = ++_sequence;
        if (!Open.Contains(this)) Open.Add(this);
        _dirty = true;
    }

    protected override void OnDisable()
    {
        Open.Remove(this);
        FocusTopmost();
        _dirty = true;
    }

    protected override void OnLateUpdate()
    {
        if (!_dirty) return;
        _dirty = false;
        FocusTopmost();
    }

    protected override void OnDestroy() => Open.Remove(this);

    private int Layer => GetComponentInParent<Canvas>()?.sortingOrder ?? 0;

    private Selectable? Choice =>
        Usable(target) ? target : Usable(fallback) ? fallback : null;

    private static bool Usable(Selectable? s) => s != null && IsLive(s) && s.gameObject.activeInHierarchy && s.interactable;

    /// <summary>Puts the focus on the main button of the topmost open screen (after a screen changed its buttons).</summary>
    public static void Refresh() => _dirty = true;

    private static void FocusTopmost()
    {
        DefaultFocus? best = null;
        for (int i = Open.Count - 1; i >= 0; i--)
        {
            var f = Open[i];
            if (!IsLive(f) || !f.isActiveAndEnabled)
            {
                Open.RemoveAt(i);
                continue;
            }
            if (f.Choice == null) continue;
            if (best == null || f.Layer > best.Layer || (f.Layer == best.Layer && f._openedAt > best._openedAt)) best = f;
        }
        if (best != null) UiSystem.Focus(best.Choice, false);
    }
}
