using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Menu;
using Busline.Game.Scenes.Menu;

namespace Busline.Game.Scenes;

/// <summary>
/// The menu scene: the depot backdrop with the garage turntable, the main menu, garage, mode choice,
/// level list, settings, quit, more games, privacy notice, message panel, loading screen and the daily
/// reward, all driven by one <see cref="MenuHandler"/>.
/// </summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        StartupScene.EnsureLongLived();
        var content = MenuContent.Default;

        var models = GarageStage.Build(content);

        // The controller is switched on last, when every screen it shows and hides is in place.
        var handlerObject = new GameObject("MenuHandler");
        handlerObject.SetActive(false);
        var handler = handlerObject.AddComponent<MenuHandler>();
        handler.rateUs = content.RateUs;
        handler.policy = content.Policy;

        var canvas = Ui.Canvas("MenuCanvas", 0);
        var main = MainMenuBuilder.Build(canvas, handler, content);
        var garage = GarageBuilder.Build(canvas, handler, content, models);
        var modes = ModeAndLevelBuilder.BuildModes(canvas, handler);
        var (levels, _) = ModeAndLevelBuilder.BuildLevels(canvas, handler, content);
        var exit = SmallScreensBuilder.Exit(canvas, handler);
        var (settings, music, sfx) = SmallScreensBuilder.Settings(canvas, handler);
        var more = SmallScreensBuilder.MoreGames(canvas, handler);
        var reward = DailyRewardBuilder.Build(handler, content, main.GiftTimer);
        var privacy = SmallScreensBuilder.Privacy(handler, content);
        var message = SmallScreensBuilder.Message();
        var (loading, bar, percent) = SmallScreensBuilder.Loading(content);

        handler.menuScreen = main.Screen;
        handler.garageScreen = garage.gameObject;
        handler.modeScreen = modes;
        handler.missionScreen = levels;
        handler.exitScreen = exit;
        handler.settingScreen = settings;
        handler.moreGamesPanel = more;
        handler.dailyReward = reward.Owner;
        handler.rewardCanvas = reward.Canvas;
        handler.privacy = privacy;
        handler.notEnoughImg = message;
        handler.loadingScreen = loading;
        handler.loadingSlider = bar;
        handler.loadingText = percent;
        handler.musicSlider = music;
        handler.sfxSlider = sfx;

        // The privacy notice greets the first visit; accepting it opens the daily reward behind it.
        if (Prefs.GetInt(MenuHandler.FirstLoadKey) == 0) privacy.SetActive(true);

        handlerObject.SetActive(true);
        Log.Info("Menu scene built.");
    }
}
