/*
 * Checks calls that a component schedules on itself with Invoke and InvokeRepeating, and how
 * CancelInvoke and destruction end them. Each test builds a new HeadlessHost, arms calls on a
 * small counting component and then runs simulated seconds. The run lengths stop a little before
 * or after a due time, so the counts don't hang on the exact frame in which a call lands.
 */
using Busline.Engine;
using Busline.Engine.Hosting;

namespace Busline.Tests.Engine;

public sealed class DelayedCallTests
{
    private sealed class Host : Component
    {
        public int Calls;
        public int Other;
        public void Count() => Calls++;
        public void CountOther() => Other++;
    }

    [Fact]
    public void A_delayed_call_fires_on_time_even_while_its_object_is_inactive()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Host>();
        a.Invoke(a.Count, 1f);
        a.gameObject.SetActive(false);
        host.Run(0.95f);
        Assert.Equal(0, a.Calls);
        // The total is now 1.05 seconds, just past the delay of 1; the longer run below shows that
        // the call doesn't repeat.
        host.Run(0.1f);
        Assert.Equal(1, a.Calls);
        host.Run(2f);
        Assert.Equal(1, a.Calls);
    }

    [Fact]
    public void A_repeating_call_fires_at_once_with_no_delay_then_every_period_in_scaled_time()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Host>();
        a.InvokeRepeating(a.Count, 0f, 1f);
        host.Step();
        Assert.Equal(1, a.Calls);
        // The first call came in the first frame, so the next two fall due near 1 and 2 seconds,
        // which makes three.
        host.Run(2.4f);
        Assert.Equal(3, a.Calls);
        Time.timeScale = 0f;
        host.Run(5f);
        Assert.Equal(3, a.Calls);
        Time.timeScale = 1f;
        // The frozen 5 seconds don't count: 2.4 + 0.65 passes 3 scaled seconds, which brings the
        // fourth call.
        host.Run(0.65f);
        Assert.Equal(4, a.Calls);
    }

    [Fact]
    public void Cancel_stops_one_call_or_all_of_them()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Host>();
        a.InvokeRepeating(a.Count, 0.5f, 0.5f);
        a.InvokeRepeating(a.CountOther, 0.5f, 0.5f);
        a.CancelInvoke(a.Count);
        Assert.False(a.IsInvoking(a.Count));
        Assert.True(a.IsInvoking(a.CountOther));
        // The surviving call is due at 0.5 and 1.0 seconds, hence two counts within 1.1.
        host.Run(1.1f);
        Assert.Equal((0, 2), (a.Calls, a.Other));
        a.CancelInvoke();
        host.Run(2f);
        Assert.Equal((0, 2), (a.Calls, a.Other));
        Assert.False(a.IsInvoking());
    }

    [Fact]
    public void A_destroyed_owner_fires_nothing()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Host>();
        a.Invoke(a.Count, 0.5f);
        GameObject.Destroy(a.gameObject);
        host.Run(1f);
        Assert.Equal(0, a.Calls);
    }

    [Fact]
    public void A_call_may_arm_itself_again()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Host>();
        void Rearm()
        {
            a.Calls++;
            a.Invoke(Rearm, 1f);
        }
        a.Invoke(Rearm, 1f);
        // Each firing arms the next one a second later, so calls land near 1, 2 and 3 seconds.
        host.Run(3.5f);
        Assert.Equal(3, a.Calls);
    }
}
