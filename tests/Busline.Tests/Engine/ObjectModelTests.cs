/*
 * Pins the life cycle of objects and components: which hooks arrive, in what order, and what
 * counts as gone after a destroy. Most of it is a table of scenarios, each of which acts on a
 * fresh world while HookRecorder components write their hooks into a shared journal;
 * Hooks_arrive_in_order runs a scenario and compares the whole journal with the expected one.
 * Separate tests cover liveness checks, activity through parents, failing hooks and the random
 * seed.
 */
using Busline.Engine;
using Busline.Engine.Hosting;

namespace Busline.Tests.Engine;

public sealed class ObjectModelTests
{
    /// <summary>A scenario: steps that act on a small world and the journal of hooks they must produce.</summary>
    public sealed record Case(string Name, Action<HeadlessHost, List<string>> Run, string[] Expected)
    {
        /// <summary>
        /// Gives the test runner a readable case name in place of the record's generated text,
        /// which would include the delegate and the array.
        /// </summary>
        public override string ToString() => Name;
    }

    private static string[] J(params string[] hooks) => hooks;

    /// <summary>
    /// The scenarios add "--" to the journal themselves, which ties each hook to the step or call
    /// before or after the mark.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        new Case("created active, then one frame", (host, j) =>
        {
            HookRecorder.On(new GameObject("a"), j);
            j.Add("--");
            host.Step();
        }, J("a:Create", "a:Enable", "--", "a:Start", "a:Update", "a:Late")),

        new Case("created inactive, then activated", (host, j) =>
        {
            var go = new GameObject("a");
            go.SetActive(false);
            HookRecorder.On(go, j);
            // Nothing is written before the mark, so a component on an inactive object isn't even
            // created by a passing frame.
            host.Step();
            j.Add("--");
            go.SetActive(true);
            host.Step();
        }, J("--", "a:Create", "a:Enable", "a:Start", "a:Update", "a:Late")),

        new Case("child under an inactive parent waits for the parent", (host, j) =>
        {
            var parent = new GameObject("p");
            parent.SetActive(false);
            var child = new GameObject("c", parent.transform);
            HookRecorder.On(child, j);
            host.Step();
            j.Add("--");
            // No step follows, so Create and Enable must come from within SetActive itself; Start
            // would need a frame.
            parent.SetActive(true);
        }, J("--", "c:Create", "c:Enable")),

        new Case("deactivating the parent disables the child; reactivating enables it without a second create or start", (host, j) =>
        {
            var parent = new GameObject("p");
            HookRecorder.On(new GameObject("c", parent.transform), j);
            host.Step();
            // Disable is written at once, and the step after it adds nothing. On return the child
            // gets Enable and goes straight to Update, since Create and Start have already
            // happened.
            parent.SetActive(false);
            host.Step();
            j.Add("--");
            parent.SetActive(true);
            host.Step();
        }, J("c:Create", "c:Enable", "c:Start", "c:Update", "c:Late", "c:Disable", "--", "c:Enable", "c:Update", "c:Late")),

        new Case("an inactive child is not enabled with its parent", (host, j) =>
        {
            var parent = new GameObject("p");
            var child = new GameObject("c", parent.transform);
            // The child's own flag stays off while the parent is toggled, so the journal remains
            // empty.
            child.SetActive(false);
            HookRecorder.On(child, j);
            parent.SetActive(false);
            parent.SetActive(true);
            host.Step();
        }, J()),

        new Case("destroying its own object during update: no late update, then disable and destroy at the frame's end", (host, j) =>
        {
            var r = HookRecorder.On(new GameObject("a"), j);
            HookRecorder.On(new GameObject("b"), j);
            host.Step();
            j.Add("--");
            r.OnUpdateDo = self =>
            {
                // The destroy is split in two: IsAlive turns false at once, while Disable and
                // Destroy wait until the other objects have finished their late updates. That is
                // why "a:gone" stands before "b:Update" and "a:Disable" after "b:Late".
                GameObject.Destroy(self.gameObject);
                j.Add(self.IsAlive ? "a:alive" : "a:gone");
            };
            host.Step();
            j.Add("--");
            host.Step();
        }, J("a:Create", "a:Enable", "b:Create", "b:Enable", "a:Start", "b:Start", "a:Update", "b:Update", "a:Late", "b:Late",
             "--", "a:Update", "a:gone", "b:Update", "b:Late", "a:Disable", "a:Destroy",
             "--", "b:Update", "b:Late")),

        new Case("destroying a parent destroys its children", (host, j) =>
        {
            var parent = new GameObject("p");
            HookRecorder.On(parent, j);
            HookRecorder.On(new GameObject("c", parent.transform), j);
            j.Add("--");
            // Teardown goes from the child up, so the child is finished before its parent. Neither
            // gets Start, because both are destroyed before their first frame.
            GameObject.Destroy(parent);
            host.Step();
        }, J("p:Create", "p:Enable", "c:Create", "c:Enable", "--", "c:Disable", "c:Destroy", "p:Disable", "p:Destroy")),

        new Case("destroying one component leaves the others on the object running", (host, j) =>
        {
            var go = new GameObject("a");
            var first = HookRecorder.On(go, j);
            var second = new HookRecorder { Journal = j };
            go.AddComponent(second);
            second.name = "a"; // same object, so same name in the journal
            host.Step();
            j.Add("--");
            // Called between frames, so the first component gets no further update: the single
            // "a:Update" and "a:Late" after the mark are the second one's. The first one's Disable
            // and Destroy still wait for the end of the frame.
            Component.Destroy(first);
            host.Step();
        }, J("a:Create", "a:Enable", "a:Create", "a:Enable", "a:Start", "a:Start", "a:Update", "a:Update", "a:Late", "a:Late",
             "--", "a:Update", "a:Late", "a:Disable", "a:Destroy")),

        new Case("an object never active gets no hooks when destroyed", (host, j) =>
        {
            var go = new GameObject("a");
            go.SetActive(false);
            HookRecorder.On(go, j);
            // Disable and Destroy are hooks for a component that was created; this one never was,
            // so it gets neither.
            GameObject.Destroy(go);
            host.Step(2);
        }, J()),

        new Case("a disabled component is created but not started until enabled", (host, j) =>
        {
            var r = HookRecorder.On(new GameObject("a"), j);
            // The component was already created and enabled when it was added, so this writes
            // Disable. Start is held back until a frame finds it enabled.
            r.enabled = false;
            host.Step();
            j.Add("--");
            r.enabled = true;
            host.Step();
        }, J("a:Create", "a:Enable", "a:Disable", "--", "a:Enable", "a:Start", "a:Update", "a:Late")),

        new Case("moving under an inactive parent disables, moving out enables", (host, j) =>
        {
            var hidden = new GameObject("hidden");
            hidden.SetActive(false);
            var go = new GameObject("a");
            HookRecorder.On(go, j);
            j.Add("--");
            // Reparenting changes activity just as SetActive does: both hooks come from within the
            // SetParent calls, with no frame in between.
            go.transform.SetParent(hidden.transform);
            go.transform.SetParent(null);
        }, J("a:Create", "a:Enable", "--", "a:Disable", "a:Enable")),

        new Case("a component added during an update starts on the next frame", (host, j) =>
        {
            var r = HookRecorder.On(new GameObject("a"), j);
            host.Step();
            j.Add("--");
            r.OnUpdateDo = self =>
            {
                // Cleared first, so the second frame doesn't create another "n".
                self.OnUpdateDo = null;
                // Create and Enable run at once, inside the update of "a", but "n" gets no Update
                // or Late in this frame. In the next one its Start comes ahead of the updates.
                HookRecorder.On(new GameObject("n"), j);
            };
            host.Step();
            j.Add("--");
            host.Step();
        }, J("a:Create", "a:Enable", "a:Start", "a:Update", "a:Late",
             "--", "a:Update", "n:Create", "n:Enable", "a:Late",
             "--", "n:Start", "a:Update", "n:Update", "a:Late", "n:Late")),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_arrive_in_order(Case c)
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        c.Run(host, journal);
        // The full sequence is compared, so an extra hook fails a case just as a missing one does.
        Assert.Equal(c.Expected, journal);
    }

    [Fact]
    public void A_static_reference_to_a_destroyed_component_reads_as_gone_at_once()
    {
        var host = new HeadlessHost();
        var c = HookRecorder.On(new GameObject("a"), new List<string>());
        GameObject.Destroy(c.gameObject);
        // Checked before the step: the reference itself is not null, so code that holds one must
        // ask IsLive. Find skips the object from this moment too.
        Assert.False(Component.IsLive(c));
        Assert.False(GameObject.IsLive(c.gameObject));
        Assert.Null(GameObject.Find("a"));
        host.Step();
        Assert.False(Component.IsLive(c));
        Assert.Null(GameObject.FindObjectOfType<HookRecorder>());
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_parent()
    {
        new HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);

        mid.SetActive(false);
        Assert.Equal((true, false, false), (root.activeInHierarchy, mid.activeInHierarchy, leaf.activeInHierarchy));
        // Turning off a parent leaves the child's own flag alone, which is what lets the leaf
        // return with its parents.
        Assert.True(leaf.activeSelf);
        root.SetActive(false);
        mid.SetActive(true);
        // An object is active when its own flag and those of its parents are on; here mid is on
        // again but root is still off.
        Assert.False(leaf.activeInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_other_components_go_on()
    {
        var host = new HeadlessHost();
        var j = new List<string>();
        var bad = HookRecorder.On(new GameObject("bad"), j);
        HookRecorder.On(new GameObject("good"), j);
        bad.OnUpdateDo = _ => throw new InvalidOperationException("broken part");
        // The failing component isn't switched off: it throws again in the second frame, hence two
        // logged exceptions. The good one was added after it and still gets both updates.
        host.Step(2);

        Assert.Equal(2, j.Count(e => e == "good:Update"));
        Assert.Equal(2, Busline.Engine.Logging.Log.Exceptions.Count);
        Assert.Contains("broken part", Busline.Engine.Logging.Log.Exceptions[0]);
    }

    [Fact]
    public void A_new_world_draws_the_same_random_numbers_whatever_ran_before()
    {
        new HeadlessHost();
        float first = GameRandom.Value;
        // Disturbs both the seed and the position in the sequence, so the match below shows that a
        // new host restores the default seed.
        GameRandom.Reseed(99);
        _ = GameRandom.Range(0, 10);
        new HeadlessHost();
        Assert.Equal(first, GameRandom.Value);
        Assert.Equal(GameRandom.DefaultSeed, GameRandom.Seed);
    }
}
