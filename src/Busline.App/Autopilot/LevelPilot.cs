using System.Numerics;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Navigation;
using Busline.Game.Level;
using Busline.Game.Level.Route;
using Busline.Game.Level.Trip;
using Busline.Game.State;
using Busline.Kits.Vehicles;

namespace Busline.App.Autopilot;

/// <summary>
/// The bot in a level: drives to the pick-up stop, sits out the boarding, drives to the drop-off, sits
/// out the alighting, then takes the complete panel (Next when the plan goes on to the following level,
/// Retry for the same one, Menu otherwise). In free driving it drives from coin to coin for the planned
/// time. A drive that makes no headway restarts the level from the pause menu; after
/// <see cref="MaxAttempts"/> tries, or <see cref="LevelPatience"/> seconds, the level is given up
/// (reported as not completed, with the reason in the log) and the plan goes on without it.
/// </summary>
public sealed class LevelPilot
{
    public const int MaxAttempts = 3;

    /// <summary>Game seconds one level may take, over all its attempts, before the bot gives up on it.</summary>
    public const float LevelPatience = 900f;

    /// <summary>Game seconds the complete panel is left to count up before the bot moves on.</summary>
    public const float PanelLook = 1.5f;

    private static readonly string[] ModeNames = { "city", "offroad", "free" };

    private readonly AutopilotBot _bot;
    private readonly BusDriver _driver = new();
    private readonly Dictionary<(int mode, int level), int> _attempts = new();
    private readonly Dictionary<(int mode, int level), float> _firstStarted = new();
    private readonly HashSet<(int mode, int level)> _givenUp = new();
    private readonly List<PlayerTrigger> _coins = new();
    private readonly HashSet<PlayerTrigger> _unreachableCoins = new();

    private GameManager? _gm;
    private int _mode, _level, _bus;
    private float _startedAt;
    private bool _pickedUp;
    private bool _wantRestart, _wantMenu;
    private bool _freeDone;
    private PlayerTrigger? _coinGoal;
    private float _panelSeenAt = float.NaN;
    private bool _panelHandled;

    public LevelPilot(AutopilotBot bot) => _bot = bot;

    public BusDriver driver => _driver;

    // ---- every frame -------------------------------------------------------------------------------

    /// <summary>Drives when the level wants driving; true while it does.</summary>
    public bool Drive()
    {
        var gm = GameManager.instance;
        if (gm == null) return false;
        if (gm != _gm) Begin(gm);
        if (gm.IsLevelOver || gm.IsPaused || gm.IsLoading || TriggerDetection.CutScenePlaying || _wantRestart || _wantMenu) return false;
        var bus = gm.activePlayer != null ? gm.activePlayer.GetComponent<VehicleController>() : null;
        if (bus == null || !bus.isActiveAndEnabled || !bus.controllable) return false;
        if (AutopilotBot.Visible(gm.completePanel) || AutopilotBot.Visible(gm.failPanel) || AutopilotBot.Visible(gm.pausePanel)) return false;

        float now = Time.time;
        float elapsed = now - _startedAt;
        if (_mode == LevelRules.FreeDriving) return DriveFree(gm, bus, now, elapsed);

        var level = gm.activeLevel;
        if (level == null) return false;
        var attempt = (_mode, _level);
        if (_firstStarted.TryGetValue(attempt, out float first) && now - first > LevelPatience)
        {
            GiveUp($"no finish after {LevelPatience:0} s of driving");
            return false;
        }

        bool pickedUp = level.drop != null && level.drop.activeInHierarchy;
        if (!_driver.hasGoal || pickedUp != _pickedUp)
        {
            _pickedUp = pickedUp;
            var stop = pickedUp ? level.finishPos : level.playerPickUpPos;
            if (stop == null) return false;
            _driver.SetGoal(stop.position, LaneOffset(stop.position), now);
            Log.Info($"autopilot: driving to the {(pickedUp ? "drop-off" : "pick-up")} stop at {Describe(stop.position)}.");
        }
        return Steer(bus, now);
    }

    private bool Steer(VehicleController bus, float now)
    {
        switch (_driver.Drive(bus, now))
        {
            case DriveState.NoPath:
                Log.Warning($"autopilot: no road from {Describe(bus.transform.position)} to {Describe(_driver.goal)}.");
                Restart("no road to the stop");
                return false;
            case DriveState.NoHeadway:
                Restart($"no headway for {_driver.noHeadwaySeconds:0} s at {Describe(bus.transform.position)}, {_driver.remaining:0} m from the stop");
                return false;
            default:
                return true;
        }
    }

    /// <summary>Lets go of the controls when the level does not want driving.</summary>
    public void StopDriving()
    {
        if (_gm != null) BusDriver.Release();
    }

    // ---- free driving ------------------------------------------------------------------------------

    private bool DriveFree(GameManager gm, VehicleController bus, float now, float elapsed)
    {
        var step = _bot.currentStep;
        double planned = step is { Mode: PlanMode.Free } s ? s.Seconds : 0;
        if (elapsed >= planned)
        {
            if (!_freeDone)
            {
                _freeDone = true;
                Log.Info($"autopilot: free driving done after {elapsed:0} s; balance {AutopilotBot.Coins} coins.");
                ReportFeeds.AddLevel(new LevelReport("free", 0, _bus + 1, true, elapsed));
                _bot.CompleteStep();
                if (_bot.currentStep == null) _bot.Finish();
                else _wantMenu = true;
            }
            return false;
        }

        if (_coinGoal == null || !_coinGoal.gameObject.activeInHierarchy)
        {
            _coinGoal = NearestCoin(bus.transform.position, bus.transform.forward);
            if (_coinGoal == null)
            {
                // Every coin is taken (they come back after a while): roll on slowly meanwhile.
                BusDriver.Release();
                return true;
            }
            var p = _coinGoal.transform.position;
            _driver.SetGoal(p, LaneOffset(p), now);
            Log.Info($"autopilot: heading for the coins at {Describe(p)}, {Vector3.Distance(p, bus.transform.position):0} m away.");
        }
        var state = _driver.Drive(bus, now);
        if (state != DriveState.Driving)
        {
            _unreachableCoins.Add(_coinGoal);
            Log.Info($"autopilot: leaving the coin at {Describe(_coinGoal.transform.position)} ({state}).");
            _coinGoal = null;
        }
        return true;
    }

    private PlayerTrigger? NearestCoin(Vector3 from, Vector3 forward)
    {
        PlayerTrigger? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _coins)
        {
            if (!Component.IsLive(c) || !c.gameObject.activeInHierarchy || _unreachableCoins.Contains(c)) continue;
            var d = c.transform.position - from;
            d.Y = 0;
            // Coins ahead are cheaper than ones behind (no turning round).
            float ahead = Vector3.Dot(Vector3.Normalize(d), new Vector3(forward.X, 0, forward.Z));
            float score = d.Length() * (ahead > 0.3f ? 1f : 2.5f);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best == null && _unreachableCoins.Count > 0) _unreachableCoins.Clear();
        return best;
    }

    // ---- panels ------------------------------------------------------------------------------------

    /// <summary>One decision on the level's panels; true when the bot did something (or rightly waits).</summary>
    public bool Act()
    {
        var gm = GameManager.instance;
        if (gm == null) return false;
        if (gm != _gm) Begin(gm);
        if (gm.IsLoading || AutopilotBot.Visible(gm.loadingPanel)) return true;

        if (AutopilotBot.Visible(gm.completePanel)) return CompletePanel(gm);
        if (AutopilotBot.Visible(gm.failPanel)) return _bot.Click("FailRetry");
        if (AutopilotBot.Visible(gm.pausePanel))
        {
            if (_wantRestart) return _bot.Click("Restart");
            if (_wantMenu) return _bot.Click("Menu");
            return _bot.Click("Resume");
        }
        if (_wantRestart || _wantMenu) return _bot.Click("Pause");
        if (AutopilotBot.Visible(gm.watchVideo)) return _bot.Click("WatchVideoClose");
        // Driving, a cut-scene or the level's end on its way: all fine.
        return gm.IsLevelOver || TriggerDetection.CutScenePlaying || _driver.hasGoal || _mode == LevelRules.FreeDriving;
    }

    private bool CompletePanel(GameManager gm)
    {
        float now = Time.unscaledTime;
        if (float.IsNaN(_panelSeenAt)) _panelSeenAt = now;
        if (now - _panelSeenAt < PanelLook) return true;
        if (!_panelHandled)
        {
            _panelHandled = true;
            var levels = ReportFeeds.Levels;
            double seconds = levels.Count > 0 ? levels[^1].Seconds : Time.TimeExact - gm.LevelStartTime;
            Log.Info($"autopilot: {ModeNames[_mode]} level {_level + 1} complete in {seconds:0.0} s; balance {AutopilotBot.Coins} coins.");
            if (_bot.currentStep is PlanStep s && (int)s.Mode == _mode && s.Level == _level) _bot.CompleteStep();
            _bot.SkipUnreachable(Reachable);
        }
        if (_bot.currentStep is not PlanStep next)
        {
            _bot.Finish();
            return true;
        }
        if ((int)next.Mode == _mode)
        {
            int play = AutopilotBot.LevelToPlay(next);
            if (play == _level + 1) return _bot.Click("Next");
            if (play == _level) return _bot.Click("Retry");
        }
        return _bot.Click("Home");
    }

    // ---- attempts ----------------------------------------------------------------------------------

    private void Begin(GameManager gm)
    {
        _gm = gm;
        var stat = GameStat.instance;
        _mode = stat?.modeId ?? 0;
        _level = stat?.levelId ?? 0;
        _bus = stat?.busId ?? 0;
        _startedAt = Time.time;
        _pickedUp = false;
        _wantRestart = _wantMenu = false;
        _freeDone = false;
        _coinGoal = null;
        _panelSeenAt = float.NaN;
        _panelHandled = false;
        _driver.ClearGoal();
        _coins.Clear();
        _unreachableCoins.Clear();
        if (_mode == LevelRules.FreeDriving && gm.freeModeObj != null)
        {
            foreach (var t in gm.freeModeObj.GetComponentsInChildren<PlayerTrigger>(includeInactive: true))
            {
                if (t.coins) _coins.Add(t);
            }
            Log.Info($"autopilot: free driving with bus {_bus + 1}; {_coins.Count} coin volumes.");
            return;
        }
        var key = (_mode, _level);
        _attempts[key] = _attempts.TryGetValue(key, out int n) ? n + 1 : 1;
        if (!_firstStarted.ContainsKey(key)) _firstStarted[key] = Time.time;
        Log.Info($"autopilot: {ModeNames[Math.Clamp(_mode, 0, 2)]} level {_level + 1} with bus {_bus + 1}, attempt {_attempts[key]}.");
    }

    private void Restart(string why)
    {
        var key = (_mode, _level);
        int tries = _attempts.TryGetValue(key, out int n) ? n : 1;
        if (tries >= MaxAttempts)
        {
            GiveUp($"{why}; {tries} attempts");
            return;
        }
        Log.Warning($"autopilot: restarting {ModeNames[_mode]} level {_level + 1}: {why}.");
        _wantRestart = true;
        _driver.ClearGoal();
    }

    private void GiveUp(string why)
    {
        var key = (_mode, _level);
        if (_givenUp.Contains(key)) return;
        _givenUp.Add(key);
        _driver.ClearGoal();
        float seconds = _firstStarted.TryGetValue(key, out float first) ? Time.time - first : 0f;
        Log.Error($"autopilot: giving up {ModeNames[_mode]} level {_level + 1}: {why}.");
        ReportFeeds.AddLevel(new LevelReport(ModeNames[_mode], _level + 1, _bus + 1, false, seconds));
        if (_bot.currentStep is PlanStep s && (int)s.Mode == _mode && AutopilotBot.LevelToPlay(s) == _level) _bot.CompleteStep();
        _bot.SkipUnreachable(Reachable);
        if (_bot.currentStep == null) _bot.Finish();
        else _wantMenu = true;
    }

    private bool Reachable(PlanStep s) =>
        s.Mode == PlanMode.Free || !_givenUp.Contains(((int)s.Mode, AutopilotBot.LevelToPlay(s)));

    /// <summary>
    /// How far right of the navigation's lines to drive toward a stop: the stop bays lie in the kerb lane,
    /// so the line's distance from the bay says where the line runs (on the road's centre, or in a lane);
    /// either way the bus keeps to the inner lane of its side, which passes through the stop's volume.
    /// </summary>
    private static float LaneOffset(Vector3 stop)
    {
        if (!NavMesh.SamplePosition(stop, out var onRoad, NavMesh.MaxSnapDistance)) return 0f;
        float d = new Vector2(onRoad.X - stop.X, onRoad.Z - stop.Z).Length();
        return Math.Clamp(d - 3.5f, 0f, 3.5f);
    }

    private static string Describe(Vector3 p) => $"({p.X:0}, {p.Z:0})";
}
