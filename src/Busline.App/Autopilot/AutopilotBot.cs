using System.Text;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Scenes;
using Busline.Game.State;

namespace Busline.App.Autopilot;

/// <summary>
/// The bot that plays a plan through the game's own screens, like a person at the keyboard: it looks at
/// what is on screen (and reads the game's state to decide), clicks widgets through the virtual pointer
/// and drives with the virtual gamepad. It never calls the game's methods and never moves the bus.
/// Every frame it first deals with whatever covers the screen (ads, notices, the daily reward,
/// tutorials), then acts on the scene: the menu pilot picks bus, mode and level, the level pilot drives
/// the trip and takes the complete panel. When the plan is done the game quits with "plan-complete";
/// when it cannot go on (a bus it cannot get, a screen it cannot leave) it says why and quits with
/// "plan-failed".
/// </summary>
public sealed class AutopilotBot : Component
{
    public const string PlanComplete = "plan-complete";
    public const string PlanFailed = "plan-failed";

    /// <summary>Real seconds between two clicks, so every screen has its frames to react.</summary>
    public const float ClickGap = 0.35f;

    /// <summary>Real seconds between two looks at the screen when nothing was pressed.</summary>
    public const float LookGap = 0.2f;

    /// <summary>Real seconds on one screen without anything to do before the bot gives up on the run.</summary>
    public const float ScreenPatience = 180f;

    /// <summary>Real seconds a rewarded clip may take before the bot closes it anyway.</summary>
    public const float ClipPatience = 90f;

    private AutopilotPlan _plan = AutopilotPlan.Parse("city:1");
    private int _step;
    private int? _bus;
    private float _nextClickAt;
    private float _lastActivity;
    private int _lastScene = -1;
    private float _adSeenSince = float.NaN;
    private IReadOnlyList<Button>? _onScreen;
    private bool _finished;
    private MenuPilot _menu = null!;
    private LevelPilot _level = null!;

    /// <summary>The live bot, or null.</summary>
    public static AutopilotBot? instance { get; private set; }

    public AutopilotPlan plan => _plan;

    /// <summary>Index of the plan step being played (equal to the step count once done).</summary>
    public int stepIndex => _step;

    /// <summary>The step being played, or null once the plan is done.</summary>
    public PlanStep? currentStep => _step < _plan.Steps.Count ? _plan.Steps[_step] : null;

    /// <summary>Bus index (0-based) asked for with --bus, or null to drive the one the garage shows.</summary>
    public int? requestedBus => _bus;

    /// <summary>Why the bot stopped, once it has ("plan-complete" or "plan-failed").</summary>
    public string? outcome { get; private set; }

    /// <summary>Why the last run's bot could not go on (null when it did not fail); the run prints it as its one line.</summary>
    public static string? LastFailure { get; private set; }

    /// <summary>Starts the bot on a long-lived object (it survives scene loads).</summary>
    public static AutopilotBot Launch(AutopilotPlan plan, int? bus)
    {
        var go = new GameObject("Autopilot");
        go.SetActive(false);
        var bot = go.AddComponent<AutopilotBot>();
        bot._plan = plan;
        bot._bus = bus;
        LastFailure = null;
        DontDestroyOnLoad(go);
        go.SetActive(true);
        Log.Info($"autopilot: plan {Describe(plan)}{(bus is int b ? $", bus {b + 1}" : "")}.");
        return bot;
    }

    protected internal override void OnCreate()
    {
        instance = this;
        _menu = new MenuPilot(this);
        _level = new LevelPilot(this);
        _lastActivity = Time.unscaledTime;
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
        BusDriver.Release();
    }

    protected internal override void OnUpdate()
    {
        if (_finished) return;
        float now = Time.unscaledTime;
        int scene = SceneManager.GetActiveScene().buildIndex;
        if (scene != _lastScene)
        {
            _lastScene = scene;
            _lastActivity = now;
        }

        bool driving = scene == SceneList.Level && _level.Drive();
        if (driving) _lastActivity = now;
        if (!driving) _level.StopDriving();

        if (Busline.Engine.Input.VirtualInput.ClickPending || now < _nextClickAt) return;
        // Looking the screen over takes a moment too (and a few allocations): not every frame.
        _nextClickAt = now + LookGap;
        _onScreen = null;
        if (HandleAd(now)) return;
        if (HandlePopups()) return;

        bool acted = scene switch
        {
            SceneList.Menu => _menu.Act(),
            SceneList.Level => _level.Act(),
            _ => false,
        };
        if (acted || driving || IsLoading()) _lastActivity = now;
        else if (now - _lastActivity > ScreenPatience)
        {
            Fail($"nothing to do on this screen for {ScreenPatience:0} s (scene {scene}); visible buttons: {VisibleButtons()}");
        }
    }

    // ---- plan progress -------------------------------------------------------------------------------

    /// <summary>Moves on to the next step of the plan.</summary>
    internal void CompleteStep()
    {
        if (_step < _plan.Steps.Count) _step++;
    }

    /// <summary>Steps over every remaining step that needs a level the bot gave up on.</summary>
    internal void SkipUnreachable(Func<PlanStep, bool> reachable)
    {
        while (_step < _plan.Steps.Count && !reachable(_plan.Steps[_step]))
        {
            Log.Warning($"autopilot: skipping {_plan.Steps[_step]}: it needs a level the bot could not finish.");
            _step++;
        }
    }

    /// <summary>The coin balance.</summary>
    internal static int Coins => Prefs.GetInt(StoreKeys.TotalCoins);

    /// <summary>Highest level index unlocked in a mode (the stored progress).</summary>
    internal static int Unlocked(PlanMode mode) =>
        mode == PlanMode.Offroad ? Prefs.GetInt(StoreKeys.TotalLevelsOffRoad) : Prefs.GetInt(StoreKeys.TotalLevels);

    /// <summary>
    /// The level to play for a step: the step's own level, or while that is still locked the highest one
    /// unlocked (playing it unlocks the next).
    /// </summary>
    internal static int LevelToPlay(PlanStep step) => Math.Min(step.Level, Unlocked(step.Mode));

    /// <summary>The plan is done: quit the game.</summary>
    internal void Finish()
    {
        if (_finished) return;
        _finished = true;
        outcome = PlanComplete;
        BusDriver.Release();
        Log.Info("autopilot: plan complete.");
        GameLoop.RequestQuit(PlanComplete);
    }

    /// <summary>The bot cannot go on: says why (an error in the log) and quits.</summary>
    internal void Fail(string why)
    {
        if (_finished) return;
        _finished = true;
        outcome = PlanFailed;
        BusDriver.Release();
        LastFailure = "autopilot: " + why;
        // In the log file; the run prints it on stderr as its one line.
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try { Log.Error(LastFailure); }
        finally { Log.ConsoleEnabled = console; }
        GameLoop.RequestQuit(PlanFailed);
    }

    // ---- clicks ------------------------------------------------------------------------------------

    /// <summary>Clicks a widget by its name; false when there is none to press.</summary>
    internal bool Click(string widget)
    {
        var s = Find(widget);
        if (s == null || !UiQuery.ClickWidget(s)) return false;
        _onScreen = null; // the screen changes with the press
        Log.Info($"autopilot: press {widget}");
        _nextClickAt = Time.unscaledTime + ClickGap;
        return true;
    }

    /// <summary>Clicks the first of several widgets that is there to press.</summary>
    internal bool ClickFirst(params string[] widgets)
    {
        foreach (string w in widgets)
        {
            if (Click(w)) return true;
        }
        return false;
    }

    /// <summary>
    /// The pressable widget with exactly this object name: among the buttons on screen at this look, or
    /// (for a list scrolled past it) any pressable widget of that name. The widget query also matches
    /// the text on a widget, and an ad's call to action may read like a game button ("Play"), so a match
    /// on the label alone is passed over.
    /// </summary>
    internal Selectable? Find(string name)
    {
        _onScreen ??= UiQuery.AllVisibleButtons();
        foreach (var b in _onScreen)
        {
            if (Component.IsLive(b) && b.name == name) return b;
        }
        if (!name.StartsWith("Level", StringComparison.Ordinal)) return null;
        var s = UiQuery.FindSelectable(name);
        return s != null && s.name == name ? s : null;
    }

    /// <summary>Holds off the next click for a while (a panel counting up, a screen sliding in).</summary>
    internal void Pause(float seconds) => _nextClickAt = MathF.Max(_nextClickAt, Time.unscaledTime + seconds);

    internal static bool Visible(GameObject? go) => go != null && UiQuery.IsVisible(go);

    // ---- whatever covers the screen --------------------------------------------------------------------

    /// <summary>
    /// A full-screen ad: waits while its close button counts down or a rewarded clip plays (the bot only
    /// opens clips it wants the reward of), then closes it. True while an ad is on screen.
    /// </summary>
    private bool HandleAd(float now)
    {
        var close = Find("AdClose");
        if (close == null)
        {
            _adSeenSince = float.NaN;
            // A "loading the ad" cover: wait for it.
            return Find("AdLoadingBack") != null;
        }
        if (float.IsNaN(_adSeenSince)) _adSeenSince = now;
        bool patienceOver = now - _adSeenSince > ClipPatience;
        string countdown = UiQuery.FindText("RewardCountdown")?.text ?? "";
        if (countdown.StartsWith("Reward in", StringComparison.Ordinal) && !patienceOver) return true;
        string label = (UiQuery.LabelOf(close) ?? "").Trim();
        bool counting = label.Length > 0 && (char.IsDigit(label[0]) || label.StartsWith("Skip", StringComparison.Ordinal));
        if (counting && !patienceOver) return true;
        Click("AdClose");
        return true;
    }

    /// <summary>Notices, the daily reward, tutorial hints and the quit question: the way a person clears them.</summary>
    private bool HandlePopups() => ClickFirst(Popups);

    private static readonly string[] Popups = { "Accept", "Collect", "Claim", "GotIt", "GotItLevels", "No", "CloseWindow" };

    private static bool IsLoading()
    {
        var menu = Busline.Game.Menu.MenuHandler.instance;
        if (menu != null && Visible(menu.loadingScreen)) return true;
        var gm = Busline.Game.Level.GameManager.instance;
        return gm != null && (gm.IsLoading || Visible(gm.loadingPanel));
    }

    internal static string VisibleButtons()
    {
        var sb = new StringBuilder();
        foreach (var b in UiQuery.AllVisibleButtons())
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(b.name);
        }
        return sb.Length == 0 ? "none" : sb.ToString();
    }

    private static string Describe(AutopilotPlan plan)
    {
        var sb = new StringBuilder();
        foreach (var s in plan.Steps)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(s);
        }
        return sb.ToString();
    }
}
