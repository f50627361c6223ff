using System.Numerics;

namespace Busline.Engine.Navigation;

public enum NavMeshPathStatus { PathComplete, PathInvalid }

/// <summary>The answer of a path query, meant to be kept and reused between queries.</summary>
public sealed class NavMeshPath
{
    private Vector3[] _buffer = new Vector3[16];
    private Vector3[] _corners = Array.Empty<Vector3>();

    public NavMeshPathStatus status { get; private set; } = NavMeshPathStatus.PathInvalid;
    public int cornerCount { get; private set; }

    /// <summary>The corners from start to end. A new array only when the count changes.</summary>
    public Vector3[] corners
    {
        get
        {
            if (_corners.Length != cornerCount)
            {
                _corners = new Vector3[cornerCount];
            }
            Array.Copy(_buffer, _corners, cornerCount);
            return _corners;
        }
    }

    public Vector3 GetCorner(int index) =>
        (uint)index < (uint)cornerCount ? _buffer[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, cornerCount);
        Array.Copy(_buffer, results, n);
        return n;
    }

    public void ClearCorners()
    {
        cornerCount = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void SetCorners(List<Vector3> points)
    {
        if (_buffer.Length < points.Count) _buffer = new Vector3[Math.Max(points.Count, _buffer.Length * 2)];
        for (int i = 0; i < points.Count; i++) _buffer[i] = points[i];
        cornerCount = points.Count;
        status = NavMeshPathStatus.PathComplete;
    }
}
