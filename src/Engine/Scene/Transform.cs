using System.Numerics;

namespace Engine.Scene;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;
    // The world rotation, kept until the pose above or here changes: figures read it many times a step.
    private Quaternion _rotation = Quaternion.Identity;
    private bool _rotationDirty = true;
    private Vector3 _lossyScale = Vector3.One;
    private bool _scaleDirty = true;
    private Matrix4x4 _worldToLocal;
    private bool _inverseKnown, _inverseExists;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    // The list itself, for the scene's own walks (no interface enumerator per node).
    internal List<Transform> ChildList => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Animations and followers write the same pose frame after frame; that leaves the world pose
            // (and the colliders hung on it) as they are.
            if (Same(value, _localPosition)) return;
            _localPosition = value;
            MarkDirty();
            PlacementChanged?.Invoke();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Same(q, _localRotation)) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Same(value, _localScale)) return;
            _localScale = value;
            MarkDirty();
            PlacementChanged?.Invoke();
        }
    }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var local = LocalMatrix(_localScale, _localRotation, _localPosition);
                _localToWorld = Parent == null ? local : local * Parent.LocalToWorldMatrix;
                _dirty = false;
                _inverseKnown = false;
            }
            return _localToWorld;
        }
    }

    // Scale, then rotation, then translation, built in place: the same bits as the three matrices
    // multiplied (adding +0 turns a -0 into +0 as their zero terms do), at a fraction of the work.
    internal static Matrix4x4 LocalMatrix(Vector3 s, Quaternion q, Vector3 t)
    {
        if (!float.IsFinite(s.X + s.Y + s.Z + q.X + q.Y + q.Z + q.W + t.X + t.Y + t.Z))
            return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);
        // Whole rows: element by element writes cost more than the products they replace.
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.X = m.X * s.X + Vector4.Zero;
        m.Y = m.Y * s.Y + Vector4.Zero;
        m.Z = m.Z * s.Z + Vector4.Zero;
        m.W = new Vector4(t, 1f) + Vector4.Zero;
        return m;
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var world = LocalToWorldMatrix;
            // Kept with the matrix it inverts: children placed in world space ask for it again and again.
            if (!_inverseKnown)
            {
                _inverseExists = Matrix4x4.Invert(world, out _worldToLocal);
                _inverseKnown = true;
            }
            return _inverseExists ? _worldToLocal : Matrix4x4.Identity;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            // A root's flag is cleared too: a write that finds every flag set skips the children, so a
            // child that read this rotation must see the flag down.
            if (Parent == null) { _rotationDirty = false; return _localRotation; }
            if (_rotationDirty)
            {
                _rotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _rotationDirty = false;
            }
            return _rotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null) { _scaleDirty = false; return _localScale; }
            if (_scaleDirty)
            {
                _lossyScale = Parent.LossyScale * _localScale;
                _scaleDirty = false;
            }
            return _lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 offset) => Position += offset;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up) => Rotation = MathUtil.LookRotation(worldPoint - Position, up);

    /// <summary>Moves the object under a new parent (null for the scene root), keeping its world pose unless told not to.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent!.Name}");

        var wasActive = SceneObject.ActiveInHierarchy;
        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        if (Parent != null) Parent._children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene) SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            Rotation = rotation;
            Position = position;
        }
        MarkDirty();
        PlacementChanged?.Invoke();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a descendant by a path of names joined by "/".</summary>
    public Transform? Find(string nameOrPath)
    {
        // Walked segment by segment over the string itself: every animator binds its tracks this way.
        var t = this;
        var rest = nameOrPath.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            if (part.Length > 0)
            {
                Transform? next = null;
                var children = t._children;
                for (var i = 0; i < children.Count; i++)
                    if (children[i].Name.AsSpan().SequenceEqual(part)) { next = children[i]; break; }
                if (next == null) return null;
                t = next;
            }
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first descendant with that name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent._children.Remove(this);
        Parent = null;
    }

    /// <summary>Called when the world pose goes stale after it was last read; physics keeps its shapes current by it.</summary>
    internal Action? WorldChanged;

    /// <summary>Counts the times the world pose went stale after it was read: unchanged, the pose read last still holds.</summary>
    internal int PoseVersion;

    /// <summary>Raised when the local position or scale or the parent changes; a turn alone leaves it quiet.</summary>
    internal Action? PlacementChanged;

    // The check stays inline at every write; the walk below runs only when something was clean.
    private void MarkDirty()
    {
        if (_dirty && _rotationDirty && _scaleDirty) return;
        MarkDirtyBelow();
    }

    private void MarkDirtyBelow()
    {
        _rotationDirty = true;
        _scaleDirty = true;
        if (!_dirty)
        {
            _dirty = true;
            PoseVersion++;
            WorldChanged?.Invoke();
        }
        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!(child._dirty && child._rotationDirty && child._scaleDirty)) child.MarkDirtyBelow();
        }
    }

    // Bit for bit, so a -0 or a NaN written over its look-alike still counts as a change.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
