/*
 * Checks ray and sphere queries against colliders whose surfaces can be worked out by hand, so an
 * expected distance, point or normal follows from position and size. Every test first calls
 * PhysicsFixture.Host(), because the static Phys queries read shared world state and colliders
 * left by an earlier test could otherwise be hit. Objects are then built in code and queried, in
 * some tests after the host has stepped. MakeGround supplies interchangeable floors for the first
 * theory, and Vec3Near at the end gives the tolerance used to compare hit points.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Physics;
using Phys = Busline.Engine.Physics.Physics;

namespace Busline.Tests.Physics;

public sealed class RaycastTests
{
    public static TheoryData<string> Grounds => new() { "box", "mesh", "height field" };

    /// <summary>
    /// Builds one of three floors whose surface lies at y = 0 under the test ray, so a single set
    /// of expected numbers fits all of them. An unknown kind falls through to the height field.
    /// </summary>
    private static Collider MakeGround(string kind)
    {
        var go = new GameObject("Ground");
        switch (kind)
        {
            case "box":
                // The box is 1 m thick, so its centre sits half a metre down to bring the top face
                // to y = 0.
                go.transform.position = new Vector3(0, -0.5f, 0);
                go.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
                return go.GetComponent<Collider>()!;
            case "mesh":
                go.AddComponent<MeshCollider>().mesh = PhysicsFixture.UpQuad(50);
                return go.GetComponent<Collider>()!;
            default:
                // Samples run from the object's own corner: 11 samples make 10 cells of 10 m, 100
                // m a side, so the -50 offset centres the field on the origin. The new array is
                // all zeros, which makes it flat.
                go.transform.position = new Vector3(-50, 0, -50);
                var hf = go.AddComponent<HeightFieldCollider>();
                hf.cellSize = 10f;
                hf.heights = new float[11, 11];
                return hf;
        }
    }

    /// <summary>
    /// The ray starts 5 m above the floor and points straight down, so the hit must be 5 m away at
    /// (3, 0, -2). The 4.9 m ray stops 0.1 m short, which proves that the maximum distance is
    /// honoured.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_ray_down_finds_the_ground_with_its_point_normal_and_distance(string kind)
    {
        PhysicsFixture.Host();
        var ground = MakeGround(kind);

        Assert.True(Phys.Raycast(new Vector3(3, 5, -2), -Vector3.UnitY, out var hit, 10f));

        Assert.Same(ground, hit.collider);
        Assert.Equal(5f, hit.distance, 0.01f);
        Assert.Equal(new Vector3(3, 0, -2), hit.point, new Vec3Near(0.01f));
        Assert.True(hit.normal.Y > 0.99f);
        Assert.False(Phys.Raycast(new Vector3(3, 5, -2), -Vector3.UnitY, out _, 4.9f), "too short a ray");
        Assert.False(Phys.Raycast(new Vector3(3, 5, -2), Vector3.UnitY, out _, 100f), "pointing away");
    }

    /// <summary>
    /// Each shape sits at x = 10 (scaled, offset or turned as the case says); a ray along +X from the origin
    /// must meet its surface where the shape's size says it is.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 0f, 9f)]            // 2 m box: face at 9
    [InlineData("box", 2f, 0f, 8f)]            // scaled ×2: 4 m box
    [InlineData("box", 1f, -1.5f, 7.5f)]       // centre moved 1.5 m toward the ray
    [InlineData("sphere", 1f, 0f, 8.5f)]       // radius 1.5
    [InlineData("sphere", 2f, 0f, 7f)]         // radius scales with the largest axis
    [InlineData("capsule-x", 1f, 0f, 7f)]      // 6 m long along X: its cap at 7
    [InlineData("capsule-y", 1f, 0f, 9.5f)]    // upright: only its 0.5 m radius faces the ray
    [InlineData("capsule-z", 1f, 0f, 9.5f)]
    public void Rays_meet_each_shape_at_its_surface(string shape, float scale, float centreX, float expected)
    {
        PhysicsFixture.Host();
        var go = new GameObject("Shape");
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localScale = new Vector3(scale);
        switch (shape)
        {
            case "box":
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(2, 2, 2);
                box.center = new Vector3(centreX, 0, 0);
                break;
            case "sphere":
                go.AddComponent<SphereCollider>().radius = 1.5f;
                break;
            default:
                var cap = go.AddComponent<CapsuleCollider>();
                cap.radius = 0.5f;
                cap.height = 6f;
                // Turns the last letter into an axis index: 'x' gives 0, 'y' gives 1 and 'z' gives
                // 2. The theory's capsule names must therefore keep ending in the axis letter.
                cap.direction = shape[^1] - 'x';
                break;
        }

        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 50f));
        // Expected is 10 minus the shape's reach toward the ray. A capsule's height includes its
        // caps, so 6 m along X reaches 3 m and is met at 7, while the upright one reaches only its
        // 0.5 m radius and is met at 9.5.
        Assert.Equal(expected, hit.distance, 0.02f);
        Assert.Equal(-1f, hit.normal.X, 0.01f);
        // An upright capsule is 6 m tall: a ray 2.5 m up still meets it, one along Z at that height misses a lying one.
        if (shape == "capsule-y") Assert.True(Phys.Raycast(new Vector3(0, 2.5f, 0), Vector3.UnitX, out _, 50f));
        if (shape == "capsule-z") Assert.False(Phys.Raycast(new Vector3(0, 2.5f, 0), Vector3.UnitX, out _, 50f));
    }

    /// <summary>
    /// With height equal to x the surface climbs at 45 degrees, so its unit normal is (-1, 1, 0) /
    /// √2, about (-0.707, 0.707, 0). At x = 1.5 the height is halfway between samples 1 and 2, and
    /// both the ray and SampleLocal must interpolate it to 1.5.
    /// </summary>
    [Fact]
    public void A_sloped_height_field_gives_the_slope_normal()
    {
        PhysicsFixture.Host();
        var go = new GameObject("Hill");
        var hf = go.AddComponent<HeightFieldCollider>();
        hf.cellSize = 1f;
        hf.heights = new float[3, 3];
        for (int x = 0; x < 3; x++) for (int z = 0; z < 3; z++) hf.heights[x, z] = x; // rises 1 m per metre along X

        Assert.True(Phys.Raycast(new Vector3(1.5f, 10, 0.7f), -Vector3.UnitY, out var hit));
        Assert.Equal(1.5f, hit.point.Y, 0.01f);
        Assert.Equal(1.5f, hf.SampleLocal(1.5f, 0.7f), 0.001f);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.normal.X, 0.01f);
        Assert.Equal(MathF.Sqrt(0.5f), hit.normal.Y, 0.01f);
    }

    /// <summary>
    /// Stacks a bus at y = 6, a trigger at y = 2 and the ground on one vertical line, then removes
    /// candidates through the last two arguments: whether triggers are ignored, and which body to
    /// ignore.
    /// </summary>
    [Fact]
    public void Rays_skip_triggers_unless_asked_and_skip_the_body_they_are_told_to()
    {
        var host = PhysicsFixture.Host();
        PhysicsFixture.Ground();
        var volume = PhysicsFixture.Trigger(new Vector3(0, 2, 0), new Vector3(2, 2, 2));
        var bus = PhysicsFixture.Box(new Vector3(0, 6, 0), name: "Bus");
        // Kinematic, so that the step below does not let the bus fall out of its place above the
        // trigger.
        bus.isKinematic = true;
        host.Step();

        var from = new Vector3(0, 10, 0);
        // With no extra arguments the bus is the nearest hit, and the hit carries both its
        // collider and its rigidbody.
        Assert.True(Phys.Raycast(from, -Vector3.UnitY, out var hit, 20f));
        Assert.Same(bus.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(bus, hit.rigidbody);

        Assert.True(Phys.Raycast(from, -Vector3.UnitY, out hit, 20f, true, bus));
        Assert.Equal("Ground", hit.collider!.name);

        Assert.True(Phys.Raycast(from, -Vector3.UnitY, out hit, 20f, false, bus));
        Assert.Same(volume, hit.collider);
        // The trigger is 2 m high around y = 2, so its top is at 3, which is 7 m below the start
        // at y = 10.
        Assert.Equal(7f, hit.distance, 0.01f);
    }

    /// <summary>
    /// The wall is 1 m thick, so its near face is 0.5 m before its centre: 4.5 m from x = -5 at
    /// first, and 7.5 m once the centre is at x = 3. The move is queried after two host steps, but
    /// switching the object off or on must show in the very next query.
    /// </summary>
    [Fact]
    public void Moved_or_switched_off_scenery_is_found_where_it_is_now()
    {
        var host = PhysicsFixture.Host();
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 4, 10);
        Assert.True(Phys.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out var hit));
        Assert.Equal(4.5f, hit.distance, 0.01f);

        wall.transform.position = new Vector3(3, 0, 0);
        host.Step(2);
        Assert.True(Phys.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out hit));
        Assert.Equal(7.5f, hit.distance, 0.01f);

        wall.SetActive(false);
        Assert.False(Phys.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out _));
        wall.SetActive(true);
        Assert.True(Phys.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_box_hits_it_at_once_with_a_usable_normal()
    {
        PhysicsFixture.Host();
        PhysicsFixture.Ground();
        // Starts 0.2 m below the ground's top face, inside the solid. The hit must come at
        // distance 0 with a finite normal of roughly unit length, since a zero or NaN normal would
        // spoil any calculation that uses it.
        Assert.True(Phys.Raycast(new Vector3(0, -0.2f, 0), Vector3.UnitX, out var hit, 5f));
        Assert.Equal("Ground", hit.collider!.name);
        Assert.Equal(0f, hit.distance, 0.001f);
        Assert.True(float.IsFinite(hit.normal.X) && hit.normal.LengthSquared() > 0.9f);
    }

    [Fact]
    public void Overlap_sphere_lists_what_it_touches()
    {
        PhysicsFixture.Host();
        PhysicsFixture.Ground();
        var volume = PhysicsFixture.Trigger(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var far = PhysicsFixture.Box(new Vector3(20, 1, 0));
        var results = new List<Collider>();

        // The sphere spans y = -0.3 to 0.7, so it touches the ground and lies in the trigger,
        // which starts at y = 0. By default the trigger is left out, giving 1; asking for triggers
        // gives 2. The box 20 m away belongs in neither answer.
        Assert.Equal(1, Phys.OverlapSphere(new Vector3(0, 0.2f, 0), 0.5f, results));
        Assert.Equal("Ground", results[0].name);
        // Emptied so that the checks below see only what the second query found.
        results.Clear();
        Assert.Equal(2, Phys.OverlapSphere(new Vector3(0, 0.2f, 0), 0.5f, results, ignoreTriggers: false));
        Assert.Contains(volume, results);
        Assert.DoesNotContain(far.GetComponent<Collider>()!, results);
    }
}

/// <summary>
/// Treats two vectors as equal when they are at most the tolerance apart, measured as straight-line
/// distance and not per component. A NaN component makes the comparison false, so a broken hit
/// point fails the assertion.
/// </summary>
internal sealed class Vec3Near : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;
    public Vec3Near(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness cannot be hashed, so a
    /// constant is returned.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
