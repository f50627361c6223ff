/*
 * Gives the level tests a controlled scene in which GameManager runs against plain objects instead
 * of game content. Open creates the host, fills the GameStat record, registers both scenes, runs
 * the caller's beforeLoad and loads scene 2, whose builder is Build. Build wires the controller's
 * fields and activates it last. The scene stays registered, so a Next or Restart command runs
 * Build again with the same settings. Engine and game state is reached through statics, so a test
 * works with the fixture it opened last.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Scenes;
using Busline.Engine.UI;
using Busline.Game.Level;
using Busline.Game.State;

namespace Busline.Tests.Level;

/// <summary>
/// A small level scene (scene 2) with the controller's scene data: 15 city and 15 off-road level objects
/// in a row, free-driving start points, five bus templates and the HUD texts and panels. Scene 1 is an
/// empty menu. Analytics events are collected in <see cref="Events"/>.
/// </summary>
internal sealed class LevelFixture
{
    public const int LevelCount = 15;

    public readonly HeadlessHost Host;
    public readonly List<string> Events = new();
    /// <summary>
    /// Read by Build on each load, so it has to be set before the scene is loaded.
    /// </summary>
    public int FreeStarts = 3;

    private LevelFixture(float frameSeconds) => Host = new HeadlessHost(frameSeconds);

    public GameStat Stat => GameStat.instance!;
    /// <summary>
    /// Looked up on each access, so after a reload it returns the new controller. A test that needs
    /// the old one must keep its own reference.
    /// </summary>
    public GameManager Gm => GameManager.instance!;
    public int SceneIndex => SceneManager.GetActiveScene().buildIndex;

    /// <summary>Builds the selection record, registers the scenes, loads the level and runs its first frame.</summary>
    public static LevelFixture Open(int mode, int level, int bus = 0, int freeStarts = 3, float frameSeconds = 1f / 60f,
        Action? beforeLoad = null)
    {
        var f = new LevelFixture(frameSeconds) { FreeStarts = freeStarts };
        // The sink is static; each new fixture points it at its own list, which keeps events from
        // different fixtures apart.
        GameStat.EventSink = f.Events.Add;
        var stat = new GameObject("GameStat").AddComponent<GameStat>();
        stat.modeId = mode;
        stat.levelId = level;
        stat.busId = bus;
        SceneManager.Register(1, "Menu", _ => new GameObject("MenuRoot"));
        SceneManager.Register(2, "Level", _ => f.Build());
        // Runs after the record is filled but before the controller exists, so stored values,
        // random seeds or a frozen time scale set here are what level set up meets.
        beforeLoad?.Invoke();
        SceneManager.LoadSceneImmediate(2);
        f.Host.Step();
        return f;
    }

    public Transform City => Gm.city!;
    public Transform OffRoad => Gm.offRoad!;

    /// <summary>
    /// Spreads the starts so that a position identifies its level and mode: level 4 lies at x = 80,
    /// and z is 100 times the mode number.
    /// </summary>
    public static Vector3 StartOf(int mode, int level) => new(level * 20f, 0f, mode * 100f);

    private void Build()
    {
        var root = new GameObject("GameManager");
        // Kept inactive while the fields are filled. Activating the object at the end of Build
        // lets the controller start with its data complete.
        root.SetActive(false);
        var gm = root.AddComponent<GameManager>();

        gm.env = Inactive("Environment");
        gm.city = LevelSet("City", LevelRules.City);
        gm.offRoad = LevelSet("OffRoad", LevelRules.OffRoad);
        gm.freeModeObj = Inactive("FreeMode");
        gm.playerPosFreeMode = new Transform[FreeStarts];
        for (int i = 0; i < FreeStarts; i++)
        {
            var p = new GameObject("FreeStart" + i, gm.freeModeObj.transform);
            // Each start gets its own position and heading (x = -50, -100, -150 and yaw 0, 0.5,
            // 1), so a test can tell which one was used.
            p.transform.position = new Vector3(-50f * (i + 1), 0f, 7f);
            p.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.5f * i, 0f, 0f);
            gm.playerPosFreeMode[i] = p.transform;
        }
        gm.players = new GameObjectTemplate[5];
        for (int i = 0; i < 5; i++)
        {
            int bus = i;
            gm.players[i] = new GameObjectTemplate("Bus" + bus, b =>
            {
                var script = b.AddComponent<GeneralBusScript>();
                script.waterParticles = new GameObject("Spray", b.transform);
                script.waterParticles.SetActive(false);
            });
        }
        gm.vehicleCamera = Inactive("VehicleCamera");

        var canvas = Ui.Canvas("Hud");
        gm.levelCounter = Ui.Panel(canvas, "LevelCounter", 10, 10, 200, 50);
        // Has to stay the first child of the counter, because the tests read the label through
        // GetChild(0).
        Ui.Text(gm.levelCounter, "Label", "", 0, 0, 200, 50);
        gm.mapCanvas = Inactive("MapCanvas");
        // Starts active, unlike the map and the panels, so a test can see it being switched off.
        gm.navigationCanvas = new GameObject("NavigationCanvas");
        gm.coinReward = Inactive("CoinReward");
        gm.watchVideo = new GameObject("WatchVideo");
        gm.fiftyCoins = Inactive("FiftyCoins");
        gm.pausePanel = Inactive("PausePanel");
        gm.completePanel = Inactive("CompletePanel");
        gm.failPanel = Inactive("FailPanel");
        gm.loadingPanel = Inactive("LoadingPanel");
        gm.musicSlider = Ui.Slider(canvas, "Music", 0, 100, 200, 40);
        gm.sfxSlider = Ui.Slider(canvas, "Sfx", 0, 150, 200, 40);
        gm.loadingSlider = Ui.Slider(canvas, "Loading", 0, 200, 200, 40);
        gm.loadingText = Ui.Text(canvas, "LoadingText", "", 0, 250, 200, 40);
        gm.rewardText = Ui.Text(canvas, "Reward", "", 0, 300, 200, 40);
        gm.totalRewardText = Ui.Text(canvas, "Total", "", 0, 350, 200, 40);

        root.SetActive(true);
    }

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static Transform LevelSet(string name, int mode)
    {
        // Only the set is switched off. The levels inside keep their own active flag, so the
        // controller has to turn off those that are not being played.
        var set = Inactive(name);
        for (int i = 0; i < LevelCount; i++)
        {
            var level = new GameObject($"{name} Level {i + 1}", set.transform);
            var stat = level.AddComponent<LevelStat>();
            var start = new GameObject("Start", level.transform);
            start.transform.position = StartOf(mode, i);
            // A quarter turn rather than no rotation, so a bus that ignores the start's heading is
            // noticed.
            start.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
            stat.playerStartPos = start.transform;
        }
        return set.transform;
    }

    /// <summary>Active children of a level set, by index.</summary>
    public static int[] ActiveChildren(Transform set)
    {
        var list = new List<int>();
        // Reads each child's own flag, so the result does not depend on whether the set itself is
        // active.
        for (int i = 0; i < set.childCount; i++) if (set.GetChild(i).gameObject.activeSelf) list.Add(i);
        return list.ToArray();
    }

    /// <summary>Runs frames and records every new value a text shows, in order.</summary>
    public List<string> WatchText(Text text, float seconds)
    {
        var seen = new List<string>();
        // Rounded because the float division can land just under a whole number, and a plain cast
        // would then lose a frame: 3 s at 1/60 s must give 180.
        int frames = (int)MathF.Round(seconds / Host.FrameSeconds);
        // The text shown at the start is the baseline and is not recorded. Sampling once per frame
        // means that only the last value set within a frame is seen.
        string last = text.text;
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            if (text.text != last)
            {
                last = text.text;
                seen.Add(last);
            }
        }
        return seen;
    }
}
