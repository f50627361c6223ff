/*
 * Builds the mode choice and the level list as inactive screens, which the menu's controller shows
 * later. A click on a mode card goes to the handler's ModeSelected, while level clicks and Start
 * go straight to the LevelSelection component that BuildLevels puts on its screen. One grid of
 * level buttons serves both mission modes, so an OnEnableActions callback rewrites the title,
 * unlocked count and rewards from GameStat's modeId. LevelButton and ShowRewards share a fixed
 * child order, and changing one means changing the other.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;
using Busline.Engine.Store;
using Busline.Game.Level;
using Busline.Game.Menu;
using Busline.Game.State;

namespace Busline.Game.Scenes.Menu;

/// <summary>The mode choice (city, off-road, free driving) and the level list of a mission mode.</summary>
internal static class ModeAndLevelBuilder
{
    public static GameObject BuildModes(GameObject canvas, MenuHandler handler)
    {
        // Screen hands the group back switched off, so the widgets and components below are all
        // attached before it can be seen.
        var screen = MenuLook.Screen(canvas, "ModeSelection");
        var wash = Ui.Image(screen, "Wash", 0, 0, 1280, 720, new Color(0.05f, 0.08f, 0.13f, 0.55f));
        wash.raycastTarget = false;
        MenuLook.Back(screen, "ModeExit", () => handler.ButtonActions("ModeExit"));
        MenuLook.Title(screen, "Choose a mode", 340, 22, 600, 46, TextAnchor.MiddleCenter);
        MenuLook.CoinBadge(screen, 1042, 22);

        // The numbers given to ModeSelected match the modeId values read elsewhere: BuildLevels
        // tests for 1, and SmallScreensBuilder.ChosenTrip treats 0 as city and 1 as off-road.
        // Cards may be moved around, but their numbers must stay. Each is 340 wide with a gap of
        // 60, so the last ends at 870 + 340 = 1210 and leaves 70 on both sides of the 1280 canvas.
        var city = ModeCard(screen, "City", "City", "Pick up passengers and drive them across town.", 70, MenuLook.City, "TotalLevels", () => handler.ModeSelected(0));
        ModeCard(screen, "OffRoad", "Off-Road", "Hills, dirt tracks and river crossings.", 470, MenuLook.OffRoad, "TotalLevelsOffRoad", () => handler.ModeSelected(1));
        ModeCard(screen, "Free", "Free Drive", "No timetable: roam the map, grab coins.", 870, MenuLook.Free, null, () => handler.ModeSelected(2));
        screen.AddComponent<DefaultFocus>().target = city;
        return screen;
    }

    /// <summary>
    /// A null progressKey means the mode has no levels to count: the card then shows the fixed text
    /// "Open world" and gets no ModeProgressLabel. With a key, the line starts empty and is handed
    /// to that component together with the key.
    /// </summary>
    private static Button ModeCard(GameObject screen, string name, string title, string blurb, float x, Color color,
        string? progressKey, Action onClick)
    {
        var card = Ui.Button(screen, name, "", x, 150, 340, 430, onClick, MenuLook.Card);
        var go = card.gameObject;
        var art = Ui.Image(go, "Art", 0, 0, 340, 200, color, UiTheme.ButtonRadius);
        // Decoration inside a button is taken out of pointer hits, so a click on the picture still
        // lands on the card.
        art.raycastTarget = false;
        // A road running into the distance on the card's art.
        var road = Ui.Image(go, "Road", 120, 80, 100, 120, new Color(0.15f, 0.17f, 0.2f, 0.85f), 8);
        road.raycastTarget = false;
        // The dashes start at 92, 130 and 168 and are 22 high, so the last ends at 190, inside the
        // road's 80 to 200. Their middle, 166 + 4 = 170, is also the middle of the road and of the
        // card.
        for (int i = 0; i < 3; i++)
        {
            var dash = Ui.Image(go, "Dash" + i, 166, 92 + i * 38, 8, 22, Color.White, 3);
            dash.raycastTarget = false;
        }
        Ui.Text(go, "ModeName", title, 24, 214, 292, 56, 40, Color.White, TextAnchor.MiddleLeft, bold: true);
        Ui.Text(go, "Blurb", blurb, 24, 272, 292, 80, 22, UiTheme.MutedText, TextAnchor.UpperLeft);
        var progress = Ui.Text(go, "Progress", progressKey == null ? "Open world" : "", 24, 370, 292, 40, 26, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        if (progressKey != null)
        {
            var p = go.AddComponent<ModeProgressLabel>();
            p.progressKey = progressKey;
            p.label = progress;
        }
        return card;
    }

    public static (GameObject Screen, LevelSelection Levels) BuildLevels(GameObject canvas, MenuHandler handler, MenuContent content)
    {
        var screen = MenuLook.Screen(canvas, "LevelSelection");
        var wash = Ui.Image(screen, "Wash", 0, 0, 1280, 720, new Color(0.05f, 0.08f, 0.13f, 0.6f));
        wash.raycastTarget = false;
        MenuLook.Back(screen, "LevelsExit", () => handler.ButtonActions("LevelsExit"));
        var title = MenuLook.Title(screen, "City levels", 340, 22, 600, 46, TextAnchor.MiddleCenter);
        MenuLook.CoinBadge(screen, 1042, 22);

        var scroll = Ui.ScrollView(screen, "LevelList", 130, 104, 1020, 480, new Color(0, 0, 0, 0.25f));
        var content0 = scroll.content!.gameObject;
        // Five cells of 168, four gaps of 28 and a padding of 34 on each side make 840 + 112 + 68
        // = 1020, exactly the width of the list. A change to one of these numbers has to be
        // balanced by another.
        var grid = Ui.Grid(content0, new Vector2(168, 170), new Vector2(28, 24), 5);
        grid.padding = new System.Numerics.Vector4(34, 36, 34, 36);

        // The component is created ahead of the buttons because their click actions call it.
        var selection = screen.AddComponent<LevelSelection>();
        selection.levels = content0;
        selection.scrollRect = scroll;
        selection.value = content.LevelScrollPositions;

        Button? first = null;
        for (int i = 0; i < LevelSelection.LevelCount; i++)
        {
            // A for loop has one variable for all its rounds, so a lambda using i would see its
            // final value, LevelCount, on every button. The copy gives each button its own index.
            int index = i;
            var b = LevelButton(content0, i, () => selection.LoadLevel(index));
            first ??= b;
        }

        var start = Ui.Button(screen, "Start", "Start", 930, 606, 300, 86, selection.LoadScene, fontSize: 40);
        var hint = Ui.Text(screen, "Hint", "Cleared levels can be driven again for coins.", 130, 606, 760, 86, 22, UiTheme.MutedText, TextAnchor.MiddleLeft);
        _ = hint;

        var tuto = Ui.Panel(screen, "LevelTutorial", 560, 470, 360, 120, Color.Hex("#1E2B3CF5"));
        Ui.Text(tuto, "Hint", "Great! Now press Start to drive the level.", 18, 10, 324, 64, 24, Color.White, TextAnchor.MiddleLeft);
        // The button is made without an action because its listener needs only the panel: OK hides
        // the tutorial and tells neither the handler nor the selection.
        var gotIt = Ui.Button(tuto, "GotItLevels", "OK", 240, 74, 100, 36, null, fontSize: 20);
        gotIt.onClick.AddListener(() => tuto.SetActive(false));
        tuto.SetActive(false);
        selection.tuto = tuto;

        var subtitle = Ui.Text(screen, "Unlocked", "", 340, 70, 600, 30, 22, UiTheme.MutedText, TextAnchor.MiddleCenter);
        var onOpen = screen.AddComponent<OnEnableActions>();
        onOpen.actions.AddListener(() =>
        {
            // Without a GameStat the screen falls back to mode 0 and shows the city levels.
            int mode = GameStat.instance?.modeId ?? 0;
            title.text = mode == 1 ? "Off-road levels" : "City levels";
            // The stored number is a zero-based level index, so one is added after clamping: 0
            // gives 1 unlocked, 3 gives 4, and a negative value still gives 1. Clamping to
            // LevelCount - 1 first keeps the result from passing LevelCount.
            int unlocked = Math.Clamp(Prefs.GetInt(mode == 1 ? "TotalLevelsOffRoad" : "TotalLevels"), 0, LevelSelection.LevelCount - 1) + 1;
            subtitle.text = unlocked.ToString(CultureInfo.InvariantCulture) + " of 15 unlocked";
            ShowRewards(content0, mode);
        });
        screen.AddComponent<DefaultFocus>().target = start;
        return (screen, selection);
    }

    /// <summary>What each level of the mode pays, on child 4 of its button ("+250").</summary>
    private static void ShowRewards(GameObject list, int mode)
    {
        var table = RewardTable.Default;
        for (int i = 0; i < list.transform.childCount && i < LevelSelection.LevelCount; i++)
        {
            var b = list.transform.GetChild(i);
            // GetChild(4) needs at least five children, so a shorter entry in the list is passed
            // over.
            if (b.childCount <= 4) continue;
            var label = b.GetChild(4).gameObject.GetComponent<Text>();
            if (label != null) label.text = "+" + table.For(mode, i, 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// One level button. Children in order: 0 unlocked look, 1 lock look, 2 selection ring, 3 number,
    /// 4 the coins the level pays, 5 status, 6 "still to do" flag.
    /// </summary>
    private static Button LevelButton(GameObject parent, int index, Action onClick)
    {
        // Names and captions count from 1 while LoadLevel and the reward table count from 0: index
        // 0 is "Level1".
        string number = (index + 1).ToString(CultureInfo.InvariantCulture);
        var b = Ui.Button(parent, "Level" + number, "", 0, 0, 168, 170, onClick, MenuLook.CardLight);
        var go = b.gameObject;

        var open = Ui.Image(go, "Unlocked", 0, 0, 168, 170, Color.Hex("#2F6FB3"), UiTheme.ButtonRadius);
        open.raycastTarget = false;
        open.GetComponent<RectTransform>()!.Stretch();

        var lockLook = Ui.Image(go, "Lock", 0, 0, 168, 170, Color.Hex("#1B2431"), UiTheme.ButtonRadius);
        lockLook.raycastTarget = false;
        lockLook.GetComponent<RectTransform>()!.Stretch();
        // Shackle and body hang under the lock look, so they vanish with it and take no place in
        // the button's own child order. Both are centred on x = 29 (18 + 11 and 13 + 16), and the
        // shackle's clear fill leaves just its outline.
        var shackle = Ui.Image(lockLook.gameObject, "Shackle", 18, 12, 22, 22, new Color(0, 0, 0, 0), 10);
        shackle.outlineWidth = 4;
        shackle.outlineColor = UiTheme.MutedText;
        shackle.raycastTarget = false;
        var body = Ui.Image(lockLook.gameObject, "Body", 13, 26, 32, 24, UiTheme.MutedText, 5);
        body.raycastTarget = false;

        // The ring reaches 6 beyond the button on every side: 168 + 12 = 180 and 170 + 12 = 182.
        var ring = Ui.Image(go, "Selected", -6, -6, 180, 182, new Color(0, 0, 0, 0), UiTheme.ButtonRadius + 4);
        ring.outlineWidth = 5;
        ring.outlineColor = UiTheme.Accent;
        ring.raycastTarget = false;

        Ui.Text(go, "Number", number, 0, 30, 168, 66, 58, Color.White, TextAnchor.MiddleCenter, bold: true).shadow = true;

        Ui.Text(go, "Reward", "", 0, 94, 168, 28, 20, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);

        Ui.Text(go, "Status", "Locked", 0, 122, 168, 40, 24, Color.White, TextAnchor.MiddleCenter, bold: true);

        // Circle takes a centre and a radius, so this flag spans 133 to 155 across and 13 to 35
        // down; it also switches off pointer hits itself.
        var flag = MenuLook.Circle(go, "ToDo", 144, 24, 11, new Color(0, 0, 0, 0));
        flag.outlineWidth = 4;
        flag.outlineColor = UiTheme.Accent;
        return b;
    }
}
