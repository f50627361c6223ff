using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using MotionType = Jitter2.Dynamics.MotionType;

namespace Busline.Engine.Physics;

/// <summary>
/// Finds the collider pairs that touch after each step from the world's contact pairs, and reports the
/// pairs that did not touch the step before (collision entry, with their contact points and normals).
/// Comparing whole steps keeps entry once per touch even when bodies switch between kinematic and dynamic.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _world;
    private Dictionary<long, Touch> _touching = new();
    private Dictionary<long, Touch> _next = new();
    private readonly List<Touch> _entered = new();
    private readonly List<ContactPoint> _points = new();

    private sealed class Touch
    {
        public ColliderEntry A = null!;
        public ColliderEntry B = null!;
        public RigidBody BodyA = null!;
        public RigidBody BodyB = null!;
        public readonly List<ContactPoint> PointsOnA = new();
        public long LastSeen;
    }

    /// <summary>
    /// A pair that stops touching for this many steps or fewer and touches again counts as one touch: the
    /// solver drops and remakes contacts when a body switches between kinematic and dynamic, or slides
    /// from one triangle of a mesh onto the next.
    /// </summary>
    private const int GraceSteps = 3;
    private long _step;

    public ContactTracker(PhysicsWorld world) => _world = world;

    public void Forget(ColliderEntry e)
    {
        List<long>? gone = null;
        foreach (var (key, t) in _touching)
        {
            if (t.A == e || t.B == e) (gone ??= new()).Add(key);
        }
        if (gone != null) foreach (var k in gone) _touching.Remove(k);
    }

    /// <summary>Collects this step's touching pairs and reports the new ones.</summary>
    public void Update(List<BodyState> bodies)
    {
        _step++;
        _next.Clear();
        var byShape = _world.ByShape;
        foreach (var b in bodies)
        {
            foreach (var arbiter in b.Body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!byShape.TryGetValue(data.Key.Key1, out var e1) || !byShape.TryGetValue(data.Key.Key2, out var e2)) continue;
                if (e1 == e2) continue;
                // Which entry sits on the arbiter's first body?
                var first = arbiter.Body1;
                if (BodyOf(e1) != first) (e1, e2) = (e2, e1);
                long key = e1.Id < e2.Id ? ((long)e1.Id << 32) | (uint)e2.Id : ((long)e2.Id << 32) | (uint)e1.Id;
                bool isNew = !_touching.ContainsKey(key);
                if (!_next.TryGetValue(key, out var touch))
                {
                    touch = _touching.TryGetValue(key, out var old) ? old : new Touch();
                    touch.A = e1;
                    touch.B = e2;
                    touch.BodyA = arbiter.Body1;
                    touch.BodyB = arbiter.Body2;
                    if (isNew) touch.PointsOnA.Clear();
                    touch.LastSeen = _step;
                    _next[key] = touch;
                    if (isNew) _entered.Add(touch);
                }
                if (isNew && touch.A == e1) Read(ref data, arbiter.Body1, arbiter.Body2, touch.PointsOnA, flip: false);
                else if (isNew) Read(ref data, arbiter.Body1, arbiter.Body2, touch.PointsOnA, flip: true);
            }
        }
        foreach (var (key, old) in _touching)
        {
            if (!_next.ContainsKey(key) && _step - old.LastSeen <= GraceSteps) _next[key] = old;
        }
        (_touching, _next) = (_next, _touching);
    }

    private static RigidBody? BodyOf(ColliderEntry e) => e.StaticBody ?? e.Owner?.Body;

    private static void Read(ref ContactData data, RigidBody body1, RigidBody body2, List<ContactPoint> into, bool flip)
    {
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) Add(data.Contact0, body1, body2, into, flip);
        if ((mask & ContactData.MaskContact1) != 0) Add(data.Contact1, body1, body2, into, flip);
        if ((mask & ContactData.MaskContact2) != 0) Add(data.Contact2, body1, body2, into, flip);
        if ((mask & ContactData.MaskContact3) != 0) Add(data.Contact3, body1, body2, into, flip);
    }

    private static void Add(in ContactData.Contact c, RigidBody body1, RigidBody body2, List<ContactPoint> into, bool flip)
    {
        var p1 = (body1.Position + c.RelativePosition1).N();
        var p2 = (body2.Position + c.RelativePosition2).N();
        var n = c.Normal.N(); // out of body 1, toward body 2
        float separation = -Vector3.Dot(p1 - p2, n);
        var point = (p1 + p2) * 0.5f;
        // Stored as seen by the first collider of the pair: the normal points toward it.
        into.Add(new ContactPoint(point, flip ? n : -n, separation));
    }

    private static Vector3 VelocityBefore(RigidBody body) =>
        body.IsValid && body.Tag is Rigidbody rb && rb.State != null ? rb.State.VelocityBeforeTick : Vector3.Zero;

    /// <summary>Runs the collision-entry hooks of both colliders of every new pair.</summary>
    public void DispatchEnters()
    {
        if (_entered.Count == 0) return;
        var list = _entered.ToArray();
        _entered.Clear();
        foreach (var t in list)
        {
            var a = t.A.Collider;
            var b = t.B.Collider;
            if (!a.IsAlive || !b.IsAlive) continue;
            var va = VelocityBefore(t.BodyA);
            var vb = VelocityBefore(t.BodyB);
            var onA = t.PointsOnA.ToArray();
            var onB = new ContactPoint[onA.Length];
            for (int i = 0; i < onA.Length; i++) onB[i] = onA[i] with { normal = -onA[i].normal };
            bool kinematicA = t.BodyA.IsValid && t.BodyA.MotionType == MotionType.Kinematic;
            bool kinematicB = t.BodyB.IsValid && t.BodyB.MotionType == MotionType.Kinematic;
            ContactDispatch.CollisionEnter(a, new Collision(b, onA, vb - va));
            ContactDispatch.CollisionEnter(b, new Collision(a, onB, va - vb));
            if (kinematicA) Released(t.BodyA, t.BodyB);
            if (kinematicB) Released(t.BodyB, t.BodyA);
        }
    }

    /// <summary>
    /// A kinematic body made dynamic by the hook of the very touch that struck it (a prop knocked over) was
    /// an immovable wall for that one step: give the body that hit it back the motion it had, less what a
    /// dead-stop collision with the freed body's mass would have taken, and carry the freed body along.
    /// </summary>
    private static void Released(RigidBody freed, RigidBody striker)
    {
        if (!freed.IsValid || !striker.IsValid || freed.MotionType != MotionType.Dynamic || striker.MotionType != MotionType.Dynamic) return;
        if (freed.Tag is not Rigidbody freedRb || striker.Tag is not Rigidbody strikerRb || strikerRb.State is not BodyState s) return;
        float mf = freedRb.mass, ms = strikerRb.mass;
        var before = s.VelocityBeforeTick;
        var shared = before * (ms / (ms + mf));
        s.SetVelocity(shared);
        s.SetAngularVelocity(s.AngularVelocityBeforeTick);
        var fs = freedRb.State;
        if (fs != null) fs.SetVelocity(fs.GetVelocity() + shared);
    }
}
