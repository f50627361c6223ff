using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Menu;

/// <summary>
/// The turning highlight of a waiting daily reward: while the component is enabled the object's own
/// rotation turns about its forward axis and its child widgets (the rays) circle its centre and shine;
/// while disabled the rays stand still and are hidden.
/// </summary>
public sealed class RotateObject : Component
{
    /// <summary>Degrees per second (scaled time).</summary>
    public float speed = 60f;

    private float _angle;
    private Vector2[] _rest = Array.Empty<Vector2>();
    private RectTransform?[] _rays = Array.Empty<RectTransform?>();
    private Graphic?[] _graphics = Array.Empty<Graphic?>();
    private Color[] _colors = Array.Empty<Color>();

    public float angle => _angle;

    protected override void OnCreate()
    {
        int n = transform.childCount;
        _rest = new Vector2[n];
        _rays = new RectTransform?[n];
        _graphics = new Graphic?[n];
        _colors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            var go = transform.GetChild(i).gameObject;
            _rays[i] = go.GetComponent<RectTransform>();
            if (_rays[i] != null) _rest[i] = _rays[i]!.anchoredPosition;
            _graphics[i] = go.GetComponent<Graphic>();
            if (_graphics[i] != null) _colors[i] = _graphics[i]!.color;
        }
    }

    protected override void OnEnable() => Shine(true);

    protected override void OnDisable() => Shine(false);

    protected override void OnUpdate()
    {
        _angle = (_angle + speed * Time.deltaTime) % 360f;
        float rad = _angle * MathF.PI / 180f;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad);
        var self = GetComponent<RectTransform>();
        if (self == null) return;
        var centre = self.sizeDelta / 2f;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        for (int i = 0; i < _rays.Length; i++)
        {
            var rt = _rays[i];
            if (rt == null) continue;
            var half = rt.sizeDelta / 2f;
            var d = _rest[i] + half - centre;
            rt.anchoredPosition = centre + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) - half;
        }
    }

    private void Shine(bool on)
    {
        for (int i = 0; i < _graphics.Length; i++)
        {
            var g = _graphics[i];
            if (g == null) continue;
            var col = _colors[i];
            g.color = on ? col : new Color(col.r, col.g, col.b, 0f);
        }
    }
}
