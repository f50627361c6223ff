using System.Numerics;
using Busline.Engine.Hosting;

namespace Busline.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's transform with a <see cref="Material"/>. Reading
/// <see cref="material"/> gives this renderer its own copy (so scrolling one bus's texture leaves the
/// others alone); <see cref="sharedMaterial"/> is the one shared with other renderers.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> _enabled = new();

    private Material? _shared;
    private bool _ownsMaterial;
    private int _boundsTransformVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private Vector3 _localMin, _localMax;
    private Vector3 _worldMin, _worldMax;

    static MeshRenderer() => GameLoop.WorldReset += () => _enabled.Clear();

    public Mesh? mesh { get; set; }

    public Material? sharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsMaterial = false;
        }
    }

    public Material? material
    {
        get
        {
            if (_shared != null && !_ownsMaterial)
            {
                _shared = _shared.Clone();
                _ownsMaterial = true;
            }
            return _shared;
        }
        set
        {
            _shared = value;
            _ownsMaterial = value != null;
        }
    }

    /// <summary>Kept for scenes that set it; the renderer draws no shadows (the shader's rim and ambient carry the shape).</summary>
    public bool castShadows { get; set; } = true;

    /// <summary>Renderers whose objects are active and which are enabled, in the order they were enabled.</summary>
    internal static List<MeshRenderer> Enabled => _enabled;

    /// <summary>Sets mesh and material in one go; returns this renderer.</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        sharedMaterial = material;
        return this;
    }

    /// <summary>World-space bounding box of the mesh, recomputed only when the transform or mesh changes.</summary>
    public (Vector3 Min, Vector3 Max) bounds
    {
        get
        {
            var m = mesh;
            if (m == null) return (transform.position, transform.position);
            if (!ReferenceEquals(m, _boundsMesh) || m.Version != _boundsMeshVersion)
            {
                (_localMin, _localMax) = m.Bounds;
                _boundsMesh = m;
                _boundsMeshVersion = m.Version;
                _boundsTransformVersion = -1;
            }
            if (transform.Version != _boundsTransformVersion)
            {
                (_worldMin, _worldMax) = TransformBounds(_localMin, _localMax, transform.localToWorldMatrix);
                _boundsTransformVersion = transform.Version;
            }
            return (_worldMin, _worldMax);
        }
    }

    internal static (Vector3 Min, Vector3 Max) TransformBounds(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        // Arvo's method: the box of a transformed box from the matrix's absolute rows.
        var centre = Vector3.Transform((min + max) * 0.5f, m);
        var half = (max - min) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (centre - ext, centre + ext);
    }

    protected internal override void OnEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    protected internal override void OnDisable() => _enabled.Remove(this);

    protected internal override void OnDestroy() => _enabled.Remove(this);
}
