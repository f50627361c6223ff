namespace Busline.Kits.Vehicles;

/// <summary>
/// How a vehicle drives. Content sets these per bus; the defaults are a laden city bus: heavy, brisk off
/// the line, about 60 km/h flat out.
/// </summary>
public sealed class VehicleStats
{
    /// <summary>Flat-ground top speed in km/h.</summary>
    public float topSpeedKmh = 60f;

    /// <summary>Acceleration from rest on flat ground, m/s²; it fades toward the top speed.</summary>
    public float acceleration = 3.2f;

    /// <summary>Deceleration at full brake, m/s².</summary>
    public float braking = 7f;

    /// <summary>Steering speed and tyre grip: 1 is a normal bus, above 1 sharper, below 1 lazier.</summary>
    public float handling = 1f;

    /// <summary>Mass in kg.</summary>
    public float mass = 11000f;

    /// <summary>Top speed in reverse, km/h.</summary>
    public float reverseTopSpeedKmh = 18f;

    /// <summary>Front wheel angle at full lock when standing still, degrees; less at speed.</summary>
    public float maxSteerAngle = 35f;

    public float topSpeed => topSpeedKmh / 3.6f;
    public float reverseTopSpeed => reverseTopSpeedKmh / 3.6f;

    public VehicleStats Clone() => (VehicleStats)MemberwiseClone();

    /// <summary>Keeps every value in a range the model can drive with.</summary>
    public void Validate()
    {
        topSpeedKmh = Math.Clamp(topSpeedKmh, 5f, 200f);
        acceleration = Math.Clamp(acceleration, 0.2f, 20f);
        braking = Math.Clamp(braking, 0.5f, 30f);
        handling = Math.Clamp(handling, 0.2f, 3f);
        mass = Math.Clamp(mass, 100f, 100000f);
        reverseTopSpeedKmh = Math.Clamp(reverseTopSpeedKmh, 1f, 60f);
        maxSteerAngle = Math.Clamp(maxSteerAngle, 5f, 60f);
    }
}
