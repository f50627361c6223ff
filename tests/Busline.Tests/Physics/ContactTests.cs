/*
 * Checks when collision entries are reported and what they carry, using a box dropped on a static
 * slab whose top is at y = 0. ContactLog, attached to an object, records each entry it receives,
 * so a repeated or missing report shows up as a wrong list. The cases cover a first landing, a
 * second landing after leaving the ground, and a body that stays in contact throughout.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Physics;

namespace Busline.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void Landing_on_the_ground_reports_one_collision_entry_with_contacts_facing_each_side()
    {
        var host = PhysicsFixture.Host();
        var ground = PhysicsFixture.Ground();
        var groundLog = ground.gameObject.AddComponent<ContactLog>();
        var box = PhysicsFixture.Box(new Vector3(0, 3, 0), name: "Crate");
        var boxLog = box.gameObject.AddComponent<ContactLog>();

        host.Run(3f);

        Assert.Equal(new[] { "hit Ground" }, boxLog.Events);
        Assert.Equal(new[] { "hit Crate" }, groundLog.Events);
        var onBox = boxLog.Collisions[0];
        Assert.Same(ground, onBox.collider);
        Assert.InRange(onBox.contactCount, 1, 8);
        foreach (var c in onBox.contacts)
        {
            Assert.True(c.normal.Y > 0.9f, "normal points up, toward the box");
            Assert.Equal(0f, c.point.Y, 0.1f);
            // The box is one metre wide and centred on x = 0, so contacts lie within 0.5, plus 0.1
            // of tolerance.
            Assert.InRange(c.point.X, -0.6f, 0.6f);
        }
        Assert.True(groundLog.Collisions[0].contacts[0].normal.Y < -0.9f, "normal points down, toward the ground");
        // The box hit at about 7 m/s.
        Assert.InRange(onBox.relativeVelocity.Length(), 5f, 9f);
    }

    [Fact]
    public void A_body_that_bounces_off_and_lands_again_reports_each_touch()
    {
        var host = PhysicsFixture.Host();
        var ground = PhysicsFixture.Ground();
        var box = PhysicsFixture.Box(new Vector3(0, 1, 0), name: "Crate");
        var log = box.gameObject.AddComponent<ContactLog>();
        host.Run(1f);
        Assert.Single(log.Events);

        // At 6 m/s upward the box is airborne for about 1.2 s, so it lands again within the
        // two-second run.
        box.velocity = new Vector3(0, 6, 0);
        host.Run(2f);
        Assert.Equal(new[] { "hit Ground", "hit Ground" }, log.Events);
        Assert.NotNull(ground);
    }

    [Fact]
    public void Resting_through_a_kinematic_switch_does_not_repeat_the_entry()
    {
        var host = PhysicsFixture.Host();
        PhysicsFixture.Ground();
        // A centre at 0.5 puts the underside of the one-metre box exactly on the ground, so it
        // touches from the start.
        var box = PhysicsFixture.Box(new Vector3(0, 0.5f, 0), name: "Crate");
        var log = box.gameObject.AddComponent<ContactLog>();
        host.Run(0.5f);
        // Switching there and back between frames must not make the engine forget the existing
        // contact and report it as new.
        box.isKinematic = true;
        box.isKinematic = false;
        host.Run(0.5f);
        Assert.Single(log.Events);
    }
}
