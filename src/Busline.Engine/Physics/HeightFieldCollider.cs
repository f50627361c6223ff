namespace Busline.Engine.Physics;

/// <summary>
/// Terrain as a grid of heights: <c>heights[x, z]</c> is the height at local (x · cellSize, z · cellSize),
/// so the field spans from the object's origin toward +X and +Z.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    private float[,] _heights = new float[2, 2];
    private float _cellSize = 1f;

    public float[,] heights
    {
        get => _heights;
        set { _heights = value; ShapeChanged(); }
    }

    public float cellSize
    {
        get => _cellSize;
        set { _cellSize = value; ShapeChanged(); }
    }

    /// <summary>The terrain height at a local (x, z), interpolated over the grid; 0 outside it.</summary>
    public float SampleLocal(float x, float z)
    {
        int nx = _heights.GetLength(0), nz = _heights.GetLength(1);
        float fx = x / _cellSize, fz = z / _cellSize;
        if (fx < 0 || fz < 0 || fx > nx - 1 || fz > nz - 1) return 0f;
        int ix = Math.Min((int)fx, nx - 2), iz = Math.Min((int)fz, nz - 2);
        float tx = fx - ix, tz = fz - iz;
        float a = _heights[ix, iz], b = _heights[ix + 1, iz], c = _heights[ix, iz + 1], d = _heights[ix + 1, iz + 1];
        return MathUtil.Lerp(MathUtil.Lerp(a, b, tx), MathUtil.Lerp(c, d, tx), tz);
    }
}
