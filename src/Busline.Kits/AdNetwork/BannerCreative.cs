/*
 * Draws one banner from parts handed over by Init, which must run before anything can be laid out.
 * Place stores the pixel rectangle and lays the parts out at once; after that OnUpdate repeats the
 * layout only when the window size differs from the one last used. OnGui paints the registered
 * parts through the painter.
 */
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Kits.AdNetwork;

/// <summary>A house banner ("AdBanner") held at a rectangle in screen pixels; it follows window resizes.</summary>
public sealed class BannerCreative : Component
{
    private RectTransform? _root;
    private Image? _icon, _cta;
    private Text? _title, _tag, _ctaText, _badge;
    private AdRect _rect;
    /// <summary>
    /// Window size at the last layout; -1 matches no real window, so it forces a fresh one.
    /// </summary>
    private int _w = -1, _h = -1;
    private readonly OverlayPainter _painter = new();

    public HouseAd? Ad { get; private set; }

    /// <summary>The rectangle in screen pixels it was placed at.</summary>
    public AdRect Rect => _rect;

    internal void Init(HouseAd ad, RectTransform root, Image icon, Text title, Text tag, Image cta, Text ctaText, Text badge)
    {
        Ad = ad;
        _root = root;
        _icon = icon;
        _title = title;
        _tag = tag;
        _cta = cta;
        _ctaText = ctaText;
        _badge = badge;
        _painter.Add(root, Color.White);
        _painter.Add(icon.GetComponent<RectTransform>()!, Color.Clear, icon.texture);
        _painter.Add(title.GetComponent<RectTransform>()!, Color.Clear, null, title);
        _painter.Add(tag.GetComponent<RectTransform>()!, Color.Clear, null, tag);
        _painter.Add(cta.GetComponent<RectTransform>()!, cta.color, null, null, 6);
        _painter.Add(ctaText.GetComponent<RectTransform>()!, Color.Clear, null, ctaText);
        _painter.Add(badge.GetComponent<RectTransform>()!, Color.Clear, null, badge);
    }

    protected override void OnGui() => _painter.Paint();

    public void Place(AdRect rect)
    {
        _rect = rect;
        _w = -1;
        Layout();
    }

    protected override void OnUpdate()
    {
        if (_w != Screen.width || _h != Screen.height) Layout();
    }

    private void Layout()
    {
        // Returns before recording the window size, so OnUpdate keeps trying until Init has
        // supplied the root.
        if (_root == null) return;
        _w = Screen.width;
        _h = Screen.height;
        // Scales screen pixels to layout units, and is read anew each time.
        float k = AdCreatives.UnitsPerPixel;
        float w = _rect.width * k, h = _rect.height * k;
        _root.SetRect(_rect.x * k, _rect.y * k, w, h);
        // Parts scale with the banner. At 320 by 50 units, pad is 5, the icon is 40 square, text
        // starts at 55 and the 70.4-wide button at 244.6, leaving the title 184.6 wide with a gap
        // of 5 before the button.
        float pad = h * 0.1f;
        _icon!.GetComponent<RectTransform>()!.SetRect(pad, pad, h - 2 * pad, h - 2 * pad);
        float textX = h + pad;
        float ctaW = w * 0.22f;
        _title!.GetComponent<RectTransform>()!.SetRect(textX, pad, w - textX - ctaW - 2 * pad, h * 0.45f);
        _title.fontSize = h * 0.32f;
        _tag!.GetComponent<RectTransform>()!.SetRect(textX, h * 0.52f, w - textX - ctaW - 2 * pad, h * 0.4f);
        _tag.fontSize = h * 0.22f;
        _cta!.GetComponent<RectTransform>()!.SetRect(w - ctaW - pad, h * 0.2f, ctaW, h * 0.6f);
        _ctaText!.GetComponent<RectTransform>()!.Stretch();
        _ctaText.fontSize = h * 0.28f;
        _badge!.GetComponent<RectTransform>()!.SetRect(w - 30 * k - 2, 1, 30 * k, h * 0.25f);
        _badge.fontSize = h * 0.18f;
    }
}
