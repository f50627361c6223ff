using Busline.Engine;
using Busline.Engine.Scenes;
using Busline.Game.State;

namespace Busline.Game.Scenes;

/// <summary>The game's build list: 0 start-up, 1 menu, 2 level.</summary>
public static class SceneList
{
    public const int Startup = 0;
    public const int Menu = 1;
    public const int Level = 2;

    /// <summary>Registers the three scenes (again after every world reset, which clears the list).</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(Startup, "Startup", BuildStartup);
        SceneManager.Register(Menu, "Menu", MenuScene.Build);
        SceneManager.Register(Level, "Level", LevelScene.Build);
    }

    /// <summary>
    /// The start-up scene always holds the long-lived selection record and the first-run defaults, created
    /// before anything else in it, so every component after them finds the store's defaults written.
    /// </summary>
    private static void BuildStartup(Scene scene)
    {
        var state = new GameObject("GameStat");
        state.AddComponent<GamePreferences>();
        state.AddComponent<GameStat>();
        StartupScene.Build(scene);
    }
}
