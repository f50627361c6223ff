using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Kits.AdNetwork;

/// <summary>
/// Paints a creative's widgets in the immediate-mode pass, after every game screen and strip, the way a
/// phone's ad view sits on top of the game. The widgets themselves stay on an invisible canvas so clicks,
/// the bot and tests still find them.
/// </summary>
internal sealed class OverlayPainter
{
    private readonly List<Part> _parts = new();

    public void Add(RectTransform rt, Color background, Texture2D? texture = null, Text? text = null, float radius = 0) =>
        _parts.Add(new Part(rt, background, texture, text, radius));

    public void Paint()
    {
        if (AdNetwork.FullScreenShowing) return; // a full-screen ad covers the banner and card
        float k = AdCreatives.UnitsPerPixel;
        foreach (var p in _parts)
        {
            if (!p.Rt.gameObject.activeInHierarchy) continue;
            var r = p.Rt.ScreenRect;
            if (p.Background.a > 0) Gui.DrawRect(r, p.Background, p.Radius);
            if (p.Texture != null) Gui.DrawTexture(r, p.Texture, Color.White);
            if (p.Text != null && p.Text.text.Length > 0)
                Gui.Label(r, p.Text.text, Math.Max(6, (int)MathF.Round(p.Text.fontSize / k)), p.Text.color, p.Text.alignment, p.Text.bold);
        }
    }

    private readonly record struct Part(RectTransform Rt, Color Background, Texture2D? Texture, Text? Text, float Radius);
}
