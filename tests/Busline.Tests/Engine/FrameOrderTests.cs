/*
 * Pins the order of work inside one frame and the rate of physics steps. Fake physics and renderer
 * objects are put into the static GameLoop slots and write to the same log as a component that
 * notes its own hooks, so a single list shows the whole sequence. WithSlots installs the fakes
 * around the stepping and puts the old ones back.
 */
using System.Collections;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Scenes;

namespace Busline.Tests.Engine;

public sealed class FrameOrderTests
{
    private sealed class Stepper(List<string> log) : IPhysicsStepper
    {
        public int Steps;
        public void Step(float dt)
        {
            Steps++;
            log.Add("physics");
        }
        public void Interpolate(float alpha) { }
    }

    private sealed class Renderer(List<string> log) : IFrameRenderer
    {
        public void Render()
        {
            log.Add("render");
            // The GUI hooks are dispatched from inside the draw, which is why "gui" follows
            // "render" in the expected log.
            GameLoop.DispatchGui();
        }
    }

    private sealed class Everything : Component
    {
        public List<string> Log = null!;
        protected internal override void OnStart()
        {
            Log.Add("start");
            StartRoutine(Routine());
            // Armed during start with no delay, this still fires in the same frame, after the
            // update.
            Invoke(() => Log.Add("delayed"), 0f);
        }
        protected internal override void OnUpdate() => Log.Add("update");
        protected internal override void OnLateUpdate()
        {
            Log.Add("late");
            // Frame 2 is the second step of the test. The reloaded copy arrives after this point,
            // so it doesn't ask for another switch in that frame.
            if (Time.frameCount == 2) SceneManager.LoadScene(0);
        }
        protected internal override void OnDestroy() => Log.Add("destroy");
        protected internal override void OnGui() => Log.Add("gui");

        private IEnumerator Routine()
        {
            // The routine yields before it logs, so its first entry appears in the second frame.
            while (true)
            {
                yield return null;
                Log.Add("routine");
            }
        }
    }

    private static void WithSlots(IPhysicsStepper? physics, IFrameRenderer? renderer, Action body)
    {
        var (oldPhysics, oldRenderer) = (GameLoop.Physics, GameLoop.Renderer);
        GameLoop.Physics = physics;
        GameLoop.Renderer = renderer;
        // The slots are static, so they are restored even when an assertion or the body throws.
        try { body(); }
        finally { (GameLoop.Physics, GameLoop.Renderer) = (oldPhysics, oldRenderer); }
    }

    [Fact]
    public void A_frame_runs_physics_starts_updates_routines_delayed_calls_late_updates_switches_then_draws()
    {
        // Physics takes 50 steps per scaled second, so a frame of 0.02 seconds holds exactly one.
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var log = new List<string>();
        SceneManager.Register(0, "Only", _ => { new GameObject("e").AddComponent(new Everything { Log = log }); });
        SceneManager.LoadSceneImmediate(0);
        // Subscribed after the first load, so "loaded" in the log can come from the second load
        // alone.
        SceneManager.sceneLoaded += _ => log.Add("loaded");

        WithSlots(new Stepper(log), new Renderer(log), () =>
        {
            host.Step();
            log.Add("|");
            host.Step();
        });

        Assert.Equal(new[]
        {
            "physics", "start", "update", "delayed", "late", "render", "gui", "|",
            // The scene switch asked for in the late update happens after it; the new scene's copy is drawn.
            "physics", "update", "routine", "late", "destroy", "loaded", "render", "gui",
        }, log);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void Physics_steps_every_fifty_hundredths_of_scaled_time(float timeScale, int expectedSteps)
    {
        var host = new HeadlessHost();
        var stepper = new Stepper(new List<string>());
        WithSlots(stepper, null, () =>
        {
            Time.timeScale = timeScale;
            // One unscaled second at scale 0.5 gives 0.5 scaled seconds, and so 25 steps.
            host.Run(1f);
        });
        Assert.Equal(expectedSteps, stepper.Steps);
    }
}
