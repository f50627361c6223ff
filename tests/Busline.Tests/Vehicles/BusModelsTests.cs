/*
 * Checks the bus models that BusModels builds, first as static shapes and then as drivable
 * vehicles. Two tests read the VehicleModel and the child objects of freshly built buses for
 * sizes, wheels, lamps, doors, colours and shared meshes. The third builds a model into an
 * inactive root, has VehicleController make it drivable, steers it at rest and sends it up a ramp.
 * A headless host has to exist before a bus is built, so the tests start by creating one.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Busline.Game.Art.Buses;
using Busline.Kits.Vehicles;

namespace Busline.Tests.Vehicles;

public sealed class BusModelsTests
{
    public static TheoryData<int> Buses => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Buses))]
    public void Every_bus_has_a_body_wheels_lamps_and_two_hinged_doors(int bus)
    {
        PhysicsFixtureHost();
        var go = BusModels.Build(bus);
        var model = go.GetComponent<VehicleModel>()!;

        Assert.InRange(BusModels.Length(bus), 10f, 13f);
        Assert.Equal(BusModels.Length(bus), model.bodySize.Z);
        Assert.Contains(model.wheels.Count, new[] { 4, 6 });
        Assert.All(model.wheels, w => Assert.NotNull(w.visual));
        Assert.Equal(2, model.wheels.Count(w => w.steers));
        Assert.Contains(model.wheels, w => w.driven);
        Assert.Equal(2, model.brakeLights.Count);
        Assert.All(model.brakeLights, r => Assert.False(r.enabled));

        foreach (var door in new[] { "FrontDoor", "RearDoor" })
        {
            var t = go.transform.Find(door);
            Assert.NotNull(t);
            // The kerb side is +X. The door's origin may sit at most 1 cm inside the body's side,
            // so a body 2.5 m wide needs a door beyond x = 1.24.
            Assert.True(t!.localPosition.X > model.bodySize.X * 0.5f - 0.01f, "on the kerb side");
            Assert.NotNull(t.gameObject.GetComponentInChildren<MeshRenderer>());
        }
        // Forward is +Z, so the front door must have the larger Z.
        Assert.True(go.transform.Find("FrontDoor")!.localPosition.Z > go.transform.Find("RearDoor")!.localPosition.Z);

        // The body sits above its wheels, the wheels on the ground.
        Assert.All(model.wheels, w => Assert.Equal(w.radius, w.localPosition.Y, 0.001f));
        // The body is given as a centre and a full size, so its underside is the centre less half
        // the height.
        float bottom = model.bodyCenter.Y - model.bodySize.Y * 0.5f;
        Assert.InRange(bottom, 0.3f, 0.8f);
    }

    [Fact]
    public void The_five_buses_differ_in_colour_and_shape_and_share_their_meshes_between_copies()
    {
        PhysicsFixtureHost();
        var heights = new List<float>();
        var colours = new HashSet<Color>();
        for (int bus = 0; bus < BusModels.Count; bus++)
        {
            var m = BusModels.Build(bus).GetComponent<VehicleModel>()!;
            heights.Add(m.bodyCenter.Y + m.bodySize.Y * 0.5f);
            var mesh = m.transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!.mesh!;
            // The first vertex's colour stands for the whole body. The set drops duplicates, so
            // two buses sharing that colour would leave fewer than five entries.
            colours.Add(mesh.colors[0]);
        }
        Assert.Equal(5, colours.Count);
        Assert.Equal(1, heights.IndexOf(heights.Max()));           // the double-decker is the tall one
        Assert.True(heights[1] > 4f);

        // Assert.Same compares references: two separately built copies of bus 2 must hold the very
        // same mesh object, not equal ones.
        var a = BusModels.Build(2).transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!.mesh;
        var b = BusModels.Build(2).transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!.mesh;
        Assert.Same(a, b);
        Assert.Equal(BusModels.Length(4), BusModels.Build(7).GetComponent<VehicleModel>()!.bodySize.Z); // out of range clamps
    }

    [Theory]
    [InlineData(0, 3.2f, 11000f)]
    [InlineData(1, 2.7f, 13500f)] // the weakest climber
    [InlineData(2, 3.0f, 12500f)]
    [InlineData(3, 3.8f, 7000f)]
    [InlineData(4, 3.5f, 10500f)]
    public void Every_bus_drives_turns_its_wheels_and_climbs_a_fifteen_degree_ramp(int bus, float acceleration, float mass)
    {
        // No bus is built by the fixture, so f.Bus stays null and f.Drive can't be used here; the
        // test steps the host and watches root itself.
        var f = new VehicleFixture(ground: true, buildBus: false);
        var root = new GameObject("Bus");
        // The root stays inactive until the model and the controller are both in place, and only
        // then is the bus switched on.
        root.SetActive(false);
        BusModels.BuildInto(root, bus);
        var vc = VehicleController.MakeDrivable(root, new VehicleStats { acceleration = acceleration, mass = mass });
        root.SetActive(true);
        float len = 60f, angle = 15f * MathUtil.Deg2Rad;
        VehicleFixture.Block("Ramp", new Vector3(0, MathF.Sin(angle) * len / 2f - 0.5f * MathF.Cos(angle), 20f + MathF.Cos(angle) * len / 2f + 0.5f * MathF.Sin(angle)),
            new Vector3(12, 1, len), pitch: -15f);
        // The plateau's top is flush with the ramp's upper edge, at about y = 15.5 and z = 78, so
        // the bus has level ground to drive onto.
        float topY = MathF.Sin(angle) * len, topZ = 20f + MathF.Cos(angle) * len;
        VehicleFixture.Block("Plateau", new Vector3(0, topY - 0.5f, topZ + 100f), new Vector3(12, 1, 200));

        f.Host.Run(1f);
        var front = vc.wheels[0].visual!;
        var rear = vc.wheels[vc.wheels.Count - 1].visual!;
        var rearAtRest = rear.localRotation;

        // Steering at a standstill turns the front wheels' axle about the vertical.
        VirtualInput.Press(Key.D);
        f.Host.Run(0.6f);
        var axle = Vector3.Transform(Vector3.UnitX, front.localRotation);
        // Turning +X by an angle about the vertical gives (cos, 0, -sin), hence the minus sign. An
        // axle of (0.87, 0, -0.5) reads as 30°, a turn to the right.
        float yaw = MathF.Atan2(-axle.Z, axle.X) * MathUtil.Rad2Deg;
        Assert.InRange(yaw, 20f, 40f);
        VirtualInput.Release(Key.D);
        f.Host.Run(0.6f);

        VirtualInput.Press(Key.W);
        f.Host.Run(1f);
        Assert.NotEqual(rearAtRest, rear.localRotation); // rolling
        float maxY = 0f, minUp = 1f;
        // Sixty steps make one second, so this is 22 s with W still held from above.
        for (int i = 0; i < 22 * 60; i++)
        {
            f.Host.Step();
            maxY = MathF.Max(maxY, root.transform.position.Y);
            minUp = MathF.Min(minUp, root.transform.up.Y);
        }
        Assert.True(maxY > 8f, $"bus {bus} got up to {maxY:0.0} m");
        // On the 15° ramp up.Y is already down to 0.97; 0.85 corresponds to a lean of about 32°.
        Assert.True(minUp > 0.85f);
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// The host is built for the effect of its constructor and the reference is dropped. The log
    /// counters are reset after it, so the count starts from zero once the host is up.
    /// </summary>
    private static void PhysicsFixtureHost()
    {
        _ = new Busline.Engine.Hosting.HeadlessHost();
        Log.ResetCounters();
    }
}
