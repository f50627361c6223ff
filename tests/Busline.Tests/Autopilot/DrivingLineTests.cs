using System.Numerics;
using Busline.App.Autopilot;

namespace Busline.Tests.Autopilot;

public sealed class DrivingLineTests
{
    // A junction at (100, 100) as the navigation lays it out: each direction's lane node 1.75 m to the
    // right of the centre, so a turn runs past the corner to the node and jogs back to the next lane.
    private const float Lane = 1.75f;

    public static TheoryData<string, Vector3[], float> Turns => new()
    {
        // East along z = 98.25, right onto southbound x = 98.25: the lane end lies past the corner.
        { "right turn", new[] { V(0, 100 - Lane), V(100, 100 - Lane), V(100 - Lane, 100), V(100 - Lane, 0) }, -90f },
        // East, left onto northbound x = 101.75.
        { "left turn", new[] { V(0, 100 - Lane), V(100, 100 - Lane), V(100 + Lane, 100), V(100 + Lane, 200) }, 90f },
        // A plain corner with no jog.
        { "plain corner", new[] { V(0, 0), V(50, 0), V(50, 50) }, 90f },
        // A gentle bend on a track.
        { "track bend", new[] { V(0, 0), V(40, 0), V(80, 15) }, 20.6f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_is_one_smooth_arc_that_keeps_its_ends_and_never_doubles_back(string name, Vector3[] corners, float netTurn)
    {
        var line = new List<Vector3>();
        DrivingLine.Smooth(corners, 9f, line);

        Assert.Equal(corners[0], line[0]);
        Assert.Equal(corners[^1], line[^1]);
        float total = 0f, net = 0f;
        for (int i = 1; i < line.Count - 1; i++)
        {
            float turn = Signed(line[i] - line[i - 1], line[i + 1] - line[i]);
            Assert.True(MathF.Abs(turn) <= DrivingLine.ArcStep + 0.5f, $"{name}: a kink of {turn:0.0}° at point {i}");
            Assert.True(turn * netTurn >= -0.01f, $"{name}: the line bends the wrong way at point {i}");
            total += MathF.Abs(turn);
            net += turn;
        }
        Assert.Equal(netTurn, net, 0.5f);
        Assert.Equal(MathF.Abs(netTurn), total, 0.5f);
    }

    [Fact]
    public void The_rounded_street_corner_stays_inside_the_lanes_it_joins()
    {
        var line = new List<Vector3>();
        DrivingLine.Smooth(new[] { V(0, 100 - Lane), V(100, 100 - Lane), V(100 - Lane, 100), V(100 - Lane, 0) }, 9f, line);
        foreach (var p in line)
        {
            // Never past the southbound lane (the jog's far end), never north of the eastbound lane.
            Assert.True(p.X <= 100 - Lane + 0.01f, $"overshoots to x = {p.X}");
            Assert.True(p.Z <= 100 - Lane + 0.01f, $"swings out to z = {p.Z}");
        }
    }

    [Theory]
    [InlineData(0f, 12f)]      // straight: full speed
    [InlineData(9f, 4.02f)]    // a street corner of 9 m: √(1.8 × 9)
    [InlineData(60f, 10.39f)]  // a wide bend
    [InlineData(1.5f, 3f)]     // tighter than a bus takes at speed: a crawl
    public void A_bend_is_taken_at_the_speed_its_radius_allows(float radius, float expected)
    {
        var line = new List<Vector3>();
        if (radius == 0f) line.AddRange(new[] { V(0, 0), V(50, 0), V(100, 0) });
        else DrivingLine.Smooth(new[] { V(-200, 0), V(0, 0), V(0, 200) }, radius, line);
        int middle = line.Count / 2;
        Assert.Equal(expected, DrivingLine.BendSpeed(line, middle, 1.8f, 3f, 12f), 0.15f);
    }

    private static Vector3 V(float x, float z) => new(x, 0f, z);

    /// <summary>Turn in degrees from a to b across the ground, positive counter-clockwise seen from above (+x to +z).</summary>
    private static float Signed(Vector3 a, Vector3 b) =>
        MathF.Atan2(a.X * b.Z - a.Z * b.X, a.X * b.X + a.Z * b.Z) * 180f / MathF.PI;
}
