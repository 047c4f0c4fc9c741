/*
 * Stores local position, rotation and scale, and works out world matrices and rotation from them
 * on demand. Changes to the local fields are followed by MarkDirty, which flags the node and its
 * descendants; world getters call Refresh, which recomputes a flagged node from its parent. World
 * setters convert the value into the parent's space and store it as local. SetParent is the
 * checked way to change parents and reports to the scene object, while the two Unchecked methods
 * only edit links and flags. ChildList exposes the children without copying them.
 */
using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Placement of a scene object relative to its parent. World values are derived lazily from the local ones
/// and cached until something up the hierarchy changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // Cached world matrix (row-vector convention: world = local * parentWorld) and its inverse.
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Covers _localToWorld and _worldRotation, which Refresh updates together. The inverse has its
    /// own flag because it is computed only when asked for.
    /// </summary>
    private bool _dirty = true;
    private bool _inverseDirty = true;

    internal Transform(SceneObject owner) { this.owner = owner; }

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children, so parenting up to that many in play grows nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    /// <summary>The children in order; a foreach over them allocates nothing.</summary>
    public ChildList children => new(_children);
    public Transform root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized on every write, so repeated small rotations cannot drift away from unit length
    /// and distort the matrix.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => MathUtil.ToEuler(_localRotation); set => localRotation = MathUtil.Euler(value); }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        // The world point goes back through the parent's inverse matrix: under an unrotated parent
        // at (10, 0, 0) with scale 2, a world x of 12 is stored as (12 - 10) / 2 = 1.
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so multiplying by the parent's inverse on the left
        // leaves the local part.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => MathUtil.ToEuler(rotation); set => rotation = MathUtil.Euler(value); }

    /// <summary>Approximate world scale (exact unless a rotated parent is scaled non-uniformly).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = MathUtil.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { _localPosition = p; _localRotation = Quaternion.Normalize(r); MarkDirty(); }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>Rotation only: a direction keeps its length.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - position;
        // Closer than about 1e-6 units there is no usable direction, and the rotation stays as it
        // is.
        if (d.LengthSquared() > 1e-12f) rotation = MathUtil.LookRotation(d, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Rotates by Euler degrees about the local axes (<paramref name="world"/> false) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // The right factor of a quaternion product acts first. With q on the left the turn comes
        // after the present rotation, about world axes (the parent's rotation included); with q on
        // the right it is about the object's own axes.
        if (world) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool world = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (world) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so it moves the object by the same distance in both
    /// modes.
    /// </summary>
    public void Translate(Vector3 delta, bool world = true)
        => position += world ? delta : TransformDirection(delta);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // Starts at newParent itself, so parenting to oneself is refused too. A cycle would make
        // the walks up the parent chain endless; checking before any link changes leaves the
        // hierarchy intact on failure.
        for (var t = newParent; t is not null; t = t._parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before the links change, since all three values depend on the old parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        _parent?._children.RemoveSame(this);
        _parent = newParent;
        newParent?._children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                // Writes the fields directly, so that the single MarkDirty below serves all three.
                // The parent's matrix is the inverse of the one Refresh multiplies by, which puts
                // the object back at wp.
                _localPosition = Vector3.Transform(wp, newParent.worldToLocalMatrix);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Needed even when the local values are kept, because the same values under another parent
        // give another world placement.
        MarkDirty();
        // Runs once links and placement are final, as it may spawn a detached object into the
        // parent's world or refresh its activation.
        sceneObject.OnParentChanged();
    }

    /// <summary>
    /// The index counts places after this node is taken out: in A, B, C, moving A to 2 gives B, C,
    /// A. Out-of-range values go to the nearest end, and a root is left alone. Order does not
    /// affect placement, so nothing is marked dirty.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.RemoveSame(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOfSame(this);

    /// <summary>
    /// Follows one child name per '/' segment, taking the first match in child order without
    /// backtracking: for "A/B", only the first child named A is searched for B.
    /// </summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// The walk starts at this node, so a transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Undoes the parent's scale on one axis: world 6 under a parent scale of 2 gives local 3. A
    /// zero parent scale keeps the world value instead of dividing by zero.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private void MarkDirty()
    {
        // A clean node never sits under a dirty one (refreshing a child refreshes its ancestors first),
        // so a node that is already dirty has dirty descendants too.
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>
    /// Asking the parent for its matrix refreshes it first, and so on up to the nearest clean
    /// ancestor. A child at local x = 1 under an unrotated parent at x = 10 with scale 2 lands at 1
    /// * 2 + 10 = 12.
    /// </summary>
    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
        _inverseDirty = true;
    }

    // Instantiate copies placement; hierarchy links are rebuilt by the cloner.
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Does no cycle check, does not unlink an earlier parent and does not call OnParentChanged, so
    /// the caller must pass a parentless child that is not an ancestor of this node.
    /// </summary>
    internal void AttachChildUnchecked(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    /// <summary>
    /// Keeps the local values, so the world placement may change, and does not notify the scene
    /// object.
    /// </summary>
    internal void DetachFromParentUnchecked()
    {
        _parent?._children.RemoveSame(this);
        _parent = null;
        MarkDirty();
    }
}

/// <summary>
/// A transform's children as a read-only list whose enumerator is a struct, so walking a hierarchy every
/// frame (component searches, layout) allocates nothing.
/// </summary>
public readonly struct ChildList(List<Transform> items) : IReadOnlyList<Transform>
{
    public int Count => items.Count;
    public Transform this[int index] => items[index];
    /// <summary>
    /// Walks the transform's own list, not a snapshot: adding, removing or reordering children
    /// inside the loop makes the enumerator throw on its next step. Copy the children first if the
    /// loop re-parents them.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => items.GetEnumerator();
    /// <summary>
    /// Used when the list is passed as an interface; the struct enumerator is then boxed, which
    /// does allocate.
    /// </summary>
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
}
