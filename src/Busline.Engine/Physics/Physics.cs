using System.Numerics;

namespace Busline.Engine.Physics;

/// <summary>Scene queries against the physics world and its global settings.</summary>
public static class Physics
{
    private static Vector3 _gravity = new(0f, -9.81f, 0f);

    /// <summary>Gravity in m/s²; kept across world resets.</summary>
    public static Vector3 gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            PhysicsWorld.Current?.GravityChanged();
        }
    }

    /// <summary>
    /// Casts a ray and returns the nearest collider it hits within <paramref name="maxDistance"/>.
    /// Triggers are skipped unless <paramref name="ignoreTriggers"/> is false.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool ignoreTriggers = true) =>
        Raycast(origin, direction, out hit, maxDistance, ignoreTriggers, null);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, bool)"/>, skipping every collider of <paramref name="ignore"/> (a vehicle looking for the ground under itself).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, bool ignoreTriggers,
        Rigidbody? ignore)
    {
        hit = default;
        var world = PhysicsWorld.Current;
        return world != null && world.Raycast(origin, direction, maxDistance, ignoreTriggers, ignore, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out _, maxDistance);

    /// <summary>Adds to <paramref name="results"/> every collider whose shape overlaps the sphere; returns how many were added.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool ignoreTriggers = true)
    {
        var world = PhysicsWorld.Current;
        return world?.OverlapSphere(center, radius, results, ignoreTriggers) ?? 0;
    }
}
