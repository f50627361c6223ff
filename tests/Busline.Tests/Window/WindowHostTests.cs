/*
 * Checks the parts of the window host that can be tested with no window open: the refusal to open,
 * the software-rendering guess, size parsing, the focus tracker and the stick dead zone. Most
 * cases are plain input and expected output, with lambdas or strings in place of the real machine.
 * The display test is the exception, since it changes the process's environment and the engine's
 * static state.
 */
using Busline.Engine.Hosting;
using Busline.Engine.Input;

namespace Busline.Tests.Window;

/// <summary>Window host behaviour that needs no window.</summary>
public sealed class WindowHostTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":97")] // nothing listens there
    public void Without_a_usable_display_the_window_refuses_to_open_with_one_clear_line(string? display)
    {
        // Built only for its effect on the engine's shared state, so the instance is dropped. The
        // null checks on the renderer and input backend below read that state.
        new HeadlessHost();
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        // This changes the whole process, and null removes the variable, so the finally block must
        // put the old value back for later tests.
        Environment.SetEnvironmentVariable("DISPLAY", display);
        try
        {
            Assert.False(WindowHost.TryOpen(new WindowOptions(), out var host, out var error));
            Assert.Null(host);
            Assert.Equal("No display found: run with --headless to play without a window.", error);
            Assert.Null(GameLoop.Renderer);
            Assert.Null(Input.Backend);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    [Theory]
    // env: "NAME=value;…"; devices: the device nodes present. Linux only for the device rows.
    [InlineData("", "/dev/dri", false)]
    [InlineData("", "", true)]                                   // Xvfb in a container: no GPU node
    [InlineData("", "/dev/nvidiactl", false)]                    // NVIDIA's own driver
    [InlineData("LIBGL_ALWAYS_SOFTWARE=1", "/dev/dri", true)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=0", "/dev/dri", false)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=false", "/dev/dri", false)]
    [InlineData("GALLIUM_DRIVER=llvmpipe", "/dev/dri", true)]
    [InlineData("GALLIUM_DRIVER=radeonsi", "/dev/dri", false)]
    public void Multisampling_is_left_off_where_a_software_rasteriser_will_draw(string env, string devices, bool software)
    {
        // Rows with no variables depend on device nodes alone, so elsewhere than Linux they return
        // early and count as passed. Rows that set a variable still run.
        if (!OperatingSystem.IsLinux() && env.Length == 0) return;
        // "GALLIUM_DRIVER=llvmpipe" becomes one dictionary entry. An empty string gives an empty
        // dictionary, so each lookup below returns null, as for an unset variable.
        var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
        var present = devices.Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(software, WindowHost.LikelySoftwareRendering(name => vars.GetValueOrDefault(name), present.Contains));
    }

    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData(" 1600X900 ", true, 1600, 900)]
    [InlineData("800", false, 0, 0)]
    [InlineData("axb", false, 0, 0)]
    [InlineData("-800x600", false, 0, 0)]
    [InlineData("100x100", false, 0, 0)]
    [InlineData("99999x720", false, 0, 0)]
    public void Window_sizes_parse_from_the_command_line(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, WindowOptions.TryParseSize(text, out int width, out int height, out var error));
        // A refused size must leave both outputs at 0, not at a half-parsed value: "800" gives (0,
        // 0).
        Assert.Equal((w, h), (width, height));
        if (ok) Assert.Equal("", error);
        else Assert.StartsWith("--window", error);
    }

    [Theory]
    // Each step: focused (t/f), minimised (t/f), what the game is told ("-" nothing, "P" paused, "R" resumed).
    [InlineData("unfocused from the start (no window manager)", "ff-,ff-,ff-")]
    [InlineData("focus lost and regained", "tf-,ffP,tfR,tf-")]
    [InlineData("minimised and restored", "tf-,ttP,ft-,tfR")]
    [InlineData("minimised before it ever had focus", "ftP,ffR,tf-")]
    public void Focus_and_minimising_pause_and_resume_the_game_once_each(string why, string steps)
    {
        // The tracker remembers earlier steps, so each row needs its own. In "tf-,ffP,tfR,tf-" the
        // last step says nothing because the game has already been resumed.
        var tracker = new WindowHost.FocusTracker();
        foreach (var step in steps.Split(','))
        {
            bool? told = tracker.Update(step[0] == 't', step[1] == 't');
            // True means pause, false means resume, and null means nothing is said.
            var expected = step[2] switch { 'P' => (bool?)true, 'R' => false, _ => null };
            Assert.True(expected == told, $"{why}: step {step} told {told?.ToString() ?? "nothing"}");
        }
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.14f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.2f, 1f)]
    public void Gamepad_sticks_have_a_dead_zone_and_rescale_beyond_it(float raw, float expected)
    {
        // The rows fit a zone of 0.15: (0.575 - 0.15) / 0.85 = 0.5. Values inside it give 0, and
        // 1.2 is held to 1. The 3 is the number of decimals compared.
        Assert.Equal(expected, RaylibInputBackend.DeadZone(raw), 3);
    }
}
