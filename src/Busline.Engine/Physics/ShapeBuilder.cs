/*
 * Turns a collider into library shapes by one of two routes. Build serves solid colliders: meshes
 * and height fields become one shape per triangle, while boxes, spheres and capsules go through
 * Convex and are wrapped in a transform when they don't sit at the origin. TriggerShape also uses
 * Convex but replaces meshes and height fields with a bounding box. A collider too small or
 * without usable triangles yields no shape, which callers have to expect.
 */
using System.Numerics;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busline.Engine.Physics;

/// <summary>Turns colliders into the physics library's shapes, scaled and placed in a body's frame.</summary>
internal static class ShapeBuilder
{
    /// <summary>
    /// Convex refuses shapes thinner than this, whereas TriggerShape thickens the bounds of a flat
    /// mesh or height field to it.
    /// </summary>
    private const float MinExtent = 1e-3f;

    /// <summary>
    /// Adds the shapes of <paramref name="c"/> to <paramref name="into"/>, scaled by <paramref name="scale"/>
    /// and placed at (<paramref name="offset"/>, <paramref name="rotation"/>) in the frame they are attached to.
    /// </summary>
    public static void Build(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation,
        Dictionary<(Mesh, Vector3), TriangleMesh>? cache, List<RigidBodyShape> into)
    {
        // A mirrored object has negative scale, and sizes have to stay positive.
        scale = Vector3.Abs(scale);
        switch (c)
        {
            case MeshCollider m:
                // Fewer than three indices can't form a triangle, so nothing is added.
                if (m.mesh == null || m.mesh.triangles.Length < 3) return;
                AddTriangles(TriangleMeshOf(m.mesh, scale, offset, rotation, cache), into);
                return;
            case HeightFieldCollider hf:
                AddTriangles(HeightFieldMesh(hf, scale, offset, rotation), into);
                return;
        }
        var (shape, center) = Convex(c, scale);
        if (shape == null) return;
        // The centre turns with the collider before the offset is added: centre (1, 0, 0) turned
        // 90 degrees about Y is (0, 0, -1), and offset (5, 0, 0) then gives (5, 0, -1).
        var translation = offset + Vector3.Transform(center, rotation);
        if (rotation == Quaternion.Identity && translation == Vector3.Zero) into.Add(shape);
        else into.Add(new TransformedShape(shape, translation.J(), JitterMath.Rotation(rotation)));
    }

    /// <summary>The shape a trigger tests with, in the collider's own frame (meshes test with their bounds).</summary>
    public static RigidBodyShape? TriggerShape(Collider c, Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        RigidBodyShape? shape;
        Vector3 center;
        switch (c)
        {
            // A mesh without vertices fails this test and falls to the default branch, where
            // Convex returns no shape.
            case MeshCollider m when m.mesh != null && m.mesh.vertices.Length > 0:
                {
                    var (min, max) = m.mesh.Bounds;
                    center = (min + max) * 0.5f * scale;
                    // A flat mesh has a zero side in its bounds; the minimum gives the box some
                    // thickness to test against.
                    shape = new BoxShape(Vector3.Max((max - min) * scale, new Vector3(MinExtent)).J());
                    break;
                }
            case HeightFieldCollider hf:
                {
                    var (min, max) = HeightBounds(hf);
                    center = (min + max) * 0.5f * scale;
                    shape = new BoxShape(Vector3.Max((max - min) * scale, new Vector3(MinExtent)).J());
                    break;
                }
            default:
                (shape, center) = Convex(c, scale);
                break;
        }
        if (shape == null) return null;
        // Only the scaled centre is built in. The collider's position and rotation are applied
        // when the trigger is tested, so moving it needs no new shape.
        return center == Vector3.Zero ? shape : new TransformedShape(shape, center.J());
    }

    private static (RigidBodyShape? Shape, Vector3 Center) Convex(Collider c, Vector3 scale)
    {
        switch (c)
        {
            case BoxCollider b:
                {
                    var size = Vector3.Abs(b.size) * scale;
                    if (size.X < MinExtent || size.Y < MinExtent || size.Z < MinExtent) return (null, Vector3.Zero);
                    return (new BoxShape(size.J()), b.center * scale);
                }
            case SphereCollider s:
                {
                    // A sphere can't be stretched, so the largest axis decides: radius 0.5 with
                    // scale (1, 3, 2) gives 1.5.
                    float r = MathF.Abs(s.radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                    if (r < MinExtent) return (null, Vector3.Zero);
                    return (new SphereShape(r), s.center * scale);
                }
            case CapsuleCollider cap:
                {
                    float axisScale = cap.direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
                    // The radius follows the larger of the two scales across the capsule's axis,
                    // while the height follows the scale along it.
                    float radialScale = cap.direction switch
                    {
                        0 => MathF.Max(scale.Y, scale.Z),
                        2 => MathF.Max(scale.X, scale.Y),
                        _ => MathF.Max(scale.X, scale.Z),
                    };
                    float r = MathF.Abs(cap.radius) * radialScale;
                    if (r < MinExtent) return (null, Vector3.Zero);
                    // Height includes both round ends, and the library wants only the straight
                    // part: height 2 with radius 0.5 leaves 1. Height 1 leaves 0, and the shape
                    // becomes a sphere.
                    float length = MathF.Max(0f, MathF.Abs(cap.height) * axisScale - 2f * r);
                    RigidBodyShape shape = length < MinExtent ? new SphereShape(r) : new CapsuleShape(r, length);
                    if (cap.direction != 1 && shape is CapsuleShape)
                    {
                        // The library's capsule lies along Y; turn it onto X or Z.
                        var turn = cap.direction == 0
                            ? JMatrix.CreateRotationZ(MathF.PI / 2f)
                            : JMatrix.CreateRotationX(MathF.PI / 2f);
                        shape = new TransformedShape(shape, JVector.Zero, turn);
                    }
                    return (shape, cap.center * scale);
                }
            default:
                return (null, Vector3.Zero);
        }
    }

    private static void AddTriangles(TriangleMesh? mesh, List<RigidBodyShape> into)
    {
        if (mesh == null) return;
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add(t);
    }

    private static TriangleMesh? TriangleMeshOf(Mesh mesh, Vector3 scale, Vector3 offset, Quaternion rotation,
        Dictionary<(Mesh, Vector3), TriangleMesh>? cache)
    {
        bool plain = offset == Vector3.Zero && rotation == Quaternion.Identity;
        // Only meshes built without offset or rotation are shared, because the key holds mesh and
        // scale alone.
        if (plain && cache != null && cache.TryGetValue((mesh, scale), out var cached)) return cached;
        var src = mesh.vertices;
        var verts = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i] * scale, rotation) + offset;
        var result = Create(verts, mesh.triangles, mesh.name);
        if (plain && cache != null && result != null) cache[(mesh, scale)] = result;
        return result;
    }

    private static TriangleMesh? HeightFieldMesh(HeightFieldCollider hf, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var h = hf.heights;
        int nx = h.GetLength(0), nz = h.GetLength(1);
        // One cell needs two samples each way.
        if (nx < 2 || nz < 2) return null;
        float cell = hf.cellSize;
        var verts = new Vector3[nx * nz];
        for (int x = 0; x < nx; x++)
        {
            for (int z = 0; z < nz; z++)
            {
                var v = new Vector3(x * cell, h[x, z], z * cell) * scale;
                // Samples lie row by row along z: with nz = 4, sample (2, 1) is vertex 2 * 4 + 1 =
                // 9. The triangle indices below rely on this layout.
                verts[x * nz + z] = Vector3.Transform(v, rotation) + offset;
            }
        }
        // Two triangles per cell: 3 by 4 samples make 2 * 3 cells and 36 indices.
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
        {
            for (int z = 0; z < nz - 1; z++)
            {
                // The four corners of a cell: with nz = 4, the first has a = 0, b = 4, c = 1 and d
                // = 5, giving triangles 0, 1, 4 and 4, 1, 5.
                int a = x * nz + z, b = (x + 1) * nz + z, c = x * nz + z + 1, d = (x + 1) * nz + z + 1;
                // Counter-clockwise seen from above: the surface faces up.
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        }
        return Create(verts, idx, "height field");
    }

    private static TriangleMesh? Create(Vector3[] verts, int[] indices, string name)
    {
        if (indices.Length < 3) return null;
        try
        {
            // Leftover indices that don't fill a triangle are cut off, so 8 indices are used as 6.
            var tm = TriangleMesh.Create<Vector3>(verts, indices.AsSpan(0, indices.Length - indices.Length % 3), true);
            return tm.Indices.Length == 0 ? null : tm;
        }
        catch (Exception e)
        {
            // Bad mesh data costs only this collider its shape: the null result makes AddTriangles
            // add nothing, and the caller carries on.
            Log.Warning($"mesh collider '{name}' has no usable triangles: {e.Message}");
            return null;
        }
    }

    private static (Vector3 Min, Vector3 Max) HeightBounds(HeightFieldCollider hf)
    {
        var h = hf.heights;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var v in h)
        {
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // With no samples the limits are still crossed, so the height is set to zero.
        if (lo > hi) lo = hi = 0f;
        // Samples sit on cell corners, so 5 samples with cell size 2 span 8, not 10.
        return (new Vector3(0f, lo, 0f), new Vector3((h.GetLength(0) - 1) * hf.cellSize, hi, (h.GetLength(1) - 1) * hf.cellSize));
    }
}
