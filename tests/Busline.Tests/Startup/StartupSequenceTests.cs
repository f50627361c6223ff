/*
 * Runs the splash screen and the privacy prompt as scene 0 and measures when they hand over to the
 * menu, scene 1. Fixture registers both scenes and loads scene 0 at once, so the Splash or Privacy
 * builder passed to it runs inside its constructor. The test then drives frames through World.Host
 * and reads the number of menu builds and the time of the first. TextWatcher adds a timed list of
 * the status texts along the way.
 */
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Startup;
using Busline.Tests.Menu;

namespace Busline.Tests.Startup;

public sealed class StartupSequenceTests
{
    /// <summary>Scene 0 holding one start-up component, and a menu scene that counts how often it is built.</summary>
    private sealed class Fixture
    {
        public readonly MenuTestWorld World = new();
        public int MenuBuilds;
        /// <summary>
        /// Starts negative because a game time of 0 is a valid moment for the menu to be built.
        /// </summary>
        public float MenuBuiltAt = -1f;

        public Fixture(Action<Scene> startup)
        {
            SceneManager.Register(0, "Startup", startup);
            SceneManager.Register(1, "Menu", _ =>
            {
                MenuBuilds++;
                // Keeps the first time only, while MenuBuilds goes on counting, so a second load
                // shows up without disturbing the timing.
                if (MenuBuiltAt < 0) MenuBuiltAt = Time.time;
            });
            SceneManager.LoadSceneImmediate(0);
        }
    }

    private static SplashScene Splash(bool delay, List<(float, string)> texts)
    {
        // The object stays inactive until its fields are filled in, so the splash does not start
        // with missing references. SetActive must therefore remain the last step.
        var go = MenuTestWorld.Inactive("Splash");
        var splash = go.AddComponent<SplashScene>();
        splash.isdelayTime = delay;
        splash._SplashScreen = MenuTestWorld.Inactive("SplashScreen");
        splash._Loading = MenuTestWorld.Inactive("Loading");
        var textObject = new GameObject("LoadingText");
        textObject.AddComponent<RectTransform>();
        splash._LoadingText = textObject.AddComponent<Text>();
        // Sits on the splash object itself, so it starts watching with the same SetActive call.
        go.AddComponent<TextWatcher>().Init(splash._LoadingText, texts);
        go.SetActive(true);
        return splash;
    }

    /// <summary>Writes down each new status text with the game time it appeared.</summary>
    private sealed class TextWatcher : Component
    {
        private Text _text = null!;
        private List<(float, string)> _seen = null!;

        public void Init(Text text, List<(float, string)> seen)
        {
            _text = text;
            _seen = seen;
        }

        protected internal override void OnLateUpdate()
        {
            // Compares with the last entry only: a text that stays is stored once, and one that
            // comes back after another is stored again.
            if (_seen.Count == 0 || _seen[^1].Item2 != _text.text) _seen.Add((Time.time, _text.text));
        }
    }

    [Fact]
    public void Without_the_delay_the_menu_loads_on_the_first_frame_with_nothing_shown()
    {
        var texts = new List<(float, string)>();
        SplashScene? splash = null;
        var f = new Fixture(_ => splash = Splash(false, texts));
        f.World.Host.Step();
        Assert.Equal(1, f.MenuBuilds);
        Assert.False(splash!._SplashScreen!.activeSelf);
        Assert.False(splash._Loading!.activeSelf);
    }

    [Fact]
    public void The_timed_splash_walks_through_its_status_texts_and_reaches_the_menu_at_sixteen_and_a_half_seconds()
    {
        var texts = new List<(float, string)>();
        SplashScene? splash = null;
        var f = new Fixture(_ => splash = Splash(true, texts));
        f.World.Host.Step();
        Assert.True(splash!._SplashScreen!.activeSelf);
        Assert.False(splash._Loading!.activeSelf);

        Assert.True(f.World.Host.RunUntil(() => f.MenuBuilds > 0, 20f));
        // The watcher records an empty label like any other text, so empty entries are dropped
        // before comparing.
        var shown = texts.Where(t => t.Item2.Length > 0).ToList();
        (float At, string Text)[] expected =
        {
            (12f, "Initialize Game.... "),
            (12.5f, "Loading Shaders.... "),
            (13f, "Update Materials.... "),
            (13.5f, "Loading Scene Setting.... "),
            (14.5f, "Update Player Setting.... "),
            (15.5f, "Scene Ready.... "),
        };
        Assert.Equal(expected.Select(e => e.Text), shown.Select(s => s.Item2));
        // A text can appear only on a frame, so each time has a small window: 12.5 may be seen
        // from 12.48 to 12.54.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(shown[i].Item1, expected[i].At - 0.02f, expected[i].At + 0.04f);
        // One second after the last status text at 15.5.
        Assert.InRange(f.MenuBuiltAt, 16.48f, 16.56f);
        Assert.Equal(1, f.MenuBuilds);
    }

    [Fact]
    public void The_splash_stands_still_while_game_time_is_stopped()
    {
        var texts = new List<(float, string)>();
        var f = new Fixture(_ => Splash(true, texts));
        // Stopped after the scene is loaded but before its first frame. The 20 seconds would be
        // ample for the 16.5 second sequence if it ran on real time.
        Time.timeScale = 0f;
        f.World.Host.Run(20f);
        Assert.Equal(0, f.MenuBuilds);
        Time.timeScale = 1f;
        Assert.True(f.World.Host.RunUntil(() => f.MenuBuilds > 0, 17f));
    }

    private static PrivacyScript Privacy()
    {
        var go = MenuTestWorld.Inactive("Privacy");
        var p = go.AddComponent<PrivacyScript>();
        p.policyLink = "https://busline.example.org/privacy";
        // Starts inactive, so finding it active later proves that accepting opened it.
        p.loadingPanel = MenuTestWorld.Inactive("LoadingPanel");
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void Accepting_within_the_first_second_loads_the_menu_once_and_remembers_it()
    {
        PrivacyScript? privacy = null;
        var f = new Fixture(_ => privacy = Privacy());
        f.World.Host.Run(0.5f);
        // Drops what start-up itself recorded, leaving just the sounds and events caused by the
        // next call.
        f.World.ClearEffects();
        privacy!.Accepted();
        Assert.Equal(1, Prefs.GetInt("FirstTimePrivacy"));
        Assert.True(privacy.loadingPanel!.activeSelf);
        Assert.Equal(new[] { "sfx2" }, f.World.Effects);
        Assert.Equal(new[] { "PrivacyPolicyAccept" }, f.World.Events);
        Assert.Equal(Device.NeverSleep, Device.sleepTimeout);

        Assert.True(f.World.Host.RunUntil(() => f.MenuBuilds > 0, 3f));
        // The lower bound shows that accepting at 0.5 seconds does not bring the menu forward to
        // before the first second is over.
        Assert.InRange(f.MenuBuiltAt, 1f, 1.6f);
        // Two more seconds give the unanswered-prompt timer the chance to load the menu again,
        // which must not happen.
        f.World.Host.Run(2f);
        Assert.Equal(1, f.MenuBuilds);
    }

    [Fact]
    public void Without_an_answer_the_menu_still_loads_after_a_second()
    {
        var f = new Fixture(_ => Privacy());
        Assert.True(f.World.Host.RunUntil(() => f.MenuBuilds > 0, 3f));
        Assert.InRange(f.MenuBuiltAt, 1f, 1.6f);
        Assert.False(Prefs.HasKey("FirstTimePrivacy"));
    }

    [Fact]
    public void The_policy_link_opens_the_browser_without_holding_up_the_menu()
    {
        PrivacyScript? privacy = null;
        var f = new Fixture(_ => privacy = Privacy());
        var lines = new List<string>();
        void Listen(LogLevel _, string line) => lines.Add(line);
        f.World.Host.Step();
        f.World.ClearEffects();
        // Log.Written is static, so the handler is removed in a finally block; left in place it
        // would go on collecting lines from later tests.
        Log.Written += Listen;
        try { privacy!.GoToURL(); }
        finally { Log.Written -= Listen; }
        Assert.Contains(lines, l => l.Contains("https://busline.example.org/privacy"));
        Assert.Equal(new[] { "PrivacyPolicyLink" }, f.World.Events);
        Assert.Equal(new[] { "sfx3" }, f.World.Effects);
        Assert.True(f.World.Host.RunUntil(() => f.MenuBuilds > 0, 3f));
    }
}
