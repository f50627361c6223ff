using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Kits.Markers;

/// <summary>
/// On-screen guidance to the current target: a pin above it with the distance in metres while it is on
/// screen, an arrow at the screen's edge pointing toward it otherwise. Told the player's transform once
/// the bus exists; the target is set explicitly or, when none is set, the first active
/// <see cref="MarkerTarget"/> (lowest order, then nearest). The layout is worked out every frame
/// (headless too); the immediate-mode pass draws it.
/// </summary>
public sealed class NavigationMarkers : Component
{
    private Transform? _explicitTarget;
    private bool _square;

    public Transform? player { get; set; }

    public void SetPlayer(Transform? playerTransform) => player = playerTransform;

    /// <summary>The target set by code; null lets the markers pick among the live marker targets.</summary>
    public Transform? target
    {
        get => _explicitTarget;
        set => _explicitTarget = value;
    }

    public void SetTarget(Transform? newTarget) => _explicitTarget = newTarget;

    /// <summary>Where the markers point this frame (null: nothing to point at).</summary>
    public Transform? currentTarget { get; private set; }

    /// <summary>Metres from the player to the current target, across the ground.</summary>
    public float distance { get; private set; }

    /// <summary>"123 m" — whole metres, updated with <see cref="distance"/>.</summary>
    public string distanceText { get; private set; } = "";

    /// <summary>The view to project through; when null the markers use the main camera's.</summary>
    public MarkerView? view { get; set; }

    private static MarkerView? MainView()
    {
        var cam = Camera.main;
        if (cam == null) return null;
        return new MarkerView(cam.transform.position, cam.transform.rotation, cam.fieldOfView, Screen.width, Screen.height);
    }

    /// <summary>Screen point of the pin or arrow, and whether the target is on screen.</summary>
    public Vector2 screenPoint { get; private set; }
    public bool onScreen { get; private set; }

    /// <summary>Direction of the edge arrow on screen (unit, y down) when the target is off screen.</summary>
    public Vector2 arrowDirection { get; private set; }

    public Color color { get; private set; } = new(1f, 0.8f, 0.1f);
    public string label { get; private set; } = "";
    public float edgeMarginPixels { get; set; } = 48f;

    private int _lastWhole = -1;

    // Distance labels are made once each, so driving along does not allocate a string every few frames.
    private static readonly string?[] _metres = new string?[20000];

    private static string MetresText(int whole) =>
        (uint)whole < (uint)_metres.Length ? _metres[whole] ??= whole + " m" : whole + " m";

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Recomputes target, distance and screen placement.</summary>
    public void Refresh()
    {
        currentTarget = PickTarget(out var marker);
        if (currentTarget == null || player == null || !player.gameObject.IsAlive)
        {
            distance = 0f;
            if (_lastWhole != -1)
            {
                _lastWhole = -1;
                distanceText = "";
            }
            onScreen = false;
            return;
        }
        color = marker?.color ?? new Color(1f, 0.8f, 0.1f);
        _square = marker?.shape == MarkerShape.Square;
        label = marker?.label ?? "";
        var a = player.position;
        var b = currentTarget.position;
        distance = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
        int whole = (int)MathF.Round(distance);
        if (whole != _lastWhole)
        {
            _lastWhole = whole;
            distanceText = MetresText(whole);
        }
        var v = view ?? MainView();
        if (v is not { } mv)
        {
            onScreen = false;
            return;
        }
        var pinAt = b + new Vector3(0, marker?.pinHeight ?? 4f, 0);
        var p = mv.Project(pinAt, out bool inFront);
        float m = edgeMarginPixels * mv.height / 720f;
        onScreen = inFront && p.X >= m && p.X <= mv.width - m && p.Y >= m && p.Y <= mv.height - m;
        if (onScreen)
        {
            screenPoint = p;
            return;
        }
        var c = new Vector2(mv.width * 0.5f, mv.height * 0.5f);
        var d = p - c;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, -1);
        d = Vector2.Normalize(d);
        arrowDirection = d;
        // Push from the centre to the edge of the inner rectangle.
        float hx = mv.width * 0.5f - m, hy = mv.height * 0.5f - m;
        float s = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        screenPoint = c + d * s;
    }

    protected override void OnGui()
    {
        if (currentTarget == null || distanceText.Length == 0) return;
        float k = Screen.height / 720f;
        var p = screenPoint;
        var dark = new Color(0.08f, 0.09f, 0.12f, 0.8f);
        if (onScreen)
        {
            // A pin: a round head on a short stem, with the distance above it.
            Gui.DrawRect(new Rect(p.X - 3f * k, p.Y - 6f * k, 6f * k, 22f * k), color);
            Gui.DrawRect(new Rect(p.X - 14f * k, p.Y - 34f * k, 28f * k, 28f * k), color, _square ? 2f * k : 14f * k);
            var label = new Rect(p.X - 60f * k, p.Y - 72f * k, 120f * k, 32f * k);
            Gui.DrawRect(label, dark, 10f * k);
            Gui.Label(label, distanceText, (int)(22 * k), Color.White, TextAnchor.MiddleCenter, true);
            return;
        }
        // An arrow at the edge: three dots growing toward the target, and the distance beside it.
        var d = arrowDirection;
        for (int i = 0; i < 3; i++)
        {
            float s = (10f + i * 6f) * k;
            var at = p - d * ((2 - i) * 16f * k);
            Gui.DrawRect(new Rect(at.X - s / 2, at.Y - s / 2, s, s), color, _square ? 1f * k : s / 2);
        }
        var box = new Rect(p.X - d.X * 70f * k - 50f * k, p.Y - d.Y * 50f * k - 16f * k, 100f * k, 32f * k);
        Gui.DrawRect(box, dark, 10f * k);
        Gui.Label(box, distanceText, (int)(20 * k), Color.White, TextAnchor.MiddleCenter, true);
    }

    private Transform? PickTarget(out MarkerTarget? marker)
    {
        marker = null;
        if (_explicitTarget != null)
        {
            if (!_explicitTarget.gameObject.IsAlive) return null;
            marker = _explicitTarget.gameObject.GetComponent<MarkerTarget>();
            return _explicitTarget;
        }
        MarkerTarget? best = null;
        float bestDist = float.MaxValue;
        var from = player?.position ?? Vector3.Zero;
        foreach (var t in MarkerTarget.Live)
        {
            if (!t.isActiveAndEnabled) continue;
            float d = Vector3.DistanceSquared(from, t.transform.position);
            if (best == null || t.order < best.order || (t.order == best.order && d < bestDist))
            {
                best = t;
                bestDist = d;
            }
        }
        marker = best;
        return best?.transform;
    }
}
