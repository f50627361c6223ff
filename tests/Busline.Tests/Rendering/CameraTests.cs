/*
 * Checks how the main camera is chosen, how world points map to screen pixels and back, and which
 * boxes culling keeps. The first tests build cameras through MakeCamera on a new HeadlessHost,
 * which starts without cameras; the projection tests also fix the screen at 1280×720, because the
 * expected pixels depend on it. The culling test needs no host and works on matrices and planes
 * alone.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;

namespace Busline.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The camera is added before its depth is set, so cameras are switched on in the order of the
    /// calls, which is what decides a tie in depth.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, Vector3? position = null)
    {
        var go = new GameObject(name);
        go.transform.position = position ?? Vector3.Zero;
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_with_the_highest_depth()
    {
        var host = new HeadlessHost();
        Assert.Null(Camera.main);
        var chase = MakeCamera("Chase", 0);
        var garage = MakeCamera("Garage", 5);
        var spare = MakeCamera("Spare", 5);
        Assert.Same(spare, Camera.main); // a tie goes to the one switched on last

        spare.enabled = false;
        Assert.Same(garage, Camera.main);
        garage.gameObject.SetActive(false);
        Assert.Same(chase, Camera.main);
        garage.gameObject.SetActive(true);
        Assert.Same(garage, Camera.main);

        // A frame is stepped after Destroy before the choice is checked again.
        GameObject.Destroy(garage.gameObject);
        host.Step();
        Assert.Same(chase, Camera.main);
        // Depth outranks recency: spare is switched on last, but its 5 loses to the 10 that chase
        // has just been given.
        chase.depth = 10;
        spare.enabled = true;
        Assert.Same(chase, Camera.main);

        // A new host must not inherit cameras from the previous one.
        new HeadlessHost();
        Assert.Null(Camera.main);
    }

    /// <summary>
    /// Offsets are side / distance / tan(30°) × 360, where 360 is half the screen height and serves
    /// both axes because pixels are square. For 3 m right at 10 m that is 0.3 × 1.732 × 360 ≈ 187,
    /// so x ≈ 827; 2 m up gives y ≈ 235.
    /// </summary>
    public static TheoryData<Vector3, float, float, string> ScreenCases => new()
    {
        // A camera at the origin looking along +Z (yaw 0), 1280×720, 60° vertical field.
        { new Vector3(0, 0, 10), 640, 360, "straight ahead is the centre" },
        { new Vector3(3, 0, 10), 640 + 3f / 10f / MathF.Tan(MathF.PI / 6f) * 360f, 360, "+X is to the right" },
        { new Vector3(0, 2, 10), 640, 360 - 2f / 10f / MathF.Tan(MathF.PI / 6f) * 360f, "+Y is up (smaller screen y)" },
    };

    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void World_points_land_where_the_player_expects(Vector3 world, float x, float y, string why)
    {
        new HeadlessHost();
        Screen.SetSize(1280, 720);
        var cam = MakeCamera("Eye", 0);
        var p = cam.WorldToScreenPoint(world);
        Assert.True(MathF.Abs(p.X - x) < 0.5f && MathF.Abs(p.Y - y) < 0.5f, $"{why}: got ({p.X}, {p.Y}), expected ({x}, {y})");
        // Z carries the distance along the view direction, not a 0 to 1 depth value.
        Assert.Equal(10f, p.Z, 3);
    }

    [Theory]
    [InlineData(100, 80)]
    [InlineData(640, 360)]
    [InlineData(1200, 700)]
    public void A_ray_through_a_pixel_projects_back_onto_that_pixel(float sx, float sy)
    {
        new HeadlessHost();
        Screen.SetSize(1280, 720);
        var cam = MakeCamera("Eye", 0, new Vector3(4, 6, -3));
        // Pitch and yaw together, away from the origin, so a swapped axis or a wrong rotation
        // order cannot cancel out.
        cam.transform.rotation = MathUtil.FromEuler(20, 35, 0);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(sx, sy));
        var p = cam.WorldToScreenPoint(origin + dir * 25f);
        Assert.Equal(sx, p.X, 1);
        Assert.Equal(sy, p.Y, 1);
        // A point behind the eye can project onto the same pixel, so the sign of the depth is
        // checked too.
        Assert.True(p.Z > 0);
    }

    /// <summary>
    /// Each refusal isolates one reason. The box at 150 has a limit of 1000, so only the far plane
    /// at 100 can drop it; the one at 60 is within that plane, so only its limit of 50 can. The box
    /// from 45 to 80 stays because its nearest point is inside the limit. The 100 m wide box has no
    /// corner in view, so a test of corners alone would lose it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool, string> CullCases => new()
    {
        { new Vector3(-1, -1, 9), new Vector3(1, 1, 11), 100, true, "in front" },
        { new Vector3(-1, -1, -11), new Vector3(1, 1, -9), 100, false, "behind" },
        { new Vector3(-1, -1, 150), new Vector3(1, 1, 160), 1000, false, "past the far plane" },
        { new Vector3(40, -1, 9), new Vector3(42, 1, 11), 100, false, "far off to the right" },
        { new Vector3(-50, -1, 5), new Vector3(50, 1, 6), 100, true, "wider than the view but crossing it" },
        { new Vector3(-1, -1, -1), new Vector3(1, 1, 1), 100, true, "around the eye" },
        { new Vector3(-1, -1, 60), new Vector3(1, 1, 62), 50, false, "lost in the fog" },
        { new Vector3(-1, -1, 45), new Vector3(1, 1, 80), 50, true, "reaching out of the fog" },
    };

    [Theory]
    [MemberData(nameof(CullCases))]
    public void Culling_keeps_boxes_the_camera_can_see(Vector3 min, Vector3 max, float maxDistance, bool visible, string why)
    {
        var view = Camera.ViewMatrix(Vector3.Zero, Quaternion.Identity);
        var proj = Camera.Projection(60, 16f / 9f, 0.3f, 100f);
        var planes = new Plane[6];
        SceneRenderer.PlanesInto(view * proj, planes);
        Assert.True(SceneRenderer.ShouldDraw(planes, Vector3.Zero, maxDistance, min, max) == visible, why);
    }
}
