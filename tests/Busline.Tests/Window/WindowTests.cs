/*
 * Opens real windows, runs the game loop in them and judges the result mostly by reading saved
 * screenshots back as pixels. Each test first builds a headless host, sets up its world if it
 * needs one, opens the window, runs until a condition holds and disposes the host in a finally
 * block. The order matters because the renderer, input backend, screen size and log are static and
 * shared. Images are read only after the window has closed.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Device;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Raylib = Raylib_cs.Raylib;

namespace Busline.Tests.Window;

public sealed class WindowTests
{
    /// <summary>
    /// A new GUID for each call keeps one run from finding another's images, which matters where a
    /// file's presence or absence is the evidence.
    /// </summary>
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busline-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Distinct colours of a saved PNG, read back through raylib's image loader.</summary>
    private static unsafe (int Width, int Height, int Distinct) Inspect(string png)
    {
        // A failed load gives an image of zero width instead of an exception, hence the width
        // check before any pixel is read.
        var img = Raylib.LoadImage(png);
        try
        {
            Assert.True(img.Width > 0, $"{png} did not load as an image");
            var colors = Raylib.LoadImageColors(img);
            var seen = new HashSet<int>();
            int n = img.Width * img.Height;
            // Packs the three channels into one int, so pure red becomes 0xFF0000. Alpha is left
            // out, so colours that differ only in alpha count as one.
            for (int i = 0; i < n; i++) seen.Add(colors[i].R << 16 | colors[i].G << 8 | colors[i].B);
            // The colours are a native allocation separate from the image, so each has its own
            // unload call.
            Raylib.UnloadImageColors(colors);
            return (img.Width, img.Height, seen.Count);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void Window_draws_a_lit_scene_and_saves_screenshots_at_the_game_time_and_on_request()
    {
        _ = new HeadlessHost();
        Log.ResetCounters();
        LookScene.Build();
        var dir = TempDir();
        // Only the outer folder exists at this point, so saving the shot must also create
        // "nested".
        var timed = Path.Combine(dir, "nested", "at-half-second.png");
        var options = new WindowOptions { ScreenshotFile = timed, ScreenshotAt = 0.5f, ScreenshotDirectory = Path.Combine(dir, "screenshots"), VSync = false };

        Assert.True(WindowHost.TryOpen(options, out var host, out var error), error);
        try
        {
            Assert.Same(host, GameLoop.Renderer);
            Assert.NotNull(Busline.Engine.Input.Input.Backend);
            // The run goes on to 0.6 s so that the shot due at 0.5 s has been taken before the
            // loop ends.
            host!.Run(() => Time.time > 0.6f);
            Assert.Equal(timed, host.LastScreenshot);
            Assert.InRange(host.DrawCalls, 5, 300);
            Assert.True(host.RenderersDrawn >= 8, $"only {host.RenderersDrawn} renderers drawn");

            // A request is met while a frame runs, so one frame must pass before the path is
            // checked. This shot goes to the screenshot folder, not to the timed file's path.
            host.RequestScreenshot();
            host.RunFrame();
            Assert.StartsWith(Path.Combine(dir, "screenshots"), host.LastScreenshot);

            Device.Vibrate(); // a phone would buzz; the window shakes the view
            Assert.True(CameraShake.IsShaking);

            host.ToggleFullscreen();
            host.RunFrame();
            Assert.True(host.IsFullscreen);
            host.ToggleFullscreen();
            host.RunFrame();
            Assert.False(host.IsFullscreen);
        }
        finally
        {
            host?.Dispose();
        }
        // Ends the shake started while the window was open; otherwise it could still be running
        // and the check after the next Vibrate would prove nothing.
        CameraShake.Stop();
        Device.Vibrate();
        Assert.False(CameraShake.IsShaking); // the closed window no longer listens
        Assert.Null(GameLoop.Renderer);
        Assert.Null(Busline.Engine.Input.Input.Backend);
        // Covers the whole test, drawing and closing included, because the counters were reset
        // before the scene was built.
        Assert.Equal(0, Log.ErrorCount);

        var (w, h, distinct) = Inspect(timed);
        // The options set no size, so this is the default one. The shot was taken before the
        // fullscreen switch and is not affected by it.
        Assert.Equal((1280, 720), (w, h));
        Assert.True(distinct > 2000, $"the frame has only {distinct} distinct colours; expected a rich, lit scene");
        Assert.True(File.Exists(Path.Combine(dir, "screenshots", Path.GetFileName(Directory.GetFiles(Path.Combine(dir, "screenshots"))[0]))));
        CopyForLooking(timed, "look-scene.png");
    }

    /// <summary>
    /// Copies the pixels into a managed array so that the native memory can be freed before
    /// returning. They lie row by row: pixel (x, y) is at y * width + x.
    /// </summary>
    private static unsafe Raylib_cs.Color[] Pixels(string png, out int width)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            var colors = Raylib.LoadImageColors(img);
            var copy = new Raylib_cs.Color[img.Width * img.Height];
            for (int i = 0; i < copy.Length; i++) copy[i] = colors[i];
            Raylib.UnloadImageColors(colors);
            width = img.Width;
            return copy;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Scale is nullable because a default Vector3 would be zero and flatten the object to nothing;
    /// null means full size here.
    /// </summary>
    private static MeshRenderer Place(string name, Mesh mesh, Material material, Vector3 at, Vector3? scale = null, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = scale ?? Vector3.One;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        return go.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    [WindowFact]
    public void Objects_land_on_screen_where_the_camera_puts_them_lit_by_the_sun_with_scrolling_textures()
    {
        _ = new HeadlessHost();
        // A plain light: the sun shines straight along +Z, so faces turned to the camera get all of it.
        RenderSettings.sunDirection = Vector3.UnitZ;
        RenderSettings.sunColor = new Color(0.5f, 0.5f, 0.5f);
        RenderSettings.ambientColor = new Color(0.2f, 0.2f, 0.2f);
        // Sky and ground ambient are equal, so a face's direction does not change its ambient
        // share. With fog off as well, distance does not tint the colours.
        RenderSettings.groundAmbientColor = new Color(0.2f, 0.2f, 0.2f);
        RenderSettings.fog = false;
        var cam = new GameObject("Eye").AddComponent<Camera>();
        cam.drawSky = false;
        cam.backgroundColor = Color.Black;

        // Two units deep and centred at z = 10, each box has its near face at z = 9, which is
        // where the probes below aim.
        var box = Meshes.Box(new Vector3(2, 2, 2));
        Place("Red", box, new Material(Color.Red), new Vector3(-4, 0, 10));
        Place("Blue", box, new Material(Color.Blue), new Vector3(4, 0, 10));
        Place("White", box, new Material(Color.White), new Vector3(0, 3, 10));
        // A mirrored copy must still show its outside (a wrongly culled box would show its dark far side).
        Place("Mirrored", box, new Material(Color.Green), new Vector3(0, -3, 10), new Vector3(-1, 1, 1));
        // A black|white strip scrolled by half its width swaps sides.
        var strip = Texture2D.FromPixels(2, 1, new[] { Color.Black, Color.White }, "strip");
        // Point filtering keeps the edge between the two texels hard instead of blending it to
        // grey.
        strip.filterMode = FilterMode.Point;
        // Unlit, so white reads as 255 and not as the 178 of a lit face.
        var stripMaterial = new Material(Color.White, strip, "strip") { unlit = true };
        // A quarter of the way across, u = 0.25 + 0.5 = 0.75 falls on the white texel. At three
        // quarters, 1.25 wraps round to 0.25, which is black.
        stripMaterial.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        // The plane lies flat by default, so it is tipped about X to stand facing the camera.
        Place("Sign", Meshes.Plane(2, 2), stripMaterial, new Vector3(-4, -3, 10), rotation: MathUtil.FromEuler(-90, 0, 0));

        var shot = Path.Combine(TempDir(), "probe.png");
        Assert.True(WindowHost.TryOpen(new WindowOptions { ScreenshotFile = shot, ScreenshotAt = 0f, VSync = false }, out var host, out var error), error);
        try
        {
            host!.Run(() => Time.frameCount >= 2);
        }
        finally
        {
            host?.Dispose();
        }

        var px = Pixels(shot, out int width);
        // Projects a world point with the same camera and reads that pixel. This runs after the
        // window has closed, so it relies on the headless screen having the window's default size,
        // 1280x720; a window of another size would shift the probes. The point must lie within the
        // picture.
        Raylib_cs.Color At(Vector3 world)
        {
            var p = cam.WorldToScreenPoint(world);
            return px[(int)p.Y * width + (int)p.X];
        }
        // Eight levels of slack per channel absorb rounding: 0.7 × 255 is 178.5, while the
        // constant is 178.
        static void Near(Raylib_cs.Color c, int r, int g, int b, string what) =>
            Assert.True(Math.Abs(c.R - r) <= 8 && Math.Abs(c.G - g) <= 8 && Math.Abs(c.B - b) <= 8,
                $"{what}: got ({c.R}, {c.G}, {c.B}), expected about ({r}, {g}, {b})");

        const int lit = 178; // (ambient 0.2 + sun 0.5) × 255 on a face turned to the sun
        Near(At(new Vector3(-4, 0, 9)), lit, 0, 0, "red box on the left");
        Near(At(new Vector3(4, 0, 9)), 0, 0, lit, "blue box on the right");
        Near(At(new Vector3(0, 3, 9)), lit, lit, lit, "white box above");
        Near(At(new Vector3(0, -3, 9)), 0, lit, 0, "mirrored green box below");
        Near(At(new Vector3(-4.5f, -3, 10)), 255, 255, 255, "scrolled strip, left half");
        Near(At(new Vector3(-3.5f, -3, 10)), 0, 0, 0, "scrolled strip, right half");
        // The boxes cover x from -5 to -3 and 3 to 5 at this height, and those at x = 0 start two
        // units above and below, so only the background can show here.
        Near(At(new Vector3(0, 0, 10)), 0, 0, 0, "background between the boxes");
    }

    [WindowFact]
    public void Window_with_no_camera_clears_to_a_flat_colour_and_still_runs_the_loop()
    {
        _ = new HeadlessHost();
        var dir = TempDir();
        var shot = Path.Combine(dir, "empty.png");
        Assert.True(WindowHost.TryOpen(new WindowOptions { ScreenshotFile = shot, ScreenshotAt = 0f, VSync = false, Width = 640, Height = 360 }, out var host, out var error), error);
        try
        {
            // Counted from the present frame, so three more frames run whatever the counter
            // already holds.
            int frames = Time.frameCount;
            host!.Run(() => Time.frameCount >= frames + 3);
            Assert.Equal(640, Screen.width);
            Assert.Equal(360, Screen.height);
        }
        finally
        {
            host?.Dispose();
        }
        Assert.Equal((1280, 720), (Screen.width, Screen.height)); // back to the headless surface
        var (_, _, distinct) = Inspect(shot);
        Assert.True(distinct <= 2, $"an empty world should be one flat colour, got {distinct}");
    }

    [WindowFact]
    public void A_screenshot_the_game_never_reached_is_reported_not_silently_dropped()
    {
        _ = new HeadlessHost();
        Log.ResetCounters();
        var shot = Path.Combine(TempDir(), "late.png");
        // The shot is due at 30 s but the run stops at the third frame, so it can't be taken.
        Assert.True(WindowHost.TryOpen(new WindowOptions { ScreenshotFile = shot, ScreenshotAt = 30f, VSync = false, Width = 640, Height = 360 }, out var host, out var error), error);
        string? warning = null;
        // Matching on the file's path keeps unrelated warnings from satisfying the test.
        void Catch(LogLevel level, string message) { if (level == LogLevel.Warning && message.Contains(shot)) warning = message; }
        Log.Written += Catch;
        try
        {
            host!.Run(() => Time.frameCount >= 3);
        }
        finally
        {
            host?.Dispose();
            // Removed only after Dispose, so a warning written while closing is still caught. The
            // event is static and would otherwise go on calling this handler in later tests.
            Log.Written -= Catch;
        }
        Assert.False(File.Exists(shot));
        Assert.NotNull(warning);
        Assert.Contains("30.0 s", warning);
    }

    /// <summary>Keeps a copy where a person can look at it after the run (BUSLINE_SHOT_DIR).</summary>
    private static void CopyForLooking(string png, string name)
    {
        var dir = Environment.GetEnvironmentVariable("BUSLINE_SHOT_DIR");
        // With the variable unset or empty no copy is made, so ordinary runs write nothing extra.
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        File.Copy(png, Path.Combine(dir, name), overwrite: true);
    }
}
