/*
 * Checks how scene loads behave over frames, using a headless host and two small registered
 * scenes. Tests begin with TwoScenes, which creates the host, registers builders for indices 0 and
 * 1 and loads the first at once; from there time moves only when a test steps or runs the host.
 * The recorders that the builders attach write their lifecycle hooks to the shared static Journal,
 * so hook order can be compared as a list of strings. The tests cover gradual and held-back
 * asynchronous loads, end-of-frame synchronous loads, object ownership during teardown, failing
 * listeners and unknown scenes.
 */
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Scenes;

namespace Busline.Tests.Engine;

public sealed class SceneLoadTests
{
    /// <summary>
    /// Replaced by TwoScenes. The scene builders read this field when a scene is built, not when it
    /// is registered, so a recorder gets whichever list is current at that moment.
    /// </summary>
    private static List<string> Journal = new();

    private static HeadlessHost TwoScenes()
    {
        var host = new HeadlessHost();
        Journal = new List<string>();
        SceneManager.Register(0, "First", _ => HookRecorder.On(new GameObject("first"), Journal));
        SceneManager.Register(1, "Second", _ => HookRecorder.On(new GameObject("second"), Journal));
        SceneManager.LoadSceneImmediate(0);
        return host;
    }

    [Fact]
    public void An_asynchronous_load_climbs_over_several_frames_to_0_9_before_it_is_done()
    {
        var host = TwoScenes();
        var op = SceneManager.LoadSceneAsync(1);
        var seen = new List<(float Progress, bool Done)>();
        // The cap of 100 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        while (!op.isDone && seen.Count < 100)
        {
            host.Step();
            seen.Add((op.progress, op.isDone));
        }

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.True(seen.Count >= 5, $"done after {seen.Count} frames");
        // The loop stops at the first done frame, so this drops only that last entry and leaves at
        // least four to inspect.
        var before = seen.TakeWhile(s => !s.Done).ToList();
        Assert.Equal(0.9f, before[^1].Progress, 4);
        for (int i = 1; i < before.Count; i++) Assert.True(before[i].Progress >= before[i - 1].Progress);
        // At least three samples below 0.9 show that progress climbs rather than jumping straight
        // to the waiting value.
        Assert.True(before.Count(s => s.Progress < 0.9f) >= 3);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Activation_held_back_stays_at_0_9_until_allowed()
    {
        var host = TwoScenes();
        var op = SceneManager.LoadSceneAsync("Second");
        // Set before the first step, so the load has no frame in which it could activate on its
        // own.
        op.allowSceneActivation = false;
        bool completed = false;
        op.completed += _ => completed = true;
        host.Step(60);
        Assert.Equal((0.9f, false, "First"), (op.progress, op.isDone, SceneManager.GetActiveScene().name));
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_synchronous_load_takes_effect_at_the_end_of_the_frame_and_long_lived_objects_stay()
    {
        var host = TwoScenes();
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var keptChild = new GameObject("kept child", keeper.transform);
        host.Step();
        // Clears the same list instead of assigning a new one, because the recorder already on
        // "first" keeps writing to the list it was given.
        Journal.Clear();

        string? activeDuringFrame = null;
        // The load is requested in the middle of a frame, from Update, and the active scene is
        // read straight after the call to show that nothing has switched yet.
        GameObject.Find("first")!.GetComponent<HookRecorder>()!.OnUpdateDo = _ =>
        {
            SceneManager.LoadScene(1);
            activeDuringFrame = SceneManager.GetActiveScene().name;
        };
        host.Step();

        Assert.Equal("First", activeDuringFrame);
        // The old scene finishes its Update and Late hooks before it is torn down, and the new one
        // is built only after that. "second" has no Update here because it arrives at the end of
        // the frame.
        Assert.Equal(new[] { "first:Update", "first:Late", "first:Disable", "first:Destroy", "second:Create", "second:Enable" }, Journal);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(GameObject.IsLive(keeper));
        Assert.True(GameObject.IsLive(keptChild));
        Assert.NotNull(GameObject.Find("kept child"));
        Assert.Null(GameObject.Find("first"));
    }

    private sealed class LeavesSomethingBehind : Component
    {
        /// <summary>
        /// Runs during teardown, when the old scene is going away and the next is not yet built.
        /// </summary>
        protected internal override void OnDestroy() => new GameObject("left behind");
    }

    [Fact]
    public void Objects_made_while_a_scene_is_torn_down_belong_to_the_next_scene()
    {
        var host = TwoScenes();
        new GameObject("leaver").AddComponent<LeavesSomethingBehind>();
        SceneManager.LoadScene(1);
        host.Step();
        var left = GameObject.Find("left behind");
        Assert.NotNull(left);
        Assert.Same(SceneManager.GetActiveScene(), left!.scene);

        // Leaving the second scene as well proves ownership: the object must go with that scene
        // rather than live on as a stray.
        SceneManager.LoadScene(0);
        host.Step();
        Assert.False(GameObject.IsLive(left));
    }

    [Fact]
    public void A_routine_can_wait_for_an_asynchronous_load()
    {
        var host = TwoScenes();
        var keeper = new GameObject("loader").AddComponent<HookRecorder>();
        keeper.Journal = new List<string>();
        // The routine is started on this component, so its object has to outlive the first scene
        // for the code after the yield to run.
        GameObject.DontDestroyOnLoad(keeper.gameObject);
        bool after = false;
        System.Collections.IEnumerator Load()
        {
            yield return SceneManager.LoadSceneAsync(1);
            after = SceneManager.GetActiveScene().buildIndex == 1;
        }
        keeper.StartRoutine(Load());
        Assert.True(host.RunUntil(() => after, 2f));
    }

    [Fact]
    public void A_failing_scene_listener_is_logged_and_the_others_still_hear()
    {
        var host = TwoScenes();
        bool heard = false;
        // Subscribed ahead of the listener that sets heard, so heard can only become true if
        // calling goes on after the throw.
        SceneManager.sceneLoaded += _ => throw new InvalidOperationException("bad listener");
        SceneManager.sceneLoaded += _ => heard = true;
        var op = SceneManager.LoadSceneAsync(1);
        op.completed += _ => throw new InvalidOperationException("bad completion");
        Assert.True(host.RunUntil(() => op.isDone, 2f));
        Assert.True(heard);
        // One exception from the scene listener and one from the completion handler; isDone still
        // turned true despite both.
        Assert.Equal(2, Busline.Engine.Logging.Log.Exceptions.Count);
        host.Step();
    }

    [Fact]
    public void Unknown_scenes_are_logged_and_change_nothing()
    {
        var host = TwoScenes();
        SceneManager.LoadScene(7);
        SceneManager.LoadScene("Nowhere");
        host.Step();
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        // One error for the index 7 and one for the name "Nowhere".
        Assert.Equal(2, Busline.Engine.Logging.Log.ErrorCount);
    }
}
