/*
 * Checks the level table against the world map: stops lie on roads, trips can be driven, and the
 * trips grow longer and harder from level to level. Routes come from the map's own path graph as
 * lists of corner points, and the tests measure those lists for length, river crossings, fords,
 * climb and turns. A change to either the map or the stops can therefore break these limits.
 */
using System.Numerics;
using Busline.Engine.Navigation;
using Busline.Game.World;
using Xunit.Abstractions;

namespace Busline.Tests.World;

public sealed class LevelPlacesTests
{
    private readonly ITestOutputHelper _out;
    public LevelPlacesTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Pairs each index with both modes, so a new level is tested without adding a row here.
    /// </summary>
    public static IEnumerable<object[]> AllLevels()
    {
        for (int i = 0; i < LevelPlaces.Count; i++)
        {
            yield return new object[] { LevelMode.City, i };
            yield return new object[] { LevelMode.Offroad, i };
        }
    }

    /// <summary>
    /// Scratch list for callers of Route that want only the length. It holds just the latest route;
    /// xunit runs the tests of one class one after another, so they can share it.
    /// </summary>
    private static readonly List<Vector3> Corners = new();

    private static float Route(Vector3 a, Vector3 b, List<Vector3>? corners = null)
    {
        var graph = WorldLayout.Current.Graph;
        var list = corners ?? Corners;
        // A missing path fails the test here, so callers never mistake it for a length.
        Assert.True(graph.FindPath(a, b, list, NavMesh.AllAreas, 12f), $"no way from {a} to {b}");
        return NavPath.Length(list);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Stops_lie_on_the_roads_and_each_leg_of_the_trip_is_reachable(LevelMode mode, int index)
    {
        var map = WorldLayout.Current;
        var place = LevelPlaces.For(mode, index);
        // The city figure is already a half width, while the track's is a full width and must be
        // halved to compare with a distance from the centre line.
        float roadHalf = mode == LevelMode.City ? map.City.RoadHalfWidth : map.Offroad.TrackWidth / 2f;
        foreach (var (what, pose) in new[] { ("start", place.start), ("pick-up", place.pickUp), ("drop", place.drop) })
        {
            float d = map.Graph.DistanceToNetwork(pose.position);
            Assert.True(d < roadHalf, $"{place.title}: the {what} is {d:0.0} m from the road's centre line");
            float ground = map.GroundHeight(pose.position.X, pose.position.Z);
            // Stops may sit at most 5 cm above or below the ground.
            Assert.InRange(pose.position.Y - ground, -0.05f, 0.05f);
        }
        float toPick = Route(place.start.position, place.pickUp.position);
        float toDrop = Route(place.pickUp.position, place.drop.position);
        Assert.True(toPick > 40f, $"{place.title}: the pick-up is only {toPick:0} m from the start");
        Assert.True(toDrop > 40f, $"{place.title}: the drop-off is only {toDrop:0} m from the pick-up");
        _out.WriteLine($"{place.title}: {toPick:0} + {toDrop:0} = {toPick + toDrop:0} m");
    }

    [Theory]
    [InlineData(LevelMode.City)]
    [InlineData(LevelMode.Offroad)]
    public void Trips_start_short_and_grow_to_a_few_minutes(LevelMode mode)
    {
        var lengths = new float[LevelPlaces.Count];
        for (int i = 0; i < lengths.Length; i++)
        {
            var p = LevelPlaces.For(mode, i);
            // The trip is the sum of both legs, start to pick-up and pick-up to drop, each routed
            // on its own.
            lengths[i] = Route(p.start.position, p.pickUp.position) + Route(p.pickUp.position, p.drop.position);
        }
        // Level 1: well under a minute at town speed; level 15: a few minutes.
        Assert.InRange(lengths[0], 100f, 400f);
        // Off-road is driven slower, so its longest trip may be shorter and still take minutes.
        float longest = mode == LevelMode.City ? 1500f : 1200f;
        Assert.True(lengths[^1] > longest, $"the last level is only {lengths[^1]:0} m");
        // Each third of the set is longer on average than the one before.
        float Third(int k) => (lengths[k * 5] + lengths[k * 5 + 1] + lengths[k * 5 + 2] + lengths[k * 5 + 3] + lengths[k * 5 + 4]) / 5f;
        // The thirds are indices 0 to 4, 5 to 9 and 10 to 14, so the table needs at least 15
        // levels. Averages let a single level be shorter than the one before it.
        Assert.True(Third(0) < Third(1) && Third(1) < Third(2), $"{Third(0):0} / {Third(1):0} / {Third(2):0}");
    }

    [Fact]
    public void Later_levels_bring_the_river_fords_and_hills_in()
    {
        var map = WorldLayout.Current;
        var corners = new List<Vector3>();
        for (int i = 0; i < LevelPlaces.Count; i++)
        {
            var c = LevelPlaces.City(i);
            // The pick-up can appear twice where the legs join, which adds neither a crossing nor
            // any climb.
            var route = Leg(c.start, c.pickUp).Concat(Leg(c.pickUp, c.drop)).ToList();
            int bridges = 0;
            // Two neighbouring points lie on opposite sides of the river when their offsets from
            // it differ in sign: -5 and 8 multiply to -40, which counts as one bridge.
            for (int k = 1; k < route.Count; k++)
                if ((route[k - 1].Z - map.City.RiverZ) * (route[k].Z - map.City.RiverZ) < 0) bridges++;
            // The first two levels must stay on one side and those from index 6 on must cross; the
            // levels between may do either.
            if (i < 2) Assert.Equal(0, bridges);
            if (i >= 6) Assert.True(bridges > 0, $"{c.title} never crosses the river");

            var o = LevelPlaces.Offroad(i);
            var trail = Leg(o.start, o.pickUp).Concat(Leg(o.pickUp, o.drop)).ToList();
            // A ford counts when a corner of the route lies inside its radius. The stretches
            // between corners are not tested, so this relies on the graph having a point in the
            // water.
            int fords = map.Offroad.Fords.Count(f => trail.Any(p => Vector3.Distance(p, f.centre) < f.radius));
            float climb = 0;
            // Sums only the rises: heights of 3, 5 and 4 give a climb of 2.
            for (int k = 1; k < trail.Count; k++) climb += MathF.Max(0, trail[k].Y - trail[k - 1].Y);
            if (i < 3) Assert.Equal(0, fords);
            if (i >= 3) Assert.True(fords > 0, $"{o.title} has no water to cross");
            if (i >= 10) Assert.True(climb > 20f, $"{o.title} climbs only {climb:0} m");
        }

        List<Vector3> Leg(Pose a, Pose b)
        {
            // Each leg needs its own list because the two are joined afterwards; a shared one
            // would mix them.
            var list = new List<Vector3>();
            Assert.True(map.Graph.FindPath(a.position, b.position, list, NavMesh.AllAreas, 12f));
            return list;
        }
    }

    [Fact]
    public void The_first_city_level_runs_straight_to_the_pick_up_then_turns_once()
    {
        var p = LevelPlaces.City(0);
        var corners = new List<Vector3>();
        Route(p.start.position, p.pickUp.position, corners);
        Assert.Equal(0, Turns(corners));
        // Reuses the list, so the count below depends on the path search replacing the first leg's
        // corners.
        Route(p.pickUp.position, p.drop.position, corners);
        Assert.Equal(1, Turns(corners));
    }

    /// <summary>Turns between the long stretches of a route (the short links across a junction do not count).</summary>
    private static int Turns(List<Vector3> corners)
    {
        int turns = 0;
        Vector3? last = null;
        for (int i = 1; i < corners.Count; i++)
        {
            var d = corners[i] - corners[i - 1];
            // Flattened so that a slope is not taken for part of a turn.
            d.Y = 0;
            if (d.Length() < 16f) continue;
            // Compares with the last long stretch, not with the segment just before. A long run
            // north, a 5 m link and a long run east make one turn of 90 degrees. The first long
            // stretch has nothing to compare with and counts as none.
            if (last is { } l && Busline.Engine.MathUtil.Angle(l, d) > 60f) turns++;
            last = d;
        }
        return turns;
    }
}
