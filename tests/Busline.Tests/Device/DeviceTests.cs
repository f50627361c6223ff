/*
 * Checks what the static Device does with links, vibration, quitting and network state, without
 * starting a real browser. The constructor runs before each test case: it makes a fresh host,
 * resets Device, and swaps in a launcher that records the start info it is given. Log lines are
 * captured through a static event, so a test can assert both what was launched and what was
 * logged. Dispose undoes the subscription and the device state, because both outlive the test
 * instance.
 */
using System.Diagnostics;
using Busline.Engine.Device;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;

namespace Busline.Tests.Devices;

using Device = Busline.Engine.Device.Device;

public sealed class DeviceTests : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _log = new();
    private readonly List<ProcessStartInfo> _launched = new();

    public DeviceTests()
    {
        _ = new HeadlessHost();
        Device.ResetForTests();
        // Set after the reset, so this recorder is the launcher in place when the test body runs.
        Device.Settings.Launcher = _launched.Add;
        Log.Written += Capture;
    }

    public void Dispose()
    {
        // The event is static: left subscribed, this finished instance would go on collecting
        // lines logged by later tests.
        Log.Written -= Capture;
        Device.ResetForTests();
    }

    private void Capture(LogLevel level, string text) => _log.Add((level, text));

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("https://example.com/; rm -rf ~")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_a_web_link_is_refused_with_a_log_line_and_launches_nothing(string? url)
    {
        // A windowed run is the one that would launch, so an empty launch list here must come from
        // the refusal and not from being headless.
        Device.Settings.Windowed = true;
        Assert.False(Device.OpenURL(url));
        Assert.Empty(_launched);
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.StartsWith("open URL refused"));
    }

    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com/a;rm%20-rf?x=1&y=$(id)", "http://example.com/a;rm%20-rf?x=1&y=$(id)")]
    [InlineData("HTTPS://Example.com", "https://example.com/")]
    public void A_windowed_run_hands_the_link_to_xdg_open_as_its_only_argument(string url, string passed)
    {
        Device.Settings.Windowed = true;
        Assert.True(Device.OpenURL(url));
        var start = Assert.Single(_launched);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal("", start.Arguments);
        // One list entry reaches the process as one argument, so characters such as ; and $( are
        // not split or interpreted by a shell. The third case shows that scheme and host are
        // lower-cased and a slash is added before the link is passed on.
        Assert.Equal([passed], start.ArgumentList);
    }

    [Theory]
    [InlineData(false, false)]   // headless
    [InlineData(true, true)]     // a window, but --offline
    public void Headless_and_offline_runs_only_log_the_link(bool windowed, bool offline)
    {
        // The headless case passes null, not false, so it covers the setting when nobody has
        // chosen a value.
        Device.Settings.Windowed = windowed ? true : null;
        Device.Offline = offline;
        Assert.True(Device.OpenURL("https://example.com/rate"));
        Assert.Empty(_launched);
        Assert.Contains((LogLevel.Info, "open URL https://example.com/rate"), _log);
    }

    [Fact]
    public void A_browser_that_fails_to_start_is_logged_and_the_game_goes_on()
    {
        Device.Settings.Windowed = true;
        Device.Settings.Launcher = _ => throw new System.ComponentModel.Win32Exception("xdg-open not found");
        // True means that the link was accepted, not that a browser opened; the failure shows up
        // in the error log instead.
        Assert.True(Device.OpenURL("https://example.com/"));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains("xdg-open not found"));
    }

    [Fact]
    public void Vibrate_raises_the_shake_event_quit_asks_the_loop_and_offline_reads_as_no_network()
    {
        int shakes = 0;
        void Shake() => shakes++;
        Device.VibrationRequested += Shake;
        try
        {
            Device.Vibrate();
            Device.Vibrate();
        }
        finally
        {
            Device.VibrationRequested -= Shake;
        }
        Assert.Equal(2, shakes);
        Assert.Equal(2, Device.VibrationCount);

        Device.Quit();
        Assert.True(GameLoop.QuitRequested);

        Device.Settings.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Device.internetReachability);
        // Offline wins over the reachability set two lines earlier, without that setting being
        // changed.
        Device.Offline = true;
        Assert.Equal(NetworkReachability.NotReachable, Device.internetReachability);
    }
}
