using System.Numerics;

namespace Busline.Kits.Markers;

/// <summary>
/// The view the markers project through: eye position and rotation (+Z forward), vertical field of view
/// in degrees and the screen size in pixels. The marker system reads it from the main camera each frame;
/// tests set it directly.
/// </summary>
public readonly record struct MarkerView(Vector3 position, Quaternion rotation, float fieldOfView, float width, float height)
{
    /// <summary>Screen pixel of a world point (y down); <paramref name="inFront"/> false when it is behind the eye.</summary>
    public Vector2 Project(Vector3 world, out bool inFront)
    {
        var local = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        inFront = local.Z > 0.1f;
        float z = MathF.Max(MathF.Abs(local.Z), 0.1f);
        float f = height * 0.5f / MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float sx = local.X / z * f, sy = local.Y / z * f;
        if (!inFront)
        {
            // Behind: keep the side (the way to turn) and push toward the bottom of the screen.
            sy = -MathF.Abs(sy) - height;
        }
        return new Vector2(width * 0.5f + sx, height * 0.5f - sy);
    }
}
