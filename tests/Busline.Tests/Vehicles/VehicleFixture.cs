/*
 * Sets up the world shared by the vehicle tests: a headless host, optional flat ground and an
 * optional plain bus with four or six wheels. The host is created first because the game objects
 * that follow are built into its world. Tests then call Drive to hold keys while stepping, or step
 * Host themselves, and add obstacles with Block.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Physics;
using Busline.Kits.Vehicles;

namespace Busline.Tests.Vehicles;

/// <summary>A plain 12 m test bus on a big flat yard, driven with virtual keys.</summary>
internal sealed class VehicleFixture
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// Stays null when the fixture is built with buildBus false; Position, UpY and Drive must not
    /// be used then.
    /// </summary>
    public readonly VehicleController Bus = null!;

    public VehicleFixture(Vector3? start = null, float yaw = 0f, VehicleStats? stats = null, int wheelCount = 4, bool ground = true, bool buildBus = true)
    {
        Host = new HeadlessHost();
        Log.ResetCounters();
        if (ground)
        {
            var g = new GameObject("Ground");
            // The box is 1 m thick and centred half a metre down, so its top is at y = 0. It
            // reaches 1000 m from the origin in each direction.
            g.transform.position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().size = new Vector3(2000, 1, 2000);
        }
        if (buildBus) Bus = MakeBus(start, yaw, stats, wheelCount);
    }

    /// <summary>Another bus in the same world.</summary>
    public sealed class Second
    {
        public readonly VehicleController Bus;
        public Second(Vector3 start) => Bus = MakeBus(start, 0f, null, 4);
    }

    private static VehicleController MakeBus(Vector3? start, float yaw, VehicleStats? stats, int wheelCount)
    {
        var root = new GameObject("Bus");
        // Kept inactive while the model, wheels and controller are put together; the bus is
        // switched on only when complete.
        root.SetActive(false);
        root.transform.SetPositionAndRotation(start ?? new Vector3(0, 0.05f, 0), MathUtil.FromEuler(0, yaw, 0));
        var model = root.AddComponent<VehicleModel>();
        model.bodySize = new Vector3(2.5f, 2.8f, 12f);
        model.bodyCenter = new Vector3(0, 1.85f, 0);
        // The first axle steers and those behind it are driven. Tests rely on this order: wheels 0
        // and 1 are at the front, 2 and up at the rear.
        float[] axles = wheelCount == 6 ? new[] { 3.6f, -2.4f, -3.8f } : new[] { 3.6f, -3.0f };
        for (int a = 0; a < axles.Length; a++)
        {
            foreach (float side in new[] { -1.05f, 1.05f })
            {
                var visual = new GameObject("Wheel", root.transform).transform;
                // The height equals the wheel radius, so the tyres touch the root's y = 0.
                visual.localPosition = new Vector3(side, 0.5f, axles[a]);
                model.wheels.Add(new VehicleWheel(visual.localPosition, 0.5f, steers: a == 0, driven: a > 0, visual));
            }
        }
        var bus = VehicleController.MakeDrivable(root, stats);
        root.SetActive(true);
        return bus;
    }

    public Vector3 Position => Bus.transform.position;
    public float Heading => Bus.transform.eulerAngles.Y;
    public float UpY => Bus.transform.up.Y;

    /// <summary>Runs with keys held, watching the lowest "up" seen and the highest the bus got.</summary>
    public (float MinUp, float MaxY) Drive(float seconds, params Key[] keys)
    {
        foreach (var k in keys) VirtualInput.Press(k);
        float minUp = 1f, maxY = float.MinValue;
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            minUp = MathF.Min(minUp, UpY);
            maxY = MathF.Max(maxY, Position.Y);
        }
        foreach (var k in keys) VirtualInput.Release(k);
        return (minUp, maxY);
    }

    /// <summary>
    /// The position is the box's centre, not its base. A negative pitch raises the +Z end, as the
    /// ramps need.
    /// </summary>
    public static BoxCollider Block(string name, Vector3 position, Vector3 size, float yaw = 0f, float pitch = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, MathUtil.FromEuler(pitch, yaw, 0));
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }
}
