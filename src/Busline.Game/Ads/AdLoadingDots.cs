using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Ads;

/// <summary>Three dots that fill in one by one on real time while a loading overlay is up.</summary>
public sealed class AdLoadingDots : Component
{
    private static readonly string[] Frames = { "", ".", ". .", ". . ." };
    private Text? _text;
    private int _shown = -1;

    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnUpdate()
    {
        int f = (int)(Time.unscaledTime * 3f) % Frames.Length;
        if (f == _shown || _text == null) return;
        _shown = f;
        _text.text = Frames[f];
    }
}
