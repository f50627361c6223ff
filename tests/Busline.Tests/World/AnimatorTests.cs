/*
 * Steps animators through a headless host and checks the current state's name together with the
 * pose it gives to child transforms. One test uses the ready-made door set-up, one builds a small
 * state machine by hand, and one checks which set-ups are refused. Triggers and bools are only
 * requests: they take effect when the host steps, so each check follows a Step or Run.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Hosting;

namespace Busline.Tests.World;

public sealed class AnimatorTests
{
    private static (Animator animator, Transform door) Bus()
    {
        var bus = new GameObject("bus");
        var door = new GameObject("Door", bus.transform);
        var animator = bus.AddComponent<Animator>();
        // The door is found by its name under the bus. It starts from a zero pose, turns 90
        // degrees about Y, slides 0.2 along X and takes 0.8 s.
        DoorAnimation.Setup(animator, new[] { ("Door", Vector3.Zero, Vector3.Zero) }, new Vector3(0, -90, 0), new Vector3(0.2f, 0, 0), 0.8f);
        return (animator, door.transform);
    }

    /// <summary>
    /// The angle between +Z and +Z as turned by the local rotation. Its sign depends on the way the
    /// door swings, so callers take the absolute value.
    /// </summary>
    private static float Yaw(Transform t) => MathUtil.SignedAngleY(Vector3.UnitZ, t.localRotation.Equals(Quaternion.Identity) ? Vector3.UnitZ : Vector3.Transform(Vector3.UnitZ, t.localRotation));

    [Fact]
    public void Door_triggers_swing_the_door_open_hold_it_and_close_it()
    {
        var host = new HeadlessHost();
        var (animator, door) = Bus();
        host.Step();
        Assert.Equal("Closed", animator.currentStateName);

        animator.SetTrigger("OpenDoor");
        // Half of the 0.8 s swing, so the yaw should be near 45 degrees. The range of 30 to 60
        // leaves room for easing and frame steps.
        host.Run(0.4f);
        Assert.Equal("Opening", animator.currentStateName);
        float half = MathF.Abs(Yaw(door));
        Assert.InRange(half, 30f, 60f);
        Assert.False(animator.IsTriggerSet("OpenDoor")); // consumed

        // Far longer than the rest of the swing, so this also shows that the door stays open until
        // told to close.
        host.Run(1.5f);
        Assert.Equal("Open", animator.currentStateName);
        Assert.Equal(90f, MathF.Abs(Yaw(door)), 1);
        Assert.Equal(0.2f, door.localPosition.X, 3);

        animator.SetTrigger("CloseDoor");
        host.Run(1.5f);
        Assert.Equal("Closed", animator.currentStateName);
        Assert.Equal(0f, MathF.Abs(Yaw(door)), 1);
        Assert.Equal(Vector3.Zero, door.localPosition);
    }

    [Fact]
    public void A_bool_switches_between_looping_clips_and_a_trigger_waits_until_a_state_can_use_it()
    {
        var host = new HeadlessHost();
        var person = new GameObject("person");
        var leg = new GameObject("Leg", person.transform);
        var animator = person.AddComponent<Animator>();
        // Walk begins and ends on the same 30 degree key, so the loop has no jump. Wave has no
        // keys and serves only to run out, which meets its Finished condition.
        animator.AddState("Idle", new AnimationClip("idle", 1f, loop: true).AddRotationKeys("Leg", new AnimationKey(0, Vector3.Zero)))
            .AddState("Walk", new AnimationClip("walk", 1f, loop: true).AddRotationKeys("Leg",
                new AnimationKey(0, new Vector3(30, 0, 0)), new AnimationKey(0.5f, new Vector3(-30, 0, 0)), new AnimationKey(1f, new Vector3(30, 0, 0))))
            .AddState("Wave", new AnimationClip("wave", 0.5f))
            .AddTransition("Idle", "Walk", AnimatorCondition.Bool("Walking", true))
            .AddTransition("Walk", "Idle", AnimatorCondition.Bool("Walking", false))
            .AddTransition("Idle", "Wave", AnimatorCondition.Trigger("Wave"))
            .AddTransition("Wave", "Idle", AnimatorCondition.Finished());

        animator.SetBool("Walking", true);
        host.Step();
        Assert.Equal("Walk", animator.currentStateName);
        // The swing keeps going round: sample many frames and see both extremes.
        float min = 0, max = 0;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            float pitch = MathUtil.ToEuler(leg.transform.localRotation).X;
            // Angles come back from 0 to 360, so a backward swing of -30 reads as 330 and must be
            // brought below zero before the minimum is taken.
            if (pitch > 180) pitch -= 360;
            min = MathF.Min(min, pitch);
            max = MathF.Max(max, pitch);
        }
        Assert.True(min < -25 && max > 25, $"{min}..{max}");

        // Set while walking, the trigger has no way out of Walk and stays set until Idle can use it.
        animator.SetTrigger("Wave");
        host.Step(3);
        Assert.Equal("Walk", animator.currentStateName);
        Assert.True(animator.IsTriggerSet("Wave"));
        animator.SetBool("Walking", false);
        // Two frames leave time for two changes: Walk to Idle on the bool, then Idle to Wave on
        // the waiting trigger.
        host.Step(2);
        Assert.Equal("Wave", animator.currentStateName);
        // Longer than the 0.5 s clip, so Wave has finished. Idle then holds because the trigger is
        // spent and Walking is false.
        host.Run(1f);
        Assert.Equal("Idle", animator.currentStateName);
    }

    [Fact]
    public void Bad_set_up_is_refused_with_the_name_that_is_wrong()
    {
        new HeadlessHost();
        var a = new GameObject("x").AddComponent<Animator>();
        a.AddState("Idle", new AnimationClip("idle", 1f));
        // Both states must be added before a transition joins them, and the message must name the
        // missing one.
        Assert.Contains("'Run'", Assert.Throws<ArgumentException>(() => a.AddTransition("Idle", "Run", AnimatorCondition.Bool("b", true))).Message);
        Assert.Throws<ArgumentException>(() => a.AddState("Idle", new AnimationClip("again", 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("empty", 0f));
    }
}
