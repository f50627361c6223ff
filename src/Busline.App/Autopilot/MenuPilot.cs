using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Menu;
using Busline.Game.Scenes.Menu;
using Busline.Game.State;

namespace Busline.App.Autopilot;

/// <summary>
/// The bot in the menu: from the main menu to the garage (the bus asked for, bought with coins or
/// unlocked with rewarded videos), the mode choice and the level list, then Start. It reads which screen
/// is up and what the garage shows; it only ever clicks.
/// </summary>
public sealed class MenuPilot
{
    /// <summary>Rewarded videos that may fail to show in a row before the bot gives up on a bus.</summary>
    public const int VideoAttempts = 4;

    private readonly AutopilotBot _bot;
    private int _videoFailures;
    private int _lastVideoCount = -1;
    private bool _messageSeen;

    public MenuPilot(AutopilotBot bot) => _bot = bot;

    /// <summary>One decision on the menu; true when the bot did something (or is rightly waiting).</summary>
    public bool Act()
    {
        var menu = MenuHandler.instance;
        if (menu == null) return false;
        if (AutopilotBot.Visible(menu.loadingScreen)) return true;
        if (_bot.currentStep is not PlanStep step)
        {
            _bot.Finish();
            return true;
        }

        if (AutopilotBot.Visible(menu.settingScreen)) return _bot.Click("SettingSave");
        if (AutopilotBot.Visible(menu.moreGamesPanel)) return _bot.Click("MoreGamesExit");
        if (AutopilotBot.Visible(menu.missionScreen)) return LevelList(menu, step);
        if (AutopilotBot.Visible(menu.modeScreen)) return ModeChoice(step);
        if (AutopilotBot.Visible(menu.garageScreen)) return Garage(menu);
        if (AutopilotBot.Visible(menu.menuScreen)) return _bot.Click("Play");
        return false;
    }

    private bool ModeChoice(PlanStep step) => step.Mode switch
    {
        PlanMode.City => _bot.Click("City"),
        PlanMode.Offroad => _bot.Click("OffRoad"),
        _ => _bot.Click("Free"),
    };

    private bool LevelList(MenuHandler menu, PlanStep step)
    {
        var stat = GameStat.instance;
        int shownMode = stat?.modeId ?? 0;
        if (step.Mode == PlanMode.Free || shownMode != (int)step.Mode) return _bot.Click("LevelsExit");
        int level = AutopilotBot.LevelToPlay(step);
        if (stat != null && stat.levelId == level) return _bot.Click("Start");
        string name = "Level" + (level + 1);
        if (_bot.Click(name)) return true;
        _bot.Fail($"level {level + 1} cannot be chosen in the {step.Mode.ToString().ToLowerInvariant()} list (stored progress {AutopilotBot.Unlocked(step.Mode) + 1}).");
        return true;
    }

    // ---- the garage ---------------------------------------------------------------------------------

    private bool Garage(MenuHandler menu)
    {
        var garage = menu.garageScreen!.GetComponent<BusSelection>();
        if (garage == null) return false;
        int want = _bot.requestedBus ?? Prefs.GetInt(StoreKeys.CurrentBus);
        if (want < 0 || want >= garage.players.Length) want = 0;
        if (garage.busId != want) return _bot.Click("NextBus");

        // The bus asked for is on show: drive it if owned, else buy it or watch videos for it.
        if (_bot.Find("Next") != null) return _bot.Click("Next");

        int coins = Prefs.GetInt(StoreKeys.TotalCoins);
        int price = garage.players[want].price;
        if (coins >= price && _bot.Find("Buy") != null)
        {
            Log.Info($"autopilot: buying bus {want + 1} for {price} coins (balance {coins}).");
            return _bot.Click("Buy");
        }
        return WatchVideoFor(menu, want, coins, price);
    }

    private bool WatchVideoFor(MenuHandler menu, int bus, int coins, int price)
    {
        var unlock = bus < BusSelection.VideoUnlocks.Length ? BusSelection.VideoUnlocks[bus] : null;
        int count = unlock == null ? 0 : Prefs.GetInt(unlock.CounterKey);
        if (count != _lastVideoCount)
        {
            _lastVideoCount = count;
            _videoFailures = 0;
        }

        // The garage says there is no video right now: count it as a failed attempt.
        bool message = AutopilotBot.Visible(menu.notEnoughImg) &&
                       UiQuery.VisibleTexts().Contains(GarageBuilder.NoVideoMessage);
        if (message && !_messageSeen) _videoFailures++;
        _messageSeen = message;
        if (message) return true; // let the message go first

        if (unlock == null || _bot.Find("WatchVideo") == null || _videoFailures >= VideoAttempts)
        {
            string name = BusModelsName(bus);
            _bot.Fail($"bus {bus + 1} ({name}) is locked: it costs {price} coins and the balance is {coins}" +
                      (unlock == null ? "." : $"; {count} of {unlock.Needed} unlocking videos watched and no more could be shown."));
            return true;
        }
        if (_bot.Click("WatchVideo"))
        {
            Log.Info($"autopilot: watching a video toward bus {bus + 1} ({count} of {unlock.Needed}).");
            _bot.Pause(1f);
            return true;
        }
        return false;
    }

    private static string BusModelsName(int bus) => Busline.Game.Art.Buses.BusModels.Name(bus);
}
