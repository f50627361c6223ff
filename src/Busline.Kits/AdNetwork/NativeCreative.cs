/*
 * Builds a native ad card from the game's layout and keeps it fitted to the screen. Build creates
 * the widgets with placeholder rectangles, records them in _parts for Layout and in _painter for
 * drawing, then calls Layout to give them their real size. After that OnUpdate lays out again when
 * the screen size changes, and OnGui paints each pass.
 */
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Kits.AdNetwork;

/// <summary>
/// A house native ad drawn into the card the game laid out: the card at its place on screen, and inside
/// it the network logo, app icon, main image, title, description and the call-to-action button "AdNative".
/// Element rectangles are device pixels relative to the card (density-independent units are converted
/// with the display density).
/// </summary>
public sealed class NativeCreative : Component
{
    private NativeAdView? _view;
    /// <summary>
    /// The card and its six parts with the element that places each; text is null where there is no
    /// label to size and colour.
    /// </summary>
    private readonly List<(RectTransform rt, NativeElement e, Text? text)> _parts = new();
    private RectTransform? _card;
    private int _w = -1, _h = -1;
    private readonly OverlayPainter _painter = new();

    public HouseAd? Ad { get; private set; }
    public NativeAdView? View => _view;

    /// <summary>
    /// Call once per component, since a second call would append to both lists again. A malformed
    /// colour string throws FormatException; the colours of appIcon and mainImage are not read
    /// here.
    /// </summary>
    internal void Build(HouseAd ad, NativeAdView view, Action onClick)
    {
        Ad = ad;
        _view = view;
        var c = ad.Campaign;
        var card = Ui.Image(gameObject, "AdNativeCard", 0, 0, 10, 10, AdColors.Parse(view.parent.backgroundColor));
        _card = card.GetComponent<RectTransform>();
        _parts.Add((_card!, view.parent, null));
        var go = card.gameObject;

        var logo = Ui.Image(go, "AdLogo", 0, 0, 10, 10, AdColors.Parse(view.adLogo.backgroundColor));
        logo.raycastTarget = false;
        var logoText = Ui.Text(logo.gameObject, "Label", "Ad", 0, 0, 10, 10, 12, AdColors.Parse(view.adLogo.textColor), TextAnchor.MiddleCenter, bold: true);
        logoText.GetComponent<RectTransform>()!.Stretch();
        // Pairs the logo's rectangle with its label's text; the label needs no entry of its own
        // because it stretches with the logo.
        _parts.Add((logo.GetComponent<RectTransform>()!, view.adLogo, logoText));

        var icon = Ui.Image(go, "AppIcon", 0, 0, 10, 10, Color.White);
        icon.texture = HouseCampaigns.Icon(c);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        _parts.Add((icon.GetComponent<RectTransform>()!, view.appIcon, null));

        var main = Ui.Image(go, "MainImage", 0, 0, 10, 10, Color.White);
        main.texture = HouseCampaigns.Art(c);
        main.raycastTarget = false;
        _parts.Add((main.GetComponent<RectTransform>()!, view.mainImage, null));

        var title = Ui.Text(go, "Title", c.Title, 0, 0, 10, 10, 12, AdColors.Parse(view.title.textColor), TextAnchor.MiddleLeft, bold: true);
        title.wrap = false;
        _parts.Add((title.GetComponent<RectTransform>()!, view.title, title));

        var desc = Ui.Text(go, "Description", c.Tagline, 0, 0, 10, 10, 10, AdColors.Parse(view.desc.textColor), TextAnchor.MiddleLeft);
        desc.wrap = false;
        _parts.Add((desc.GetComponent<RectTransform>()!, view.desc, desc));

        var cta = Ui.Button(go, "AdNative", "Install", 0, 0, 10, 10, onClick, AdColors.Parse(view.cta.backgroundColor), AdColors.Parse(view.cta.textColor));
        cta.navigable = false;
        cta.GetComponent<Image>()!.cornerRadius = 0;
        var ctaLabel = cta.GetComponentInChildren<Text>();
        _parts.Add((cta.GetComponent<RectTransform>()!, view.cta, ctaLabel));

        // Parts are painted in the order added, so the card must come first or it would cover the
        // rest. Color.Clear has zero alpha, which makes the painter skip the background.
        _painter.Add(_card!, card.color);
        _painter.Add(logo.GetComponent<RectTransform>()!, logo.color);
        _painter.Add(logoText.GetComponent<RectTransform>()!, Color.Clear, null, logoText);
        _painter.Add(icon.GetComponent<RectTransform>()!, Color.Clear, icon.texture);
        _painter.Add(main.GetComponent<RectTransform>()!, Color.Clear, main.texture);
        _painter.Add(title.GetComponent<RectTransform>()!, AdColors.Parse(view.title.backgroundColor), null, title);
        _painter.Add(desc.GetComponent<RectTransform>()!, AdColors.Parse(view.desc.backgroundColor), null, desc);
        _painter.Add(cta.GetComponent<RectTransform>()!, cta.GetComponent<Image>()!.color);
        if (ctaLabel != null) _painter.Add(ctaLabel.GetComponent<RectTransform>()!, Color.Clear, null, ctaLabel);
        Layout();
    }

    protected override void OnGui() => _painter.Paint();

    protected override void OnUpdate()
    {
        // Both sizes start at -1, which no real screen matches.
        if (_w != Screen.width || _h != Screen.height) Layout();
    }

    private void Layout()
    {
        _w = Screen.width;
        _h = Screen.height;
        float k = AdCreatives.UnitsPerPixel;
        // The floor of 0.1 keeps sizes above zero if the device reports a density of 0.
        float density = MathF.Max(0.1f, Engine.Device.Device.density);
        foreach (var (rt, e, text) in _parts)
        {
            // With density 2 and k 0.5, an x of 20 becomes 10 units in pixels but 20 units when
            // density-independent.
            float m = e.usesPixel ? 1f : density;
            rt.SetRect(e.x * m * k, e.y * m * k, e.width * m * k, e.height * m * k);
            if (text != null)
            {
                // Text size is scaled by density even when usesPixel is set. The painter divides
                // by k again, so size 16 at density 2 is drawn at 32.
                text.fontSize = e.textSize * density * k;
                text.color = AdColors.Parse(e.textColor);
            }
        }
    }
}
