/*
 * Builds the level's overlays and hands their parts to GameManager, which gets the panels, sliders
 * and texts through its fields. Build is the way in and makes one canvas for the pause, settings,
 * complete and failed panels, and others for the video offer, the loading screen and the fade.
 * Apart from the settings panel, whose starting state is up to its own builder, the pieces handed
 * over as objects to show start inactive. Button presses go back to GameManager, mostly as action
 * names given to ButtonActions. Row, Subtitle and RewardRow hold the layout the cards share.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;
using Busline.Game.Audio;
using Busline.Game.Level;

namespace Busline.Game.Scenes.Level;

/// <summary>
/// The level's panels, made to be read at a glance: a big title, the reward rows with large numbers and
/// round icon buttons with labels. Pause, complete and failed panels, the loading screen, the
/// free-driving video offer and its confirmation, and the cut-scene fade.
/// </summary>
internal static class LevelPanels
{
    /// <summary>
    /// The fixed card heights count on this size: on the pause card the buttons start at 170, end
    /// at 274, and their labels end at 312 of 340.
    /// </summary>
    private const float ButtonSize = 104f;

    public static GameObject Build(GameManager gm)
    {
        var canvas = Ui.Canvas("LevelPanels", 40);
        // Declared before it has a value because the pause panel needs a callback that opens a
        // settings panel not yet built. The lambdas capture the variable, not its value, so they
        // see the panel once it is assigned below.
        SoundManager? settings = null;
        gm.pausePanel = Pause(canvas, gm, () => settings?.gameObject.SetActive(true));
        settings = SettingsPanelBuilder.Build(canvas, menu: false, onSave: () => settings?.gameObject.SetActive(false));
        settings.setMobileController = gm.SetMobileController;
        // The sliders belong to the settings panel; GameManager gets direct references so that it
        // need not search for them.
        gm.musicSlider = settings.musicSlider;
        gm.sfxSlider = settings.sfxSlider;
        gm.completePanel = Complete(canvas, gm);
        gm.failPanel = Failed(canvas, gm);
        // The video offer shows while driving: like the HUD, only the pointer reaches it.
        var offers = Ui.Canvas("LevelOffers", 20);
        offers.GetComponent<Canvas>()!.navigation = false;
        BuildVideoOffer(offers, gm);
        gm.loadingPanel = Loading(gm);
        gm.fadeIn = Fade();
        // Only the panels' canvas is returned; what the other canvases hold is reached through the
        // GameManager fields set above.
        return canvas;
    }

    /// <summary>Lays out round buttons side by side, centred in a card of <paramref name="width"/>.</summary>
    private static void Row(GameObject card, float width, float y, params (string name, string label, HudIcon icon, Color color, Action click)[] buttons)
    {
        const float gap = 56f;
        // Four buttons in a 700 card take 4 * 104 + 3 * 56 = 584 and start at x = 58. Nothing
        // shrinks to fit: five would need 744 and start at -22, outside the card.
        float total = buttons.Length * ButtonSize + (buttons.Length - 1) * gap;
        float x = (width - total) / 2f;
        foreach (var b in buttons)
        {
            // Accent and gold buttons get the AccentText icon colour; any other background falls
            // back to the normal text colour, so a new bright button colour has to be added here.
            var iconColor = b.color == UiTheme.Accent || b.color == LevelWidgets.Gold ? UiTheme.AccentText : UiTheme.TextColor;
            // The button becomes a direct child of the card under this name, which is how the
            // pause and complete panels find it again afterwards.
            LevelWidgets.Round(card, b.name, b.label, b.icon, x, y, ButtonSize, b.color, iconColor, b.click);
            x += ButtonSize + gap;
        }
    }

    private static GameObject Pause(GameObject canvas, GameManager gm, Action openSettings)
    {
        const float w = 700f, h = 340f;
        // The root is the part to show and hide, as it also holds the blocker behind the card;
        // widgets go on the card.
        var (root, card) = LevelWidgets.Popup(canvas, "PausePanel", w, h);
        LevelWidgets.Title(card, "Paused", w, UiTheme.TextColor);
        Ui.Text(card, "Hint", "Esc or Start to carry on", 0, 100, w, 36, UiTheme.BodySize - 4f, UiTheme.MutedText, TextAnchor.MiddleCenter);
        Row(card, w, 170,
            ("Resume", "Resume", HudIcon.Play, UiTheme.Accent, () => gm.ButtonActions("Resume")),
            ("Restart", "Restart", HudIcon.Restart, LevelWidgets.Dark, () =>
            {
                // Tells GameManager which panel the press came from. The action name alone cannot,
                // since the pause, complete and failed panels all send "Restart".
                gm.ShowRestartEvent(GameManager.PausePanelId);
                gm.ButtonActions("Restart");
            }),
            ("Settings", "Settings", HudIcon.Settings, LevelWidgets.Dark, openSettings),
            ("Menu", "Menu", HudIcon.Home, LevelWidgets.Dark, () =>
            {
                gm.ShowHomeEvent(GameManager.PausePanelId);
                gm.ButtonActions("Menu");
            }));
        // Escape, B or Start on the pause panel carries on driving.
        card.transform.Find("Resume")!.gameObject.GetComponent<Button>()!.isBackButton = true;
        Ads.Placement.AdPlacements.AddToPausePanel(root); // the native card while paused
        return root;
    }

    private static GameObject Complete(GameObject canvas, GameManager gm)
    {
        const float w = 760f, h = 600f;
        var (root, card) = LevelWidgets.Popup(canvas, "CompletePanel", w, h);
        LevelWidgets.Title(card, "Level Complete!", w, UiTheme.Accent, 14f);
        Subtitle(card, w, 76f);

        // Both rows return their number text, which reads "0" until something writes to it through
        // these fields.
        gm.rewardText = RewardRow(card, "RewardRow", "Reward", 124, w);
        gm.totalRewardText = RewardRow(card, "TotalRow", "Your coins", 216, w);

        var doubleIt = Ui.Button(card, "DoubleReward", "Watch a video: double reward", 60, 324, w - 120, 72,
            color: LevelWidgets.Good, labelColor: UiTheme.TextColor);
        LevelWidgets.Icon(doubleIt.gameObject, "VideoIcon", HudIcon.Video, 22, 14, 44, UiTheme.TextColor);
        // The button is made without a click action of its own; the payout and the hiding both
        // hang on this component's reward event. Nothing in this class shows the button again once
        // it is hidden.
        var offer = doubleIt.gameObject.AddComponent<VideoOfferButton>();
        offer.reward.AddListener(gm.AddDoubleReward);
        offer.reward.AddListener(() => doubleIt.gameObject.SetActive(false)); // one double per level on screen

        // PanelButton looks up the names Home, Retry and Next below, so a rename must be made in
        // both places. The first button is named Home although its label and action are "Menu".
        Row(card, w, 436,
            ("Home", "Menu", HudIcon.Home, LevelWidgets.Dark, () =>
            {
                gm.ShowHomeEvent(GameManager.CompletePanelId);
                gm.ButtonActions("Menu");
            }),
            ("Retry", "Retry", HudIcon.Restart, LevelWidgets.Dark, () =>
            {
                gm.ShowRestartEvent(GameManager.CompletePanelId);
                gm.ButtonActions("Restart");
            }),
            ("Next", "Next level", HudIcon.Next, UiTheme.Accent, () => gm.ButtonActions("Next")));
        // Ads: buttons locked for the panel's interstitial, then the native card.
        Ads.Placement.AdPlacements.AddToCompletePanel(root, PanelButton(card, "Home"), PanelButton(card, "Retry"), PanelButton(card, "Next"));
        return root;
    }

    /// <summary>
    /// Gives null when the card has no such child or the child has no Button, whereas the pause
    /// panel's lookup of "Resume" throws if it is missing.
    /// </summary>
    private static Button? PanelButton(GameObject card, string name) => card.transform.Find(name)?.gameObject.GetComponent<Button>();

    /// <summary>The level's name under a panel's title.</summary>
    private static void Subtitle(GameObject card, float w, float y)
    {
        var t = Ui.Text(card, "LevelTitle", "", 0, y, w, 34, UiTheme.BodySize - 4f, UiTheme.MutedText, TextAnchor.MiddleCenter, bold: true);
        t.gameObject.AddComponent<LevelTitle>();
    }

    /// <summary>A row with a label on the left and a big coin number on the right; returns the number.</summary>
    private static Text RewardRow(GameObject card, string name, string label, float y, float w)
    {
        var row = Ui.Panel(card, name, 60, y, w - 120, 82, UiTheme.PanelLight);
        row.GetComponent<Image>()!.dropShadow = false;
        Ui.Text(row, "Label", label, 28, 0, 260, 82, UiTheme.BodySize + 2f, UiTheme.MutedText, TextAnchor.MiddleLeft, bold: true);
        // Positions count from the row's left edge, and the row is w - 120 wide. For w = 760 that
        // is 640: the icon covers 370 to 418 and the number 428 to 618, leaving 22 at the right.
        LevelWidgets.Icon(row, "CoinIcon", HudIcon.Coin, w - 120 - 270, 17, 48, LevelWidgets.Gold);
        return Ui.Text(row, "Value", "0", w - 120 - 212, 0, 190, 82, UiTheme.NumberSize, UiTheme.TextColor, TextAnchor.MiddleRight, bold: true);
    }

    private static GameObject Failed(GameObject canvas, GameManager gm)
    {
        const float w = 640f, h = 340f;
        var (root, card) = LevelWidgets.Popup(canvas, "FailPanel", w, h);
        LevelWidgets.Title(card, "Level Failed", w, LevelWidgets.Bad, 14f);
        Subtitle(card, w, 76f);
        Ui.Text(card, "Hint", "The passengers are still waiting.", 0, 112, w, 40, UiTheme.BodySize - 2f, UiTheme.MutedText, TextAnchor.MiddleCenter);
        // These buttons send only the action, without the Show...Event call the other two panels
        // make first.
        Row(card, w, 170,
            ("FailRetry", "Retry", HudIcon.Restart, UiTheme.Accent, () => gm.ButtonActions("Restart")),
            ("FailMenu", "Menu", HudIcon.Home, LevelWidgets.Dark, () => gm.ButtonActions("Menu")));
        Ads.Placement.AdPlacements.AddToFailPanel(root); // the native card on the failed panel
        return root;
    }

    private static void BuildVideoOffer(GameObject canvas, GameManager gm)
    {
        var offer = LevelWidgets.Pill(canvas, "WatchVideo", new Vector2(1f, 0.5f), new Vector2(-150, 150), new Vector2(460, 104), UiTheme.Panel);
        // Replaces the radius Pill has just set, which would be 52 here, half the height.
        offer.GetComponent<Image>()!.cornerRadius = UiTheme.PanelRadius;
        LevelWidgets.Icon(offer, "VideoIcon", HudIcon.Video, 20, 22, 60, LevelWidgets.Good);
        // The parts fill the 460 width by hand: icon 20 to 80, text 92 to 292, Watch 296 to 396,
        // close 404 to 452. A longer text needs the rest moved.
        Ui.Text(offer, "Offer", "Watch a video\nfor 50 coins", 92, 10, 200, 84, UiTheme.BodySize - 2f, UiTheme.TextColor, TextAnchor.MiddleLeft, bold: true);
        var watch = Ui.Button(offer, "Watch", "Watch", 296, 22, 100, 60, color: LevelWidgets.Good, labelColor: UiTheme.TextColor);
        // The amount paid is decided in AddFiftyCoins, while the 50 is also written out in the
        // offer text and in the "+50 coins!" pill, so all three must change together.
        watch.gameObject.AddComponent<VideoOfferButton>().reward.AddListener(gm.AddFiftyCoins);
        // Closing only hides the offer; the object stays alive, so it can be shown again through
        // gm.watchVideo.
        Ui.Button(offer, "WatchVideoClose", "X", 404, 28, 48, 48, () => offer.SetActive(false), LevelWidgets.Dark, UiTheme.TextColor);
        offer.SetActive(false);
        gm.watchVideo = offer;

        var fifty = LevelWidgets.Pill(canvas, "FiftyCoins", new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(340, 84), LevelWidgets.Gold);
        LevelWidgets.Icon(fifty, "CoinIcon", HudIcon.Coin, 20, 14, 56, UiTheme.AccentText);
        Ui.Text(fifty, "Amount", "+50 coins!", 86, 0, 240, 84, UiTheme.TitleSize - 6f, UiTheme.AccentText, TextAnchor.MiddleLeft, bold: true);
        // The delay is set while the pill is being built, before it is hidden and handed over for
        // GameManager to show.
        fifty.AddComponent<AutoDisable>().delay = 2.5f;
        fifty.SetActive(false);
        gm.fiftyCoins = fifty;
    }

    private static GameObject Loading(GameManager gm)
    {
        var canvas = Ui.Canvas("LoadingCanvas", 90, CanvasFit.Expand);
        var root = Ui.Image(canvas, "LoadingPanel", 0, 0, 1280, 720, Color.Hex("#101820"));
        // Stretching replaces the 1280 by 720 size, so the backdrop fills the canvas in windows of
        // other shapes too.
        root.GetComponent<RectTransform>()!.Stretch();
        var panel = root.gameObject;
        // Keeps a fixed 1280 by 720 block in the middle of the stretched backdrop, so the
        // coordinates inside it stay centred: the bar has 290 on either side of its 700.
        var centre = Ui.Group(panel, "Centre", 0, 0, 1280, 720);
        centre.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        Ui.Text(centre.gameObject, "Title", "Loading", 0, 250, 1280, 80, UiTheme.TitleSize + 12f, UiTheme.TextColor, TextAnchor.MiddleCenter, bold: true);
        var bar = Ui.Slider(centre.gameObject, "LoadingBar", 290, 370, 700, 36);
        // The bar only displays progress; the player cannot drag it.
        bar.interactable = false;
        gm.loadingSlider = bar;
        gm.loadingText = Ui.Text(centre.gameObject, "Percent", "0%", 0, 420, 1280, 60, UiTheme.NumberSize - 8f, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        // Only the panel is switched off, not its canvas, so activating the returned object is
        // enough to show it.
        panel.SetActive(false);
        return panel;
    }

    private static GameObject Fade()
    {
        var canvas = Ui.Canvas("FadeCanvas", 30, CanvasFit.Expand);
        var img = Ui.Image(canvas, "FadeIn", 0, 0, 1280, 720, Color.Black);
        img.GetComponent<RectTransform>()!.Stretch();
        // Lets pointer presses through to what lies beneath while the black image is up.
        img.raycastTarget = false;
        img.gameObject.AddComponent<ScreenFade>();
        img.gameObject.SetActive(false);
        return img.gameObject;
    }
}
