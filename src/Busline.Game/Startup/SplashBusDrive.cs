using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Startup;

/// <summary>The little bus on the splash picture: drives in from the left, pauses under the title, drives off.</summary>
public sealed class SplashBusDrive : Component
{
    public float fromX = -300f;
    public float stopX = 520f;
    public float toX = 1400f;
    public float seconds = 12f;

    private RectTransform? _rect;
    private float _startedAt;
    private float _y;

    protected override void OnEnable()
    {
        _rect = GetComponent<RectTransform>();
        _startedAt = Time.time;
        if (_rect != null) _y = _rect.anchoredPosition.Y;
    }

    protected override void OnUpdate()
    {
        if (_rect == null) return;
        float t = Math.Clamp((Time.time - _startedAt) / seconds, 0f, 1f);
        // In for the first quarter (easing out), wait, then away in the last quarter (easing in).
        float x = t < 0.25f ? Lerp(fromX, stopX, 1f - Sq(1f - t / 0.25f))
            : t < 0.75f ? stopX
            : Lerp(stopX, toX, Sq((t - 0.75f) / 0.25f));
        _rect.anchoredPosition = new Vector2(x, _y);
    }

    private static float Sq(float v) => v * v;
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
