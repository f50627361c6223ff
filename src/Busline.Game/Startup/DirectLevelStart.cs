using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Game.State;

namespace Busline.Game.Startup;

/// <summary>
/// Opens a level straight from the command line (<c>--level city:5</c>): writes the choice into the
/// selection record and loads the level scene on the first frame, skipping the splash and the menu.
/// </summary>
public sealed class DirectLevelStart : Component
{
    public const int LevelSceneIndex = 2;

    public LevelChoice choice;
    public int? bus;

    protected override void OnStart()
    {
        var stat = GameStat.instance;
        if (stat != null)
        {
            stat.modeId = choice.Mode;
            stat.levelId = choice.Mode == 2 ? 0 : Math.Clamp(choice.Level, 0, 14);
            stat.busId = ChooseBus();
        }
        Log.Info($"Opening mode {choice.Mode} level {choice.Level + 1} directly.");
        SceneManager.LoadScene(LevelSceneIndex);
    }

    /// <summary>The asked-for bus when it is owned, else the bus last chosen in the garage.</summary>
    private int ChooseBus()
    {
        int current = Math.Clamp(Prefs.GetInt("CurrentBus"), 0, 4);
        if (bus is not int wanted) return current;
        if (wanted >= 0 && wanted <= 4 && Prefs.GetInt("Bus00" + (wanted + 1)) == 1) return wanted;
        Log.Warning($"Bus {wanted + 1} is not owned yet; driving bus {current + 1} instead.");
        return current;
    }
}
