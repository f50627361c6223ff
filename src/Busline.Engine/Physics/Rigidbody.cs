using System.Numerics;

namespace Busline.Engine.Physics;

/// <summary>
/// A rigid body simulated by the physics world. Colliders on its object and its children make up its
/// shape. A kinematic body is moved only by code (and pushes dynamic bodies); a dynamic one by forces,
/// gravity and contacts. Moving the transform from code teleports the body.
/// </summary>
public partial class Rigidbody : Component
{
    internal BodyState? State;

    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _centerOfMass;
    private bool _freezeRotation;

    /// <summary>Moved only by code: forces and contacts do not change its motion. Switching stops the body.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            State?.MotionChanged();
        }
    }

    /// <summary>Mass in kilograms.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-3f);
            State?.MassChanged();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; State?.MotionChanged(); }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); State?.MotionChanged(); }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); State?.MotionChanged(); }
    }

    /// <summary>Local-space centre of mass; by default the centre of the solid colliders.</summary>
    public Vector3 centerOfMass
    {
        get => State?.CenterOfMassLocal ?? _centerOfMass ?? Vector3.Zero;
        set { _centerOfMass = value; State?.ShapeChanged(); }
    }

    internal Vector3? CenterOfMassOverride => _centerOfMass;

    /// <summary>Velocities set while the body was outside the world, to start it with.</summary>
    internal (Vector3 Linear, Vector3 Angular) PendingVelocity => (_velocity, _angularVelocity);

    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        State?.ShapeChanged();
    }

    /// <summary>World velocity in m/s.</summary>
    public Vector3 velocity
    {
        get => State?.GetVelocity() ?? _velocity;
        set
        {
            _velocity = value;
            State?.SetVelocity(value);
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => State?.GetAngularVelocity() ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            State?.SetAngularVelocity(value);
        }
    }

    /// <summary>Stops the body turning (it still moves).</summary>
    public bool freezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; State?.ShapeChanged(); }
    }

    /// <summary>Draw this body between physics poses so it moves smoothly at any frame rate.</summary>
    public bool interpolate { get; set; }

    /// <summary>The body's physics pose (not the interpolated one the transform shows).</summary>
    public Vector3 position => State?.GetPosition() ?? transform.position;
    public Quaternion rotation => State?.GetRotation() ?? transform.rotation;

    /// <summary>The world position of the centre of mass.</summary>
    public Vector3 worldCenterOfMass => position + Vector3.Transform(centerOfMass, rotation);

    public bool IsSleeping() => State?.IsSleeping ?? false;

    public void WakeUp() => State?.WakeUp();

    public void Sleep() => State?.Sleep();

    /// <summary>Adds a force at the centre of mass (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => State?.AddForce(force, null, mode);

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) =>
        State?.AddForce(force, position, mode);

    /// <summary>Adds a torque in world space (N·m for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => State?.AddTorque(torque, mode);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Moves a kinematic body to a pose over the next step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position) => State?.MovePosition(position);

    public void MoveRotation(Quaternion rotation) => State?.MoveRotation(rotation);

    protected internal override void OnEnable() => PhysicsWorld.Current?.AddBody(this);
    protected internal override void OnDisable() => PhysicsWorld.Current?.RemoveBody(this);
}
