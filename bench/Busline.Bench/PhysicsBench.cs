using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using JWorld = Jitter2.World;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busline.Bench;

/// <summary>
/// One 0.02 s physics tick of a stack of boxes on a ground slab: through our physics system (components,
/// transforms written back, trigger and contact bookkeeping) against a bare Jitter2 world with the same
/// shapes and the same two 0.01 s sub-steps. The ratio of the two is our overhead.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    [Params(100, 300)]
    public int Boxes;

    private HeadlessHost _host = null!;
    private JWorld _bare = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(frameSeconds: Time.FixedDeltaTime);
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < Boxes; i++)
        {
            var box = new GameObject("Box " + i);
            box.transform.position = Place(i);
            box.AddComponent<BoxCollider>().size = Vector3.One;
            box.AddComponent<Rigidbody>().mass = 10f;
        }
        _host.Step(5);

        _bare = new JWorld();
        var slab = _bare.CreateRigidBody();
        slab.AddShape(new BoxShape(200f, 1f, 200f));
        slab.Position = new JVector(0f, -0.5f, 0f);
        slab.MotionType = MotionType.Static;
        for (int i = 0; i < Boxes; i++)
        {
            var body = _bare.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            var p = Place(i);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.SetMassInertia(10f);
        }
        for (int i = 0; i < 5; i++) BareTick();
    }

    private static Vector3 Place(int i) => new((i % 10) * 2.5f - 12f, 0.5f + (i / 100) * 1.05f, ((i / 10) % 10) * 2.5f - 12f);

    [Benchmark(Baseline = true)]
    public void BareJitter() => BareTick();

    [Benchmark]
    public void OurPhysicsTick() => _host.Step();

    private void BareTick()
    {
        _bare.Step(0.01f, multiThread: false);
        _bare.Step(0.01f, multiThread: false);
    }
}
