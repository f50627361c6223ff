using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Level;

/// <summary>
/// A full-screen fade: each time its object is switched on, its image goes from opaque to clear over
/// <see cref="duration"/> seconds of game time. The cut-scenes switch it off and on to replay it.
/// </summary>
public sealed class ScreenFade : Component
{
    public float duration = 0.8f;

    private Image? _image;
    private double _startedAt;

    protected override void OnCreate()
    {
        _image = GetComponent<Image>();
        if (_image != null) _image.raycastTarget = false;
    }

    protected override void OnEnable()
    {
        _startedAt = Time.TimeExact;
        Apply(0f);
    }

    protected override void OnUpdate() => Apply((float)(Time.TimeExact - _startedAt));

    private void Apply(float elapsed)
    {
        if (_image == null) return;
        float t = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        var c = _image.color;
        float alpha = 1f - t * t * (3f - 2f * t);
        if (c.a != alpha) _image.color = c with { a = alpha };
    }
}
