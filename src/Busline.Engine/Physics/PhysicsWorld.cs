/*
 * Keeps the physics library's world in step with the game's colliders and bodies, advances it, and
 * answers ray, overlap and bounds queries. Changes to colliders and shapes are only queued in two
 * dirty lists; Flush then reattaches the queued colliders and after them rebuilds the queued
 * bodies, since reattaching can queue more bodies. Step flushes, follows transforms moved by code,
 * runs the sub-steps, writes poses back and dispatches triggers and contacts. Queries flush first,
 * so they see changes made a moment before. Solid shapes are found again through _byShape, which
 * has to gain and lose ids together with the shapes themselves.
 */
using System.Numerics;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Busline.Engine.Physics;

/// <summary>A component (or any object) that runs with the physics clock, once per sub-step, before the solver.</summary>
public interface IFixedStepHandler
{
    /// <summary>
    /// The dt passed in is the sub-step length, not the tick: a 0.02 s tick in two sub-steps gives
    /// two calls with 0.01. An exception thrown here is logged and the remaining handlers still
    /// run.
    /// </summary>
    void FixedStep(float dt);
}

/// <summary>
/// The physics world: rigid bodies, fixed scenery, triggers and contacts on the physics library, stepped
/// by the game loop every 0.02 s of scaled time in sub-steps, single-threaded so a seeded run repeats.
/// After each step the transforms of moving bodies are written back, trigger overlaps are compared with
/// the last step's (enter / stay / exit, once per crossing) and new contacts are reported; the hooks run
/// once the step is finished, never in the middle of it. One world exists at a time; it is made anew
/// when the game loop resets the world.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper, IDisposable
{
    private static PhysicsWorld? _current;
    private static bool _installed;

    private readonly JWorld _world;
    private readonly Dictionary<Collider, ColliderEntry> _entries = new();
    /// <summary>
    /// Maps a library shape id back to its collider's entry. RayFilter rejects a shape that is
    /// missing here, so code that creates or drops solid shapes has to update this map too.
    /// </summary>
    private readonly Dictionary<ulong, ColliderEntry> _byShape = new();
    private readonly List<ColliderEntry> _statics = new();
    /// <summary>
    /// Holds only triggers that got a test shape. They have no body in the library's world, so ray
    /// casts test them separately.
    /// </summary>
    private readonly List<ColliderEntry> _triggers = new();
    private readonly List<BodyState> _bodies = new();
    private readonly List<ColliderEntry> _dirtyColliders = new();
    private readonly List<BodyState> _dirtyBodies = new();
    private readonly List<IFixedStepHandler> _fixedHandlers = new();
    /// <summary>
    /// Reused copy of the handler list, so a handler can add or remove handlers while the loop
    /// runs.
    /// </summary>
    private readonly List<IFixedStepHandler> _fixedSnapshot = new();
    /// <summary>
    /// Triangle meshes shared by fixed scenery with the same mesh and scale. Body parts don't use
    /// it, because their offset is baked into the vertices.
    /// </summary>
    private readonly Dictionary<(Mesh Mesh, Vector3 Scale), TriangleMesh> _meshCache = new();
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggerTracker;
    /// <summary>
    /// Kept as one delegate so that a ray cast need not create a new one.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    /// <summary>
    /// Carries the body to skip into RayFilter, whose signature has no room for it. It is set only
    /// for the duration of the library's ray cast.
    /// </summary>
    private RigidBody? _rayIgnore;
    /// <summary>
    /// Ids rise in order of registration, and sorting by them gives attachment and rebuilding a
    /// repeatable order.
    /// </summary>
    private int _nextId = 1;
    private bool _disposed;

    private PhysicsWorld()
    {
        _world = new JWorld();
        _world.Gravity = Physics.gravity.J();
        _world.SubstepCount = 1;
        _world.SolverIterations = (8, 4);
        _contacts = new ContactTracker(this);
        _triggerTracker = new TriggerTracker(this);
        _rayFilter = RayFilter;
    }

    /// <summary>The world in use, made on first use and again after every world reset.</summary>
    public static PhysicsWorld? Current
    {
        get
        {
            // Reading this property is what creates the world. ColliderChanged reads _current
            // directly instead, so a changed collider doesn't bring a world into being.
            if (!_installed) Install();
            return _current;
        }
    }

    /// <summary>Sub-steps per 0.02 s tick (two 0.01 s steps keep the bus's springs steady).</summary>
    public int SubSteps { get; set; } = 2;

    public int BodyCount => _bodies.Count;
    public int StaticCount => _statics.Count;
    public int TriggerCount => _triggers.Count;

    /// <summary>Steps taken since the world was made.</summary>
    public long StepCount { get; private set; }

    internal bool InFixedStep { get; private set; }
    /// <summary>
    /// Zero or negative SubSteps count as 1, the same rule Step applies.
    /// </summary>
    internal float SubStepSeconds => Time.FixedDeltaTime / Math.Max(1, SubSteps);
    internal float CurrentStepSeconds { get; private set; } = Time.FixedDeltaTime;
    internal JWorld Jitter => _world;
    internal IReadOnlyList<ColliderEntry> Triggers => _triggers;
    internal Dictionary<ulong, ColliderEntry> ByShape => _byShape;

    private static void Install()
    {
        // Set before anything else so that the reset event is subscribed only once.
        _installed = true;
        GameLoop.WorldReset += Recreate;
        Recreate();
    }

    private static void Recreate()
    {
        // The old world goes first, which clears State on its bodies; AddBody refuses a body whose
        // State is still set.
        _current?.Dispose();
        _current = new PhysicsWorld();
        GameLoop.Physics = _current;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // With State cleared, the components fall back to their stored values and transform, and
        // calls such as AddForce do nothing.
        foreach (var b in _bodies) b.Component.State = null;
        _world.Dispose();
    }

    // ---- registration --------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        // Adding a known collider again keeps its entry and Id and only queues it for
        // reattachment.
        if (!_entries.TryGetValue(c, out var e))
        {
            e = new ColliderEntry(c, _nextId++);
            _entries[c] = e;
        }
        MarkDirty(e);
    }

    internal void RemoveCollider(Collider c)
    {
        if (_disposed || !_entries.Remove(c, out var e)) return;
        // The entry leaves the dirty list as well, otherwise the next Flush would attach a
        // collider that is no longer registered.
        _dirtyColliders.Remove(e);
        Detach(e);
        _contacts.Forget(e);
    }

    internal static void ColliderChanged(Collider c)
    {
        var w = _current;
        // Changes to a collider that isn't registered are ignored; Attach reads its settings
        // afresh once it is added.
        if (w == null || w._disposed || !w._entries.TryGetValue(c, out var e)) return;
        w.MarkDirty(e);
    }

    internal void AddBody(Rigidbody rb)
    {
        // A set State doubles as the mark that the body is already in a world, so a second call
        // does nothing.
        if (_disposed || rb.State != null) return;
        var body = _world.CreateRigidBody();
        // A simulated body is tagged with its Rigidbody, while a scenery body is tagged with its
        // ColliderEntry in Attach. Code that reads Tag has to tell the two apart.
        body.Tag = rb;
        body.DeactivationTime = TimeSpan.FromSeconds(1.5);
        var state = new BodyState(this, rb, body);
        rb.State = state;
        _bodies.Add(state);
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        state.ApplyDamping();
        state.TeleportToTransform();
        // Velocities set while the body had no State were kept in the component and take effect
        // here. A kinematic body skips this.
        if (!rb.isKinematic)
        {
            var (linear, angular) = rb.PendingVelocity;
            state.SetVelocity(linear);
            state.SetAngularVelocity(angular);
        }
        // Colliders below it that were fixed scenery now ride on it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (_entries.TryGetValue(c, out var e)) MarkDirty(e);
        }
        // Queued even without colliders, because Rebuild also sets the mass and the starting pose.
        MarkBodyDirty(state);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var state = rb.State;
        if (_disposed || state == null) return;
        // Cleared before the parts are requeued: Attach takes a collider's owner from this field,
        // and with null it makes the collider fixed scenery.
        rb.State = null;
        state.Removed = true;
        _bodies.Remove(state);
        _dirtyBodies.Remove(state);
        foreach (var part in state.Parts)
        {
            foreach (var s in part.Shapes) _byShape.Remove(s.ShapeId);
            part.Shapes.Clear();
            // With no owner, the later Detach skips its body-part branch and won't try to take
            // shapes off the removed body. That is why the shape ids are dropped from the map
            // here.
            part.Owner = null;
            _contacts.Forget(part);
            if (_entries.ContainsKey(part.Collider)) MarkDirty(part);
        }
        state.Parts.Clear();
        // Triggers aren't in Parts, so those riding on this body are looked up by owner and queued
        // to get a new one.
        foreach (var t in _triggers)
        {
            if (t.Owner == state) MarkDirty(t);
        }
        _world.Remove(state.Body);
    }

    /// <summary>
    /// Only queues the work, so several changes before the next Flush cost one rebuild.
    /// </summary>
    internal void ShapeChanged(BodyState state) => MarkBodyDirty(state);

    internal void GravityChanged() => _world.Gravity = Physics.gravity.J();

    /// <summary>Calls <paramref name="handler"/> at every physics sub-step until removed.</summary>
    public void AddFixedStep(IFixedStepHandler handler)
    {
        if (!_fixedHandlers.Contains(handler)) _fixedHandlers.Add(handler);
    }

    public void RemoveFixedStep(IFixedStepHandler handler) => _fixedHandlers.Remove(handler);

    private void MarkDirty(ColliderEntry e)
    {
        // An entry is queued once, however many changes come in before the next Flush.
        if (!_dirtyColliders.Contains(e)) _dirtyColliders.Add(e);
    }

    private void MarkBodyDirty(BodyState b)
    {
        if (!_dirtyBodies.Contains(b)) _dirtyBodies.Add(b);
    }

    /// <summary>Brings the world up to date with collider and body changes made since the last step.</summary>
    internal void Flush()
    {
        if (_dirtyColliders.Count > 0)
        {
            // Attach in creation order so a run repeats exactly.
            _dirtyColliders.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            // Each queued entry is torn down and built again from its collider's present state, so
            // a switch such as solid to trigger or scenery to body part needs no path of its own.
            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var e = _dirtyColliders[i];
                Detach(e);
                Attach(e);
            }
            _dirtyColliders.Clear();
        }
        // Runs after the colliders because Detach and Attach queue the owning bodies; the other
        // way round, a body would keep an outdated set of parts until the next Flush.
        if (_dirtyBodies.Count > 0)
        {
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                if (!_dirtyBodies[i].Removed) Rebuild(_dirtyBodies[i]);
            }
            _dirtyBodies.Clear();
        }
    }

    private void Detach(ColliderEntry e)
    {
        switch (e.Role)
        {
            case ColliderRole.Static when e.StaticBody != null:
                foreach (var s in e.Shapes) _byShape.Remove(s.ShapeId);
                _world.Remove(e.StaticBody);
                _statics.Remove(e);
                e.StaticBody = null;
                break;
            case ColliderRole.BodyPart when e.Owner != null:
                e.Owner.Parts.Remove(e);
                foreach (var s in e.Shapes)
                {
                    _byShape.Remove(s.ShapeId);
                    // Mass is left alone here, since the owner is queued just below and Rebuild
                    // computes it from the remaining parts.
                    if (s.RigidBody != null) s.RigidBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
                MarkBodyDirty(e.Owner);
                break;
            case ColliderRole.Trigger:
                _triggers.Remove(e);
                break;
        }
        // Returns the entry to a blank state. With the Static role and no StaticBody, a second
        // Detach matches no branch and does no harm.
        e.Shapes.Clear();
        e.Owner = null;
        e.TriggerShape = null;
        e.Role = ColliderRole.Static;
    }

    private void Attach(ColliderEntry e)
    {
        var c = e.Collider;
        // A disabled collider stays registered but gets no shapes, so it is neither hit nor
        // touched until it is queued again while enabled.
        if (!c.isActiveAndEnabled) return;
        var rb = c.attachedRigidbody;
        // A disabled or unregistered rigidbody counts as no owner, and its solid colliders then
        // become fixed scenery.
        var owner = rb != null && rb.isActiveAndEnabled ? rb.State : null;
        if (c.isTrigger)
        {
            e.Role = ColliderRole.Trigger;
            e.Owner = owner;
            e.TriggerShape = ShapeBuilder.TriggerShape(c, c.transform.lossyScale);
            if (e.TriggerShape == null) return;
            e.SyncedVersion = -1;
            _triggers.Add(e);
            return;
        }
        if (owner != null)
        {
            e.Role = ColliderRole.BodyPart;
            e.Owner = owner;
            owner.Parts.Add(e);
            // Shapes aren't built here: their placement depends on the centre of mass of all parts
            // together, which Rebuild works out.
            MarkBodyDirty(owner);
            return;
        }
        e.Role = ColliderRole.Static;
        var scale = c.transform.lossyScale;
        // Built at the origin with only the scale baked in, while position and rotation go on the
        // body. Moved scenery then needs just a new body pose, and equal meshes can share one
        // cache entry.
        ShapeBuilder.Build(c, scale, Vector3.Zero, Quaternion.Identity, _meshCache, e.Shapes);
        // Without usable shapes no body is made, and the null StaticBody tells Detach there is
        // nothing to undo.
        if (e.Shapes.Count == 0) return;
        var body = _world.CreateRigidBody();
        body.Tag = e;
        body.MotionType = MotionType.Static;
        body.Friction = c.friction;
        body.Restitution = c.bounciness;
        body.AddShapes(e.Shapes, MassInertiaUpdateMode.Preserve);
        body.Position = c.transform.position.J();
        body.Orientation = c.transform.rotation.J();
        foreach (var s in e.Shapes) _byShape[s.ShapeId] = e;
        e.StaticBody = body;
        // The transform version and scale used here are what SyncFromTransforms compares with to
        // notice later moves.
        e.SyncedVersion = c.transform.Version;
        e.SyncedScale = scale;
        _statics.Add(e);
    }

    /// <summary>Rebuilds a body's shapes and mass from its colliders.</summary>
    private void Rebuild(BodyState state)
    {
        var rb = state.Component;
        var body = state.Body;
        foreach (var part in state.Parts)
        {
            // The old shapes are about to be replaced, so their ids and tracked contacts go before
            // new ones are registered.
            foreach (var s in part.Shapes) _byShape.Remove(s.ShapeId);
            part.Shapes.Clear();
            _contacts.Forget(part);
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        // Id order keeps the shape order repeatable and decides which part supplies friction and
        // bounciness.
        state.Parts.Sort(static (a, b) => a.Id.CompareTo(b.Id));

        var bodyT = rb.transform;
        var bodyRot = bodyT.rotation;
        // The inverse rotation turns world offsets into body space. A part 2 units along world X
        // from a body turned 90 degrees about Y lies 2 units along the body's Z.
        var invRot = Quaternion.Inverse(bodyRot);
        var bodyPos = bodyT.position;

        // First pass: the solid shapes at their place relative to the body's origin, for the centre of mass.
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        float friction = -1f, restitution = 0f;
        var temp = new List<RigidBodyShape>();
        foreach (var part in state.Parts)
        {
            var ct = part.Collider.transform;
            var relPos = Vector3.Transform(ct.position - bodyPos, invRot);
            var relRot = invRot * ct.rotation;
            temp.Clear();
            ShapeBuilder.Build(part.Collider, ct.lossyScale, relPos, relRot, null, temp);
            foreach (var s in temp)
            {
                // Triangles are surfaces without volume, so they carry no weight in the centre of
                // mass.
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out _, out var com, out var m);
                // Mass-weighted average: shapes of mass 1 at x = 0 and mass 3 at x = 4 sum to 12,
                // and 12 / 4 puts the centre at x = 3. These masses act only as weights; the
                // body's real mass comes from rb.mass.
                comSum += com.N() * m;
                massSum += m;
            }
            // Friction starts at -1, meaning not yet set, so the first part in Id order with a
            // non-negative value decides for the whole body.
            if (friction < 0f)
            {
                friction = part.Collider.friction;
                restitution = part.Collider.bounciness;
            }
        }
        var geometric = massSum > 0f ? comSum / massSum : Vector3.Zero;
        // A centre set by code wins over the computed one; with neither an override nor solid
        // volume, the body's origin is used.
        var comLocal = rb.CenterOfMassOverride ?? geometric;

        // Keep the object where it is while the centre moves.
        var pose = bodyPos;
        state.CenterOfMassLocal = comLocal;

        bool anySolid = false;
        var convex = new List<RigidBodyShape>();
        var triangles = new List<RigidBodyShape>();
        foreach (var part in state.Parts)
        {
            var ct = part.Collider.transform;
            // Second pass: the library body's origin is the centre of mass, so each part shifts
            // back by it. A part at x = 4 with the centre at x = 3 is built at x = 1.
            var relPos = Vector3.Transform(ct.position - bodyPos, invRot) - comLocal;
            var relRot = invRot * ct.rotation;
            ShapeBuilder.Build(part.Collider, ct.lossyScale, relPos, relRot, null, part.Shapes);
            foreach (var s in part.Shapes)
            {
                _byShape[s.ShapeId] = part;
                if (s is TriangleShape) triangles.Add(s);
                else convex.Add(s);
            }
            anySolid |= part.Shapes.Count > 0;
        }
        state.HasSolidShape = anySolid;
        if (convex.Count > 0) body.AddShapes(convex, MassInertiaUpdateMode.Preserve);

        float mass = rb.mass;
        // Inertia follows from the convex shapes, scaled to the wanted mass. With triangles only,
        // or no shapes, there is no volume to compute from, so the identity matrix stands in.
        if (convex.Count > 0) body.SetMassInertia(mass);
        else
        {
            var inertia = JSymmetricMatrix.Identity;
            body.SetMassInertia(inertia, mass);
        }
        if (rb.freezeRotation)
        {
            // The last argument marks both values as inverses: a zero inverse inertia means no
            // torque can turn the body, while 1 / mass keeps its normal response to forces.
            body.SetMassInertia(new JSymmetricMatrix(), 1f / mass, true);
        }
        // Added after the mass is set, and with Preserve, so triangles give the body a surface
        // without entering its inertia.
        if (triangles.Count > 0) body.AddShapes(triangles, MassInertiaUpdateMode.Preserve);
        if (friction >= 0f)
        {
            body.Friction = friction;
            body.Restitution = restitution;
        }
        body.Orientation = bodyRot.J();
        // Position is the world centre of mass: the object's origin plus the rotated local centre.
        // WriteBack subtracts the same term.
        body.Position = (pose + Vector3.Transform(comLocal, bodyRot)).J();
        // Equal poses keep Interpolate from blending from where the body was before the rebuild.
        state.PrevPosition = state.CurPosition = pose;
        state.PrevRotation = state.CurRotation = bodyRot;
        // Marks the transform as already followed, so SyncFromTransforms doesn't teleport the body
        // for a move this rebuild has taken in.
        state.WrittenVersion = bodyT.Version;
    }

    // ---- stepping ------------------------------------------------------------------------------

    public void Step(float dt)
    {
        if (_disposed) return;
        // Flushing comes first, so that the transform check runs on up-to-date lists of bodies and
        // scenery.
        Flush();
        SyncFromTransforms();

        int subSteps = Math.Max(1, SubSteps);
        float h = dt / subSteps;
        CurrentStepSeconds = h;
        foreach (var b in _bodies)
        {
            // Saved before any handler, force or contact of this tick can change them.
            b.VelocityBeforeTick = b.GetVelocity();
            b.AngularVelocityBeforeTick = b.GetAngularVelocity();
            b.BeginKinematicMove(dt);
        }

        for (int s = 0; s < subSteps; s++)
        {
            // Handlers run before ApplyForces, so a force they add takes part in the same
            // sub-step.
            RunFixedHandlers(h);
            foreach (var b in _bodies) b.ApplyForces(h);
            _world.Step(h, multiThread: false);
        }
        StepCount++;

        // Poses go to the transforms before any hook is dispatched, so hooks of non-interpolated
        // bodies see where the step left them.
        WriteBack();
        _triggerTracker.Update();
        _contacts.Update(_bodies);
        _contacts.DispatchEnters();
        _triggerTracker.Dispatch();
        // Hooks may have added or removed colliders: settle before anyone queries the world.
        Flush();
    }

    private void RunFixedHandlers(float h)
    {
        if (_fixedHandlers.Count == 0) return;
        _fixedSnapshot.Clear();
        // A handler removed by another one during this loop is still called once more, as the copy
        // still holds it; one added now starts with the next sub-step.
        _fixedSnapshot.AddRange(_fixedHandlers);
        InFixedStep = true;
        try
        {
            foreach (var handler in _fixedSnapshot)
            {
                try { handler.FixedStep(h); }
                catch (Exception e) { Log.Exception(e, $"{handler.GetType().Name}.FixedStep"); }
            }
        }
        finally
        {
            InFixedStep = false;
        }
        // A handler may have added a body or collider.
        Flush();
    }

    /// <summary>Code that moved a transform moves its body; moved scenery follows too.</summary>
    private void SyncFromTransforms()
    {
        foreach (var b in _bodies)
        {
            // The version moves on when code changes the transform; the engine's own writes record
            // the new version, so they don't count as moves.
            if (b.Component.transform.Version != b.WrittenVersion) b.TeleportToTransform();
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var e = _statics[i];
            var t = e.Collider.transform;
            if (t.Version == e.SyncedVersion || e.StaticBody == null) continue;
            // Scale is baked into the shapes, so a change needs a full reattachment. It is only
            // queued here because Detach would remove the entry from the list being walked.
            if (t.lossyScale != e.SyncedScale)
            {
                MarkDirty(e);
                continue;
            }
            e.StaticBody.Position = t.position.J();
            e.StaticBody.Orientation = t.rotation.J();
            e.SyncedVersion = t.Version;
        }
        if (_dirtyColliders.Count > 0) Flush();
    }

    private void WriteBack()
    {
        foreach (var b in _bodies)
        {
            b.EndTick();
            b.EndKinematicMove();
            var body = b.Body;
            if (body.MotionType == MotionType.Static) continue;
            var rot = Quaternion.Normalize(body.Orientation.N());
            // Turns the centre of mass back into the object's origin: with the centre 1 above the
            // origin, no rotation and the body at y = 3, the object is placed at y = 2.
            var pos = body.Position.N() - Vector3.Transform(b.CenterOfMassLocal, rot);
            b.PrevPosition = b.CurPosition;
            b.PrevRotation = b.CurRotation;
            b.CurPosition = pos;
            b.CurRotation = rot;
            // A sleeping body that hasn't moved is left alone, which keeps its transform version
            // unchanged. The stored poses are updated before this check, so both end up equal.
            if (!body.IsActive && b.PrevPosition == pos) continue;
            var t = b.Component.transform;
            // Interpolated bodies get their transform from Interpolate, which blends between the
            // two poses stored above.
            if (!b.Component.interpolate)
            {
                t.SetPositionAndRotation(pos, rot);
                b.WrittenVersion = t.Version;
            }
        }
    }

    public void Interpolate(float alpha)
    {
        if (_disposed) return;
        foreach (var b in _bodies)
        {
            if (!b.Component.interpolate || b.Body.MotionType == MotionType.Static) continue;
            var t = b.Component.transform;
            if (t.Version != b.WrittenVersion && b.WrittenVersion >= 0 && t.Version != b.WrittenVersion)
            {
                // Moved by code since the last step: the next step teleports the body; show it where it was put.
                continue;
            }
            // An alpha of 0 shows the previous pose and 1 the current one: from x = 2 to x = 6,
            // alpha 0.25 gives x = 3.
            var pos = Vector3.Lerp(b.PrevPosition, b.CurPosition, alpha);
            var rot = Quaternion.Slerp(b.PrevRotation, b.CurRotation, alpha);
            t.SetPositionAndRotation(pos, rot);
            // Recorded so that the next step doesn't take this drawn pose for a move by code and
            // teleport the body to it.
            b.WrittenVersion = t.Version;
        }
    }

    // ---- queries -------------------------------------------------------------------------------

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_byShape.ContainsKey(s.ShapeId)) return false;
        return _rayIgnore == null || s.RigidBody != _rayIgnore;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool ignoreTriggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (_disposed) return false;
        float len = direction.Length();
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (len < 1e-9f || !JitterMath.IsFinite(origin) || !(maxDistance > 0f)) return false;
        Flush();
        // With a unit direction, lambda is a distance in world units: (0, 0, 2) becomes (0, 0, 1),
        // and lambda 5 means 5 units away.
        var dir = direction / len;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _rayIgnore = ignore?.State?.Body;
        bool found = _world.DynamicTree.RayCast(origin.J(), dir.J(), limit, _rayFilter, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        // The nearest hit so far, or the ray's full length. The trigger loop starts from it, so a
        // trigger replaces a solid hit only when it is as near or nearer.
        float best = limit;
        if (found && proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out var entry) && lambda <= limit)
        {
            best = lambda;
            hit.point = origin + dir * lambda;
            // A ray that starts inside a shape hits it at once and has no surface normal: face the ray.
            var n = normal.N();
            hit.normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
            hit.distance = lambda;
            hit.collider = entry.Collider;
        }
        else found = false;

        if (!ignoreTriggers)
        {
            foreach (var t in _triggers)
            {
                if (t.TriggerShape == null || (ignore != null && t.Owner == ignore.State)) continue;
                _triggerTracker.Pose(t);
                // The ray is moved into the trigger's own frame by the inverse rotation, where the
                // shape can be tested directly; only the resulting normal has to be turned back.
                var inv = JQuaternion.Conjugate(t.TriggerOrientation);
                var lo = JVector.Transform(origin.J() - t.TriggerPosition, inv);
                var ld = JVector.Transform(dir.J(), inv);
                if (!t.TriggerShape.LocalRayCast(lo, ld, out var ln, out var tl) || tl > best) continue;
                best = tl;
                found = true;
                hit.point = origin + dir * tl;
                var wn = JVector.Transform(ln, t.TriggerOrientation).N();
                hit.normal = wn.LengthSquared() > 0 ? Vector3.Normalize(wn) : -dir;
                hit.distance = tl;
                hit.collider = t.Collider;
            }
        }
        return found;
    }

    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool ignoreTriggers)
    {
        // A zero, negative or NaN radius finds nothing and leaves the results list as it was.
        if (_disposed || !(radius > 0f)) return 0;
        Flush();
        return _triggerTracker.OverlapSphere(center, radius, results, ignoreTriggers);
    }

    internal static (Vector3 Min, Vector3 Max) BoundsOf(Collider c)
    {
        var w = _current;
        // An unregistered collider, like one without shapes, gives a zero-size box at the world
        // origin, so callers can't tell it from a real position.
        if (w == null || !w._entries.TryGetValue(c, out var e)) return (Vector3.Zero, Vector3.Zero);
        w.Flush();
        if (e.Role == ColliderRole.Trigger)
        {
            w._triggerTracker.Pose(e);
            return (e.TriggerBounds.Min.N(), e.TriggerBounds.Max.N());
        }
        if (e.Shapes.Count == 0) return (Vector3.Zero, Vector3.Zero);
        // Starts from the first shape's box instead of an empty one, so the origin isn't drawn
        // into the result.
        var box = e.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < e.Shapes.Count; i++) box = JBoundingBox.CreateMerged(box, e.Shapes[i].WorldBoundingBox);
        return (box.Min.N(), box.Max.N());
    }
}
