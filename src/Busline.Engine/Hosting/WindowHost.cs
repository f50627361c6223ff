using System.Runtime.InteropServices;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Engine.Hosting;

/// <summary>
/// Runs the game loop in a raylib window with the real clock: resizable, F11 toggles fullscreen, F12
/// saves a screenshot. While open it is the loop's renderer and the input layer's device backend;
/// each frame draws the 3D scene, then the widgets, then the immediate-mode pass.
/// </summary>
public sealed class WindowHost : IFrameRenderer, IDisposable
{
    public const string NoDisplayError = "No display found: run with --headless to play without a window.";

    /// <summary>Longest frame the clock passes on; a stall (dragging the window, loading) slows the game instead of skipping it.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private static bool _open;

    private readonly SceneRenderer _scene;
    private readonly RaylibInputBackend _input = new();
    private bool _timedShotTaken;
    private string? _pendingShot;
    private readonly FocusTracker _focus = new();
    private bool _closed;

    private WindowHost(WindowOptions options, SceneRenderer scene)
    {
        Options = options;
        _scene = scene;
    }

    public WindowOptions Options { get; }

    /// <summary>Path of the last screenshot written, or null.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Draw calls of the last frame (meshes, the sky and line batches).</summary>
    public int DrawCalls => _scene.DrawCalls;
    public int RenderersDrawn => _scene.RenderersDrawn;
    public int RenderersCulled => _scene.RenderersCulled;
    public int TrianglesDrawn => _scene.TrianglesDrawn;

    /// <summary>True when a window can open here; otherwise <paramref name="error"/> says why in one line.</summary>
    public static bool DisplayAvailable(out string error)
    {
        var connection = ProbeDisplay(out error);
        X11.Close(connection);
        return connection != IntPtr.Zero;
    }

    /// <summary>
    /// Connects to the X server named by DISPLAY. An X server resets when its last client leaves (a window
    /// just closed, or an earlier probe) and turns connections away meanwhile, so try for up to half a second.
    /// </summary>
    private static IntPtr ProbeDisplay(out string error)
    {
        error = "";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(display))
        {
            for (int attempt = 0; attempt < 10; attempt++)
            {
                if (attempt > 0) Thread.Sleep(50);
                var connection = X11.Open(display, out bool noXlib);
                if (connection != IntPtr.Zero || noXlib) return connection;
            }
        }
        error = NoDisplayError;
        return IntPtr.Zero;
    }

    /// <summary>
    /// Opens the window. Returns false with a one-line <paramref name="error"/> when there is no display
    /// (checked before raylib is touched, as raylib gives up on the whole process otherwise).
    /// </summary>
    public static bool TryOpen(WindowOptions options, out WindowHost? host, out string error)
    {
        ArgumentNullException.ThrowIfNull(options);
        host = null;
        if (_open)
        {
            error = "A window is already open.";
            return false;
        }
        // raylib gives up on the whole process when its window library cannot reach the display, so look
        // first. The probe's connection stays open until the window is up: if it closed first, the server
        // would have no clients left and reset just as the window library tries to connect.
        var probe = ProbeDisplay(out error);
        if (probe == IntPtr.Zero) return false;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            // A software rasteriser shades every sample: 4× MSAA there about doubles the frame time. Until the
            // player picks a preset a likely software renderer gets the low one (no MSAA); OpenGL's own renderer
            // name settles it once the window is up.
            if (LikelySoftwareRendering(Environment.GetEnvironmentVariable, PathExists)) Rendering.GraphicsQuality.softwareRenderer = true;
            if (options.Msaa && Rendering.GraphicsQuality.msaa) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(options.Width, 320), Math.Max(options.Height, 240), options.Title);
        }
        finally
        {
            X11.Close(probe);
        }
        if (!Raylib.IsWindowReady())
        {
            error = $"Could not open a window on display {Environment.GetEnvironmentVariable("DISPLAY")}: the window library refused it (see the log above).";
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape means "back" in the menus, not "quit"
        Raylib.SetWindowMinSize(320, 240);

        SceneRenderer scene;
        try
        {
            scene = new SceneRenderer();
        }
        catch (Exception e)
        {
            Raylib.CloseWindow();
            error = "Could not start the renderer: " + e.Message;
            return false;
        }

        host = new WindowHost(options, scene);
        _open = true;
        if (options.Fullscreen) host.ToggleFullscreen();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        GameLoop.Renderer = host;
        Input.Input.Backend = host._input;
        Device.Device.VibrationRequested += OnVibrate;
        Audio.AudioSystem.OpenDevice();
        DetectRenderer();
        Log.Info($"Window open: {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()}, OpenGL via raylib"
            + (Rendering.GraphicsQuality.rendererName.Length > 0 ? $" ({Rendering.GraphicsQuality.rendererName})." : "."));
        error = "";
        return true;
    }

    /// <summary>
    /// True when OpenGL will come from a CPU rasteriser: Mesa is told to use one, or (on Linux) there is
    /// no GPU device node for any driver to open — a bare X server such as Xvfb, a container, a VM.
    /// </summary>
    internal static bool LikelySoftwareRendering(Func<string, string?> environment, Func<string, bool> pathExists)
    {
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } soft && soft != "0" && !soft.Equals("false", StringComparison.OrdinalIgnoreCase))
            return true;
        if (environment("GALLIUM_DRIVER") is { } gallium &&
            (gallium.Equals("llvmpipe", StringComparison.OrdinalIgnoreCase) || gallium.Equals("softpipe", StringComparison.OrdinalIgnoreCase)))
            return true;
        if (!OperatingSystem.IsLinux()) return false;
        // Mesa's GPU drivers open /dev/dri; NVIDIA's own driver opens /dev/nvidia*, which sits beside it.
        return !pathExists("/dev/dri") && !pathExists("/dev/nvidiactl");
    }

    private static bool PathExists(string path) => Directory.Exists(path) || File.Exists(path);

    /// <summary>Runs frames with the real clock until the window closes, <paramref name="stop"/> says so or the game asks to quit.</summary>
    public void Run(Func<bool>? stop = null)
    {
        if (_closed) throw new ObjectDisposedException(nameof(WindowHost));
        while (!Raylib.WindowShouldClose() && !GameLoop.QuitRequested && !(stop?.Invoke() ?? false))
        {
            RunFrame();
        }
    }

    /// <summary>One frame: window upkeep, then the game loop with the real frame time.</summary>
    public void RunFrame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) RequestScreenshot();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        UpdatePause();
        float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
        GameLoop.Frame(dt);
    }

    /// <summary>Saves the next drawn frame to <paramref name="path"/>, or to a time-stamped file in the screenshot folder.</summary>
    public void RequestScreenshot(string? path = null)
    {
        if (path == null)
        {
            var dir = Options.ScreenshotDirectory ?? Path.Combine(Environment.CurrentDirectory, "screenshots");
            path = Path.Combine(dir, $"busline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        }
        _pendingShot = path;
    }

    public void ToggleFullscreen()
    {
        // Borderless fullscreen keeps the desktop's video mode, so switching is quick and safe.
        Raylib.ToggleBorderlessWindowed();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    void IFrameRenderer.Render()
    {
        Raylib.BeginDrawing();
        try
        {
            _scene.Draw();
            DrawWidgets();
            GameLoop.DispatchGui();
            Rlgl.DrawRenderBatchActive();
            if (!_timedShotTaken && Options.ScreenshotFile != null && Options.ScreenshotAt >= 0 && Time.time >= Options.ScreenshotAt)
            {
                _timedShotTaken = true;
                SaveScreenshot(Options.ScreenshotFile);
            }
            if (_pendingShot != null)
            {
                var shot = _pendingShot;
                _pendingShot = null;
                SaveScreenshot(shot);
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    private static void DrawWidgets()
    {
        // Widgets draw in screen space over the 3D scene.
        UI.UiSystem.Draw();
    }

    private static void OnVibrate() => CameraShake.Shake();

    private void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromScreen();
            bool ok;
            try { ok = Raylib.ExportImage(img, full); }
            finally { Raylib.UnloadImage(img); }
            if (ok)
            {
                LastScreenshot = full;
                Log.Info($"Screenshot saved: {full}");
            }
            else
            {
                Log.Error($"Could not save the screenshot to {full}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not save the screenshot to {path}: {e.Message}");
        }
    }

    private void UpdatePause()
    {
        if (_focus.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is bool paused)
            GameLoop.NotifyAppPause(paused);
    }

    /// <summary>
    /// Lost focus or minimised → paused; focus back and restored → resumed. A window that never had
    /// focus (a bare X server without a window manager) is not treated as paused.
    /// </summary>
    internal sealed class FocusTracker
    {
        private bool _paused;
        private bool _everFocused;

        /// <summary>The new pause state when it changed this frame, else null.</summary>
        public bool? Update(bool focused, bool minimised)
        {
            if (focused) _everFocused = true;
            bool paused = minimised || (_everFocused && !focused);
            if (paused == _paused) return null;
            _paused = paused;
            return paused;
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (Options.ScreenshotFile != null && Options.ScreenshotAt >= 0 && !_timedShotTaken)
            Log.Warning($"No screenshot was saved to {Options.ScreenshotFile}: the game time reached only {Time.time:F1} s of the {Options.ScreenshotAt:F1} s asked for.");
        if (ReferenceEquals(GameLoop.Renderer, this)) GameLoop.Renderer = null;
        if (ReferenceEquals(Input.Input.Backend, _input)) Input.Input.Backend = null;
        Device.Device.VibrationRequested -= OnVibrate;
        Audio.AudioSystem.CloseDevice();
        _scene.Dispose();
        Raylib.CloseWindow();
        _open = false;
        // Without a window the drawing surface is the reference size again, as in headless runs.
        Screen.SetSize(WindowOptions.DefaultWidth, WindowOptions.DefaultHeight);
    }

    /// <summary>Asks OpenGL which renderer drew the window, so a software one gets the low graphics preset.</summary>
    private static void DetectRenderer()
    {
        try
        {
            var text = Marshal.PtrToStringUTF8(GlGetString(GlRenderer)) ?? "";
            Rendering.GraphicsQuality.rendererName = text;
            Rendering.GraphicsQuality.softwareRenderer = Rendering.GraphicsQuality.IsSoftwareRendererName(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Could not ask OpenGL for its renderer; graphics preset stays as chosen: " + e.Message);
        }
    }

    private const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    /// <summary>Talks to the X server directly, without raylib.</summary>
    private static class X11
    {
        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        /// <summary>A connection, or zero; <paramref name="noXlib"/> when Xlib itself is missing (then no window library can work either).</summary>
        public static IntPtr Open(string display, out bool noXlib)
        {
            noXlib = false;
            if (!OperatingSystem.IsLinux()) return new IntPtr(-1); // other systems have no X server to ask
            try
            {
                return XOpenDisplay(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                noXlib = true;
                return IntPtr.Zero;
            }
        }

        public static void Close(IntPtr connection)
        {
            if (connection == IntPtr.Zero || connection == new IntPtr(-1)) return;
            XCloseDisplay(connection);
        }
    }
}
