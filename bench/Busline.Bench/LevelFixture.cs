using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Game.Level;
using Busline.Game.Scenes;
using Busline.Game.Scenes.Level;
using Busline.Game.State;

namespace Busline.Bench;

/// <summary>The real level scene, built headless from the game's content, with the bus parked at its start.</summary>
internal static class LevelFixture
{
    /// <summary>Opens city or off-road level <paramref name="level"/> (1-based) with the first bus and lets it settle.</summary>
    public static HeadlessHost Open(int mode = LevelRules.City, int level = 1, int settleFrames = 120, float frameSeconds = 1f / 60f)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        // No ads: a benchmark measures the game, not the ad network's timers.
        LaunchOptions.AdsConfig = "init=fail";
        SceneList.RegisterAll();
        StartupScene.EnsureLongLived();
        var stat = GameStat.instance!;
        stat.modeId = mode;
        stat.levelId = level - 1;
        stat.busId = 0;
        Busline.Engine.Scenes.SceneManager.LoadSceneImmediate(SceneList.Level);
        host.Step(settleFrames);
        return host;
    }
}
