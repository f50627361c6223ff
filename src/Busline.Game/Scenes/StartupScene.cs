/*
 * Builds the first scene: it puts the long-lived services in place, then takes exactly one of
 * three ways on, a direct level start, the privacy hand-off or the splash. Each way creates its
 * controller on an inactive object, fills in the fields and activates the object last, so the
 * controller never wakes up half configured. MenuScene calls EnsureLongLived too, which is why
 * that method checks before it creates. Layouts are written for 1280 by 720, and FullScreen
 * stretches the backgrounds to the real canvas.
 */
using Busline.Engine;
using Busline.Engine.Scenes;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Audio;
using Busline.Game.Menu;
using Busline.Game.Startup;
using Busline.Game.State;

namespace Busline.Game.Scenes;

/// <summary>
/// The start-up scene: the long-lived services, then either the timed splash (the game's choice, see
/// menu.json "startupSequence") or the privacy hand-off, and on to the menu. A level asked for on the
/// command line is opened straight away instead.
/// </summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        // Services come first, so whatever is created further down can already find them.
        EnsureLongLived();
        Comfort.ComfortSettings.Apply();
        new GameObject("InitializeAds").AddComponent<InitializeAds>();

        // The pattern matches only when a level was really given, since a null Level fails it. The
        // return then skips the splash and the privacy notice, and no canvas is built here.
        if (LaunchOptions.Level is LevelChoice choice)
        {
            var direct = new GameObject("DirectLevelStart");
            direct.SetActive(false);
            var start = direct.AddComponent<DirectLevelStart>();
            start.choice = choice;
            start.bus = LaunchOptions.Bus;
            direct.SetActive(true);
            return;
        }

        var content = MenuContent.Default;
        // The menu content alone decides between the two; they are never built together.
        if (content.UsesPrivacyHandOff) BuildPrivacyHandOff(content);
        else BuildSplash(content);
    }

    /// <summary>
    /// Makes sure the selection record (with the first-run defaults), the sound service and the ad facade
    /// exist, and the analytics bridge; each keeps the first instance, so calling this again changes nothing.
    /// </summary>
    public static void EnsureLongLived()
    {
        // Start-up normally creates this record through SceneList; the check covers a menu built
        // without it and prevents a second one. GamePreferences is added before GameStat so that
        // the defaults are written by the time GameStat looks for them.
        if (GameStat.instance == null)
        {
            var state = new GameObject("GameStat");
            state.AddComponent<GamePreferences>();
            state.AddComponent<GameStat>();
        }
        SoundHandler.Ensure();
        // The property is read only for its effect of bringing the ad facade into being; the value
        // itself is not needed here.
        _ = AdsController.Instance;
        if (AnalyticsHandler.instance == null) new GameObject("AnalyticsHandler").AddComponent<AnalyticsHandler>();
    }

    private static void BuildSplash(MenuContent content)
    {
        var canvas = Ui.Canvas("StartupCanvas", 0, CanvasFit.Expand);
        var holder = new GameObject("Splash");
        holder.SetActive(false);
        var splash = holder.AddComponent<SplashScene>();
        // This must equal the name under which SceneList registers the menu scene; rename both or
        // neither.
        splash._sceneName = "Menu";
        // The flag is the reverse of SkipSplash and also decides below whether the picture starts
        // visible. With SkipSplash set it is false, so both the picture and the loading view begin
        // hidden.
        splash.isdelayTime = !LaunchOptions.SkipSplash;

        var picture = FullScreen(canvas, "SplashScreen", Color.Hex("#10233D"));
        var title = Ui.Text(picture, "GameTitle", content.GameTitle, 0, 220, 1280, 130, 120, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.shadow = true;
        var stripe = Ui.Image(picture, "Stripe", 490, 362, 300, 10, UiTheme.Accent, 5);
        stripe.raycastTarget = false;
        Ui.Text(picture, "Tagline", content.Tagline, 0, 386, 1280, 50, 32, UiTheme.MutedText, TextAnchor.MiddleCenter);
        // The bus is 240 wide, so x = 520 puts its middle at 640, the centre of the layout.
        BusSilhouette(picture, 520, 470);
        splash._SplashScreen = picture;

        var loading = FullScreen(canvas, "Loading", Color.Hex("#0F1724"));
        Ui.Text(loading, "LoadingTitle", content.GameTitle, 0, 200, 1280, 110, 90, Color.White, TextAnchor.MiddleCenter, bold: true).shadow = true;
        var track = Ui.Image(loading, "Track", 340, 470, 600, 20, UiTheme.Track, 10);
        track.raycastTarget = false;
        // Fill and track share one rectangle, so a fillAmount of 0 shows the bare track and a
        // growing value covers it from there. StagedProgressBar is given the fill to drive.
        var fill = Ui.Image(loading, "Fill", 340, 470, 600, 20, UiTheme.Accent, 10);
        fill.raycastTarget = false;
        fill.fillAmount = 0f;
        loading.AddComponent<StagedProgressBar>().fill = fill;
        splash._LoadingText = Ui.Text(loading, "LoadingText", "", 0, 504, 1280, 44, 28, Color.White, TextAnchor.MiddleCenter);
        loading.SetActive(false);
        splash._Loading = loading;

        // Until the first run shows it, only the splash picture is visible.
        picture.SetActive(splash.isdelayTime);
        // Activation has to stay the last step: SplashScene needs its picture, loading view and
        // text assigned before it runs.
        holder.SetActive(true);
    }

    private static void BuildPrivacyHandOff(MenuContent content)
    {
        var canvas = Ui.Canvas("StartupCanvas", 0, CanvasFit.Expand);
        var holder = new GameObject("Privacy");
        holder.SetActive(false);
        // The component is made before the widgets because the two buttons below bind directly to
        // its GoToURL and Accepted methods.
        var privacy = holder.AddComponent<PrivacyScript>();
        privacy.policyLink = content.Policy;

        var notice = FullScreen(canvas, "PrivacyNotice", Color.Hex("#10233D"));
        var panel = Ui.Panel(notice, "PrivacyPanel", 290, 150, 700, 420);
        Ui.Text(panel, "Title", "Your privacy", 40, 28, 620, 56, 44, Color.White, TextAnchor.MiddleLeft, bold: true);
        Ui.Text(panel, "Notice", content.PolicyNotice, 40, 96, 620, 170, 24, Color.White, TextAnchor.UpperLeft);
        Ui.Button(panel, "Policy", "Read the policy", 40, 300, 280, 72, privacy.GoToURL, UiTheme.PanelLight, Color.White, 26);
        Ui.Button(panel, "Accept", "Accept", 380, 300, 280, 72, privacy.Accepted, fontSize: 32);

        // This panel is added after the notice and is slightly transparent, so once shown it
        // covers the notice but lets it shimmer through.
        var loading = FullScreen(canvas, "LoadingPanel", new Color(0.06f, 0.09f, 0.14f, 0.85f));
        Ui.Text(loading, "LoadingText", "Loading.... ", 0, 600, 1280, 50, 30, Color.White, TextAnchor.MiddleCenter);
        loading.SetActive(false);
        privacy.loadingPanel = loading;
        holder.SetActive(true);
    }

    /// <summary>
    /// The returned image doubles as the container for a whole view: widgets parented to it appear
    /// and vanish with it.
    /// </summary>
    private static GameObject FullScreen(GameObject canvas, string name, Color color)
    {
        var img = Ui.Image(canvas, name, 0, 0, 1280, 720, color);
        img.GetComponent<RectTransform>()!.Stretch();
        return img.gameObject;
    }

    /// <summary>A side view of a bus drawn in flat shapes for the splash picture; it drives across.</summary>
    private static void BusSilhouette(GameObject parent, float x, float y)
    {
        var bus = Ui.Group(parent, "SplashBus", x, y, 240, 110).gameObject;
        var body = Ui.Image(bus, "BusBody", 0, 0, 240, 90, UiTheme.Accent, 18);
        body.raycastTarget = false;
        // Windows start at 16, 68, 120 and 172; the last ends at 214, within the body's 240.
        for (int i = 0; i < 4; i++)
        {
            var w = Ui.Image(body.gameObject, "Window" + i, 16 + i * 52, 14, 42, 34, Color.Hex("#22344A"), 6);
            w.raycastTarget = false;
        }
        var stripe = Ui.Image(body.gameObject, "Stripe", 0, 58, 240, 8, Color.Hex("#C98A10"));
        stripe.raycastTarget = false;
        // Wheels hang on the group, not the body, and reach from 70 to 110, so they stick out 20
        // below the 90-high body. The hub's offset of 12 centres it: (40 - 16) / 2.
        foreach (float wx in new[] { 40f, 170f })
        {
            var tyre = Ui.Image(bus, "Wheel", wx, 70, 40, 40, Color.Hex("#1C1A17"), 20);
            tyre.raycastTarget = false;
            var hub = Ui.Image(bus, "Hub", wx + 12, 82, 16, 16, Color.Hex("#BEC4CC"), 8);
            hub.raycastTarget = false;
        }
        // The drive sits on the group, so body and wheels move as one, and its stop is the x at
        // which the bus was laid out.
        bus.AddComponent<SplashBusDrive>().stopX = x;
    }
}
