/*
 * Checks which target the navigation markers choose, the distance text they give, and where on
 * screen they place a pin or an edge arrow. A test sets the player and creates MarkerTarget
 * objects, steps the host, then reads the results from the NavigationMarkers component. Target
 * choice depends on active state and order unless SetTarget overrides it. For the screen test a
 * fixed view replaces a real camera.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Kits.Markers;

namespace Busline.Tests.Kits;

public sealed class NavigationMarkersTests
{
    /// <summary>
    /// Among active targets the lowest order is chosen, so the number given here decides which one
    /// the markers follow.
    /// </summary>
    private static MarkerTarget Target(string name, Vector3 at, int order)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var t = go.AddComponent<MarkerTarget>();
        t.order = order;
        return t;
    }

    [Fact]
    public void Points_to_the_first_active_target_with_its_distance_in_metres()
    {
        var host = new HeadlessHost();
        var markers = new GameObject("markers").AddComponent<NavigationMarkers>();
        var bus = new GameObject("bus");
        bus.transform.position = new Vector3(0, 1.5f, 0);
        markers.SetPlayer(bus.transform);
        var pickUp = Target("pick-up", new Vector3(30, 0, 40), 0);
        var finish = Target("finish", new Vector3(0, 0, 100), 1);
        finish.gameObject.SetActive(false);
        host.Step();

        Assert.Same(pickUp.transform, markers.currentTarget);
        // The ground offset (30, 40) gives 50. Counting the bus's height of 1.5 would give about
        // 50.02 and fail at three decimals.
        Assert.Equal(50f, markers.distance, 3);  // across the ground: height does not count
        Assert.Equal("50 m", markers.distanceText);

        // Boarding switches the pick-up marker off and the drop-off on: the markers follow.
        pickUp.gameObject.SetActive(false);
        finish.gameObject.SetActive(true);
        bus.transform.position = new Vector3(0, 0, 12.4f);
        host.Step();
        Assert.Same(finish.transform, markers.currentTarget);
        // 100 - 12.4 = 87.6 m, which is shown rounded to whole metres.
        Assert.Equal("88 m", markers.distanceText);

        // An explicit target wins over the automatic choice.
        markers.SetTarget(pickUp.transform);
        host.Step();
        Assert.Same(pickUp.transform, markers.currentTarget);
    }

    /// <summary>
    /// dx and dy give the expected direction from the screen's centre, with Y growing downward, so
    /// -1 is up.
    /// </summary>
    [Theory]
    // Straight ahead: on screen, above the screen's centre.
    [InlineData(0f, 50f, true, 0f, -1f)]
    // Behind to the right: an arrow at the right edge.
    [InlineData(40f, -30f, false, 1f, 0f)]
    // Far to the left: an arrow at the left edge.
    [InlineData(-200f, 10f, false, -1f, 0f)]
    public void Shows_a_pin_on_screen_or_an_edge_arrow_toward_the_target(float x, float z, bool onScreen, float dx, float dy)
    {
        var host = new HeadlessHost();
        var markers = new GameObject("markers").AddComponent<NavigationMarkers>();
        var bus = new GameObject("bus");
        markers.SetPlayer(bus.transform);
        // The eye sits 12 m behind the bus and 2 m up, looking along +Z. The target at Z -30 is
        // therefore 18 m behind the eye, where a plain perspective divide would mirror it to the
        // left; the arrow must still point right.
        markers.view = new MarkerView(new Vector3(0, 2, -12), Quaternion.Identity, 60f, 1280, 720);
        Target("stop", new Vector3(x, 0, z), 0);
        host.Step();

        Assert.Equal(onScreen, markers.onScreen);
        var c = new Vector2(640, 360);
        if (onScreen)
        {
            Assert.InRange(markers.screenPoint.X, 600f, 680f);
            // The target's origin lies 2 m below the eye, so the pin has to be placed for a point
            // higher than that origin to land above the centre.
            Assert.True(markers.screenPoint.Y < c.Y);
        }
        else
        {
            var d = markers.arrowDirection;
            // The dot product only asks the arrow to lean to the expected side; for a unit arrow,
            // over 0.5 means within 60 degrees.
            Assert.True(d.X * dx + d.Y * dy > 0.5f, $"arrow {d}");
            // The arrow sits on the inner edge of the screen.
            var p = markers.screenPoint;
            // Half the screen is 640 by 360, so the arrow must be within 140 pixels of a side or
            // 110 of the top or bottom.
            Assert.True(MathF.Abs(p.X - c.X) > 500f || MathF.Abs(p.Y - c.Y) > 250f, $"arrow at {p}");
        }
    }

    [Fact]
    public void Without_a_player_or_a_target_there_is_nothing_to_show()
    {
        var host = new HeadlessHost();
        var markers = new GameObject("markers").AddComponent<NavigationMarkers>();
        Target("stop", new Vector3(10, 0, 0), 0);
        host.Step();
        // A target exists but there is no player to measure from, so the text is empty rather than
        // null or "0 m".
        Assert.Equal("", markers.distanceText);
        var bus = new GameObject("bus");
        markers.SetPlayer(bus.transform);
        host.Step();
        Assert.Equal("10 m", markers.distanceText);
        GameObject.Destroy(bus);
        host.Step(2);
        // A destroyed player counts as no player, so the old distance must not linger.
        Assert.Equal("", markers.distanceText);
    }
}
