/*
 * Copies vectors and quaternions component by component, in the same order, so values cross
 * between the two libraries without scaling, axis flips or normalising.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Busline.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics types and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Needs a unit quaternion; any other length gives a matrix that is not a pure rotation.
    /// </summary>
    public static JMatrix Rotation(Quaternion q) => JMatrix.CreateFromQuaternion(q.J());

    /// <summary>
    /// A single NaN or infinite component makes this false.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
