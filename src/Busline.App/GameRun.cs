using Busline.Engine.Analytics;
using Busline.Engine.Device;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Engine;
using Busline.Game.Content;
using Busline.Game.Scenes;
using Busline.Game.State;
using Busline.Game.World;
using Busline.Kits.AnalyticsService;

namespace Busline.App;

/// <summary>
/// One run of the game: data folder, log, store, launch options, the start-up scene, then frames from the
/// headless clock or the window until the game quits, the window closes or --max-seconds runs out; the
/// report is written on the way out. Exit codes: 0 clean, 1 the game failed, 2 it could not start.
/// </summary>
public static class GameRun
{
    public const int Clean = 0;
    public const int Failed = 1;
    public const int CannotStart = 2;

    public static int Run(GameOptions options, TextWriter error)
    {
        string dataDir = DataDirectory.Resolve(options.DataDir);
        if (!DataDirectory.TryPrepare(dataDir, out string dirError)) return Refuse(error, dirError);
        if (options.Report != null && Directory.Exists(options.Report))
            return Refuse(error, $"--report {options.Report} is a folder; give a file name.");
        if (options.Report != null && FileKind.IsSpecial(options.Report))
            return Refuse(error, $"--report {options.Report} is a device or pipe, not a file; give a file name.");

        using var folderLock = LockDataFolder(dataDir, out string lockError);
        if (folderLock == null) return Refuse(error, lockError);

        GameLoop.ResetWorld();
        SqliteStore? store = null;
        try
        {
            try
            {
                Log.AttachFile(Path.Combine(dataDir, DataDirectory.LogFile));
                EngineAnalytics.FilePath = Path.Combine(dataDir, "engine-analytics.jsonl");
                AnalyticsService.FilePath = Path.Combine(dataDir, "analytics.jsonl");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Refuse(error, $"cannot write the log in {dataDir}: {e.Message}");
            }

            try
            {
                store = SqliteStore.Open(Path.Combine(dataDir, DataDirectory.StoreFile));
            }
            catch (StoreUnavailableException e)
            {
                return Refuse(error, e.Message);
            }
            return RunWith(options, dataDir, store, error);
        }
        finally
        {
            // Whatever happened, the next run in this process (tests) starts from nothing of this one.
            store?.Dispose();
            Prefs.Use(new MemoryStore());
            EngineAnalytics.FilePath = null;
            AnalyticsService.FilePath = null;
            Log.DetachFile();
        }
    }

    private static int RunWith(GameOptions options, string dataDir, SqliteStore store, TextWriter error)
    {
        int seed = options.Seed ?? Environment.TickCount;
        int expectedFrames = options.MaxSeconds is double max ? (int)Math.Min(max * 60.0 + 1, 1 << 22) : 3600;
        using var metrics = new RunMetrics(expectedFrames);
        string exitReason = "quit";
        int code = Clean;
        try
        {
            Log.Info($"Busline starting: data in {dataDir}, seed {seed}{(options.Headless ? ", headless" : "")}.");
            Prefs.Use(store);
            GameRandom.Reseed(seed);
            Device.Offline = options.Offline;
            ApplyLaunchOptions(options);
            SceneList.RegisterAll();
            // The player's graphics preset decides MSAA before the window opens; UI scale and palette come too.
            Busline.Game.Comfort.ComfortSettings.Apply();
            // The autopilot drives with the default keys and pad axes, whatever the player has rebound.
            if (LaunchOptions.Autopilot) Busline.Engine.Input.Bindings.ActionBindings.useDefaults = true;
            try
            {
                // Bad map or level data stops here with one line naming the file and field, not mid-game.
                LevelPlaces.Check();
            }
            catch (ContentException e)
            {
                InFileOnly(() => Log.Error(e.Message));
                error.WriteLine($"busline: {e.Message}");
                return CannotStart;
            }

            if (options.Headless)
            {
                exitReason = RunHeadless(options, metrics);
            }
            else if (!TryRunWindow(options, dataDir, metrics, out exitReason, out string windowError))
            {
                InFileOnly(() => Log.Error(windowError));
                Say(error, $"busline: {windowError}");
                return CannotStart;
            }
        }
        catch (Exception e)
        {
            exitReason = "exception";
            code = Failed;
            Fatal(e, error);
        }
        metrics.Stop();
        if (exitReason == Autopilot.AutopilotBot.PlanFailed && code == Clean)
        {
            // The bot could not play its plan (a bus it cannot get, a screen it cannot leave): say why.
            Say(error, $"busline: {Autopilot.AutopilotBot.LastFailure ?? "the autopilot could not finish its plan"}");
            code = Failed;
        }
        Log.Info($"Busline stopping: {exitReason} after {metrics.Frames} frames.");

        if (options.Report != null)
        {
            try
            {
                RunReport.Write(options.Report, exitReason, seed, metrics);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                string message = $"cannot write the report {options.Report}: {e.Message}";
                InFileOnly(() => Log.Error(message));
                if (code == Clean)
                {
                    Say(error, $"busline: {message}");
                    code = CannotStart;
                }
            }
        }
        return code;
    }

    private static void ApplyLaunchOptions(GameOptions o)
    {
        LaunchOptions.SkipSplash = o.SkipSplash;
        LaunchOptions.Level = o.Level;
        LaunchOptions.Bus = o.Bus;
        LaunchOptions.AdsConfig = o.Ads;
        LaunchOptions.AutopilotPlan = o.Autopilot;
        LaunchOptions.Headless = o.Headless;
    }

    private static string RunHeadless(GameOptions options, RunMetrics metrics)
    {
        var host = new HeadlessHost(resetWorld: false);
        metrics.Start();
        SceneManager.LoadSceneImmediate(SceneList.Startup);
        AutopilotHook.Start(options);
        double limit = options.MaxSeconds ?? double.PositiveInfinity;
        while (!GameLoop.QuitRequested)
        {
            // Whole frames: 5 s are 300 frames of 1/60 s.
            if (Time.UnscaledTimeExact >= limit - 1e-9) return "max-seconds";
            host.Step();
        }
        return GameLoop.QuitReason ?? "quit";
    }

    private static bool TryRunWindow(GameOptions options, string dataDir, RunMetrics metrics, out string exitReason, out string error)
    {
        exitReason = "window-closed";
        var windowOptions = new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            ScreenshotFile = options.Screenshot,
            ScreenshotAt = options.Screenshot == null ? -1f : (float)(options.ScreenshotAt ?? 0),
            ScreenshotDirectory = Path.Combine(dataDir, "screenshots"),
        };
        if (!WindowHost.TryOpen(windowOptions, out var window, out error) || window == null) return false;
        using (window)
        {
            metrics.Start();
            SceneManager.LoadSceneImmediate(SceneList.Startup);
            AutopilotHook.Start(options);
            double limit = options.MaxSeconds ?? double.PositiveInfinity;
            bool timeUp = false;
            window.Run(() => timeUp = Time.UnscaledTimeExact >= limit);
            exitReason = GameLoop.QuitRequested ? GameLoop.QuitReason ?? "quit" : timeUp ? "max-seconds" : "window-closed";
        }
        return true;
    }

    /// <summary>An exception that got out of the game: the whole trace in the log file, one line on stderr.</summary>
    internal static void Fatal(Exception e, TextWriter error)
    {
        InFileOnly(() => Log.Exception(e, "game stopped"));
        Say(error, $"busline: the game stopped on an error: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
    }

    /// <summary>Logs to the file but not the console, where the caller prints its own single line.</summary>
    private static void InFileOnly(Action write)
    {
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try { write(); }
        finally { Log.ConsoleEnabled = console; }
    }

    /// <summary>The lock file a running game holds in its data folder.</summary>
    public const string LockFile = "busline.lock";

    /// <summary>
    /// One copy of the game per data folder. The store serves reads from memory, so a second copy on
    /// the same save would write its own totals over the first one's coins. The lock is the OS's, so
    /// it goes with the process however that ends (a kill included); the file itself stays.
    /// </summary>
    private static FileStream? LockDataFolder(string dataDir, out string error)
    {
        error = "";
        string path = Path.Combine(dataDir, LockFile);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
        }
        catch (IOException e) when (e.HResult == 11 /* EWOULDBLOCK */ || (e.HResult & 0xFFFF) == 32 /* sharing violation */)
        {
            error = $"another copy of Busline is using the data folder {dataDir}; close it first or give another --data-dir.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot use the data folder {dataDir}: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// One line on stderr. When stderr itself cannot be written (a file on a full disk, a closed pipe) the
    /// line is lost but the run still ends in order: store closed, exit code returned.
    /// </summary>
    private static void Say(TextWriter error, string line)
    {
        try { error.WriteLine(line); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    private static int Refuse(TextWriter error, string message)
    {
        Say(error, $"busline: {message}");
        return CannotStart;
    }
}
