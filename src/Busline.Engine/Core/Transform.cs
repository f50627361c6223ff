/*
 * Stores a local pose and derives world values from the chain of parents. A change to the local
 * pose or parent marks this transform and its descendants dirty, and the world matrix is rebuilt
 * on the next read. World setters convert into the parent's space and then go through the local
 * setters, so invalidation happens in one place. SetParent also keeps the GameObject in step,
 * updating its scene membership first and its activation last.
 */
using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, local to its parent, with world values
/// derived on demand. Setting a world value converts it into the parent's space.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so the first read builds the matrix.
    /// </summary>
    private bool _worldDirty = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>Bumped whenever this transform or a parent moves; renderers cache on it.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalising here stops rounding errors from building up over repeated turns, for
        // instance through Rotate.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, X, Y).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // With row vectors the leftmost factor applies first: scale, then rotation, then
                // translation, then the parent's matrix. Reading the parent's property rebuilds
                // any dirty ancestors on the way.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _world = parent == null ? local : local * parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix without an inverse, such as one with a zero scale on an
    /// axis, yields the identity.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix =>
        Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            // With an unrotated, unscaled parent at (10, 0, 0), setting (12, 0, 0) stores the
            // local position (2, 0, 0).
            if (parent == null) localPosition = value;
            else localPosition = Vector3.Transform(value, parent.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        // Built from quaternions and not from the world matrix, so scale can't distort it. The
        // right-hand factor applies first, so the local turn comes before the parent's; the setter
        // undoes the parent's part, turning a world yaw of 120 under a parent yaw of 90 into a
        // local 30.
        get => parent == null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 lossyScale => parent == null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>
    /// The offset is in world space, whatever way the object faces.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// Multiplying on the right turns the object about its own axes, not those of its parent.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) =>
        localRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>Turns the forward axis (+Z) toward a world point, keeping <paramref name="worldUp"/> up.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - position;
        // A target within about 0.00001 units gives no usable direction, so the rotation stays as
        // it was.
        if (dir.LengthSquared() < 1e-10f) return;
        rotation = MathUtil.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Finds a direct child by name, or a descendant by a path "a/b".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.gameObject.name == part) { next = c; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk begins at the new parent itself, so parenting a transform to itself is refused
        // too. A cycle would make the loops and recursion over parents endless.
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own child.");
        }
        // World values and the active state must be read before the link changes, since afterwards
        // they would be derived from the new parent.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        parent?._children.Remove(this);
        parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        // Needs the new parent link in place, because it reads the new root to find the scene.
        gameObject.OnParentChanged();

        if (worldPositionStays)
        {
            rotation = worldRot;
            position = worldPos;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Dividing by the parent's scale keeps the world size: a world scale of 2 under a
            // parent scaled by 4 becomes 0.5 locally.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // When the local pose is kept, no setter has run, so this is what invalidates the cached
        // matrices. Activation follows last, letting hooks see the final parent and pose.
        MarkDirty();
        gameObject.RefreshActivation(wasActive);
    }

    /// <summary>Detaches without activation hooks; used while an object is being torn down.</summary>
    internal void SetParentRaw(Transform? newParent)
    {
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        MarkDirty();
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent._children.Remove(this);
        // The count is taken after removal, so int.MaxValue lands at the end. In the order a, b,
        // c, moving a to index 1 gives b, a, c.
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
    }

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Dividing by a parent scale near zero would blow up, so the world scale is then used
    /// unchanged.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        // Descends even when this transform is already dirty, because Version has to rise
        // throughout the subtree on each change. The cost therefore grows with the number of
        // descendants.
        foreach (var c in _children) c.MarkDirty();
    }
}
