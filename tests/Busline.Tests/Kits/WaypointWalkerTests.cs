/*
 * Checks that a walker follows a path at its set speed, faces its way, reports the end, and copes
 * with new, moving and looping paths. Fixture builds a path without a parent and a person at the
 * origin; tests then run the host in simulated time and compare position, finished and the
 * onPathEnd count. Assigning path is what starts a walk, so no separate start call is made.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Kits.Waypoints;

namespace Busline.Tests.Kits;

public sealed class WaypointWalkerTests
{
    /// <summary>
    /// The null parent leaves the points in world space, and the speed of 2 m/s is what the timings
    /// in the tests are worked out from.
    /// </summary>
    private static (WaypointWalker walker, WaypointPath path) Fixture(params Vector3[] points)
    {
        var path = WaypointPath.Create("path", null, points);
        var person = new GameObject("person");
        var walker = person.AddComponent<WaypointWalker>();
        walker.speed = 2f;
        walker.path = path;
        return (walker, path);
    }

    [Theory]
    // Forward: ends at the last waypoint facing along the last leg (+X).
    [InlineData(false, 10f, 6f, 1f, 0f)]
    // Reverse: walks the path from its end back to its start, facing along the first leg backwards (-Z).
    [InlineData(true, 0f, 0f, 0f, -1f)]
    public void Walks_the_path_to_its_end_and_faces_its_way(bool reverse, float endX, float endZ, float faceX, float faceZ)
    {
        var host = new HeadlessHost();
        var (walker, _) = Fixture(new Vector3(0, 0, 0), new Vector3(0, 0, 6), new Vector3(10, 0, 6));
        // Starts on the waypoint the walk begins from, so both directions cover the same 6 + 10 =
        // 16 m.
        walker.transform.position = reverse ? new Vector3(10, 0, 6) : Vector3.Zero;
        walker.reverse = reverse;
        int ends = 0;
        walker.onPathEnd.AddListener(() => ends++);

        Assert.True(host.RunUntil(() => walker.finished, 20f));
        // 16 m at 2 m/s: about 8 s.
        Assert.InRange(Time.time, 7.5f, 8.6f);
        // Compared exactly: the walker has to land on the last waypoint, not merely near it.
        Assert.Equal(new Vector3(endX, 0, endZ), walker.transform.position);
        var f = walker.transform.forward;
        Assert.True(Vector3.Dot(f, new Vector3(faceX, 0, faceZ)) > 0.99f, $"faces {f}");
        // Another second of standing at the end shows that the event is raised once, not on each
        // later frame.
        host.Run(1f);
        Assert.Equal(1, ends);
        Assert.False(walker.isWalking);
    }

    [Fact]
    public void Setting_a_new_path_starts_the_walk_over_and_a_disabled_walker_stands_still()
    {
        var host = new HeadlessHost();
        var (walker, _) = Fixture(new Vector3(0, 0, 4));
        Assert.True(host.RunUntil(() => walker.finished, 5f));

        var back = WaypointPath.Create("back", null, new Vector3(0, 0, 0), new Vector3(0, 0, -4));
        walker.path = back;
        // Checked without a step, so assigning the path must clear finished at once.
        Assert.False(walker.finished);
        walker.enabled = false;
        var before = walker.transform.position;
        host.Run(1f);
        Assert.Equal(before, walker.transform.position);
        walker.enabled = true;
        // The walker left off at Z 4, so it walks 8 m through the origin to Z -4, about 4 s of the
        // 10 allowed.
        Assert.True(host.RunUntil(() => walker.finished, 10f));
        Assert.Equal(new Vector3(0, 0, -4), walker.transform.position);
    }

    [Fact]
    public void A_path_moving_with_its_parent_is_followed_where_it_is_now()
    {
        var host = new HeadlessHost();
        var bus = new GameObject("bus");
        var path = WaypointPath.Create("door path", bus.transform, new Vector3(2, 0, 0), new Vector3(1, 0, 0));
        // Moved after the path is created. The points are local to the bus, so the end is now at
        // 50 + 1 = 51; positions fixed at creation would lead to (1, 0, 0).
        bus.transform.position = new Vector3(50, 0, 50);
        var person = new GameObject("person");
        person.transform.position = new Vector3(54, 0, 50);
        var walker = person.AddComponent<WaypointWalker>();
        walker.path = path;
        Assert.True(host.RunUntil(() => walker.finished, 10f));
        Assert.Equal(new Vector3(51, 0, 50), person.transform.position);
    }

    [Fact]
    public void A_looping_walker_goes_round_again()
    {
        var host = new HeadlessHost();
        // The last point repeats the first, closing the lap: 2 + 2 + 2.83 m. In 8 s the walker
        // covers 16 m, about 2.3 laps, so the end is reached twice.
        var (walker, _) = Fixture(new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 0));
        walker.loop = true;
        int ends = 0;
        walker.onPathEnd.AddListener(() => ends++);
        host.Run(8f); // 6.8 m a lap at 2 m/s: two laps and a bit
        Assert.Equal(2, ends);
        Assert.False(walker.finished);
    }
}
