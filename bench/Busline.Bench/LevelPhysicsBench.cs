using BenchmarkDotNet.Attributes;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Game.Level;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Busline.Bench;

/// <summary>
/// One 0.02 s physics tick of a real level (the bus, its props and the static world: terrain, kerbs,
/// buildings): our physics world's step against a bare Jitter2 world holding copies of the same bodies
/// and shapes, stepped the same two 0.01 s sub-steps. The ratio is what our layer costs on top.
/// </summary>
[MemoryDiagnoser]
public class LevelPhysicsBench
{
    [Params(LevelRules.City, LevelRules.OffRoad)]
    public int Mode;

    private HeadlessHost _host = null!;
    private PhysicsWorld _ours = null!;
    private JWorld _bare = null!;

    /// <summary>Bodies in the bare copy (statics included), for the report.</summary>
    public int Bodies { get; private set; }

    [GlobalSetup]
    public void SetUp()
    {
        _host = LevelFixture.Open(Mode, 1);
        _ours = PhysicsWorld.Current ?? throw new InvalidOperationException("The level has no physics world.");
        _bare = Copy(_ours.Jitter, out int bodies);
        Bodies = bodies;
        for (int i = 0; i < 50; i++) BareTick();
    }

    [GlobalCleanup]
    public void CleanUp() => GameLoop.ResetWorld();

    [Benchmark(Baseline = true)]
    public void BareJitter() => BareTick();

    [Benchmark]
    public void OurPhysicsTick() => _ours.Step(0.02f);

    private void BareTick()
    {
        _bare.Step(0.01f, multiThread: false);
        _bare.Step(0.01f, multiThread: false);
    }

    /// <summary>A fresh world with the same bodies, poses, motion types, masses and shapes as <paramref name="source"/>.</summary>
    internal static JWorld Copy(JWorld source, out int bodies)
    {
        var world = new JWorld { Gravity = source.Gravity };
        bodies = 0;
        foreach (var body in source.RigidBodies)
        {
            if (body == source.NullBody || body.Shapes.Count == 0) continue;
            var copy = world.CreateRigidBody();
            foreach (var shape in body.Shapes) copy.AddShape(Clone(shape), MassInertiaUpdateMode.Preserve);
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            copy.Friction = body.Friction;
            copy.Restitution = body.Restitution;
            copy.AffectedByGravity = body.AffectedByGravity;
            if (body.MotionType == MotionType.Dynamic)
            {
                copy.SetMassInertia(body.Mass);
                copy.Velocity = body.Velocity;
                copy.AngularVelocity = body.AngularVelocity;
            }
            copy.MotionType = body.MotionType;
            bodies++;
        }
        return world;
    }

    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        CylinderShape c => new CylinderShape(c.Height, c.Radius),
        TriangleShape t => new TriangleShape(t.Mesh, t.Index),
        TransformedShape t => new TransformedShape(Clone(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"No copy for {shape.GetType().Name}."),
    };
}
