/*
 * Checks which enter, stay and exit events trigger volumes raise, and on which objects. Crossing
 * sets up a bus and a stop with a ContactLog on both, and the tests compare the logged strings,
 * which carry the name of the other object, in order. Events arise while physics steps run, so
 * every change to position, active state or enabled state is followed by steps before the logs are
 * read. The later tests cover static overlaps and a volume carried by a body.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Physics;

namespace Busline.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>A body sliding along +Z through a 4 m volume at z = 10, with logs on both sides.</summary>
    private static (Rigidbody Mover, ContactLog MoverLog, ContactLog VolumeLog, BoxCollider Volume) Crossing(bool kinematic, bool moverIsTrigger)
    {
        // The volume spans z = 8 to 12. The mover starts at z = 0, clear of it, so the first enter
        // event comes from movement and not from the starting layout.
        var volume = PhysicsFixture.Trigger(new Vector3(0, 1, 10), new Vector3(4, 2, 4), "Stop");
        var volumeLog = volume.gameObject.AddComponent<ContactLog>();
        var mover = PhysicsFixture.Box(new Vector3(0, 1, 0), name: "Bus");
        mover.useGravity = false;
        mover.isKinematic = kinematic;
        mover.GetComponent<BoxCollider>()!.isTrigger = moverIsTrigger;
        var moverLog = mover.gameObject.AddComponent<ContactLog>();
        return (mover, moverLog, volumeLog, volume);
    }

    [Theory]
    [InlineData(false, false)] // a solid dynamic body through a volume
    [InlineData(true, false)]  // a kinematic body moved from code
    [InlineData(false, true)]  // the bus's own volume through a stop's volume
    public void A_crossing_reports_enter_and_exit_once_each_and_stays_in_between(bool kinematic, bool moverIsTrigger)
    {
        var host = PhysicsFixture.Host();
        var (mover, moverLog, volumeLog, _) = Crossing(kinematic, moverIsTrigger);
        if (kinematic)
        {
            // 120 moves of 0.2 m make 24 m, the same distance as 2.4 s at 10 m/s in the other
            // branch. The world is stepped directly so that one move goes with one physics step; a
            // single large move could pass over the volume.
            for (int i = 0; i < 120; i++)
            {
                mover.MovePosition(mover.position + new Vector3(0, 0, 10f * Time.FixedDeltaTime));
                PhysicsWorld.Current!.Step(Time.FixedDeltaTime);
            }
        }
        else
        {
            mover.velocity = new Vector3(0, 0, 10);
            host.Run(2.4f);
        }

        // The 1 m mover leaves the volume at z = 12.5, so being past 15 confirms that the exit had
        // time to be reported.
        Assert.True(mover.transform.position.Z > 15f);
        Assert.Equal(new[] { "enter Stop", "exit Stop" }, moverLog.Events);
        Assert.Equal(new[] { "enter Bus", "exit Bus" }, volumeLog.Events);
        Assert.InRange(volumeLog.Stays, 10, 40); // 5 m of overlap at 10 m/s, every 0.02 s
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Switching_a_collider_off_inside_a_volume_exits_and_switching_it_on_enters_again()
    {
        var host = PhysicsFixture.Host();
        var (mover, _, volumeLog, volume) = Crossing(kinematic: true, moverIsTrigger: false);
        // Placed in the middle of the volume. The mover is kinematic, so it stays there and later
        // events can come only from switching things on and off.
        mover.transform.position = new Vector3(0, 1, 10);
        host.Run(0.2f);
        Assert.Equal(new[] { "enter Bus" }, volumeLog.Events);

        mover.gameObject.SetActive(false);
        host.Run(0.2f);
        Assert.Equal(new[] { "enter Bus", "exit Bus" }, volumeLog.Events);

        mover.gameObject.SetActive(true);
        host.Run(0.2f);
        Assert.Equal(new[] { "enter Bus", "exit Bus", "enter Bus" }, volumeLog.Events);

        // Disabling the volume's own collider (what a stop does once it has fired) ends the overlap too.
        // The bus heard nothing while it was switched off.
        var busLog = mover.gameObject.GetComponent<ContactLog>()!;
        volume.enabled = false;
        host.Run(0.2f);
        // Two enters come before the exit because the bus's log received no exit while its object
        // was inactive; only the volume's log recorded that one.
        Assert.Equal(new[] { "enter Stop", "enter Stop", "exit Stop" }, busLog.Events);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Fixed_scenery_inside_a_volume_reports_nothing()
    {
        var host = PhysicsFixture.Host();
        // The ground's top at 0.5 reaches into the volume, which spans y = -0.5 to 1.5, and the
        // second volume overlaps it as well. Neither static overlap may raise an enter or a stay.
        PhysicsFixture.Ground(top: 0.5f);
        var volume = PhysicsFixture.Trigger(new Vector3(0, 0.5f, 0), new Vector3(4, 2, 4));
        var log = volume.gameObject.AddComponent<ContactLog>();
        var otherVolume = PhysicsFixture.Trigger(new Vector3(1, 0.5f, 0), new Vector3(4, 2, 4), "Other");
        host.Run(0.5f);
        Assert.Empty(log.Events);
        Assert.Equal(0, log.Stays);
        Assert.NotNull(otherVolume);
    }

    [Fact]
    public void A_volume_riding_on_a_body_reports_to_the_body_object_too()
    {
        var host = PhysicsFixture.Host();
        var stop = PhysicsFixture.Trigger(new Vector3(0, 1, 0), new Vector3(4, 2, 4), "Stop");
        var bus = PhysicsFixture.Box(new Vector3(0, 1, 30), name: "Bus");
        bus.isKinematic = true;
        var busLog = bus.gameObject.AddComponent<ContactLog>();
        var pick = new GameObject("PickTrigger", bus.transform);
        var pickBox = pick.AddComponent<BoxCollider>();
        pickBox.isTrigger = true;
        pickBox.size = new Vector3(1, 1, 1);
        // The parent is at z = 30, so this puts the child at z = 0 inside the stop, which spans z
        // = -2 to 2. The bus's own box is far outside, so the event in its log can come only from
        // the child's volume.
        pick.transform.localPosition = new Vector3(0, 0, -30); // reaches the stop while the body stays away
        var pickLog = pick.AddComponent<ContactLog>();

        host.Run(0.2f);

        Assert.Equal(new[] { "enter Stop" }, pickLog.Events);
        Assert.Equal(new[] { "enter Stop" }, busLog.Events);
        Assert.NotNull(stop);
    }
}
