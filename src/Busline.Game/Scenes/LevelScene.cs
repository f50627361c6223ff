using Busline.Engine;
using Busline.Engine.Scenes;
using Busline.Game.Level;
using Busline.Game.Level.Guide;
using Busline.Game.Scenes.Level;
using Busline.Game.World;
using Busline.Kits.Markers;
using Busline.Kits.Minimap;

namespace Busline.Game.Scenes;

/// <summary>
/// The level scene (scene 2): one scene for every city level, every off-road level and free driving.
/// It holds the whole world (switched on by the controller), the fifteen city and fifteen off-road level
/// objects, the free-driving area, five bus templates, the vehicle kit's dashboard and camera, the
/// markers, the minimap, the HUD and the panels; the controller picks among them at its first run.
/// </summary>
public static class LevelScene
{
    public static void Build(Scene scene)
    {
        // The level may be opened on its own (tools, tests): make sure the long-lived services exist.
        StartupScene.EnsureLongLived();

        // The controller's object stays off until every piece of scene data is in place, so it is
        // created (and claims its instance) with the whole scene around it.
        var root = new GameObject("GameManager");
        root.SetActive(false);
        var gm = root.AddComponent<GameManager>();
        root.AddComponent<PauseKey>();

        var env = new GameObject("Environment");
        env.SetActive(false);
        var city = CityArea.BuildParts(env.transform);
        var offroad = OffroadArea.BuildParts(env.transform);
        SceneDressing.Apply(city, offroad);
        gm.env = env;

        gm.city = LevelSets.Build("CityLevels", LevelMode.City);
        gm.offRoad = LevelSets.Build("OffRoadLevels", LevelMode.Offroad);
        GuideLineTargets.Build(gm.city, gm.offRoad);

        var freeHolder = new GameObject("FreeModeArea");
        freeHolder.SetActive(false);
        var free = FreeDriveArea.Build(freeHolder.transform);
        SceneDressing.ApplyFreeDrive(free);
        gm.freeModeObj = freeHolder;
        gm.playerPosFreeMode = free.startPoints;

        gm.players = BusTemplates.CreateAll();
        VehicleRig.Build(gm);

        var mapCanvas = new GameObject("MapCanvas");
        mapCanvas.SetActive(false);
        var miniMap = mapCanvas.AddComponent<MiniMap>();
        miniMap.SetRoads(WorldLayout.Current.MinimapRoads());
        gm.mapCanvas = mapCanvas;
        gm.miniMap = miniMap;

        var navigation = new GameObject("NavigationCanvas");
        gm.navigationSystem = navigation.AddComponent<NavigationMarkers>();
        gm.navigationCanvas = navigation;

        LevelHud.Build(gm);
        LevelPanels.Build(gm);

        root.SetActive(true);
    }
}
