using System.Numerics;
using Busline.Engine;
using Busline.Engine.Input;
using Busline.Engine.Store;
using Busline.Engine.UI;

namespace Busline.Kits.Minimap;

/// <summary>
/// A square map in the top-right corner of the screen, north up, centred on <see cref="target"/>. It
/// draws the roads it was given and the icons of the live <see cref="MinimapItem"/>s that are not hidden;
/// the target shows as the player icon. <see cref="cameraHeight"/> is half the span of ground shown, in
/// metres. The layout is worked out every frame (headless too) into <see cref="Shapes"/>; the
/// immediate-mode pass draws them.
/// </summary>
public sealed class MiniMap : Component
{
    public const string CameraHeightKey = "MiniMapCameraHeight";
    public const float DefaultCameraHeight = 90f;

    private readonly List<MinimapRoad> _roads = new();
    private readonly List<MapShape> _shapes = new();
    private float _cameraHeight = DefaultCameraHeight;

    public GameObject? target { get; set; }

    public void SetTarget(GameObject? newTarget) => target = newTarget;

    /// <summary>Half the span of ground shown, in metres (20 to 400).</summary>
    public float cameraHeight
    {
        get => _cameraHeight;
        set
        {
            _cameraHeight = Math.Clamp(value, 20f, 400f);
            Prefs.SetFloat(CameraHeightKey, _cameraHeight);
        }
    }

    protected override void OnCreate()
    {
        if (Prefs.HasKey(CameraHeightKey)) _cameraHeight = Math.Clamp(Prefs.GetFloat(CameraHeightKey, DefaultCameraHeight), 20f, 400f);
    }

    protected override void OnGui()
    {
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            float radius = s.kind switch
            {
                MapShapeKind.Frame => 10f * Scale,
                MapShapeKind.Background => 8f * Scale,
                // Pick-up stops are round and drop-off stops square, so they differ by shape as well as colour.
                MapShapeKind.Icon when s.item != null && s.item.icon is MinimapIcon.Coin or MinimapIcon.Dot or MinimapIcon.PickUp => s.rect.width / 2f,
                MapShapeKind.Icon when s.item != null && s.item.icon is MinimapIcon.Finish => 0f,
                MapShapeKind.Icon => 3f * Scale,
                MapShapeKind.Player => s.rect.width / 2f,
                _ => 0f,
            };
            Gui.DrawRect(s.rect, s.color, radius);
        }
    }

    /// <summary>Side of the map in reference pixels (720 high); scaled with the window.</summary>
    public float sizePixels { get; set; } = 220f;
    public float marginPixels { get; set; } = 16f;
    public Color background { get; set; } = new(0.27f, 0.42f, 0.30f, 0.85f);
    public Color roadColor { get; set; } = new(0.78f, 0.78f, 0.80f, 1f);
    public Color frameColor { get; set; } = new(0.1f, 0.1f, 0.12f, 0.9f);
    public Color playerColor { get; set; } = new(1f, 0.85f, 0.1f, 1f);

    /// <summary>What the map shows this frame, in screen pixels, in drawing order.</summary>
    public IReadOnlyList<MapShape> Shapes => _shapes;

    public IReadOnlyList<MinimapRoad> Roads => _roads;

    public void SetRoads(IReadOnlyList<MinimapRoad> roads)
    {
        _roads.Clear();
        _roads.AddRange(roads);
    }

    public float Scale => Screen.height / 720f;

    /// <summary>The map's square on the screen, in pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            float s = sizePixels * Scale, m = marginPixels * Scale;
            return new Rect(Screen.width - m - s, m, s, s);
        }
    }

    /// <summary>Pixels per metre.</summary>
    public float PixelsPerMetre => ScreenRect.width / (2f * _cameraHeight);

    private Vector3 Centre => target != null && target.IsAlive ? target.transform.position : Vector3.Zero;

    /// <summary>Screen point of a world position (north = +z is up on the map).</summary>
    public Vector2 WorldToMap(Vector3 world)
    {
        var r = ScreenRect;
        var c = Centre;
        float k = PixelsPerMetre;
        return new Vector2(r.center.X + (world.X - c.X) * k, r.center.Y - (world.Z - c.Z) * k);
    }

    public bool IsOnMap(Vector3 world) => ScreenRect.Contains(WorldToMap(world));

    /// <summary>The "-" and "=" keys zoom the map out and in (the choice is kept in the store).</summary>
    public bool zoomKeys { get; set; } = true;

    protected override void OnUpdate()
    {
        if (!zoomKeys) return;
        if (Input.GetKeyDown(Key.Minus)) cameraHeight *= 1.25f;
        if (Input.GetKeyDown(Key.Equal)) cameraHeight /= 1.25f;
    }

    protected override void OnLateUpdate() => Layout();

    /// <summary>Works out <see cref="Shapes"/> for the current target and items.</summary>
    public void Layout()
    {
        _shapes.Clear();
        var r = ScreenRect;
        float k = PixelsPerMetre;
        float border = 3f * Scale;
        _shapes.Add(new MapShape(new Rect(r.x - border, r.y - border, r.width + 2 * border, r.height + 2 * border), frameColor, MapShapeKind.Frame, null));
        _shapes.Add(new MapShape(r, background, MapShapeKind.Background, null));
        foreach (var road in _roads) AddRoad(road, r, k);
        MinimapItem.ForgetDestroyed();
        foreach (var item in MinimapItem.Live)
        {
            if (!item.visibleOnMap) continue;
            var p = WorldToMap(item.transform.position);
            float s = item.size * Scale;
            if (!r.Contains(p))
            {
                if (!item.keepOnEdge) continue;
                // Slide toward the centre until the icon sits just inside the edge.
                var c = r.center;
                var d = p - c;
                float hx = r.width / 2f - s / 2f, hy = r.height / 2f - s / 2f;
                float fit = MathF.Min(MathF.Abs(d.X) > 1e-3f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-3f ? hy / MathF.Abs(d.Y) : float.MaxValue);
                p = c + d * MathF.Min(fit, 1f);
            }
            _shapes.Add(new MapShape(new Rect(p.X - s / 2, p.Y - s / 2, s, s), item.color, MapShapeKind.Icon, item));
        }
        if (target != null && target.IsAlive)
        {
            float s = 12f * Scale;
            var c = r.center;
            _shapes.Add(new MapShape(new Rect(c.X - s / 2, c.Y - s / 2, s, s), playerColor, MapShapeKind.Player, null));
            var f = target.transform.forward;
            var flat = new Vector2(f.X, -f.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                flat = Vector2.Normalize(flat) * s;
                float n = s * 0.5f;
                _shapes.Add(new MapShape(new Rect(c.X + flat.X - n / 2, c.Y + flat.Y - n / 2, n, n), playerColor, MapShapeKind.Player, null));
            }
        }
    }

    private void AddRoad(MinimapRoad road, Rect r, float k)
    {
        var a = WorldToMap(new Vector3(road.a.X, 0, road.a.Y));
        var b = WorldToMap(new Vector3(road.b.X, 0, road.b.Y));
        float w = MathF.Max(2f, road.width * k);
        if (MathF.Abs(a.X - b.X) < 0.5f || MathF.Abs(a.Y - b.Y) < 0.5f)
        {
            // Straight north-south or east-west: one rectangle.
            var rect = new Rect(MathF.Min(a.X, b.X) - w / 2, MathF.Min(a.Y, b.Y) - w / 2, MathF.Abs(a.X - b.X) + w, MathF.Abs(a.Y - b.Y) + w);
            if (Clip(rect, r, out var clipped)) _shapes.Add(new MapShape(clipped, roadColor, MapShapeKind.Road, null));
            return;
        }
        // Slanted: a chain of squares along it.
        float len = Vector2.Distance(a, b);
        int n = Math.Clamp((int)(len / MathF.Max(w * 0.6f, 1f)), 1, 200);
        for (int i = 0; i <= n; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)n);
            var sq = new Rect(p.X - w / 2, p.Y - w / 2, w, w);
            if (Clip(sq, r, out var clipped)) _shapes.Add(new MapShape(clipped, roadColor, MapShapeKind.Road, null));
        }
    }

    private static bool Clip(Rect a, Rect bounds, out Rect clipped)
    {
        float x0 = MathF.Max(a.x, bounds.x), y0 = MathF.Max(a.y, bounds.y);
        float x1 = MathF.Min(a.xMax, bounds.xMax), y1 = MathF.Min(a.yMax, bounds.yMax);
        clipped = new Rect(x0, y0, x1 - x0, y1 - y0);
        return x1 > x0 && y1 > y0;
    }
}

public enum MapShapeKind { Frame, Background, Road, Icon, Player }

/// <summary>One rectangle the minimap draws; <c>item</c> is the item an icon stands for.</summary>
public readonly record struct MapShape(Rect rect, Color color, MapShapeKind kind, MinimapItem? item);
