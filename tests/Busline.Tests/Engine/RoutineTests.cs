/*
 * Checks when routines run, wait, nest and end. Make gives a bare component to own a routine; Wait
 * flips a flag after one yielded instruction, and CountFrames counts how often it is resumed.
 * StartRoutine runs a body up to its first yield at once, and each later frame resumes it at most
 * once, so an endless counter stepped n frames shows n + 1 ticks. A routine belongs to the
 * component it was started on and ends with that object's activity, not with the component's
 * enabled flag.
 */
using System.Collections;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;

namespace Busline.Tests.Engine;

public sealed class RoutineTests
{
    private sealed class Host : Component { }

    private static Host Make(string name = "a") => new GameObject(name).AddComponent<Host>();

    private static IEnumerator Wait(object instruction, Action done)
    {
        yield return instruction;
        done();
    }

    private static IEnumerator CountFrames(Func<object?> yieldEach, Action tick)
    {
        while (true)
        {
            // Ticks before yielding, so the count is already 1 when StartRoutine returns.
            tick();
            // Asks for a new instruction each time round, so a wait is not reused after it has
            // been met.
            yield return yieldEach();
        }
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var host = new HeadlessHost();
        var a = Make();
        bool scaled = false, real = false;
        a.StartRoutine(Wait(new WaitForSeconds(1f), () => scaled = true));
        a.StartRoutine(Wait(new WaitForSecondsRealtime(1f), () => real = true));

        Time.timeScale = 0f;
        // Run counts unscaled seconds, so 2 of them complete the real-time wait while scaled time
        // stays at zero.
        host.Run(2f);
        Assert.Equal((false, true), (scaled, real));

        Time.timeScale = 1f;
        host.Run(0.9f);
        Assert.False(scaled);
        // The scaled wait still had its full second to go: 0.9 falls short and 1.05 passes it.
        host.Run(0.15f);
        Assert.True(scaled);
    }

    [Fact]
    public void A_scaled_wait_runs_at_the_time_scale()
    {
        var host = new HeadlessHost();
        bool done = false;
        Make().StartRoutine(Wait(new WaitForSeconds(1f), () => done = true));
        Time.timeScale = 0.5f;
        // 1.9 seconds at half speed are 0.95 scaled seconds, just short of 1; the next 0.15 bring
        // the total to 1.025.
        host.Run(1.9f);
        Assert.False(done);
        host.Run(0.15f);
        Assert.True(done);
    }

    public static TheoryData<string> Ends() => new() { "deactivate", "deactivate parent", "destroy" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_routine_ends_when_its_object_goes_inactive_or_is_destroyed_and_does_not_come_back(string how)
    {
        var host = new HeadlessHost();
        var parent = new GameObject("p");
        var a = new GameObject("a", parent.transform).AddComponent<Host>();
        int ticks = 0;
        var routine = a.StartRoutine(CountFrames(() => null, () => ticks++));
        host.Step(3);
        Assert.Equal(4, ticks); // once at start, then once per frame

        switch (how)
        {
            case "deactivate": a.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: GameObject.Destroy(a.gameObject); break;
        }
        host.Step(3);
        // Reactivation shows that the routine was ended and not paused. A destroyed object has
        // nothing to reactivate, so that case skips it.
        if (how != "destroy") { a.gameObject.SetActive(true); parent.SetActive(true); }
        host.Step(3);

        Assert.Equal(4, ticks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Disabling_the_component_alone_does_not_stop_its_routines()
    {
        var host = new HeadlessHost();
        var a = Make();
        int ticks = 0;
        a.StartRoutine(CountFrames(() => null, () => ticks++));
        a.enabled = false;
        host.Step(2);
        // One tick at the start and one for each of the two frames: the enabled flag has no say.
        Assert.Equal(3, ticks);
    }

    public static TheoryData<string> InstantYields() => new() { "null", "zero seconds", "met condition", "zero real seconds" };

    [Theory]
    [MemberData(nameof(InstantYields))]
    public void A_routine_is_resumed_at_most_once_per_frame(string kind)
    {
        var host = new HeadlessHost();
        int ticks = 0;
        // Each of these instructions is already met when it is yielded. If a met wait let the
        // routine carry on at once, CountFrames would loop without end inside one frame.
        object? Next() => kind switch
        {
            "null" => null,
            "zero seconds" => new WaitForSeconds(0f),
            "zero real seconds" => new WaitForSecondsRealtime(0f),
            _ => new WaitUntil(() => true),
        };
        Make().StartRoutine(CountFrames(Next, () => ticks++));
        host.Step(10);
        // One tick at the start plus ten frames.
        Assert.Equal(11, ticks);
    }

    [Fact]
    public void A_routine_started_during_the_frame_runs_to_its_first_yield_and_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var a = Make();
        var seen = new List<int>();
        IEnumerator Body()
        {
            seen.Add(Time.frameCount);
            yield return null;
            seen.Add(Time.frameCount);
        }
        host.Step();
        a.StartRoutine(Body());
        // Read without another step: the body ran up to its yield inside StartRoutine, while the
        // frame count was still 1.
        Assert.Equal(new[] { 1 }, seen);
        host.Step();
        Assert.Equal(new[] { 1, 2 }, seen);
    }

    [Fact]
    public void A_routine_started_on_another_object_belongs_to_that_object()
    {
        var host = new HeadlessHost();
        var starter = Make("starter");
        var owner = Make("owner");
        int ticks = 0;
        owner.StartRoutine(CountFrames(() => null, () => ticks++));
        // Only the owner's state counts, so the routine goes on when the starter is hidden and
        // stops when the owner is.
        starter.gameObject.SetActive(false);
        host.Step(2);
        Assert.Equal(3, ticks);
        owner.gameObject.SetActive(false);
        host.Step(2);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        var host = new HeadlessHost();
        var a = Make();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return new WaitForSeconds(0.5f);
            log.Add("inner end");
        }
        IEnumerator Outer()
        {
            yield return Inner();                  // runs inline
            log.Add("after inline");
            yield return a.StartRoutine(Inner());  // waits for a separate routine
            log.Add("after routine");
        }
        a.StartRoutine(Outer());
        host.Run(0.4f);
        Assert.Equal(new[] { "inner start" }, log);
        // At 0.6 seconds the inline wait has ended, and the outer routine goes straight on to
        // start the second Inner, so three entries appear together.
        host.Run(0.2f);
        Assert.Equal(new[] { "inner start", "inner end", "after inline", "inner start" }, log);
        // The second wait began shortly after 0.5 seconds and so ends within the total of 1.2.
        // Only then does the outer routine, waiting on the returned handle, write its last line.
        host.Run(0.6f);
        Assert.Equal("after routine", log[^1]);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_while_others_go_on()
    {
        var host = new HeadlessHost();
        var a = Make();
        int ticks = 0;
        IEnumerator Failing()
        {
            // Yields first so that the exception comes up when the loop resumes the routine, not
            // inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("stalled");
        }
        var bad = a.StartRoutine(Failing());
        a.StartRoutine(CountFrames(() => null, () => ticks++));
        host.Step(3);
        Assert.False(bad.IsRunning);
        // The counter was started after the failing routine on the same component and still gets
        // its start tick plus three frames.
        Assert.Equal(4, ticks);
        Assert.Contains("stalled", Assert.Single(Log.Exceptions));
    }

    [Fact]
    public void Stop_routine_and_stop_all()
    {
        var host = new HeadlessHost();
        var a = Make();
        int one = 0, two = 0;
        var r1 = a.StartRoutine(CountFrames(() => null, () => one++));
        a.StartRoutine(CountFrames(() => null, () => two++));
        // Stopped after its start tick and before any frame, so the first count stays at 1 while
        // the second reaches 1 + 2.
        a.StopRoutine(r1);
        host.Step(2);
        Assert.Equal((1, 3), (one, two));
        a.StopAllRoutines();
        host.Step(2);
        Assert.Equal((1, 3), (one, two));
    }
}
