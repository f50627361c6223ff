using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Kits.Vehicles;

/// <summary>
/// What a vehicle's model tells the kit: the body's box, the wheels and their visuals, the driver's eye and
/// the lamps that light up on braking and reversing. The model's forward is +Z, up +Y, origin on the
/// ground between the wheels.
/// </summary>
public sealed class VehicleModel : Component
{
    /// <summary>Size of the body's collision box.</summary>
    public Vector3 bodySize = new(2.5f, 2.8f, 12f);

    /// <summary>Centre of the body's collision box, local.</summary>
    public Vector3 bodyCenter = new(0f, 1.85f, 0f);

    public List<VehicleWheel> wheels = new();

    /// <summary>Driver's eye, local, for the cab view.</summary>
    public Vector3 cabEye = new(-0.6f, 2.4f, 5.2f);

    /// <summary>Parts hidden while the camera sits in the driver's seat (the shell that would block the view).</summary>
    public List<MeshRenderer> hideInCab = new();

    public List<MeshRenderer> brakeLights = new();
    public List<MeshRenderer> reverseLights = new();
}
