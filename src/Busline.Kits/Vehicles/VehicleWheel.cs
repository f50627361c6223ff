using System.Numerics;
using Busline.Engine;
using Busline.Engine.Physics;

namespace Busline.Kits.Vehicles;

/// <summary>
/// One wheel: where it sits on the chassis, how big it is, whether it steers and is driven, and the model
/// part that spins and turns with it. The suspension under it is a ray cast down from above the wheel.
/// </summary>
public sealed class VehicleWheel
{
    public VehicleWheel() { }

    public VehicleWheel(Vector3 localPosition, float radius, bool steers, bool driven, Transform? visual = null)
    {
        this.localPosition = localPosition;
        this.radius = radius;
        this.steers = steers;
        this.driven = driven;
        this.visual = visual;
    }

    /// <summary>Wheel centre at normal ride height, in the vehicle's local space.</summary>
    public Vector3 localPosition;
    public float radius = 0.5f;
    public bool steers;
    public bool driven;

    /// <summary>Model part turned by steering and spun by rolling (its local X axis is the axle).</summary>
    public Transform? visual;

    // ---- state, read only ------------------------------------------------------------------------
    public bool isGrounded { get; internal set; }

    /// <summary>Spring compression, 0 (hanging) to 1 (bottomed out).</summary>
    public float compression { get; internal set; }
    public Vector3 groundPoint { get; internal set; }
    public Vector3 groundNormal { get; internal set; } = Vector3.UnitY;
    public Collider? groundCollider { get; internal set; }

    /// <summary>Current steering angle, degrees.</summary>
    public float steerAngle { get; internal set; }

    /// <summary>Spin angle of the visual, degrees.</summary>
    public float spinAngle { get; internal set; }

    internal float SpringLength;
    internal float LastCompression;
    internal Quaternion VisualBaseRotation = Quaternion.Identity;
    internal Vector3 VisualBasePosition;
    internal bool VisualBaseTaken;
}
