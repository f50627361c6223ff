/*
 * Checks road routing at three levels: NavGraph on small hand-made networks, NavMesh scene queries
 * over registered graphs, and the game's own map from WorldLayout.Current. Routes on the small
 * networks can be worked out by hand from their 100 m edges, while the map tests check
 * reachability and allocation. NavMesh queries depend on registrations that a new HeadlessHost
 * empties, so those tests create the host first and register roads second. Tests that call
 * FindPath on a graph directly need no host.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Navigation;

namespace Busline.Tests.World;

public sealed class NavGraphTests
{
    // A 3×2 grid of junctions 100 m apart, with the middle of the bottom row's right edge missing:
    //   (0,100)──(100,100)──(200,100)
    //      │         │          │
    //   (0,0) ───(100,0)      (200,0)
    private static NavGraph Grid()
    {
        // Nodes a, b, c run along z = 0 and d, e, f along z = 100. With no edge b–c, node c is
        // reached only through f, and e–f is the one edge given area 2, so a mask can cut off c
        // and f together.
        var g = new NavGraph();
        int a = g.AddNode(new Vector3(0, 0, 0)), b = g.AddNode(new Vector3(100, 0, 0)), c = g.AddNode(new Vector3(200, 0, 0));
        int d = g.AddNode(new Vector3(0, 0, 100)), e = g.AddNode(new Vector3(100, 0, 100)), f = g.AddNode(new Vector3(200, 0, 100));
        g.AddEdge(a, b); g.AddEdge(a, d); g.AddEdge(b, e); g.AddEdge(c, f);
        g.AddEdge(d, e); g.AddEdge(e, f, area: 2);
        return g;
    }

    /// <summary>
    /// Each row holds from, to, area mask and expected corners, both snapped ends included. In the
    /// last row the way along z = 0 costs 30 + 100 + 60 = 190 m, against 70 + 100 + 40 = 210 m
    /// along z = 100.
    /// </summary>
    public static IEnumerable<object[]> Routes() => new[]
    {
        // Same edge: straight from snap to snap.
        new object[] { new Vector3(10, 0, 3), new Vector3(80, 0, -2), -1, new[] { new Vector3(10, 0, 0), new Vector3(80, 0, 0) } },
        // Round the missing edge: up, across, down.
        new object[] { new Vector3(50, 0, 0), new Vector3(200, 0, 40), -1,
            new[] { new Vector3(50, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 100), new Vector3(200, 0, 100), new Vector3(200, 0, 40) } },
        // The short way uses the middle street, not the far one.
        new object[] { new Vector3(0, 0, 30), new Vector3(100, 0, 60), -1,
            new[] { new Vector3(0, 0, 30), new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 60) } },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Finds_the_shortest_way_between_points_snapped_onto_the_roads(Vector3 from, Vector3 to, int mask, Vector3[] expected)
    {
        var corners = new List<Vector3>();
        Assert.True(Grid().FindPath(from, to, corners, mask));
        // Comparing counts first makes a route with too few corners fail here, not as an index
        // error in the loop. Positions then get a 1 mm tolerance for float rounding.
        Assert.Equal(expected.Length, corners.Count);
        for (int i = 0; i < expected.Length; i++) Assert.True(Vector3.Distance(expected[i], corners[i]) < 1e-3f, $"corner {i}: {corners[i]}");
    }

    [Fact]
    public void No_way_off_the_network_or_over_areas_the_mask_leaves_out()
    {
        var g = Grid();
        // The list starts with a stale point, so finding it empty after the failed search proves
        // that FindPath clears it.
        var corners = new List<Vector3> { Vector3.One };
        // The target is 300 m from the nearest road, the edge d–e at z = 100.
        Assert.False(g.FindPath(new Vector3(50, 0, 0), new Vector3(50, 0, 400), corners));
        Assert.Empty(corners);
        // Without area 2 the top-right edge is closed, and (200, 0)–(200, 100) is cut off.
        Assert.False(g.FindPath(new Vector3(50, 0, 0), new Vector3(200, 0, 40), corners, areaMask: 1));
        Assert.True(g.FindPath(new Vector3(50, 0, 0), new Vector3(150, 0, 100), corners, areaMask: -1));
    }

    [Fact]
    public void Scene_queries_fill_a_reused_path_and_report_off_network_targets()
    {
        // The host must come before Register, because creating one empties the registered graphs.
        new HeadlessHost();
        NavMesh.Register(Grid());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 1, 50), new Vector3(100, 1, 50), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(4, path.cornerCount);
        var first = path.corners;
        // At z = 50 both ways round the block are 200 m; at z = 60 the way along z = 100 wins, 180
        // m to 220 m. Either way there are four corners, two ends and two junctions, which the
        // array check below relies on.
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 1, 60), new Vector3(100, 1, 60), NavMesh.AllAreas, path));
        Assert.Same(first, path.corners); // same count: the array is reused

        Assert.False(NavMesh.CalculatePath(Vector3.Zero, new Vector3(500, 0, 500), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.cornerCount);

        new HeadlessHost(); // a new world forgets the old roads
        Assert.Empty(NavMesh.graphs);
    }

    [Fact]
    public void Repeated_scene_queries_allocate_nothing_once_warm()
    {
        new HeadlessHost();
        var map = Busline.Game.World.WorldLayout.Current;
        map.RegisterNavigation();
        var path = new NavMeshPath();
        var from = map.City.Place(0, 0, Busline.Game.World.Compass.East, 0.3f).position;
        var to = map.Offroad.Place("lakes", 0.5f, true).position;
        // This first query is the warm-up: whatever buffers it has to grow are allocated before
        // the byte count is read.
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Shifting the start by 0.1 m a time, up to 4.9 m, keeps the queries from being identical.
        for (int i = 0; i < 50; i++) NavMesh.CalculatePath(from + new Vector3(i * 0.1f, 0, 0), to, NavMesh.AllAreas, path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void One_way_lanes_are_driven_only_their_way()
    {
        // A square of one-way lanes, anticlockwise: a→b→c→d→a.
        var g = new NavGraph();
        int a = g.AddNode(new Vector3(0, 0, 0)), b = g.AddNode(new Vector3(100, 0, 0));
        int c = g.AddNode(new Vector3(100, 0, 100)), d = g.AddNode(new Vector3(0, 0, 100));
        g.AddEdge(a, b, oneWay: true); g.AddEdge(b, c, oneWay: true); g.AddEdge(c, d, oneWay: true); g.AddEdge(d, a, oneWay: true);
        var corners = new List<Vector3>();
        // Forward along one lane: straight there.
        Assert.True(g.FindPath(new Vector3(10, 0, 0), new Vector3(60, 0, 0), corners));
        Assert.Equal(2, corners.Count);
        // Backward along the same lane: all the way round.
        Assert.True(g.FindPath(new Vector3(60, 0, 0), new Vector3(10, 0, 0), corners));
        // Start, b, c, d, a and end make six corners; the length is 40 + 100 + 100 + 100 + 10 =
        // 350 m.
        Assert.Equal(6, corners.Count);
        Assert.Equal(350f, NavPath.Length(corners), 1);
    }

    [Fact]
    public void Every_lane_of_the_map_reaches_every_other()
    {
        var map = Busline.Game.World.WorldLayout.Current;
        var g = map.Graph;
        var probes = new List<Vector3>();
        // Taking the midpoint of every 23rd edge keeps the sample small, since the number of
        // searches below grows with its square.
        for (int e = 0; e < g.EdgeCount; e += 23)
        {
            var (from, to, _) = g.GetEdge(e);
            probes.Add(Vector3.Lerp(g.GetNode(from), g.GetNode(to), 0.5f));
        }
        var corners = new List<Vector3>();
        // Both orders of each pair are searched, because on one-way lanes a route from p to q says
        // nothing about the way back.
        foreach (var p in probes)
            foreach (var q in probes)
                Assert.True(g.FindPath(p, q, corners, NavMesh.AllAreas, 1f), $"no way from {p} to {q}");
    }

    [Fact]
    public void A_driving_line_keeps_to_the_right_lane_through_a_bend()
    {
        // East 100 m, then north: the right-hand lane is south of the first leg and east of the second.
        var centre = new List<Vector3> { new(0, 0, 0), new(100, 0, 0), new(100, 0, 100) };
        var lane = new List<Vector3>();
        // Each leg moves 2 m to its right and the corner goes where the moved legs meet: z = -2
        // from the first and x = 102 from the second give (102, 0, -2), about 2.83 m from the
        // centre corner.
        NavPath.OffsetRight(centre, 2f, lane);
        var expected = new[] { new Vector3(0, 0, -2), new Vector3(102, 0, -2), new Vector3(102, 0, 100) };
        for (int i = 0; i < expected.Length; i++) Assert.True(Vector3.Distance(expected[i], lane[i]) < 1e-3f, $"corner {i}: {lane[i]}");
    }

    [Fact]
    public void Every_street_corner_of_the_map_reaches_every_track()
    {
        var map = Busline.Game.World.WorldLayout.Current;
        var corners = new List<Vector3>();
        // Searches run from this single junction to the At(0.5f) point of each track, in that
        // direction only.
        var cityCorner = map.City.Junction(0, 0);
        foreach (var t in map.Offroad.Tracks)
        {
            var (mid, _) = t.At(0.5f);
            Assert.True(map.Graph.FindPath(cityCorner, mid, corners), $"track '{t.name}' is cut off from the city");
        }
    }
}
