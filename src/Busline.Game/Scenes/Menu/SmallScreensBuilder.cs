/*
 * Builds the menu's dialogs and overlays in code and returns them hidden to MenuScene, which hands
 * them to the MenuHandler. Exit, Settings and MoreGames are screens on the shared menu canvas,
 * each laying a dimming blocker under its content, while Privacy, Message and Loading create
 * canvases of their own. Most buttons only pass an action name to handler.ButtonActions, so those
 * strings must match what the handler expects. Loading also returns its bar and percentage text,
 * and asks ChosenTrip for its caption when it is shown.
 */
using Busline.Engine;
using Busline.Engine.UI;
using Busline.Game.Audio;
using Busline.Game.Menu;

namespace Busline.Game.Scenes.Menu;

/// <summary>The menu's smaller screens: quit, settings, more games, privacy notice, message and loading.</summary>
internal static class SmallScreensBuilder
{
    public static GameObject Exit(GameObject canvas, MenuHandler handler)
    {
        var screen = MenuLook.Screen(canvas, "ExitScreen");
        // The blocker is added before the panel so that the panel lies on top of it.
        Ui.Blocker(screen, "Dim", MenuLook.Dim);
        var panel = Ui.Panel(screen, "ExitPanel", 390, 210, 500, 300, MenuLook.Card);
        MenuLook.Title(panel, "Leave the depot?", 0, 36, 500, 42, TextAnchor.MiddleCenter);
        Ui.Text(panel, "Body", "Your buses and progress are saved.", 30, 100, 440, 40, 24, UiTheme.MutedText, TextAnchor.MiddleCenter);
        Ui.Button(panel, "Yes", "Quit", 40, 190, 200, 72, () => handler.ButtonActions("Yes"), Color.Hex("#C0443A"), Color.White, 30);
        // Stay is both the back button and the first focus, so backing out or confirming at once
        // keeps the player in the game; quitting takes a deliberate move to the other button.
        var no = Ui.Button(panel, "No", "Stay", 260, 190, 200, 72, () => handler.ButtonActions("No"), fontSize: 30);
        no.isBackButton = true;
        screen.AddComponent<DefaultFocus>().target = no;
        return screen;
    }

    /// <summary>
    /// The two sliders belong to the manager that SettingsPanelBuilder returns, and may be null.
    /// They are passed out so that MenuScene can give them to the handler.
    /// </summary>
    public static (GameObject Screen, Slider? Music, Slider? Sfx) Settings(GameObject canvas, MenuHandler handler)
    {
        var screen = MenuLook.Screen(canvas, "SettingScreen");
        Ui.Blocker(screen, "Dim", MenuLook.Dim);
        // Half of the width left over centres the window. The top edge, 80, is used again for
        // Save, which sits 24 below the window's bottom; move both together.
        var manager = SettingsPanelBuilder.BuildInto(screen, menu: true, (1280 - SettingsPanelBuilder.WindowWidth) / 2, 80);
        var save = Ui.Button(screen, "SettingSave", "Save", 510, 80 + SettingsPanelBuilder.WindowHeight + 24, 260, 72,
            () => handler.ButtonActions("SettingSave"), fontSize: 32);
        // Leaving with the back key runs the same "SettingSave" action as pressing Save, so there
        // is no separate way to cancel.
        save.isBackButton = true;
        screen.AddComponent<DefaultFocus>().target = save;
        return (screen, manager.musicSlider, manager.sfxSlider);
    }

    public static GameObject MoreGames(GameObject canvas, MenuHandler handler)
    {
        var screen = MenuLook.Screen(canvas, "MoreGames");
        Ui.Blocker(screen, "Dim", MenuLook.Dim);
        var panel = Ui.Panel(screen, "MoreGamesPanel", 140, 90, 1000, 540, MenuLook.Card);
        MenuLook.Title(panel, "More games from our studio", 40, 20, 900, 46);
        (string Name, string Blurb, Color Color, string Link)[] games =
        {
            ("Harbour Crane", "Load the ships before the tide turns.", Color.Hex("#2F6FB3"), "https://busline.example.org/games/harbour-crane"),
            ("Snowplough Rush", "Clear the mountain pass by dawn.", Color.Hex("#5C8FA8"), "https://busline.example.org/games/snowplough-rush"),
            ("Tractor Valley", "Fields, hills and a very muddy lane.", Color.Hex("#6E8B3D"), "https://busline.example.org/games/tractor-valley"),
        };
        // Cards start at 40, 350 and 660 and are 290 wide, so the third ends at 950 in a panel of
        // 1000. A fourth would start at 970 and run past the edge, so adding a game needs a new
        // layout.
        for (int i = 0; i < games.Length; i++)
        {
            var g = games[i];
            string link = g.Link;
            string name = g.Name;
            var card = Ui.Button(panel, "Game" + i, "", 40 + i * 310, 100, 290, 320, () =>
            {
                // Both calls get the same link, and the click is reported before the page is
                // opened.
                handler.CPAnalytics(link);
                handler.GoToURL(link);
            }, MenuLook.CardLight);
            var art = Ui.Image(card.gameObject, "Art", 0, 0, 290, 170, g.Color, UiTheme.ButtonRadius);
            art.raycastTarget = false;
            Ui.Text(card.gameObject, "GameName", name, 18, 184, 254, 44, 30, Color.White, TextAnchor.MiddleLeft, bold: true);
            Ui.Text(card.gameObject, "Blurb", g.Blurb, 18, 232, 254, 70, 22, UiTheme.MutedText, TextAnchor.UpperLeft);
        }
        var back = Ui.Button(panel, "MoreGamesExit", "Back", 400, 450, 200, 66, () => handler.ButtonActions("MoreGamesExit"), MenuLook.CardLight, Color.White, 28);
        back.isBackButton = true;
        screen.AddComponent<DefaultFocus>().target = back;
        Ads.Placement.AdPlacements.AddCrossPromoBanner(screen); // Ads: our house promotion banner while this screen is open
        return screen;
    }

    /// <summary>
    /// The canvas itself is returned, and MenuScene switches it on when the FirstLoadKey preference
    /// is 0. Accept gets the focus but neither button is marked as the back button, so Escape is
    /// not wired to consent.
    /// </summary>
    public static GameObject Privacy(MenuHandler handler, MenuContent content)
    {
        var canvas = Ui.Canvas("PrivacyCanvas", 20);
        Ui.Blocker(canvas, "Dim", new Color(0, 0, 0, 0.75f));
        var panel = Ui.Panel(canvas, "PrivacyPanel", 290, 150, 700, 420, MenuLook.Card);
        MenuLook.Title(panel, "Your privacy", 40, 28, 620, 46);
        Ui.Text(panel, "Notice", content.PolicyNotice, 40, 96, 620, 170, 24, Color.White, TextAnchor.UpperLeft);
        Ui.Button(panel, "Policy", "Read the policy", 40, 300, 280, 72, () => handler.ButtonActions("Policy"), MenuLook.CardLight, Color.White, 26);
        var accept = Ui.Button(panel, "Accept", "Accept", 380, 300, 280, 72, () => handler.ButtonActions("Accept"), fontSize: 32);
        canvas.AddComponent<DefaultFocus>().target = accept;
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>The message panel: its first child's first child is the text the menu fills.</summary>
    public static GameObject Message()
    {
        var canvas = Ui.Canvas("MessageCanvas", 25);
        // Only this group is switched off and returned, while its canvas stays active. If the
        // canvas were hidden instead, activating the group would show nothing. The path group,
        // panel, text is what the menu follows to fill in the message, so nothing may be added
        // ahead of the panel or the text.
        var root = MenuLook.Group(canvas, "Message", 340, 300, 600, 120);
        var panel = Ui.Panel(root, "MessagePanel", 0, 0, 600, 120, Color.Hex("#1E2B3CF5"));
        Ui.Text(panel, "MessageText", "", 24, 0, 552, 120, 30, Color.White, TextAnchor.MiddleCenter, bold: true);
        root.AddComponent<TimedNotice>();
        root.SetActive(false);
        return root;
    }

    /// <summary>What the loading screen says is coming: "City  ·  Level 3", or free driving.</summary>
    public static string ChosenTrip()
    {
        var stat = Busline.Game.State.GameStat.instance;
        if (stat == null) return "";
        // levelId counts from 0 and the player sees it from 1: mode 0 with levelId 2 gives "City
        // -  Level 3". Any modeId other than 0 and 1 reads as free driving, and without a GameStat
        // the caption is empty.
        return stat.modeId switch
        {
            0 => "City  -  Level " + (stat.levelId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            1 => "Off-Road  -  Level " + (stat.levelId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => "Free Drive",
        };
    }

    public static (GameObject Screen, Slider Bar, Text Percent) Loading(MenuContent content)
    {
        var canvas = Ui.Canvas("LoadingCanvas", 30, CanvasFit.Expand);
        var bg = Ui.Image(canvas, "Backdrop", 0, 0, 1280, 720, Color.Hex("#16243A"));
        // Stretching makes the backdrop follow the canvas when it grows beyond 1280 by 720.
        bg.GetComponent<RectTransform>()!.Stretch();
        var title = Ui.Text(canvas, "LoadingTitle", content.GameTitle, 0, 200, 1280, 110, 90, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.shadow = true;
        Ui.Text(canvas, "Tip", "Tip: brake before the corners, the bus is heavy when it is full.", 0, 330, 1280, 40, 24, UiTheme.MutedText, TextAnchor.MiddleCenter);
        var bar = Ui.Slider(canvas, "LoadingBar", 290, 470, 700, 34);
        MenuLook.DisplayBar(bar);
        // The lookup goes by child name and tolerates a miss: without a "Track" image the bar just
        // keeps its own colour.
        var track = bar.transform.Find("Track")?.gameObject.GetComponent<Image>();
        if (track != null) track.color = MenuLook.CardLight;
        var what = Ui.Text(canvas, "LoadingWhat", "", 0, 410, 1280, 44, 30, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        // The trip is not yet chosen when the menu is built, so the caption is worked out each
        // time the canvas is enabled, not here.
        var onShow = canvas.AddComponent<OnEnableActions>();
        onShow.actions.AddListener(() => what.text = ChosenTrip());
        var percent = Ui.Text(canvas, "LoadingText", "0%", 0, 520, 1280, 50, 34, Color.White, TextAnchor.MiddleCenter, bold: true);
        canvas.SetActive(false);
        return (canvas, bar, percent);
    }
}
