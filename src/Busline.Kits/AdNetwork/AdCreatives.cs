/*
 * Builds the widget trees for full-screen, banner and native ads, and hands the caller a creative
 * component that runs each one. Each factory method makes a new canvas, marks it to outlive scene
 * loads, adds the matching component and returns it, keeping no reference itself. Clicks and
 * closing travel back through the callbacks passed in. The component is filled with its data and
 * widgets first and asked to lay out or refresh itself last, so that order matters when adding
 * widgets.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Kits.AdNetwork;

/// <summary>Which full-screen creative to build.</summary>
public enum CreativeMode
{
    Interstitial,
    Rewarded,
    AppOpen,
}

/// <summary>
/// Builds the house creatives as widgets on their own canvases, above every game screen. Names the
/// player, the bot and tests can click: "AdClose" (the close / skip button, also Escape and B),
/// "AdInstall" (the call to action of a full-screen ad), "AdBanner", "AdNative" (the card's button).
/// Headless runs build the same widgets; only nothing is drawn.
/// </summary>
public static class AdCreatives
{
    /// <summary>
    /// Canvas sort orders: a native card goes over a banner, and a full-screen ad goes over both,
    /// so keep 300 &lt; 310 &lt; 400 when changing one.
    /// </summary>
    public const int BannerOrder = 300;
    public const int NativeOrder = 310;
    public const int FullScreenOrder = 400;

    /// <summary>Reference units per screen pixel on an expanding canvas (the UI's uniform scale, inverted).</summary>
    internal static float UnitsPerPixel => 1f / MathF.Max(0.01f, MathF.Min(Screen.width / 1280f, Screen.height / 720f));

    /// <summary>
    /// Only onClosed is required; onClick and onFinished may be null. The callbacks are stored on
    /// the component, and the buttons call its Click and Close rather than the callbacks directly.
    /// </summary>
    public static FullScreenCreative FullScreen(CreativeMode mode, HouseCampaign campaign, float countdown, float clipSeconds,
        Action? onClick, Action? onFinished, Action onClosed)
    {
        string name = mode switch { CreativeMode.Rewarded => "AdRewarded", CreativeMode.AppOpen => "AdAppOpen", _ => "AdInterstitial" };
        var canvas = Ui.Canvas(name, FullScreenOrder, CanvasFit.Expand);
        GameObject.DontDestroyOnLoad(canvas);
        // Moves the campaign's ground colour 55% of the way to black, then sets alpha to 0.97 so a
        // trace of the game still shows through.
        var backdrop = Ui.Blocker(canvas, "Backdrop", Color.Lerp(campaign.Ground, Color.Black, 0.55f));
        backdrop.color = backdrop.color with { a = 0.97f };

        // A fixed 1280 by 720 design area centred on the expanding canvas; the coordinates below
        // are relative to it, so the layout stays together on wider or taller windows.
        var frame = Ui.Group(canvas, "Frame", 0, 0, 1280, 720);
        frame.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        var f = frame.gameObject;

        var art = Ui.Image(f, "Art", 190, 70, 900, 430, Color.White, 18);
        art.texture = HouseCampaigns.Art(campaign);
        art.raycastTarget = false;
        Ui.Text(f, "Badge", mode == CreativeMode.Rewarded ? "Rewarded ad" : "Ad", 200, 80, 200, 34, 20, Color.White, TextAnchor.MiddleLeft, bold: true).shadow = true;
        var title = Ui.Text(f, "Title", campaign.Title, 190, 512, 900, 56, 44, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.shadow = true;
        Ui.Text(f, "Tagline", campaign.Tagline, 190, 566, 900, 36, 24, Color.Hex("#E8EEF5"), TextAnchor.MiddleCenter);

        // Added before the buttons because their handlers are this component's own methods.
        var creative = canvas.AddComponent<FullScreenCreative>();
        creative.mode = mode;
        creative.campaign = campaign;
        creative.countdown = countdown;
        creative.clipSeconds = clipSeconds;
        creative.onClick = onClick;
        creative.onFinished = onFinished;
        creative.onClosed = onClosed;

        if (mode != CreativeMode.AppOpen)
        {
            var install = Ui.Button(f, "AdInstall", "Install", 500, 616, 280, 70, creative.Click, campaign.Accent, Color.Hex("#1B1B1B"), 28);
            install.navigable = true;
        }
        // Only rewarded ads receive a progress bar and status text; other modes leave both
        // unassigned here. The bar fills the gap between the art, which ends at 70 + 430 = 500,
        // and the title at 512.
        if (mode == CreativeMode.Rewarded)
        {
            var track = Ui.Image(f, "ClipTrack", 190, 504, 900, 8, new Color(1, 1, 1, 0.25f), 4);
            track.raycastTarget = false;
            var fill = Ui.Image(f, "ClipProgress", 190, 504, 900, 8, campaign.Accent, 4);
            fill.raycastTarget = false;
            fill.fillAmount = 0;
            creative.progress = fill;
            // Ends at 830 + 330 = 1160, leaving 16 units before the close button at 1176.
            creative.status = Ui.Text(f, "RewardCountdown", "", 830, 18, 330, 50, 26, Color.White, TextAnchor.MiddleRight, bold: true);
            creative.status.shadow = true;
        }
        var close = Ui.Button(f, "AdClose", "", 1176, 16, 80, 56, creative.Close, new Color(0, 0, 0, 0.6f), Color.White, 24);
        close.isBackButton = true;
        creative.closeButton = close;
        creative.closeLabel = close.GetComponentInChildren<Text>();
        // The button is created with an empty caption and may hold no Text, so one is added; the
        // app-open branch below dereferences the label.
        if (creative.closeLabel == null)
        {
            creative.closeLabel = Ui.Text(close.gameObject, "Label", "", 0, 0, 80, 56, 24, Color.White, TextAnchor.MiddleCenter, bold: true);
        }
        if (mode == CreativeMode.AppOpen)
        {
            // App-open ads swap the corner button for a wider one at the bottom right. Its right
            // edge stays at 1030 + 226 = 1256, the same as 1176 + 80.
            close.GetComponent<RectTransform>()!.SetRect(1030, 640, 226, 60);
            creative.closeLabel.GetComponent<RectTransform>()!.Stretch(8, 0, 8, 0);
        }
        // Must come last, once the fields, progress widgets and close label are all assigned.
        creative.Refresh();
        return creative;
    }

    public static BannerCreative Banner(HouseAd ad, AdRect rect, Action onClick)
    {
        var canvas = Ui.Canvas("AdBannerCanvas", BannerOrder, CanvasFit.Expand);
        // Painted in the immediate-mode pass, above the banner strip; the widgets stay (nearly clear) for clicks and queries.
        canvas.GetComponent<Canvas>()!.alpha = 0.001f;
        GameObject.DontDestroyOnLoad(canvas);
        // The whole strip is one button; the images on it ignore raycasts so they don't take its
        // clicks.
        var root = Ui.Button(canvas, "AdBanner", "", 0, 0, 320, 50, onClick, Color.White, null, 0);
        root.navigable = false;
        var img = root.GetComponent<Image>()!;
        img.cornerRadius = 0;
        var c = ad.Campaign;
        var go = root.gameObject;
        var icon = Ui.Image(go, "Icon", 0, 0, 50, 50, Color.White, 0);
        icon.texture = HouseCampaigns.Icon(c);
        icon.raycastTarget = false;
        // The 10 by 10 rectangles from here on are placeholders, not a layout.
        var title = Ui.Text(go, "Title", c.Title, 0, 0, 10, 10, 16, Color.Hex("#1B1B1B"), TextAnchor.MiddleLeft, bold: true);
        var tag = Ui.Text(go, "Tagline", c.Tagline, 0, 0, 10, 10, 12, Color.Hex("#555555"), TextAnchor.MiddleLeft);
        tag.wrap = false;
        title.wrap = false;
        var cta = Ui.Image(go, "Cta", 0, 0, 10, 10, c.Accent, 6);
        cta.raycastTarget = false;
        var ctaText = Ui.Text(cta.gameObject, "Label", "Get it", 0, 0, 10, 10, 14, Color.Hex("#1B1B1B"), TextAnchor.MiddleCenter, bold: true);
        var badge = Ui.Text(go, "Badge", "Ad", 0, 0, 10, 10, 10, Color.Hex("#888888"), TextAnchor.UpperRight, bold: true);
        var creative = canvas.AddComponent<BannerCreative>();
        // Init hands over the widgets before Place is given the rectangle to fit them to.
        creative.Init(ad, root.GetComponent<RectTransform>()!, icon, title, tag, cta, ctaText, badge);
        creative.Place(rect);
        return creative;
    }

    public static NativeCreative Native(HouseAd ad, NativeAdView view, Action onClick)
    {
        var canvas = Ui.Canvas("AdNativeCanvas", NativeOrder, CanvasFit.Expand);
        // Painted in the immediate-mode pass, above the card's strip; the widgets stay (nearly clear) for clicks and queries.
        canvas.GetComponent<Canvas>()!.alpha = 0.001f;
        GameObject.DontDestroyOnLoad(canvas);
        var creative = canvas.AddComponent<NativeCreative>();
        // Unlike the banner, the card's widgets are not made here: Build receives the ad, the view
        // and the click handler and does that itself.
        creative.Build(ad, view, onClick);
        return creative;
    }
}
