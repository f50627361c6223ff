/*
 * Checks how a Rigidbody moves under gravity, forces, kinematic switches and direct transform
 * writes, and how its drawn pose relates to its physics pose. Tests create a host, which also
 * replaces PhysicsWorld.Current, then add bodies and advance time with host.Run, host.Step or the
 * world's own Step. Expected values come from simple mechanics, such as impulse over mass or speed
 * times time. Bodies must be created after the host, since the world they are meant to join is the
 * current one.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Physics;

namespace Busline.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_falls_and_comes_to_rest_on_the_ground()
    {
        var host = PhysicsFixture.Host();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.Box(new Vector3(0, 5, 0));

        host.Run(0.5f);
        // At 9.81 m/s² half a second of fall is about 1.2 m, which leaves the box near y = 3.8,
        // well inside the range.
        Assert.InRange(box.transform.position.Y, 1.5f, 4.5f); // falling, not teleported
        host.Run(3f);

        Assert.Equal(0.5f, box.transform.position.Y, 0.05f);
        Assert.True(box.velocity.Length() < 0.05f);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 10f, 2f)]          // 10 N·s on 5 kg
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]    // mass does not matter
    public void One_off_pushes_change_velocity_at_once(ForceMode mode, float amount, float expectedSpeed)
    {
        PhysicsFixture.Host();
        var box = PhysicsFixture.Box(new Vector3(0, 10, 0), mass: 5f);
        box.useGravity = false;
        // No step runs between the push and the check, so the velocity must already have changed
        // when AddForce returns. The impulse is divided by mass, 10 / 5 = 2 m/s, while
        // VelocityChange is added as it is.
        box.AddForce(new Vector3(amount, 0, 0), mode);
        Assert.Equal(expectedSpeed, box.velocity.X, 0.01f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f)]          // 10 N on 5 kg for 1 s
    [InlineData(ForceMode.Acceleration, 2f, 2f)]
    public void A_held_force_accelerates_over_time(ForceMode mode, float amount, float expectedSpeed)
    {
        var host = PhysicsFixture.Host();
        var box = PhysicsFixture.Box(new Vector3(0, 10, 0), mass: 5f);
        box.useGravity = false;
        // The push is applied again in each physics tick. 10 N on 5 kg is 2 m/s², and 50 ticks of
        // 0.02 s bring the speed to 2 m/s; Acceleration reaches the same speed without regard to
        // mass.
        var pusher = box.gameObject.AddComponent<Pusher>();
        pusher.Force = new Vector3(amount, 0, 0);
        pusher.Mode = mode;
        // 50 physics ticks = 1 s (the frame rate does not matter).
        for (int i = 0; i < 50; i++) PhysicsWorld.Current!.Step(Time.FixedDeltaTime);
        Assert.Equal(expectedSpeed, box.velocity.X, 0.05f);
    }

    /// <summary>
    /// Applies its force once per physics step from the fixed-step callback. It registers with
    /// whichever world is current when it is enabled, so a host must exist first, and it must sit
    /// on the same object as the Rigidbody it looks up.
    /// </summary>
    private sealed class Pusher : Component, IFixedStepHandler
    {
        public Vector3 Force;
        public ForceMode Mode;
        protected internal override void OnEnable() => PhysicsWorld.Current!.AddFixedStep(this);
        protected internal override void OnDisable() => PhysicsWorld.Current!.RemoveFixedStep(this);
        public void FixedStep(float dt) => GetComponent<Rigidbody>()!.AddForce(Force, Mode);
    }

    [Fact]
    public void A_kinematic_prop_stays_put_until_it_is_made_dynamic_and_pushed()
    {
        var host = PhysicsFixture.Host();
        PhysicsFixture.Ground();
        var prop = PhysicsFixture.Box(new Vector3(0, 3, 0), name: "Pool");
        prop.isKinematic = true;
        host.Run(1f);
        Assert.Equal(3f, prop.transform.position.Y, 0.001f);

        // The order matters: the prop becomes dynamic and gets its mass before the impulse, so 500
        // / 100 gives 5 m/s along Z. A 2.5 m drop takes about 0.7 s at 9.81 m/s², so 1.5 s is
        // enough to land well past z = 1.
        prop.isKinematic = false;
        prop.mass = 100f;
        prop.AddForce(new Vector3(0, 0, 500f), ForceMode.Impulse);
        Assert.Equal(5f, prop.velocity.Z, 0.01f);
        host.Run(1.5f);

        Assert.Equal(0.5f, prop.transform.position.Y, 0.1f);
        Assert.True(prop.transform.position.Z > 1f);
    }

    [Fact]
    public void Making_a_moving_body_kinematic_stops_it_and_dynamic_again_starts_from_rest()
    {
        var host = PhysicsFixture.Host();
        var body = PhysicsFixture.Box(new Vector3(0, 10, 0));
        body.useGravity = false;
        body.velocity = new Vector3(0, 0, 10);
        host.Run(0.5f);
        var stoppedAt = body.transform.position;

        body.isKinematic = true;
        host.Run(0.5f);
        // Compared without tolerance: a kinematic body that nobody moves must not drift at all.
        Assert.Equal(stoppedAt, body.transform.position);

        body.isKinematic = false;
        // The 10 m/s it had before must not come back when the body turns dynamic again.
        Assert.Equal(Vector3.Zero, body.velocity);
        host.Run(0.5f);
        Assert.Equal(stoppedAt.Z, body.transform.position.Z, 0.01f);
    }

    [Fact]
    public void A_body_switched_on_later_starts_with_the_velocity_it_was_given()
    {
        var host = PhysicsFixture.Host();
        var go = new GameObject("Thrown");
        // Switched off before the components are added, so the velocity is set while the body is
        // inactive and must be kept until activation. At 3 m/s for 1 s it ends near x = 3.
        go.SetActive(false);
        go.transform.position = new Vector3(0, 10, 0);
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(3, 0, 0);
        go.SetActive(true);
        host.Run(1f);
        Assert.Equal(3f, go.transform.position.X, 0.1f);
    }

    [Fact]
    public void Moving_the_transform_from_code_moves_the_body_there()
    {
        var host = PhysicsFixture.Host();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.Box(new Vector3(0, 0.5f, 0));
        host.Run(0.5f);

        // Writes the transform, then reads box.position, the physics pose, to prove that the
        // change reached the simulation and was not overwritten by the old pose.
        box.transform.position = new Vector3(20, 0.5f, 5);
        box.transform.rotation = MathUtil.FromEuler(0, 90, 0);
        host.Run(0.5f);

        Assert.Equal(20f, box.position.X, 0.05f);
        Assert.Equal(5f, box.position.Z, 0.05f);
        Assert.Equal(90f, box.transform.eulerAngles.Y, 1f);
    }

    [Fact]
    public void Interpolated_bodies_are_drawn_between_physics_poses_without_moving_the_physics_pose()
    {
        // 100 Hz frames: two of every three frames fall between physics steps.
        var host = new HeadlessHost(0.01f);
        var body = PhysicsFixture.Box(new Vector3(0, 10, 0));
        body.useGravity = false;
        body.interpolate = true;
        body.velocity = new Vector3(10, 0, 0);

        var shown = new List<float>();
        var physics = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            shown.Add(body.transform.position.X);
            // Reads the physics pose beside the drawn one. Transform writes from code move a body,
            // so the interpolated pose must not be taken for such a write, or the body would be
            // dragged back.
            physics.Add(body.position.X);
        }

        // After the first step the drawn position moves every frame; the physics position only every
        // other frame, 0.2 m at a time.
        for (int i = 2; i < shown.Count; i++) Assert.True(shown[i] > shown[i - 1], $"frame {i} did not move");
        // 12 frames of 0.01 s are 0.12 s, or six physics steps of 0.2 m, which puts the body at
        // 1.2 m.
        Assert.Contains(physics, x => MathF.Abs(x - 1.2f) < 0.01f);
        // The drawn pose lies between past physics poses, so it may trail the physics pose but not
        // lead it; the small margin covers rounding.
        Assert.All(shown.Zip(physics), p => Assert.True(p.First <= p.Second + 1e-4f));
        Assert.Equal(10f, body.velocity.X, 0.001f);
    }

    [Fact]
    public void Two_runs_from_the_same_start_end_in_the_same_place()
    {
        // Builds a fresh world and drops six tilted, staggered boxes that can knock into one
        // another, so a difference in contact order would show in the result.
        static Vector3 Run()
        {
            var host = PhysicsFixture.Host();
            PhysicsFixture.Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                var b = PhysicsFixture.Box(new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f));
                b.transform.rotation = MathUtil.FromEuler(i * 7f, i * 13f, 0);
                bodies.Add(b);
            }
            bodies[0].AddForce(new Vector3(30, 0, 10), ForceMode.Impulse);
            host.Run(3f);
            var sum = Vector3.Zero;
            // Weights each position by its index plus one, so two bodies that swapped places would
            // change the sum, which a plain total would hide.
            foreach (var b in bodies) sum += b.transform.position * (bodies.IndexOf(b) + 1);
            return sum;
        }

        // Exact equality is intended: the simulation must repeat its floating-point results, not
        // merely come close.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_new_world_after_a_reset_holds_none_of_the_old_bodies()
    {
        var host = PhysicsFixture.Host();
        PhysicsFixture.Box(new Vector3(0, 5, 0));
        host.Step();
        var old = PhysicsWorld.Current;
        Assert.Equal(1, old!.BodyCount);

        // A second host must install a new, empty world, and GameLoop.Physics must point to that
        // same instance.
        PhysicsFixture.Host();
        Assert.NotSame(old, PhysicsWorld.Current);
        Assert.Equal(0, PhysicsWorld.Current!.BodyCount);
        Assert.Same(PhysicsWorld.Current, GameLoop.Physics);
    }
}
