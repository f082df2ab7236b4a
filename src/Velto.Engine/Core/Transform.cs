/*
 * Keeps the tree of transforms and converts between local values and world space. Local setters
 * store their value and call MarkDirty, which flags the whole subtree; localToWorldMatrix rebuilds
 * a flagged matrix on the next read, going up through the parents as far as needed. World setters
 * turn their value into the parent's space and write the local one. SetParent relinks both sides
 * of the tree and then tells the game object, while the host unlinks a dying object through
 * DetachForDestroy.
 */
using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World values are
/// computed from the chain of parents and cached until something in the chain moves.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// True when _world no longer matches the local values or a parent; it starts true so the first
    /// read computes the matrix.
    /// </summary>
    private bool _worldDirty = true;

    public GameObject gameObject { get; internal set; } = null!;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root => _parent?.root ?? this;
    public int childCount => _children.Count;
    /// <summary>
    /// The live list, not a copy: copy it before a loop that reparents or destroys, since both
    /// change it.
    /// </summary>
    public IReadOnlyList<Transform> children => _children;
    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Rotation around the z axis in degrees (the only rotation a 2-D scene uses).</summary>
    public float localRotationZ
    {
        get
        {
            var q = _localRotation;
            // The result lies between -180 and 180: setting 270 stores W = -0.707 and Z = 0.707,
            // which gives Atan2(-1, 0) and reads back as -90.
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
        set => localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public Vector3 localEulerAngles
    {
        get => new(0, 0, localRotationZ);
        set => localRotationZ = value.Z;
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Row-vector order: scale, then rotation, then translation, then the parent's
                // matrix. Putting the translation earlier would let scale and rotation act on the
                // offset.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale on an axis, yields identity.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>The world rotation: the local turn first, then every parent's.</summary>
    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.rotation);
        // Undoes the parent's turn after the wanted one: under a parent turned 30 degrees around
        // z, a world angle of 90 is stored as 60.
        set => localRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
    }

    public Vector3 lossyScale => _parent is null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void Translate(Vector3 delta) => localPosition += delta;

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { rotation = rot; position = pos; }

    /// <summary>Moves this transform under another; with <paramref name="worldPositionStays"/> it keeps its place on screen.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Checked before anything changes, so a throw leaves the tree as it was; a loop would make
        // MarkDirty and root recurse without end.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        // Taken while the old parent is still linked; after relinking, a flagged matrix would be
        // built from the new one.
        var world = worldPositionStays ? localToWorldMatrix : default;
        var wasActive = gameObject.activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            var parentInv = newParent is null ? Matrix4x4.Identity : newParent.worldToLocalMatrix;
            var local = world * parentInv;
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                // Writes the fields directly, so the single MarkDirty below covers all three. If
                // the matrix cannot be decomposed, the local values stay unchanged.
                _localScale = s; _localRotation = r; _localPosition = t;
            }
        }
        MarkDirty();
        gameObject.OnHierarchyChanged(wasActive);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.host.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        // Count is read after the removal, so int.MaxValue lands at the end: moving A last in A,
        // B, C inserts at 2 and gives B, C, A.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a child by name, or by a path such as "Panel/Title"; inactive children count.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first match wins with no way back: for A/B only the first child named A is
            // searched, even if a later A holds a B.
            foreach (var c in t._children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant at any depth by name, depth-first.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent) if (p == other) return true;
        return false;
    }

    protected internal void MarkDirty()
    {
        // The flag is set before OnMoved, so an override that reads the matrix gets the new one;
        // the children are flagged only afterwards.
        _worldDirty = true;
        OnMoved();
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>Called whenever this transform or one of its parents moves.</summary>
    protected virtual void OnMoved() { }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }
}
