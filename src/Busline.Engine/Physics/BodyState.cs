using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busline.Engine.Physics;

/// <summary>
/// The physics world's side of a <see cref="Rigidbody"/>: its simulated body, the shapes of its colliders,
/// forces waiting for the next step and the poses used for drawing between steps. The simulated body sits
/// at the centre of mass; the transform sits at the object's origin.
/// </summary>
internal sealed class BodyState
{
    private readonly PhysicsWorld _world;
    private Vector3 _tickForce, _tickTorque;
    private Vector3 _stepForce, _stepTorque;
    private Vector3? _moveTarget;
    private Quaternion? _rotateTarget;

    public BodyState(PhysicsWorld world, Rigidbody component, RigidBody body)
    {
        _world = world;
        Component = component;
        Body = body;
    }

    public Rigidbody Component { get; }
    public RigidBody Body { get; }
    public Vector3 CenterOfMassLocal;
    public readonly List<ColliderEntry> Parts = new();
    public bool HasSolidShape;
    public int WrittenVersion = -1;
    public Vector3 PrevPosition, CurPosition;
    public Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;
    public bool Removed;

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;
    public bool IsSleeping => !Body.IsActive;

    // ---- pose ----------------------------------------------------------------------------------

    public Quaternion GetRotation() => Body.Orientation.N();

    public Vector3 GetPosition()
    {
        var rot = Body.Orientation.N();
        return Body.Position.N() - Vector3.Transform(CenterOfMassLocal, rot);
    }

    /// <summary>Puts the simulated body where the transform is (after code moved the transform).</summary>
    public void TeleportToTransform()
    {
        var t = Component.transform;
        var rot = t.rotation;
        var pos = t.position;
        Body.Orientation = rot.J();
        Body.Position = (pos + Vector3.Transform(CenterOfMassLocal, rot)).J();
        PrevPosition = CurPosition = pos;
        PrevRotation = CurRotation = rot;
        WrittenVersion = t.Version;
    }

    // ---- velocities ----------------------------------------------------------------------------

    public Vector3 GetVelocity() => Body.Velocity.N();
    public Vector3 GetAngularVelocity() => Body.AngularVelocity.N();

    public void SetVelocity(Vector3 v)
    {
        if (!JitterMath.IsFinite(v) || Body.MotionType == MotionType.Static) return;
        Body.Velocity = v.J();
        if (v != Vector3.Zero) Body.SetActivationState(true);
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (!JitterMath.IsFinite(w) || Body.MotionType == MotionType.Static) return;
        Body.AngularVelocity = w.J();
        if (w != Vector3.Zero) Body.SetActivationState(true);
    }

    // ---- forces --------------------------------------------------------------------------------

    public void AddForce(Vector3 force, Vector3? at, ForceMode mode)
    {
        if (!IsDynamic || !JitterMath.IsFinite(force)) return;
        Vector3 torque = Vector3.Zero;
        if (at is Vector3 p)
        {
            var com = Body.Position.N();
            torque = Vector3.Cross(p - com, force);
        }
        float m = Component.mass;
        switch (mode)
        {
            case ForceMode.Force:
                AddContinuous(force, torque);
                break;
            case ForceMode.Acceleration:
                AddContinuous(force * m, torque * m);
                break;
            case ForceMode.Impulse:
                ApplyImpulse(force, torque);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * m, torque * m);
                break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode)
    {
        if (!IsDynamic || !JitterMath.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force:
                AddContinuous(Vector3.Zero, torque);
                break;
            case ForceMode.Acceleration:
                // An angular acceleration: as if the inertia were the identity scaled by nothing.
                Body.AngularVelocity += (torque * _world.CurrentStepSeconds).J();
                Body.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                ApplyImpulse(Vector3.Zero, torque);
                break;
            case ForceMode.VelocityChange:
                Body.AngularVelocity += torque.J();
                Body.SetActivationState(true);
                break;
        }
    }

    private void AddContinuous(Vector3 force, Vector3 torque)
    {
        // Forces added inside a physics step last for that sub-step only; forces added by the frame's
        // code act for the whole next tick, as a held force should.
        if (_world.InFixedStep)
        {
            _stepForce += force;
            _stepTorque += torque;
        }
        else
        {
            _tickForce += force;
            _tickTorque += torque;
        }
    }

    private void ApplyImpulse(Vector3 impulse, Vector3 angularImpulse)
    {
        ref var data = ref Body.Data;
        if (impulse != Vector3.Zero) data.Velocity += (impulse * (1f / Component.mass)).J();
        if (angularImpulse != Vector3.Zero)
        {
            var dw = JVector.Transform(angularImpulse.J(), data.InverseInertiaWorld);
            data.AngularVelocity += dw;
        }
        Body.SetActivationState(true);
    }

    /// <summary>Turns this sub-step's forces into velocity changes (no lag: applied before the solver runs).</summary>
    public void ApplyForces(float h)
    {
        var f = _tickForce + _stepForce;
        var t = _tickTorque + _stepTorque;
        _stepForce = Vector3.Zero;
        _stepTorque = Vector3.Zero;
        if (!IsDynamic || (f == Vector3.Zero && t == Vector3.Zero)) return;
        ApplyImpulse(f * h, t * h);
    }

    public void EndTick()
    {
        _tickForce = Vector3.Zero;
        _tickTorque = Vector3.Zero;
        _stepForce = Vector3.Zero;
        _stepTorque = Vector3.Zero;
    }

    // ---- kinematic moves -----------------------------------------------------------------------

    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return;
        if (Body.MotionType == MotionType.Kinematic) _moveTarget = position;
        else
        {
            Component.transform.position = position;
            TeleportToTransform();
        }
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (Body.MotionType == MotionType.Kinematic) _rotateTarget = Quaternion.Normalize(rotation);
        else
        {
            Component.transform.rotation = rotation;
            TeleportToTransform();
        }
    }

    /// <summary>Gives a kinematic body the velocity that carries it to its move target by the end of the tick.</summary>
    public void BeginKinematicMove(float dt)
    {
        if (Body.MotionType != MotionType.Kinematic) return;
        if (_rotateTarget is Quaternion r)
        {
            Body.Orientation = r.J();
            _rotateTarget = null;
        }
        if (_moveTarget is Vector3 target)
        {
            var pos = GetPosition();
            Body.Velocity = ((target - pos) / dt).J();
            Body.SetActivationState(true);
        }
    }

    public void EndKinematicMove()
    {
        if (_moveTarget is null) return;
        _moveTarget = null;
        Body.Velocity = JVector.Zero;
    }

    // ---- settings ------------------------------------------------------------------------------

    public void MotionChanged()
    {
        var c = Component;
        var type = c.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != type)
        {
            Body.MotionType = type;
            _moveTarget = null;
            _rotateTarget = null;
        }
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.AffectedByGravity = c.useGravity;
        ApplyDamping();
        Body.SetActivationState(true);
    }

    public void ApplyDamping()
    {
        float h = _world.SubStepSeconds;
        Body.Damping = (Math.Clamp(Component.drag * h, 0f, 1f), Math.Clamp(Component.angularDrag * h, 0f, 1f));
    }

    /// <summary>A new mass keeps the shape of the inertia and scales it.</summary>
    public void MassChanged()
    {
        float old = Body.Mass;
        float mass = Component.mass;
        if (old <= 0f || Component.freezeRotation)
        {
            _world.ShapeChanged(this);
            return;
        }
        var inv = Body.InverseInertia;
        float k = old / mass;
        var scaled = inv * k;
        Body.SetMassInertia(scaled, 1f / mass, true);
    }

    /// <summary>The centre of mass or rotation lock changed: rebuild the body's shapes.</summary>
    public void ShapeChanged() => _world.ShapeChanged(this);

    /// <summary>Velocity at the start of the last tick, for impact speeds.</summary>
    public Vector3 VelocityBeforeTick;
    public Vector3 AngularVelocityBeforeTick;

    public void WakeUp() => Body.SetActivationState(true);

    public void Sleep() => Body.SetActivationState(false);
}
