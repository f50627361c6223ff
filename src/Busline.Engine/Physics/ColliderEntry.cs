using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busline.Engine.Physics;

/// <summary>How a collider is held in the physics world.</summary>
internal enum ColliderRole
{
    /// <summary>Fixed scenery: its own static body at the collider's pose.</summary>
    Static,
    /// <summary>Part of a rigid body's shape.</summary>
    BodyPart,
    /// <summary>An overlap volume tested by the world each step; never collides.</summary>
    Trigger,
}

/// <summary>The physics world's record of one collider.</summary>
internal sealed class ColliderEntry
{
    public ColliderEntry(Collider collider, int id)
    {
        Collider = collider;
        Id = id;
    }

    public Collider Collider { get; }
    public int Id { get; }
    public ColliderRole Role;

    /// <summary>The body this collider belongs to (body parts and triggers that ride on a body).</summary>
    public BodyState? Owner;

    /// <summary>The static body of fixed scenery.</summary>
    public RigidBody? StaticBody;

    /// <summary>Shapes in the physics world (static scenery and body parts).</summary>
    public readonly List<RigidBodyShape> Shapes = new();

    /// <summary>For triggers: the shape in the collider's own frame, posed from the transform each step.</summary>
    public RigidBodyShape? TriggerShape;
    public List<TriangleShape>? TriggerTriangles;
    public JVector TriggerPosition;
    public JQuaternion TriggerOrientation = JQuaternion.Identity;
    public JBoundingBox TriggerBounds;

    /// <summary>Transform version last synced (static scenery follows a moved transform).</summary>
    public int SyncedVersion = -1;
    public Vector3 SyncedScale;

    public bool IsTrigger => Role == ColliderRole.Trigger;

    /// <summary>True when the collider is fixed scenery or a trigger with no body under it.</summary>
    public bool IsStaticSide => Owner == null || Owner.Body.MotionType == MotionType.Static;

    public override string ToString() => $"{Role} {Collider}";
}
