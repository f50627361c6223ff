/*
 * Tests how a guide line is drawn from a player to a collectable, first over a hand-made road and
 * then in a loaded level. Open builds the road, player, target and line without a scene and
 * returns them in a Fixture, which also gathers logged errors. The tests then move the transforms,
 * step the headless host so the spawner's routine redraws, and read the points back from the
 * LineRenderer. The last test skips the fixture and checks that the loaded level wires the same
 * spawner to the bus and the stop.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Navigation;
using Busline.Engine.Rendering;
using Busline.Engine.Scenes;
using Busline.Game.Level;
using Busline.Game.Level.Guide;
using Busline.Game.Scenes;
using Busline.Game.State;

namespace Busline.Tests.Trip;

/// <summary>The guide line over a small L-shaped road, and in the real level scene.</summary>
public sealed class GuideLineTests
{
    private sealed class Fixture
    {
        public required HeadlessHost Host;
        public required CollectableSpawner Spawner;
        public required LineRenderer Line;
        public required Transform Player;
        public required Collectable Target;
        public readonly List<string> Errors = new();
    }

    private static Fixture Open()
    {
        var host = new HeadlessHost();
        var graph = new NavGraph();
        // The road runs up z from (0, 0) to (0, 100), then along x to (100, 100). Player and
        // target stand on the two legs, not on nodes, so a correct path starts and ends partway
        // along an edge and turns once at b.
        int a = graph.AddNode(new Vector3(0, 0, 0));
        int b = graph.AddNode(new Vector3(0, 0, 100));
        int c = graph.AddNode(new Vector3(100, 0, 100));
        graph.AddEdge(a, b);
        graph.AddEdge(b, c);
        NavMesh.Register(graph);

        var player = new GameObject("Player").transform;
        player.position = new Vector3(0, 0, 10);
        var target = new GameObject("Target").AddComponent<Collectable>();
        target.transform.position = new Vector3(90, 0, 100);
        var go = new GameObject("Guide");
        var line = go.AddComponent<LineRenderer>();
        var spawner = go.AddComponent<CollectableSpawner>();
        spawner.Path = line;
        spawner.player = player;
        spawner.activeInstance = target;
        var f = new Fixture { Host = host, Spawner = spawner, Line = line, Player = player, Target = target };
        // Subscribed only once the fixture exists, because the handler writes into its list. Other
        // log levels are dropped, so the tests can count path failures alone.
        Log.Written += (level, text) => { if (level == LogLevel.Error) f.Errors.Add(text); };
        return f;
    }

    [Fact]
    public void The_line_runs_through_the_corners_from_the_player_to_the_target_raised_above_the_road()
    {
        var f = Open();
        f.Host.Step(2);
        Assert.Equal(4f, f.Line.startWidth);
        Assert.Equal(4f, f.Line.endWidth);
        var points = Enumerable.Range(0, f.Line.positionCount).Select(f.Line.GetPosition).ToArray();
        Assert.True(points.Length >= 3);
        // The road lies at y = 0, so the whole 1.25 is lift added to the path. The checks below
        // drop the height and compare x and z as a Vector2.
        Assert.All(points, p => Assert.Equal(1.25f, p.Y, 3));
        Assert.Equal(new Vector2(0, 10), new Vector2(points[0].X, points[0].Z));
        Assert.Contains(points, p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(0, 100)) < 0.01f);
        Assert.Equal(new Vector2(90, 100), new Vector2(points[^1].X, points[^1].Z));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_unreachable_target_logs_every_update_and_keeps_the_line()
    {
        var f = Open();
        f.Host.Step(2);
        var before = Enumerable.Range(0, f.Line.positionCount).Select(f.Line.GetPosition).ToArray();

        f.Target.transform.position = new Vector3(5000, 0, 5000);
        f.Host.Step(10);
        // Ten frames should give one error per update. The range starts at 9 so that one frame
        // without an update still passes.
        Assert.InRange(f.Errors.Count, 9, 10);
        Assert.Equal("Unable to calculate path on navmesh between(0.00, 0.00, 10.00)and (5000.00, 0.00, 5000.00)!", f.Errors[0]);
        Assert.Equal(before, Enumerable.Range(0, f.Line.positionCount).Select(f.Line.GetPosition).ToArray());
    }

    [Fact]
    public void A_destroyed_target_stops_the_updates_and_spawning_twice_leaves_one_routine()
    {
        var f = Open();
        f.Host.Step(2);
        // Keeps the handle of the running routine, because spawning again replaces the one the
        // property returns.
        var first = f.Spawner.DrawPathRoutine!;
        f.Spawner.SpawnObject();
        f.Spawner.SpawnObject();
        Assert.False(first.IsRunning);
        Assert.True(f.Spawner.DrawPathRoutine!.IsRunning);

        int count = f.Line.positionCount;
        GameObject.Destroy(f.Target.gameObject);
        f.Host.Step(2);
        Assert.False(f.Spawner.DrawPathRoutine.IsRunning);
        // With the target gone the routine has ended, so this move must leave no trace. A routine
        // still redrawing would start the line at z = 60 instead of the old 10.
        f.Player.position = new Vector3(0, 0, 60);
        f.Host.Step(3);
        Assert.Equal(count, f.Line.positionCount);
        Assert.Equal(new Vector2(0, 10), new Vector2(f.Line.GetPosition(0).X, f.Line.GetPosition(0).Z));
    }

    [Fact]
    public void In_a_level_the_line_leads_to_the_pick_up_stop_from_the_bus()
    {
        var host = new HeadlessHost();
        SceneList.RegisterAll();
        StartupScene.EnsureLongLived();
        // Mode and level must be chosen after EnsureLongLived, which makes GameStat.instance
        // available, and before the scene load that uses them.
        GameStat.instance!.modeId = LevelRules.City;
        GameStat.instance.levelId = 2;
        SceneManager.LoadSceneImmediate(SceneList.Level);
        host.Step(5);
        var spawner = GameObject.FindObjectOfType<CollectableSpawner>()!;
        var gm = GameManager.instance!;
        Assert.Same(gm.activePlayer!.transform, spawner.player);
        Assert.Same(gm.activeLevel!.pickUp!.transform.GetChild(0).gameObject, spawner.activeInstance!.gameObject);
        Assert.True(spawner.Path!.positionCount >= 2);
        Assert.Equal(0, Log.ErrorCount);
    }
}
