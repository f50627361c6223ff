/*
 * Builds the game world in code under a HeadlessHost and inspects the resulting objects, without
 * drawing anything on a screen. Each test creates its own host before building, so scene-wide
 * searches and registered roads start from a new world. One test assembles everything and checks
 * renderer count and logged errors, one looks for solid boxes where the bus is placed, and the
 * others check the objects, tags and positions that a level and the free-driving area hand over.
 */
using System.Diagnostics;
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Navigation;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Kits.Markers;
using Busline.Kits.Minimap;
using Busline.Kits.Waypoints;
using Busline.Game.World;
using Xunit.Abstractions;

namespace Busline.Tests.World;

public sealed class WorldBuildTests
{
    /// <summary>
    /// xUnit passes this in through the constructor; it carries timings and counts to the test
    /// output and decides no result.
    /// </summary>
    private readonly ITestOutputHelper _out;
    public WorldBuildTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_whole_world_builds_into_one_scene_and_draws_in_few_calls()
    {
        var host = new HeadlessHost();
        // The counters are reset after the host exists and before building starts, so the error
        // check at the end covers the builders and the two steps.
        Log.ResetCounters();
        var sw = Stopwatch.StartNew();
        var env = new GameObject("env");
        CityArea.Build(env.transform);
        OffroadArea.Build(env.transform);
        var free = FreeDriveArea.Build(env.transform);
        var city = new GameObject("city");
        var off = new GameObject("offRoad");
        var cityLevels = LevelBuilder.BuildAll(city.transform, LevelMode.City);
        var offLevels = LevelBuilder.BuildAll(off.transform, LevelMode.Offroad);
        _out.WriteLine($"built in {sw.ElapsedMilliseconds} ms");

        // As the level scene plays one level: every other level and the free-driving objects off.
        free.root.SetActive(false);
        // Switching off the parent hides all off-road levels at once, while the city levels are
        // switched off one by one so that level 0 stays visible.
        off.SetActive(false);
        for (int i = 1; i < cityLevels.Length; i++) cityLevels[i].root.SetActive(false);
        host.Step(2);

        int renderers = 0, vertices = 0;
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            // Renderers under a switched-off parent must not count, so the test is on the
            // effective state and not on the component's own flag.
            if (!r.isActiveAndEnabled) continue;
            renderers++;
            vertices += r.mesh?.vertexCount ?? 0;
        }
        _out.WriteLine($"{renderers} renderers, {vertices} vertices; statics {PhysicsWorld.Current?.StaticCount}");
        // The lower bound catches a scene that came out nearly empty; the upper one limits how
        // many renderers are live at once. Vertices are only reported.
        Assert.InRange(renderers, 20, 250);
        Assert.Equal(0, Log.ErrorCount);
        Assert.Empty(Log.Exceptions);
        // A new host starts with no graphs, so one found here was registered after the host was
        // created.
        Assert.True(NavMesh.graphs.Count > 0);
    }

    [Fact]
    public void Nothing_solid_stands_where_a_level_puts_the_bus()
    {
        new HeadlessHost();
        var env = new GameObject("env");
        CityArea.Build(env.transform);
        OffroadArea.Build(env.transform);
        // Triggers are left out because they don't stop the bus. No levels are built here, so the
        // boxes come from the city and off-road scenery.
        var solids = GameObject.FindObjectsOfType<BoxCollider>().Where(b => !b.isTrigger).ToArray();
        // Hits are collected and asserted once at the end, so a failure lists each blocked place
        // with the box in its way.
        var blocked = new List<string>();
        for (int i = 0; i < LevelPlaces.Count; i++)
        {
            foreach (var place in new[] { LevelPlaces.City(i), LevelPlaces.Offroad(i) })
            {
                foreach (var (what, pose) in new[] { ("start", place.start), ("pick-up", place.pickUp), ("drop-off", place.drop) })
                {
                    // The bus's footprint, 2.5 m wide and 12 m long, from 0.4 m above the road up.
                    foreach (var box in solids)
                    {
                        var centre = box.transform.TransformPoint(box.center);
                        var half = box.size / 2f;
                        // The larger horizontal half-size serves for both directions, as the box's
                        // own rotation is not looked at. A box of 1 by 3 m gets a reach of 1.5 m.
                        float reach = MathF.Max(half.X, half.Z);
                        var local = centre - pose.position;
                        // Offsets are measured along the pose's own axes, so the footprint turns
                        // with the bus.
                        float across = MathF.Abs(Vector3.Dot(local, pose.right)), along = MathF.Abs(Vector3.Dot(local, pose.forward));
                        // Only boxes that enter the band from 0.4 m to 4 m above the pose matter:
                        // a kerb with its top at 0.3 m passes underneath, a beam starting at 5 m
                        // passes above.
                        bool overHead = centre.Y - half.Y > pose.position.Y + 4f, underFoot = centre.Y + half.Y < pose.position.Y + 0.4f;
                        if (overHead || underFoot) continue;
                        // Half the bus, 1.25 m by 6 m, is widened by the reach, so a reach of 1.5
                        // m blocks within 2.75 m across and 7.5 m along. Boxes 40 m or longer on a
                        // horizontal side are skipped, since such a reach would flag places far
                        // from them.
                        if (across < 1.25f + reach && along < 6f + reach && reach < 20f) blocked.Add($"{place.title} {what}: {box.gameObject.name}");
                    }
                }
            }
        }
        Assert.Empty(blocked);
    }

    public static IEnumerable<object[]> SomeLevels() => new[]
    {
        new object[] { LevelMode.City, 0 }, new object[] { LevelMode.City, 14 },
        new object[] { LevelMode.Offroad, 0 }, new object[] { LevelMode.Offroad, 14 },
    };

    [Theory]
    [MemberData(nameof(SomeLevels))]
    public void A_level_object_holds_what_the_trip_needs(LevelMode mode, int index)
    {
        new HeadlessHost();
        var place = LevelPlaces.For(mode, index);
        var level = LevelBuilder.Build(new GameObject("levels").transform, place);

        // Pick-up stop: marker first, a box trigger tagged "PickUp", a minimap icon on the marker.
        Assert.Equal("PickUp", level.pickUp.tag);
        var pickBox = level.pickUp.GetComponent<BoxCollider>();
        Assert.NotNull(pickBox);
        Assert.True(pickBox!.isTrigger);
        // The marker is found by child index, so adding another child to the stop ahead of it
        // breaks this lookup.
        var marker = level.pickUp.transform.GetChild(0).gameObject;
        Assert.NotNull(marker.GetComponentInChildren<MinimapItem>());
        Assert.NotNull(marker.GetComponent<MarkerTarget>());

        // Drop-off: inactive until boarding ends; its stop is tagged "Finish" and has its own marker.
        Assert.False(level.drop.activeSelf);
        Assert.Same(level.drop.transform, level.finish.transform.parent);
        Assert.Equal("Finish", level.finish.tag);
        Assert.True(level.finish.GetComponent<BoxCollider>()!.isTrigger);
        // The two markers must use different material objects; this compares references, not
        // colours.
        Assert.NotSame(level.pickUp.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!.sharedMaterial,
            level.finish.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!.sharedMaterial);

        // Passengers: as many leaving as boarding, each with an animator, a disabled walker, body second.
        Assert.InRange(level.pickUpCivillians.Length, 2, 6);
        Assert.Equal(level.pickUpCivillians.Length, level.dropCivillians.Length);
        foreach (var p in level.pickUpCivillians.Concat(level.dropCivillians))
        {
            Assert.NotNull(p.GetComponent<Animator>());
            Assert.False(p.GetComponent<WaypointWalker>()!.enabled);
            // The body is looked up by position as the second child, so the order in which a
            // passenger's children are added matters.
            Assert.Equal(PassengerBuilder.BodyName, p.transform.GetChild(1).gameObject.name);
            Assert.NotNull(p.transform.GetChild(1).gameObject.GetComponent<MeshRenderer>());
            Assert.NotEqual("Civillian", p.tag);
        }
        // Each leaving passenger is switched off individually, so activating a parent alone would
        // not show them.
        Assert.All(level.dropCivillians, p => Assert.False(p.activeSelf));

        // The bus's places are the bays; the pick-up trigger covers the bay.
        Assert.Equal(place.pickUp.position, level.playerPickUpPos.position);
        Assert.Equal(place.drop.position, level.finishPos.position);
        // The bay is moved into the stop's local space, where the box's centre and size are
        // defined, so the stop's rotation needs no extra handling. Height is ignored; with centre
        // 0 and size 4 along X, local X must lie strictly between -2 and 2.
        var local = level.pickUp.transform.InverseTransformPoint(level.playerPickUpPos.position);
        var c = pickBox.center;
        var h = pickBox.size / 2f;
        Assert.True(MathF.Abs(local.X - c.X) < h.X && MathF.Abs(local.Z - c.Z) < h.Z, "the bay lies outside the stop's trigger");
        // The route starts at the start and ends at the drop-off.
        Assert.Equal(place.start.position, level.levelPath.GetWaypoint(0));
        Assert.Equal(place.drop.position, level.levelPath.GetWaypoint(level.levelPath.Count - 1));
    }

    [Fact]
    public void Free_driving_has_several_starts_a_dozen_coin_volumes_and_a_few_video_volumes_on_the_roads()
    {
        new HeadlessHost();
        var free = FreeDriveArea.Build(new GameObject("env").transform);
        Assert.True(free.startPoints.Length >= 3);
        Assert.True(free.coinVolumes.Length >= 12, $"{free.coinVolumes.Length} coin volumes");
        Assert.InRange(free.videoVolumes.Length, 2, 8);
        var graph = WorldLayout.Current.Graph;
        foreach (var v in free.coinVolumes.Concat(free.videoVolumes))
        {
            Assert.True(v.GetComponent<BoxCollider>()!.isTrigger);
            // The collider's centre is measured, not the object's origin, because the box may be
            // offset from it.
            var centre = v.transform.TransformPoint(v.GetComponent<BoxCollider>()!.center);
            Assert.True(graph.DistanceToNetwork(centre) < 6f, $"{v.name} lies off the road");
        }
        foreach (var s in free.startPoints) Assert.True(graph.DistanceToNetwork(s.position) < 6f);
    }
}
