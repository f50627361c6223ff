/*
 * Finds which colliders overlap triggers and reports the changes in two phases. Update re-poses
 * the triggers, gathers the current pairs into _next, compares them with _overlaps to queue
 * events, then swaps the two dictionaries. Dispatch later runs the queued hooks, so no hook runs
 * while pairs are being gathered. OverlapSphere answers one-off queries outside that cycle, but it
 * shares the _candidates buffer with Update, so the two must not run at the same time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busline.Engine.Physics;

/// <summary>
/// Tests every trigger against the world's shapes and the other triggers after each step, and turns the
/// difference from the step before into enter, stay and exit hooks: enter once when a pair starts to
/// overlap, stay every step it goes on, exit once when it ends — also when either side leaves the world
/// (switched off, disabled or destroyed). Two pieces of fixed scenery never report to each other.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _world;
    private Dictionary<long, Pair> _overlaps = new();
    /// <summary>
    /// Swapped with _overlaps at the end of each Update to reuse both dictionaries; between updates
    /// it holds outdated pairs, which the next Update clears.
    /// </summary>
    private Dictionary<long, Pair> _next = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Event> _events = new();
    private readonly List<Event> _dispatching = new();
    /// <summary>
    /// Reused by every OverlapSphere call, which sets its radius before testing.
    /// </summary>
    private readonly SphereShape _probe = new(1f);

    private readonly record struct Pair(ColliderEntry Trigger, ColliderEntry Other);
    private readonly record struct Event(ContactDispatch.Kind Kind, Collider A, Collider B);

    public TriggerTracker(PhysicsWorld world) => _world = world;

    /// <summary>Places a trigger's shape at its collider's current pose.</summary>
    public void Pose(ColliderEntry t)
    {
        var tr = t.Collider.transform;
        t.TriggerPosition = tr.position.J();
        t.TriggerOrientation = tr.rotation.J();
        if (t.TriggerShape != null)
        {
            ShapeHelper.CalculateBoundingBox(t.TriggerShape, t.TriggerOrientation, t.TriggerPosition, out t.TriggerBounds);
        }
    }

    /// <summary>
    /// Only adds to _events, so two updates before one Dispatch deliver both steps' events in
    /// order.
    /// </summary>
    public void Update()
    {
        var triggers = _world.Triggers;
        for (int i = 0; i < triggers.Count; i++) Pose(triggers[i]);

        _next.Clear();
        var tree = _world.Jitter.DynamicTree;
        var byShape = _world.ByShape;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var shapeT = t.TriggerShape!;

            // Against other triggers (each pair once).
            for (int j = i + 1; j < triggers.Count; j++)
            {
                var u = triggers[j];
                if (t.IsStaticSide && u.IsStaticSide) continue;
                // Colliders with the same owner never report to each other; a null owner matches
                // nothing, so two ownerless triggers are still tested.
                if (t.Owner != null && t.Owner == u.Owner) continue;
                // The cheap box test spares distant pairs the exact shape test.
                if (JBoundingBox.Disjoint(t.TriggerBounds, u.TriggerBounds)) continue;
                var shapeU = u.TriggerShape!;
                if (!NarrowPhase.Overlap(shapeT, shapeU, t.TriggerOrientation, u.TriggerOrientation, t.TriggerPosition, u.TriggerPosition)) continue;
                Add(t, u);
            }

            // Against solid shapes.
            _candidates.Clear();
            tree.Query(_candidates, t.TriggerBounds);
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape s || s.RigidBody == null) continue;
                if (!byShape.TryGetValue(s.ShapeId, out var other)) continue;
                if (t.Owner != null && other.Owner == t.Owner) continue;
                var body = s.RigidBody;
                if (t.IsStaticSide && body.MotionType == MotionType.Static) continue;
                // Several candidate shapes can map to one entry; after the first hit the others
                // need no exact test.
                if (_next.ContainsKey(Key(t, other))) continue;
                var pos = body.Position;
                var ori = body.Orientation;
                if (!NarrowPhase.Overlap(shapeT, s, t.TriggerOrientation, ori, t.TriggerPosition, pos)) continue;
                Add(t, other);
            }
        }

        // With A and B overlapping last step and B and C now, this queues stay for B and enter for
        // C, then the loop below queues exit for A.
        foreach (var (key, pair) in _next)
        {
            _events.Add(new Event(_overlaps.ContainsKey(key) ? ContactDispatch.Kind.TriggerStay : ContactDispatch.Kind.TriggerEnter,
                pair.Trigger.Collider, pair.Other.Collider));
        }
        // The stored pair still holds both colliders, so an exit can be reported after one has
        // left the trigger list or the tree.
        foreach (var (key, pair) in _overlaps)
        {
            if (!_next.ContainsKey(key)) _events.Add(new Event(ContactDispatch.Kind.TriggerExit, pair.Trigger.Collider, pair.Other.Collider));
        }
        (_overlaps, _next) = (_next, _overlaps);
    }

    /// <summary>
    /// Puts the smaller id in the high half, so the order of arguments does not matter: ids 3 and 7
    /// give (3 &lt;&lt; 32) | 7 both ways. The uint cast stops sign extension from overwriting the
    /// high half.
    /// </summary>
    private static long Key(ColliderEntry a, ColliderEntry b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void Add(ColliderEntry trigger, ColliderEntry other)
    {
        long key = Key(trigger, other);
        if (!_next.ContainsKey(key)) _next[key] = new Pair(trigger, other);
    }

    /// <summary>Runs the hooks of the last update: both sides hear of the other.</summary>
    public void Dispatch()
    {
        if (_events.Count == 0) return;
        _dispatching.Clear();
        _dispatching.AddRange(_events);
        // Emptied before any hook runs, so a hook that throws does not cause the batch to be
        // delivered again.
        _events.Clear();
        foreach (var e in _dispatching)
        {
            ContactDispatch.Trigger(e.Kind, e.A, e.B);
            ContactDispatch.Trigger(e.Kind, e.B, e.A);
        }
        _dispatching.Clear();
    }

    /// <summary>
    /// Appends to results without clearing it and returns how many were added; colliders already in
    /// the list are neither repeated nor counted.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool ignoreTriggers)
    {
        int before = results.Count;
        var pos = center.J();
        var ori = JQuaternion.Identity;
        var box = new JBoundingBox(pos - new JVector(radius), pos + new JVector(radius));
        _candidates.Clear();
        _world.Jitter.DynamicTree.Query(_candidates, box);
        var byShape = _world.ByShape;
        var probe = _probe;
        probe.Radius = radius;
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape s || s.RigidBody == null) continue;
            if (!byShape.TryGetValue(s.ShapeId, out var e) || results.Contains(e.Collider)) continue;
            if (!NarrowPhase.Overlap(probe, s, ori, s.RigidBody.Orientation, pos, s.RigidBody.Position)) continue;
            results.Add(e.Collider);
        }
        if (!ignoreTriggers)
        {
            foreach (var t in _world.Triggers)
            {
                // Posed again because the transform may have moved since the last Update; this
                // overwrites the stored pose and bounds.
                Pose(t);
                if (JBoundingBox.Disjoint(t.TriggerBounds, box) || results.Contains(t.Collider)) continue;
                if (!NarrowPhase.Overlap(probe, t.TriggerShape!, ori, t.TriggerOrientation, pos, t.TriggerPosition)) continue;
                results.Add(t.Collider);
            }
        }
        return results.Count - before;
    }
}
