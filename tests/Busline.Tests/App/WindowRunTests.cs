/*
 * Starts the built game as a separate process with a real window, lets it stop itself after two
 * seconds, and judges it from outside. The evidence is the exit code, the JSON report and the
 * screenshot file, which the child writes into a temporary data folder.
 */
using System.Diagnostics;
using System.Text.Json;
using Busline.Tests.Store;
using Busline.Tests.Window;

namespace Busline.Tests.App;

public sealed class WindowRunTests
{
    [WindowFact]
    public async Task A_window_run_draws_the_game_saves_the_screenshot_and_stops_on_time()
    {
        using var dir = new TempDir();
        string shot = dir.File("shots/start.png");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "busline.dll"));
        // The screenshot is due at 0.5 s, well inside the two-second limit, so the run cannot end
        // before its turn comes.
        foreach (string a in new[]
                 {
                     "--data-dir", dir.Path, "--skip-splash", "--window", "800x600", "--max-seconds", "2",
                     "--screenshot", shot, "--screenshot-at", "0.5", "--report", dir.File("r.json"), "--seed", "4",
                 })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs. If one were left unread, its buffer could
        // fill up, block the child on a write and keep it from exiting.
        var stdout = process.StandardOutput.ReadToEndAsync();
        string err = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync(new CancellationTokenSource(60_000).Token);
        await stdout;

        Assert.True(process.ExitCode == 0, err);
        using var report = JsonDocument.Parse(File.ReadAllText(dir.File("r.json")));
        var r = report.RootElement;
        Assert.Equal("max-seconds", r.GetProperty("exitReason").GetString());
        // A loose bound, since the real frame rate depends on the machine.
        Assert.True(r.GetProperty("frames").GetInt32() > 10);
        Assert.True(r.GetProperty("renderMs").GetProperty("max").GetDouble() > 0);
        Assert.Equal(0, r.GetProperty("exceptions").GetArrayLength());
        Assert.True(new FileInfo(shot).Length > 1000, "the screenshot was not written");
        Assert.Equal(1, r.GetProperty("store").GetProperty("FirstTimeLoaded").GetInt32());
    }
}
