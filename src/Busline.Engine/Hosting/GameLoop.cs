using System.Diagnostics;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;

namespace Busline.Engine.Hosting;

/// <summary>
/// The one game loop both hosts feed. Frame order:
/// input → fixed physics steps (0.02 s of scaled time each) with their contact hooks → OnStart of new
/// components → UI input → OnUpdate → routines → delayed calls → OnLateUpdate → deferred destroys and
/// scene switches → audio → render 3D → UI → OnGui.
/// </summary>
public static class GameLoop
{
    /// <summary>At most this many physics steps in one frame; a long hitch slows the game rather than spiralling.</summary>
    public const int MaxStepsPerFrame = 8;

    private static double _accumulator;
    private static readonly Stopwatch _watch = new();

    public static IPhysicsStepper? Physics { get; set; }
    public static IUiInput? Ui { get; set; }
    public static IFrameRenderer? Renderer { get; set; }
    public static IAudioUpkeep? Audio { get; set; }

    /// <summary>True while the immediate-mode pass may draw (a window is open).</summary>
    public static bool CanDraw => Renderer != null;

    /// <summary>Milliseconds the last frame spent in simulation (input to scene switches) and in drawing.</summary>
    public static double LastUpdateMs { get; private set; }
    public static double LastRenderMs { get; private set; }

    /// <summary>Raised when the world is reset, so systems can start over (physics world, UI roots, caches).</summary>
    public static event Action? WorldReset;

    /// <summary>Raised at the very end of every frame.</summary>
    public static event Action? FrameEnded;

    /// <summary>Set when something asks the game to quit; hosts stop after the frame.</summary>
    public static bool QuitRequested { get; private set; }
    public static string? QuitReason { get; private set; }

    public static void RequestQuit(string reason)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitReason = reason;
    }

    public static void Frame(float realDelta)
    {
        _watch.Restart();
        Time.Advance(realDelta);
        Input.Input.BeginFrame();

        if (Time.timeScale > 0f)
        {
            _accumulator += Time.deltaTime;
            int steps = 0;
            while (_accumulator >= Time.FixedDeltaTime - 1e-7 && steps < MaxStepsPerFrame)
            {
                _accumulator -= Time.FixedDeltaTime;
                steps++;
                try { Physics?.Step(Time.FixedDeltaTime); }
                catch (Exception e) { Log.Exception(e, "physics step"); }
            }
            if (steps == MaxStepsPerFrame && _accumulator > Time.FixedDeltaTime) _accumulator = 0;
            Physics?.Interpolate((float)Math.Clamp(_accumulator / Time.FixedDeltaTime, 0, 1));
        }

        World.RunStarts();
        try { Ui?.ProcessInput(); }
        catch (Exception e) { Log.Exception(e, "UI input"); }
        World.RunUpdates();
        Scheduler.RunFrame();
        DelayedCalls.RunFrame();
        World.RunLateUpdates();
        World.FlushDestroys();
        SceneManager.EndOfFrame();
        World.FlushDestroys();
        try { Audio?.Update(); }
        catch (Exception e) { Log.Exception(e, "audio"); }
        LastUpdateMs = _watch.Elapsed.TotalMilliseconds;

        _watch.Restart();
        if (Renderer != null)
        {
            try { Renderer.Render(); }
            catch (Exception e) { Log.Exception(e, "render"); }
        }
        else
        {
            DispatchGui();
        }
        LastRenderMs = _watch.Elapsed.TotalMilliseconds;
        FrameEnded?.Invoke();
    }

    /// <summary>Runs every component's immediate-mode hook; the renderer calls it after drawing the widgets.</summary>
    public static void DispatchGui() => World.RunGui();

    /// <summary>The window lost or regained focus, or was minimised or restored.</summary>
    public static void NotifyAppPause(bool paused) => World.BroadcastAppPause(paused);

    /// <summary>Destroys every object and clears clocks, routines, scenes, input and the store (back to an
    /// empty in-memory one), the log's counters and the random source (back to its default seed): a new game.</summary>
    public static void ResetWorld()
    {
        World.Reset();
        Scheduler.Reset();
        DelayedCalls.Reset();
        SceneManager.Reset();
        Time.Reset();
        Input.Input.Reset();
        Store.Prefs.Reset();
        Logging.ReportFeeds.Reset();
        Logging.Log.ResetCounters();
        GameRandom.Reseed(GameRandom.DefaultSeed);
        _accumulator = 0;
        QuitRequested = false;
        QuitReason = null;
        WorldReset?.Invoke();
    }

    public static int LiveComponentCount => World.ComponentCount;
}
