/*
 * Checks the buses built from templates: that the front door swings out and back, and that the
 * boarding and leaving paths meet the right doors. Positions are turned into the bus's own space
 * before comparison, where X runs across the bus and Z along it. Door movement needs the host to
 * run, while the path test reads the instance straight after it is created.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Hosting;
using Busline.Game.Level;
using Busline.Game.Scenes.Level;

namespace Busline.Tests.Level;

public sealed class BusTemplateTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Doors_swing_out_of_the_right_side_and_close_again(int bus)
    {
        var host = new HeadlessHost();
        // The bus is moved and turned by 0.7 radians, so a door that swung along a world axis
        // would not pass by chance.
        var root = BusTemplates.CreateAll()[bus].Instantiate(new Vector3(10, 0, 5), Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0));
        var animator = root.GetComponent<Animator>()!;
        var leaf = BusTemplates.FindDeep(root.transform, "FrontDoor")!.GetChild(0);
        // How far the leaf sits toward the bus's right side, measured afresh at each call.
        float Out() => root.transform.InverseTransformPoint(leaf.position).X;
        float closed = Out();

        animator.SetTrigger(DoorAnimation.OpenTrigger);
        host.Run(1.2f);
        Assert.True(Out() > closed + 0.3f, $"the door leaf moved from {closed} to {Out()} across the bus");

        animator.SetTrigger(DoorAnimation.CloseTrigger);
        host.Run(1.2f);
        // Equal to two decimals, so closing must bring the leaf back to where it began.
        Assert.Equal(closed, Out(), 2);
    }

    [Fact]
    public void Boarding_path_ends_at_the_front_door_and_leaving_path_starts_at_the_rear_door()
    {
        new HeadlessHost();
        var root = BusTemplates.CreateAll()[0].Instantiate(Vector3.Zero, Quaternion.Identity);
        var script = root.GetComponent<GeneralBusScript>()!;
        var front = root.transform.InverseTransformPoint(BusTemplates.FindDeep(root.transform, "FrontDoor")!.position);
        var rear = root.transform.InverseTransformPoint(BusTemplates.FindDeep(root.transform, "RearDoor")!.position);

        var boardEnd = root.transform.InverseTransformPoint(script.path!.GetWaypoint(script.path.Count - 1));
        var leaveStart = root.transform.InverseTransformPoint(script.reversePath!.GetWaypoint(0));
        // Only the distance along the bus is compared, since waypoints may stand to the side of
        // the door.
        Assert.InRange(MathF.Abs(boardEnd.Z - front.Z), 0f, 1.2f);
        Assert.InRange(MathF.Abs(leaveStart.Z - rear.Z), 0f, 1.2f);
        Assert.True(root.transform.InverseTransformPoint(script.path.GetWaypoint(0)).X > 2f);     // starts out on the pavement
        Assert.True(root.transform.InverseTransformPoint(script.reversePath.GetWaypoint(script.reversePath.Count - 1)).X > 3f);
    }
}
