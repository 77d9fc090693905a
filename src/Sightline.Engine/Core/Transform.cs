using System.Numerics;
using Sightline.Engine.Physics;

namespace Sightline.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are derived:
/// world = scale · rotation · translation, composed with the parent's world matrix. Axes follow
/// the engine frame (X right, Y up, Z forward).
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new(0);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    // scale · rotation · translation of the local fields, kept while they stay as they are: a
    // transform moved only with an ancestor composes the same local matrix again with a new parent.
    private Matrix4x4 _local = Matrix4x4.Identity;
    private bool _localFresh;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _dirty = true;
    // Whether _children holds any: marking a subtree dirty then passes a leaf without reading its list.
    private bool _hasChildren;
    private bool _worldToLocalFresh;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// Changes whenever this transform's world pose may have changed since it was last read (a
    /// change of this transform or an ancestor, or a new parent); renderers and colliders use it to
    /// skip work. Writing the value a local field already holds, bit for bit, changes nothing and
    /// leaves it as it is.
    /// </summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (BitEquality.Same(value, _localPosition)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            if (BitEquality.Same(q, _localRotation)) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (BitEquality.Same(value, _localScale)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees (see <see cref="Rotation"/> for the order).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/> (identity when it has none), kept until the pose changes.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (!_worldToLocalFresh)
            {
                _worldToLocal = DeterministicMath.Invert(_localToWorld, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
                _worldToLocalFresh = true;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (_parent is null) LocalPosition = value;
            else LocalPosition = DeterministicMath.TransformPoint(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == (object?)_parent) return;
        for (Transform? p = parent; p is not null; p = p._parent)
            if (p == (object)this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        if (_parent is not null) _parent.RemoveChild(this);
        else GameObject.Host.Objects.RemoveRoot(GameObject);
        _parent = parent;
        if (parent is not null) parent.AddChild(this);
        else GameObject.Host.Objects.AddRoot(GameObject);
        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : DeterministicMath.TransformPoint(pos, parent.WorldToLocalMatrix);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        // Only a collider's nearest body can change with a parent, and only for colliders in the
        // moved tree: a tree without one (a shot's tracer) leaves every collider's body as it was.
        if (PhysicsWorld.TreeHoldsCollider(GameObject)) GameObject.Host.Physics.HierarchyChanged();
        bool nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            if (nowActive) GameObject.Host.Objects.ActivateTree(GameObject);
            else GameObject.Host.Objects.DeactivateTree(GameObject);
        }
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        GameObject.Host.Ui.TransformChanged(this);
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        foreach (Transform c in _children) if (c.GameObject.Name == name) return c;
        return null;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion q = Engine.Rotation.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        Position += worldSpace ? delta : Vector3.Transform(delta, Rotation);
    }

    public void LookAt(Vector3 worldPoint) => Rotation = Engine.Rotation.LookRotation(worldPoint - Position);

    public Vector3 TransformPoint(Vector3 local) => DeterministicMath.TransformPoint(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => DeterministicMath.TransformPoint(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => DeterministicMath.TransformDirection(local, LocalToWorldMatrix);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent) if (t == (object)other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?.RemoveChild(this);
        _parent = null;
    }

    // A dirty transform's descendants are all dirty already: a world pose is only ever computed
    // after its parent's (Refresh reads the parent first), so a clean transform has clean
    // ancestors, and marking walks down only until it meets a transform that is already dirty.
    // That one's version moved when it became dirty and nothing has read its pose since, so its
    // version still differs from any a reader kept.
    // The UI hears of the transform's own change only: what it keeps depends on rectangles it
    // walks itself, and a descendant moved with its parent is inside the parent's change.
    private void MarkDirty()
    {
        Version++;
        _localFresh = false;
        GameObject.Host.Ui.TransformChanged(this);
        if (_dirty) return;
        _dirty = true;
        if (_hasChildren) MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        List<Transform> children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform c = children[i];
            if (c._dirty) continue;
            c.Version++;
            c._dirty = true;
            if (c._hasChildren) c.MarkChildrenDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (!_localFresh)
        {
            _local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _localFresh = true;
        }
        if (_parent is null)
        {
            _localToWorld = _local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = _local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldToLocalFresh = false;
        _dirty = false;
    }

    private void AddChild(Transform child)
    {
        _children.Add(child);
        _hasChildren = true;
    }

    private void RemoveChild(Transform child)
    {
        _children.Remove(child);
        _hasChildren = _children.Count > 0;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
}
