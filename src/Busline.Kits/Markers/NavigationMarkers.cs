using System.Numerics;
using Busline.Engine;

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

    /// <summary>The view to project through; when null the markers use the one supplied by <see cref="ViewProvider"/>.</summary>
    public MarkerView? view { get; set; }

    /// <summary>Supplies the main camera's view (set up by the game's rendering side); null in bare tests.</summary>
    public static Func<MarkerView?>? ViewProvider { get; set; }

    /// <summary>Screen point of the pin or arrow, and whether the target is on screen.</summary>
    public Vector2 screenPoint { get; private set; }
    public bool onScreen { get; private set; }

    /// <summary>Direction of the edge arrow on screen (unit, y down) when the target is off screen.</summary>
    public Vector2 arrowDirection { get; private set; }

    public Color color { get; private set; } = new(1f, 0.8f, 0.1f);
    public string label { get; private set; } = "";
    public float edgeMarginPixels { get; set; } = 48f;

    private int _lastWhole = -1;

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
        label = marker?.label ?? "";
        var a = player.position;
        var b = currentTarget.position;
        distance = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
        int whole = (int)MathF.Round(distance);
        if (whole != _lastWhole)
        {
            _lastWhole = whole;
            distanceText = whole + " m";
        }
        var v = view ?? ViewProvider?.Invoke();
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
