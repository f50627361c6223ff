/*
 * Stores a sphere's centre and radius, and calls ShapeChanged after every write to either, even
 * when the value is unchanged.
 */
using System.Numerics;

namespace Busline.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }
}
