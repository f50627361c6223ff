using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Menu;

/// <summary>
/// A short notice (not enough coins, a message): fades in when shown and switches itself off after a few
/// seconds of real time. Hiding and showing it again restarts it.
/// </summary>
public sealed class TimedNotice : Component
{
    public float seconds = 2.2f;
    public float fadeSeconds = 0.2f;

    private float _shownAt;
    private Canvas? _canvas;
    private Graphic[] _graphics = Array.Empty<Graphic>();
    private Color[] _colors = Array.Empty<Color>();

    protected override void OnEnable()
    {
        _shownAt = Time.unscaledTime;
        if (_graphics.Length == 0)
        {
            _graphics = GetComponentsInChildren<Graphic>(true);
            _colors = new Color[_graphics.Length];
            for (int i = 0; i < _graphics.Length; i++) _colors[i] = _graphics[i].color;
        }
        _canvas = GetComponent<Canvas>();
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        float t = Time.unscaledTime - _shownAt;
        if (t >= seconds)
        {
            Apply(1f);
            gameObject.SetActive(false);
            return;
        }
        float fadeIn = fadeSeconds <= 0f ? 1f : Math.Clamp(t / fadeSeconds, 0f, 1f);
        float fadeOut = fadeSeconds <= 0f ? 1f : Math.Clamp((seconds - t) / fadeSeconds, 0f, 1f);
        Apply(MathF.Min(fadeIn, fadeOut));
    }

    private void Apply(float alpha)
    {
        if (_canvas != null)
        {
            _canvas.alpha = alpha;
            return;
        }
        for (int i = 0; i < _graphics.Length; i++)
        {
            var c = _colors[i];
            _graphics[i].color = new Color(c.r, c.g, c.b, c.a * alpha);
        }
    }
}
