using System.Numerics;
using Busline.Engine;

namespace Busline.Game.World;

/// <summary>A place on the ground and the way it faces: heading in degrees, 0 = north (+z), 90 = east (+x).</summary>
public readonly record struct Pose(Vector3 position, float heading)
{
    public Vector3 forward => new(MathF.Sin(heading * MathUtil.Deg2Rad), 0f, MathF.Cos(heading * MathUtil.Deg2Rad));

    /// <summary>To the right of the way it faces (traffic keeps right).</summary>
    public Vector3 right => new(forward.Z, 0f, -forward.X);

    public Quaternion rotation => MathUtil.LookRotation(forward, Vector3.UnitY);

    /// <summary>A point <paramref name="ahead"/> metres forward, <paramref name="side"/> to the right, <paramref name="up"/> up.</summary>
    public Vector3 Offset(float side, float up, float ahead) => position + right * side + Vector3.UnitY * up + forward * ahead;

    public static float HeadingOf(Vector3 direction) =>
        (MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg + 360f) % 360f;

    public void ApplyTo(Transform t) => t.SetPositionAndRotation(position, rotation);
}
