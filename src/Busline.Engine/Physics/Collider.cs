using System.Numerics;

namespace Busline.Engine.Physics;

/// <summary>
/// Base of every collider. A collider under a <see cref="Rigidbody"/> (on its object or a parent) moves
/// with that body; one without a body is fixed scenery. A trigger reports overlaps (enter, stay, exit)
/// instead of colliding. Colliders take part while their object is active and the component is enabled.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>A trigger reports overlaps and does not collide.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Sliding friction against other colliders (0 = ice).</summary>
    public float friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with, if any (on this object or a parent).</summary>
    public virtual Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounds of the collider as the physics world sees it (zero while outside the world).</summary>
    public (Vector3 Min, Vector3 Max) bounds => PhysicsWorld.BoundsOf(this);

    /// <summary>Call after changing the collider's shape data so the physics world rebuilds it.</summary>
    protected void ShapeChanged() => PhysicsWorld.ColliderChanged(this);

    protected internal override void OnEnable() => PhysicsWorld.Current?.AddCollider(this);
    protected internal override void OnDisable() => PhysicsWorld.Current?.RemoveCollider(this);
}
