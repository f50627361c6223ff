using System.Numerics;
using Busline.Engine.Hosting;

namespace Busline.Engine.Rendering;

/// <summary>
/// A polyline drawn as a flat ribbon that turns to face the camera, its width and colour blended from
/// start to end (route guides, skid marks). Points are in world space unless <see cref="useWorldSpace"/>
/// is off, when they follow the object's transform.
/// </summary>
public sealed class LineRenderer : Component
{
    private static readonly List<LineRenderer> _enabled = new();
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _count;

    static LineRenderer() => GameLoop.WorldReset += () => _enabled.Clear();

    public int positionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A line cannot have a negative number of points.");
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = Color.White;
    /// <summary>Only its colour is used (multiplied with the line colours); lines are drawn unlit.</summary>
    public Material? material { get; set; }
    public bool useWorldSpace { get; set; } = true;

    /// <summary>How the ribbon turns: toward the camera (default), or lying flat like paint on a road.</summary>
    public LineAlignment alignment { get; set; } = LineAlignment.View;

    internal static List<LineRenderer> Enabled => _enabled;

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _points[index];
    }

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        positionCount = positions.Length;
        Array.Copy(positions, _points, positions.Length);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    /// <summary>Width at a fraction 0..1 along the point list.</summary>
    public float WidthAt(float t) => MathUtil.Lerp(startWidth, endWidth, t) * widthMultiplier;

    public Color ColorAt(float t)
    {
        var c = Color.Lerp(startColor, endColor, t);
        if (material != null)
        {
            var m = material.color;
            c = new Color(c.r * m.r, c.g * m.g, c.b * m.b, c.a * m.a);
        }
        return c;
    }

    /// <summary>
    /// The ribbon's corner pairs as seen from <paramref name="eye"/>: for each point, the left and right
    /// edge, offset across the line and across the view direction. Writes 2 × <see cref="positionCount"/> points.
    /// </summary>
    public int BuildRibbon(Vector3 eye, Span<Vector3> into)
    {
        int n = _count;
        if (n < 2 || into.Length < n * 2) return 0;
        for (int i = 0; i < n; i++)
        {
            var p = GetWorldPosition(i);
            var prev = GetWorldPosition(Math.Max(i - 1, 0));
            var next = GetWorldPosition(Math.Min(i + 1, n - 1));
            var along = next - prev;
            if (along.LengthSquared() < 1e-12f) along = Vector3.UnitZ;
            var toEye = alignment == LineAlignment.Flat ? Vector3.UnitY : eye - p;
            var side = Vector3.Cross(along, toEye);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, Vector3.UnitY);
            if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
            side = Vector3.Normalize(side) * (WidthAt(n == 1 ? 0 : i / (float)(n - 1)) * 0.5f);
            into[i * 2] = p - side;
            into[i * 2 + 1] = p + side;
        }
        return n * 2;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line point {index} is outside 0..{_count - 1}.");
    }

    protected internal override void OnEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    protected internal override void OnDisable() => _enabled.Remove(this);

    protected internal override void OnDestroy() => _enabled.Remove(this);
}

/// <summary>Which way a line's ribbon faces.</summary>
public enum LineAlignment
{
    /// <summary>The ribbon turns to face the camera.</summary>
    View,
    /// <summary>The ribbon lies flat, its face up.</summary>
    Flat,
}
