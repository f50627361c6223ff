/*
 * Builds the daily reward window as a tree of UI objects and wires it to a reward schedule that
 * lives on a separate owner object. Build creates the canvas, fills the schedule from the menu
 * content, has DayTile make the seven tiles and Confetti the pop-up's burst, and stores each piece
 * in a field of the DailyRewardPanel. The owner is switched off before its components are added
 * and is still off when Build returns, so the caller has to activate it through the returned
 * Parts. Button presses go to the MenuHandler as action names.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;
using Busline.Game.Menu;
using Busline.Kits.DailyRewards;

namespace Busline.Game.Scenes.Menu;

/// <summary>
/// The daily reward: a canvas of its own over the menu with seven day tiles, the week strip of the
/// schedule, the countdown, Claim / Close and the "You got ..." pop-up.
/// </summary>
internal static class DailyRewardBuilder
{
    /// <summary>
    /// Owner and Canvas are separate roots, so switching one on or off leaves the other as it was.
    /// A caller needs both, plus the panel that links them.
    /// </summary>
    public sealed record Parts(GameObject Owner, GameObject Canvas, DailyRewardPanel Panel);

    /// <summary>The clock the menu's reward schedule reads (tests and tools may replace it).</summary>
    public static IDailyRewardClock Clock = SystemDailyRewardClock.Shared;

    /// <summary>
    /// The giftTimer text is created by the caller outside this canvas; the panel receives it as a
    /// second countdown display beside its own.
    /// </summary>
    public static Parts Build(MenuHandler handler, MenuContent content, Text giftTimer)
    {
        var canvas = Ui.Canvas("RewardCanvas", 10);
        Ui.Blocker(canvas, "Dim", MenuLook.Dim);
        // The position and size leave equal margins on a 1280 x 720 layout: 80 left and right, 70
        // above and below. The pop-up further down is centred the same way, with margins of 390
        // and 180.
        var panelRoot = Ui.Panel(canvas, "DailyRewardPanel", 80, 70, 1120, 580, MenuLook.Card);
        MenuLook.Title(panelRoot, "Daily Reward", 40, 18, 600, 48);
        Ui.Text(panelRoot, "Subtitle", "Come back every day: the gifts grow all week.", 40, 70, 800, 34, 24, UiTheme.MutedText, TextAnchor.MiddleLeft);

        var closeWindow = Ui.Button(panelRoot, "CloseWindow", "X", 1040, 20, 60, 60, null, MenuLook.CardLight, Color.White, 30);
        closeWindow.isBackButton = true;

        // The owner object carries the schedule and the panel; it is not part of any canvas.
        var owner = new GameObject("DailyReward");
        // Switching the owner off first keeps the components from waking while the clock, the
        // rewards and the panel's references are still unset. Anything added to the owner belongs
        // between this line and its activation by the caller.
        owner.SetActive(false);
        var kit = owner.AddComponent<DailyRewards>();
        // The clock is read from the static field once, here. A test that swaps Clock has to do so
        // before Build runs, since a later swap does not reach this schedule.
        kit.clock = Clock;
        kit.keepOpen = content.KeepOpen;
        for (int i = 0; i < content.DailyRewards.Length; i++)
        {
            var r = content.DailyRewards[i];
            // ForDay counts days from 1 while the array counts from 0, hence i + 1. DayTile makes
            // the same shift, so the picture on a tile matches the one stored in its reward.
            kit.rewards.Add(new Reward(r.Unit, r.Reward, RewardPictures.ForDay(i + 1)));
        }
        var panel = owner.AddComponent<DailyRewardPanel>();
        panel.canvas = canvas;
        panel.buttonCloseWindow = closeWindow;

        // The tile count is fixed at seven, whatever the length of content.DailyRewards. The
        // schedule above takes every entry, so a longer list has rewards without a tile, and a
        // shorter one leaves tiles showing 0.
        var tiles = new GameObject[7];
        for (int i = 0; i < 7; i++) tiles[i] = DayTile(panelRoot, i, content);
        panel.rewards = tiles;

        var strip = MenuLook.Group(panelRoot, "WeekStrip", 40, 344, 1040, 64);
        // Seven cells of 136 with six gaps of 14 take 1036 of the strip's 1040 units, and the step
        // of 150 is the one the day tiles use, so the columns line up. Change both together.
        var grid = Ui.Grid(strip, new Vector2(136, 56), new Vector2(14, 0), 7);
        grid.fitHeight = false;
        panel.dailyRewardsGroup = strip;

        Ui.Text(panelRoot, "TimerCaption", "Next gift", 40, 430, 400, 30, 22, UiTheme.MutedText, TextAnchor.MiddleLeft);
        panel.textTimeDue = Ui.Text(panelRoot, "TimeDue", "", 40, 458, 600, 64, 44, Color.White, TextAnchor.MiddleLeft, bold: true);
        panel.textTimeDue2 = giftTimer;

        var claim = Ui.Button(panelRoot, "Claim", "Claim", 780, 452, 300, 90, null, fontSize: 42);
        claim.onClick.AddListener(() => handler.ButtonActions("RewardClaim"));
        panel.buttonClaim = claim;
        // Close fills exactly the same rectangle as Claim, so the two are alternatives and must
        // not be shown together. It sends the same action as the X button in the corner.
        var close = Ui.Button(panelRoot, "Close", "Close", 780, 452, 300, 90, null, MenuLook.CardLight, Color.White, 36);
        close.onClick.AddListener(() => handler.ButtonActions("RewardBack"));
        closeWindow.onClick.AddListener(() => handler.ButtonActions("RewardBack"));
        panel.buttonClose = close;

        var tutorial = Ui.Panel(panelRoot, "RewardTutorial", 640, 380, 420, 64, Color.Hex("#2E7D4FF2"));
        Ui.Text(tutorial, "Hint", "A gift every day! Press Claim.", 16, 0, 390, 64, 24, Color.White, TextAnchor.MiddleLeft, bold: true);
        tutorial.SetActive(false);
        // The hint starts hidden. Its lower edge is at 444, just above the Claim button's top at
        // 452.
        panel.tutorial = new[] { tutorial };

        // The pop-up after a claim.
        var popup = Ui.Panel(canvas, "RewardPopup", 390, 180, 500, 360, Color.Hex("#1E2B3CFA"));
        Ui.Text(popup, "Title", "Reward!", 0, 18, 500, 50, 40, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        var picture = Ui.Image(popup, "RewardPicture", 160, 58, 180, 150, Color.White);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        panel.imageReward = picture;
        panel.textReward = Ui.Text(popup, "RewardText", "", 20, 206, 460, 50, 32, Color.White, TextAnchor.MiddleCenter, bold: true);
        var collect = Ui.Button(popup, "Collect", "Collect", 150, 272, 200, 66, null, fontSize: 30);
        collect.isBackButton = true;
        panel.buttonCloseReward = collect;
        var confetti = Confetti(popup);
        // The listener switches the burst on whenever the pop-up is enabled, so code that shows
        // the pop-up need not know about the confetti. The pop-up is hidden only after this wiring
        // is done.
        popup.AddComponent<OnEnableActions>().actions.AddListener(() => confetti.SetActive(true));
        popup.SetActive(false);
        panel.panelReward = popup;

        var debug = Ui.Panel(panelRoot, "RewardDebug", 40, 530, 700, 44, new Color(0.3f, 0, 0, 0.8f));
        panel.buttonAdvanceDay = Ui.Button(debug, "DebugDay", "+1 day", 6, 4, 160, 36, null, fontSize: 18);
        panel.buttonAdvanceHour = Ui.Button(debug, "DebugHour", "+1 hour", 176, 4, 160, 36, null, fontSize: 18);
        panel.buttonReset = Ui.Button(debug, "DebugReset", "Reset", 346, 4, 160, 36, null, fontSize: 18);
        panel.buttonReloadScene = Ui.Button(debug, "DebugReload", "Reload", 516, 4, 160, 36, null, fontSize: 18);
        panel.panelDebug = debug;
        panel.isDebug = false;

        var focus = canvas.AddComponent<DefaultFocus>();
        // Focus prefers Claim and has Close as its fallback, which suits two buttons sharing one
        // place.
        focus.target = claim;
        focus.fallback = close;
        return new Parts(owner, canvas, panel);
    }

    /// <summary>A burst of coloured pieces from the pop-up's coin; it plays each time the pop-up opens.</summary>
    private static GameObject Confetti(GameObject popup)
    {
        // The group has no size and acts as a point: x 250 is the middle of the 500-wide pop-up,
        // and y 138 is close to the picture's centre at 133.
        var burst = MenuLook.Group(popup, "Confetti", 250, 138, 0, 0);
        Color[] colors = { UiTheme.Accent, MenuLook.Good, MenuLook.City, Color.Hex("#E94B6A"), Color.White };
        for (int i = 0; i < 36; i++)
        {
            // Widths cycle through 8, 12, 16 and heights through 12, 15, 18, 21. Piece 5, for
            // example, is 16 x 15 in the first colour. Offsetting by half the size centres each
            // piece on the burst point.
            float w = 8 + i % 3 * 4, h = 12 + i % 4 * 3;
            var piece = Ui.Image(burst, "Piece" + i.ToString(CultureInfo.InvariantCulture), -w / 2, -h / 2, w, h, colors[i % colors.Length], 3);
            piece.raycastTarget = false;
        }
        var effect = burst.AddComponent<Celebration>();
        effect.seconds = 1.8f;
        burst.SetActive(false);
        return burst;
    }

    /// <summary>
    /// One of the seven day tiles. Children in order: 0 background, 1 day label, 2 turning highlight,
    /// 3 coin, 4 amount, 5 claimed mark.
    /// </summary>
    private static GameObject DayTile(GameObject panel, int index, MenuContent content)
    {
        string day = (index + 1).ToString(CultureInfo.InvariantCulture);
        // Tiles are 136 wide at a step of 150, so day 1 starts at x 40 and day 7 at 940, ending at
        // 1076 inside the 1120-wide panel. Add new children after the claimed mark, or the child
        // order given above shifts.
        var tile = MenuLook.Group(panel, "Day" + day, 40 + index * 150, 116, 136, 210);
        var b = tile.AddComponent<Button>();
        b.interactable = false;

        var bg = Ui.Image(tile, "Background", 0, 0, 136, 210, index == 6 ? Color.Hex("#3A2F5C") : MenuLook.CardLight, 16);
        b.targetGraphic = bg;
        Ui.Text(tile, "DayLabel", "Day " + day, 0, 8, 136, 34, 24, Color.White, TextAnchor.MiddleCenter, bold: true);

        var glow = MenuLook.Group(tile, "Highlight", 18, 52, 100, 100);
        for (int r = 0; r < 8; r++)
        {
            float a = r * MathF.PI / 4f;
            // Eight dots sit 45 degrees apart on a circle of radius 40 around (50, 50).
            // Subtracting 7, half a dot, turns a centre into a corner: ray 0 lands at (83, 43).
            var ray = Ui.Image(glow, "Ray" + r, 50 + MathF.Cos(a) * 40 - 7, 50 + MathF.Sin(a) * 40 - 7, 14, 14, new Color(1f, 0.85f, 0.3f, 0.9f), 7);
            ray.raycastTarget = false;
        }
        var spin = glow.AddComponent<RotateObject>();
        spin.speed = 90f;
        // The highlight is built with its rotation off, so it stands still until other code
        // enables the component.
        spin.enabled = false;

        var coin = Ui.Image(tile, "Coin", 4, 40, 128, 116, Color.White);
        coin.texture = RewardPictures.ForDay(index + 1);
        coin.preserveAspect = true;
        coin.raycastTarget = false;

        // A day beyond the configured rewards shows 0 instead of indexing past the array.
        int amount = index < content.DailyRewards.Length ? content.DailyRewards[index].Reward : 0;
        Ui.Text(tile, "Amount", amount.ToString(CultureInfo.InvariantCulture), 0, 156, 136, 44, 32, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);

        var claimed = Ui.Image(tile, "Claimed", 0, 0, 136, 210, Color.Hex("#2E7D4FD9"), 16);
        claimed.raycastTarget = false;
        Ui.Text(claimed.gameObject, "ClaimedText", "Claimed", 0, 80, 136, 50, 26, Color.White, TextAnchor.MiddleCenter, bold: true);
        // The mark covers the whole tile and starts hidden, so a fresh tile reads as unclaimed.
        claimed.gameObject.SetActive(false);
        return tile;
    }
}
