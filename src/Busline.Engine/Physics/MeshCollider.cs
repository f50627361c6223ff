using Busline.Engine.Rendering;

namespace Busline.Engine.Physics;

/// <summary>
/// A triangle mesh (buildings, kerbs, terrain pieces). Meshes collide as fixed scenery or on kinematic
/// bodies; triangles are one-sided, facing the way their winding points (counter-clockwise from outside).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }
}
