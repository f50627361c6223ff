using Busline.Engine;
using Busline.Engine.UI;
using Busline.Game.Menu;

namespace Busline.Game.Scenes.Menu;

/// <summary>The main menu: title, the big Play button, settings, more games, rating, exit and the daily gift.</summary>
internal static class MainMenuBuilder
{
    public sealed record Parts(GameObject Screen, Text GiftTimer);

    public static Parts Build(GameObject canvas, MenuHandler handler, MenuContent content)
    {
        var screen = MenuLook.Screen(canvas, "MainMenu");

        // A soft dark wash on the left keeps the buttons readable over the depot behind them.
        var wash = Ui.Image(screen, "Wash", 0, 0, 560, 720, new Color(0.05f, 0.08f, 0.13f, 0.72f));
        wash.raycastTarget = false;
        for (int i = 0; i < 10; i++)
        {
            // The wash fades out toward the bus instead of ending in a hard edge.
            var fade = Ui.Image(screen, "WashFade" + i, 560 + i * 16, 0, 16, 720, new Color(0.05f, 0.08f, 0.13f, 0.72f * (1f - (i + 1) / 11f)));
            fade.raycastTarget = false;
        }

        var title = Ui.Text(screen, "GameTitle", content.GameTitle, 64, 92, 560, 110, 96, Color.White, TextAnchor.MiddleLeft, bold: true);
        title.shadow = true;
        var stripe = Ui.Image(screen, "TitleStripe", 68, 204, 300, 8, UiTheme.Accent, 4);
        stripe.raycastTarget = false;
        Ui.Text(screen, "Tagline", content.Tagline, 66, 220, 560, 44, 28, UiTheme.MutedText, TextAnchor.MiddleLeft);

        var play = Ui.Button(screen, "Play", "Play", 64, 300, 420, 92, () => handler.ButtonActions("Play"), fontSize: 44);
        MenuLook.Secondary(screen, "Setting", "Settings", 64, 412, 420, 60, () => handler.ButtonActions("Setting"));
        MenuLook.Secondary(screen, "MoreGames", "More Games", 64, 484, 204, 60, () => handler.ButtonActions("MoreGames"));
        MenuLook.Secondary(screen, "RateUs", "Rate Us", 280, 484, 204, 60, () => handler.ButtonActions("RateUs"));
        var exit = MenuLook.Secondary(screen, "Exit", "Exit", 64, 556, 420, 60, () => handler.ButtonActions("Exit"));
        exit.isBackButton = true;

        var policy = Ui.Button(screen, "Policy", "Privacy policy", 64, 650, 220, 40, () => handler.ButtonActions("Policy"),
            new Color(0, 0, 0, 0), UiTheme.MutedText, 20);
        _ = policy;

        // Top right: the daily gift with its countdown, and the balance.
        var gift = Ui.Button(screen, "Reward", "Daily Gift", 800, 22, 220, 58, () => handler.ButtonActions("Reward"), MenuLook.Good, Color.White, 26);
        _ = gift;
        var timer = Ui.Text(screen, "GiftTimer", "", 800, 82, 220, 30, 20, UiTheme.MutedText, TextAnchor.MiddleCenter);
        // Ads: a rewarded video for 100 coins beside the daily gift.
        Ads.Placement.AdPlacements.AddFreeCoinsButton(screen, handler.AddRewardCoins, 566, 22);
        MenuLook.CoinBadge(screen, 1042, 22);

        screen.AddComponent<DefaultFocus>().target = play;
        return new Parts(screen, timer);
    }
}
