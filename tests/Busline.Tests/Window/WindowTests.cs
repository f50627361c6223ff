using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Device;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Tests.Window;

public sealed class WindowTests
{
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busline-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Distinct colours of a saved PNG, read back through raylib's image loader.</summary>
    private static unsafe (int Width, int Height, int Distinct) Inspect(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            Assert.True(img.Width > 0, $"{png} did not load as an image");
            var colors = Raylib.LoadImageColors(img);
            var seen = new HashSet<int>();
            int n = img.Width * img.Height;
            for (int i = 0; i < n; i++) seen.Add(colors[i].R << 16 | colors[i].G << 8 | colors[i].B);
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
        var timed = Path.Combine(dir, "nested", "at-half-second.png");
        var options = new WindowOptions { ScreenshotFile = timed, ScreenshotAt = 0.5f, ScreenshotDirectory = Path.Combine(dir, "screenshots"), VSync = false };

        Assert.True(WindowHost.TryOpen(options, out var host, out var error), error);
        try
        {
            Assert.Same(host, GameLoop.Renderer);
            Assert.NotNull(Busline.Engine.Input.Input.Backend);
            host!.Run(() => Time.time > 0.6f);
            Assert.Equal(timed, host.LastScreenshot);
            Assert.InRange(host.DrawCalls, 5, 300);
            Assert.True(host.RenderersDrawn >= 8, $"only {host.RenderersDrawn} renderers drawn");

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
        CameraShake.Stop();
        Device.Vibrate();
        Assert.False(CameraShake.IsShaking); // the closed window no longer listens
        Assert.Null(GameLoop.Renderer);
        Assert.Null(Busline.Engine.Input.Input.Backend);
        Assert.Equal(0, Log.ErrorCount);

        var (w, h, distinct) = Inspect(timed);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(distinct > 2000, $"the frame has only {distinct} distinct colours; expected a rich, lit scene");
        Assert.True(File.Exists(Path.Combine(dir, "screenshots", Path.GetFileName(Directory.GetFiles(Path.Combine(dir, "screenshots"))[0]))));
        CopyForLooking(timed, "look-scene.png");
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
            int frames = Time.frameCount;
            host!.Run(() => Time.frameCount >= frames + 3);
            Assert.Equal(640, Screen.width);
            Assert.Equal(360, Screen.height);
        }
        finally
        {
            host?.Dispose();
        }
        var (_, _, distinct) = Inspect(shot);
        Assert.True(distinct <= 2, $"an empty world should be one flat colour, got {distinct}");
    }

    [WindowFact]
    public void A_screenshot_the_game_never_reached_is_reported_not_silently_dropped()
    {
        _ = new HeadlessHost();
        Log.ResetCounters();
        var shot = Path.Combine(TempDir(), "late.png");
        Assert.True(WindowHost.TryOpen(new WindowOptions { ScreenshotFile = shot, ScreenshotAt = 30f, VSync = false, Width = 640, Height = 360 }, out var host, out var error), error);
        string? warning = null;
        void Catch(LogLevel level, string message) { if (level == LogLevel.Warning && message.Contains(shot)) warning = message; }
        Log.Written += Catch;
        try
        {
            host!.Run(() => Time.frameCount >= 3);
        }
        finally
        {
            host?.Dispose();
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
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        File.Copy(png, Path.Combine(dir, name), overwrite: true);
    }
}
