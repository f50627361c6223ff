using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Startup;

/// <summary>The splash loading bar: fills over the loading stage while the status line changes.</summary>
public sealed class StagedProgressBar : Component
{
    public Image? fill;
    public float seconds = 4.5f;

    private float _shownAt;

    protected override void OnEnable() => _shownAt = Time.time;

    protected override void OnUpdate()
    {
        if (fill == null) return;
        fill.fillAmount = Math.Clamp((Time.time - _shownAt) / seconds, 0f, 1f);
    }
}
