/*
 * Builds four clips from the doors' closed poses and wires them into the given animator as a cycle
 * of states. All doors share these clips, told apart by path, so one trigger moves them together.
 * Callers then fire the two trigger names; the moving states end by themselves when their clip
 * finishes.
 */
using System.Numerics;

namespace Busline.Engine.Animation;

/// <summary>
/// Door states for a vehicle's animator: "Closed" → (trigger "OpenDoor") → "Opening" → "Open" →
/// (trigger "CloseDoor") → "Closing" → "Closed". Each door child swings from its closed pose to
/// <c>openEuler</c> (local Euler degrees) and slides by <c>openOffset</c> over <c>seconds</c>.
/// </summary>
public static class DoorAnimation
{
    public const string OpenTrigger = "OpenDoor";
    public const string CloseTrigger = "CloseDoor";

    public static Animator Setup(Animator animator, IReadOnlyList<(string path, Vector3 closedPosition, Vector3 closedEuler)> doors,
        Vector3 openEuler, Vector3 openOffset, float seconds = 0.8f)
    {
        // The resting clips hold one key per track, and only a trigger leaves their states, so
        // their 0.1 s length does not time anything here.
        var closed = new AnimationClip("Closed", 0.1f);
        var open = new AnimationClip("Open", 0.1f);
        var opening = new AnimationClip("Opening", seconds);
        var closing = new AnimationClip("Closing", seconds);
        foreach (var (path, pos, euler) in doors)
        {
            var openPos = pos + openOffset;
            // Open values are added to the closed pose: closed yaw 90 with an open yaw of -80 ends
            // at 10.
            var openRot = euler + openEuler;
            closed.AddPositionKeys(path, new AnimationKey(0, pos)).AddRotationKeys(path, new AnimationKey(0, euler));
            open.AddPositionKeys(path, new AnimationKey(0, openPos)).AddRotationKeys(path, new AnimationKey(0, openRot));
            // The last key falls at the clip's end and equals the Open pose, so the state change
            // shows no jump.
            opening.AddPositionKeys(path, new AnimationKey(0, pos), new AnimationKey(seconds, openPos))
                   .AddRotationKeys(path, new AnimationKey(0, euler), new AnimationKey(seconds, openRot));
            closing.AddPositionKeys(path, new AnimationKey(0, openPos), new AnimationKey(seconds, pos))
                   .AddRotationKeys(path, new AnimationKey(0, openRot), new AnimationKey(seconds, euler));
        }
        animator.AddState("Closed", closed).AddState("Opening", opening).AddState("Open", open).AddState("Closing", closing);
        animator.AddTransition("Closed", "Opening", AnimatorCondition.Trigger(OpenTrigger));
        // Lets a door reverse while still closing, without reaching Closed first.
        animator.AddTransition("Closing", "Opening", AnimatorCondition.Trigger(OpenTrigger));
        animator.AddTransition("Opening", "Open", AnimatorCondition.Finished());
        animator.AddTransition("Open", "Closing", AnimatorCondition.Trigger(CloseTrigger));
        animator.AddTransition("Opening", "Closing", AnimatorCondition.Trigger(CloseTrigger));
        animator.AddTransition("Closing", "Closed", AnimatorCondition.Finished());
        return animator;
    }
}
