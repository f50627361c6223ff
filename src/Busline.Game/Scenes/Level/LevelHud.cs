using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;
using Busline.Game.Level;
using Busline.Game.State;

namespace Busline.Game.Scenes.Level;

/// <summary>
/// The driving HUD, pinned to the window's corners: the pause button and level label top left, the coin
/// balance top centre (the minimap draws itself top right), the horn on the right above the pedals, and
/// the short coin feedbacks.
/// </summary>
internal static class LevelHud
{
    public static GameObject Build(GameManager gm)
    {
        var hud = Ui.Canvas("LevelHud", 10, CanvasFit.Expand);
        // The arrow keys, Enter and the gamepad drive the bus; only the pointer presses these buttons.
        hud.GetComponent<Canvas>()!.navigation = false;

        var pause = LevelWidgets.Round(hud, "Pause", "", HudIcon.Pause, 0, 0, 80, UiTheme.Panel, UiTheme.TextColor,
            () => gm.ButtonActions("Pause"));
        LevelWidgets.Pin(pause, Vector2.Zero, new Vector2(20, 18), new Vector2(80, 80));

        var counter = LevelWidgets.Pill(hud, "LevelCounter", Vector2.Zero, new Vector2(116, 26), new Vector2(240, 64), UiTheme.Panel);
        var label = Ui.Text(counter, "LevelLabel", "", 0, 0, 240, 64, UiTheme.BodySize + 2f, UiTheme.TextColor, TextAnchor.MiddleCenter, bold: true);
        label.GetComponent<RectTransform>()!.Stretch();
        gm.levelCounter = counter;

        var coins = LevelWidgets.Pill(hud, "CoinCounter", new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(230, 64), UiTheme.Panel);
        LevelWidgets.Icon(coins, "CoinIcon", HudIcon.Coin, 14, 10, 44, LevelWidgets.Gold);
        var balance = Ui.Text(coins, "CoinLabel", "0", 66, 0, 150, 64, UiTheme.BodySize + 4f, UiTheme.TextColor, TextAnchor.MiddleLeft, bold: true);
        balance.gameObject.AddComponent<UpdateCoins>();

        var horn = LevelWidgets.Round(hud, "Horn", "", HudIcon.Horn, 0, 0, 104, LevelWidgets.Gold, UiTheme.AccentText,
            () => gm.ButtonActions("Horn"));
        LevelWidgets.Pin(horn, new Vector2(1f, 0.5f), new Vector2(-28, -40), new Vector2(104, 104));

        // "+10" under the balance each time a coin volume pays; it hides itself again.
        var coinReward = LevelWidgets.Pill(hud, "CoinReward", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(150, 56), LevelWidgets.Gold);
        LevelWidgets.Icon(coinReward, "CoinIcon", HudIcon.Coin, 12, 8, 40, UiTheme.AccentText);
        Ui.Text(coinReward, "Amount", "+10", 58, 0, 80, 56, UiTheme.BodySize + 2f, UiTheme.AccentText, TextAnchor.MiddleLeft, bold: true);
        coinReward.AddComponent<AutoDisable>().delay = 1.5f;
        coinReward.SetActive(false);
        gm.coinReward = coinReward;

        // Ads: the banner is put away while driving (it would cover the pause button) and comes back after.
        Ads.Placement.AdPlacements.AddToDrivingHud(hud);
        return hud;
    }
}
