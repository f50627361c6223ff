/*
 * Checks mesh renderers, line renderers, camera shake and render settings through their public
 * properties, without inspecting a drawn picture. A test builds a HeadlessHost first, then creates
 * its objects with GameObject and AddComponent and reads the results straight back. Where the
 * outcome depends on frames passing, it keeps the host and advances it with Step or Run. The
 * renderer lists, the shake and the render settings are static, so the fresh host is also what
 * gives a test a known starting state.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;

namespace Busline.Tests.Rendering;

public sealed class RenderComponentTests
{
    [Fact]
    public void Reading_material_gives_the_renderer_its_own_copy_so_scrolling_one_leaves_the_rest()
    {
        new HeadlessHost();
        var shared = new Material(Color.White, ProceduralTextures.RoadMarkings, "road");
        var a = new GameObject("A").AddComponent<MeshRenderer>().Set(Meshes.Plane(1, 1), shared);
        var b = new GameObject("B").AddComponent<MeshRenderer>().Set(Meshes.Plane(1, 1), shared);

        // Reading material makes the copy, and from then on sharedMaterial on the same renderer
        // returns that copy too. That is why the offset written here can be read back through
        // a.sharedMaterial while b still sees zero.
        a.material!.SetTextureOffset("_MainTex", new Vector2(0, 0.25f));
        Assert.Same(a.material, a.material); // copied once, then kept
        Assert.Equal(new Vector2(0, 0.25f), a.sharedMaterial!.GetTextureOffset("_MainTex"));
        Assert.Equal(Vector2.Zero, b.sharedMaterial!.mainTextureOffset);
        Assert.Same(shared, b.sharedMaterial);
        // The copy has its own offsets but points at the same texture object, so copying a
        // material does not duplicate pixels.
        Assert.Same(shared.mainTexture, a.material!.mainTexture);

        b.sharedMaterial.color = Color.Red; // editing the shared one reaches everyone still sharing it
        Assert.Equal(Color.Red, shared.color);
        Assert.Throws<ArgumentException>(() => shared.SetTextureOffset("_BumpMap", Vector2.One));
    }

    [Fact]
    public void Bounds_follow_the_transform_and_the_mesh()
    {
        new HeadlessHost();
        var r = new GameObject("Bus").AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(2, 3, 12)), new Material());
        // A box is centred on its origin, so the size (2, 3, 12) gives half extents of 1, 1.5 and
        // 6.
        Assert.Equal((new Vector3(-1, -1.5f, -6), new Vector3(1, 1.5f, 6)), r.bounds);

        r.transform.position = new Vector3(10, 0, 0);
        r.transform.rotation = MathUtil.FromEuler(0, 90, 0);
        var (min, max) = r.bounds;
        // A quarter turn about Y swaps the X and Z half extents: 10 - 6 = 4 to 10 + 6 = 16 along
        // X, and -1 to 1 along Z. The rotation is float arithmetic, hence a distance check and not
        // equality.
        Assert.True(Vector3.Distance(new Vector3(4, -1.5f, -1), min) < 1e-3f, $"min {min}");
        Assert.True(Vector3.Distance(new Vector3(16, 1.5f, 1), max) < 1e-3f, $"max {max}");

        // Swapping the mesh must refresh the bounds while the position stays: 10 - 0.5 = 9.5.
        r.mesh = Meshes.Box(new Vector3(1, 1, 1));
        Assert.True(Vector3.Distance(new Vector3(9.5f, -0.5f, -0.5f), r.bounds.Min) < 1e-3f);
    }

    [Fact]
    public void Only_active_enabled_renderers_and_lines_are_drawn()
    {
        var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        var line = new GameObject("L").AddComponent<LineRenderer>();
        Assert.Equal(new[] { a, b }, MeshRenderer.Enabled);
        a.enabled = false;
        b.gameObject.SetActive(false);
        line.gameObject.SetActive(false);
        Assert.Empty(MeshRenderer.Enabled);
        Assert.Empty(LineRenderer.Enabled);
        // Enabled again first, so that the destruction, and not the cleared flag, is what takes it
        // off the list.
        a.enabled = true;
        GameObject.Destroy(a.gameObject);
        host.Step();
        Assert.Empty(MeshRenderer.Enabled);
    }

    [Fact]
    public void Line_ribbon_faces_the_eye_with_widths_blended_from_start_to_end()
    {
        new HeadlessHost();
        var line = new GameObject("Route").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20) });
        line.startWidth = 2f;
        line.endWidth = 1f;
        line.widthMultiplier = 2f;
        // Two vertices per point: three points need six.
        var ribbon = new Vector3[6];
        Assert.Equal(6, line.BuildRibbon(new Vector3(0, 50, 10), ribbon)); // seen from straight above

        // The width runs from 2 to 1 along the line and is then multiplied by 2: 2 x 2 = 4, 1.5 x
        // 2 = 3, 1 x 2 = 2.
        float[] expected = { 4f, 3f, 2f };
        for (int i = 0; i < 3; i++)
        {
            // Vertices 2i and 2i + 1 are the two edges at point i, so their difference is the full
            // width there.
            var across = ribbon[i * 2 + 1] - ribbon[i * 2];
            Assert.Equal(expected[i], across.Length(), 3);
            Assert.Equal(0f, across.Y, 3); // flat on the road, turned toward the eye above
            Assert.Equal(0f, across.Z, 3);
        }
        line.endColor = Color.Black;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), line.ColorAt(0.5f));
    }

    [Theory]
    [InlineData(LineAlignment.View, false)]
    [InlineData(LineAlignment.Flat, true)]
    public void A_line_across_the_view_stands_toward_the_eye_or_lies_flat_on_the_road(LineAlignment alignment, bool flat)
    {
        new HeadlessHost();
        var line = new GameObject("Guide").AddComponent<LineRenderer>();
        line.alignment = alignment;
        line.SetPositions(new[] { new Vector3(-5, 0.1f, 10), new Vector3(5, 0.1f, 10) }); // crossing in front of a chase camera
        var ribbon = new Vector3[4];
        line.BuildRibbon(new Vector3(0, 5, -2), ribbon);
        var across = ribbon[1] - ribbon[0];
        Assert.Equal(1f, across.Length(), 3);
        Assert.Equal(0f, across.X, 3);
        // The eye is 4.9 above the line and 12 in front of it along Z. A strip of width 1 squarely
        // facing it rises about 0.93 in Y, while a flat one has no Y at all.
        Assert.Equal(flat, MathF.Abs(across.Y) < 1e-4f); // flat paint keeps its whole width on the road
    }

    [Fact]
    public void Local_space_lines_follow_their_object_and_keep_points_when_growing()
    {
        new HeadlessHost();
        var line = new GameObject("Skid").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.transform.position = new Vector3(5, 0, 0);
        line.positionCount = 2;
        line.SetPosition(1, new Vector3(0, 0, 3));
        line.positionCount = 40;
        Assert.Equal(new Vector3(0, 0, 3), line.GetPosition(1));
        // Growing from 2 to 40 keeps the old points and fills the new ones with zero; 39 is the
        // last valid index.
        Assert.Equal(Vector3.Zero, line.GetPosition(39));
        Assert.Equal(new Vector3(5, 0, 3), line.GetWorldPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(40, Vector3.One));
        // One point gives no direction to build a strip along, so nothing is written although the
        // buffer has room.
        line.positionCount = 1;
        Assert.Equal(0, line.BuildRibbon(Vector3.UnitY, new Vector3[8]));
    }

    [Fact]
    public void Camera_shake_fades_out_in_real_time_even_when_the_game_is_paused()
    {
        var host = new HeadlessHost();
        Assert.Equal(Vector3.Zero, CameraShake.Offset);
        // Stopped before the shake begins, so the fade can only be driven by unscaled time. The
        // 0.6 seconds run below outlast the 0.5 second shake.
        Time.timeScale = 0f;
        CameraShake.Shake(0.5f, 0.2f);
        host.Step(3);
        Assert.True(CameraShake.IsShaking);
        Assert.NotEqual(Vector3.Zero, CameraShake.Offset);
        Assert.True(CameraShake.Offset.Length() <= 0.2f * 1.3f);
        host.Run(0.6f);
        Assert.False(CameraShake.IsShaking);
        Assert.Equal(Vector3.Zero, CameraShake.Offset);
    }

    [Fact]
    public void Render_settings_return_to_their_defaults_with_the_world()
    {
        new HeadlessHost();
        var sun = RenderSettings.sunDirection;
        RenderSettings.fogEnd = 42;
        RenderSettings.sunDirection = Vector3.UnitY;
        // Building a second host is what puts the static settings back.
        new HeadlessHost();
        Assert.Equal(sun, RenderSettings.sunDirection);
        Assert.NotEqual(42, RenderSettings.fogEnd);
        Assert.True(RenderSettings.sunDirection.Y < 0, "the sun shines down");
        Assert.Equal(0f, RenderSettings.FogFactor(RenderSettings.fogStart));
        Assert.Equal(1f, RenderSettings.FogFactor(RenderSettings.fogEnd + 1));
    }
}
