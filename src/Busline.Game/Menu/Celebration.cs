using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Menu;

/// <summary>
/// A burst of confetti over the garage when a bus is unlocked: the pieces (child widgets) fly out from
/// the centre, fall and fade; when the burst is over the effect switches itself off, ready for the next.
/// </summary>
public sealed class Celebration : Component
{
    public float seconds = 2.4f;

    private Vector2[] _start = Array.Empty<Vector2>();
    private Vector2[] _velocity = Array.Empty<Vector2>();
    private RectTransform?[] _pieces = Array.Empty<RectTransform?>();
    private Image?[] _images = Array.Empty<Image?>();
    private Color[] _colors = Array.Empty<Color>();
    private float _startedAt;

    /// <summary>How many bursts have played (the garage tests read it).</summary>
    public int bursts { get; private set; }

    protected override void OnEnable()
    {
        int n = transform.childCount;
        if (_pieces.Length != n)
        {
            _pieces = new RectTransform?[n];
            _images = new Image?[n];
            _start = new Vector2[n];
            _velocity = new Vector2[n];
            _colors = new Color[n];
            for (int i = 0; i < n; i++)
            {
                var go = transform.GetChild(i).gameObject;
                _pieces[i] = go.GetComponent<RectTransform>();
                _images[i] = go.GetComponent<Image>();
                _start[i] = _pieces[i]?.anchoredPosition ?? Vector2.Zero;
                _colors[i] = _images[i]?.color ?? Color.White;
                float a = i * 2.39996f; // golden angle spreads the pieces evenly
                float speed = 260f + 180f * ((i * 37) % 11) / 10f;
                _velocity[i] = new Vector2(MathF.Cos(a) * speed, MathF.Sin(a) * speed - 260f);
            }
        }
        _startedAt = Time.unscaledTime;
        bursts++;
    }

    protected override void OnUpdate()
    {
        float t = Time.unscaledTime - _startedAt;
        if (t >= seconds)
        {
            gameObject.SetActive(false);
            return;
        }
        float fade = Math.Clamp((seconds - t) / 0.6f, 0f, 1f);
        for (int i = 0; i < _pieces.Length; i++)
        {
            var rt = _pieces[i];
            if (rt == null || _images[i] == null) continue;
            var v = _velocity[i];
            rt.anchoredPosition = _start[i] + new Vector2(v.X * t, v.Y * t + 420f * t * t);
            var img = _images[i];
            if (img != null)
            {
                var c = _colors[i];
                img.color = new Color(c.r, c.g, c.b, c.a * fade);
            }
        }
    }
}
