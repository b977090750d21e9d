using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Inkguard.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, and the hierarchy.
/// World values are cached and recomputed when this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    private static long s_changeCounter;

    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    // The full local-to-world matrix: under a non-uniformly scaled parent a turned child is skewed,
    // which a position, a rotation and a scale alone cannot say.
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _inverseDirty = true;
    private bool _invertible = true;

    internal Transform() { }

    internal List<Transform> ChildList => _children;

    /// <summary>Changes each time this transform's world pose may have changed (its own or an ancestor's edit).</summary>
    /// <remarks>
    /// Reading it brings the world pose up to date, so a stamp that anyone has seen belongs to a clean
    /// transform: a dirty one's stamp is still unseen, and further edits on it or above it need not
    /// renew it (see <see cref="MarkDirty"/>).
    /// </remarks>
    public long ChangeStamp
    {
        get
        {
            UpdateWorld();
            return _changeStamp;
        }
    }

    private long _changeStamp = Interlocked.Increment(ref s_changeCounter);

    public Transform? Parent => _parent;
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _position; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _rotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>World scale: the product of the scales up the hierarchy (exact unless a turned child sits under a non-uniform scale).</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return _lossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return Vector3.Transform(local, _localToWorld);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        if (_inverseDirty)
        {
            _invertible = Matrix4x4.Invert(_localToWorld, out _worldToLocal);
            _inverseDirty = false;
        }
        if (_invertible) return Vector3.Transform(world, _worldToLocal);
        // Flattened by a zero scale: the flat axis maps to 0.
        var p = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(Div(p.X, _lossyScale.X), Div(p.Y, _lossyScale.Y), Div(p.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so that its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-12f) Rotation = MathEx.LookRotation(direction, worldUp);
    }

    /// <summary>Rotates by Euler angles in degrees, about the local axes (or world axes when <paramref name="worldSpace"/>).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = MathEx.Euler(eulerDegrees);
        if (worldSpace) Rotation = delta * Rotation;
        else LocalRotation = _localRotation * delta;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>The matrix from this object's space to the world (its scale, rotation and position, then its parent's).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" is destroyed.");
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot make \"{Name}\" a child of its own descendant \"{parent!.Name}\".");

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        DetachFromParent();
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (parent.GameObject.Scene != GameObject.Scene) MoveToScene(parent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene.RootList.Add(this);
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        MarkDirty();
        GameObject.RefreshActive();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        Runtime.RaiseSiblingOrderChanged(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t._children)
                if (child.GameObject.Name == part) { next = child; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Path of names from the root, "Root/Child/Grandchild".</summary>
    public string HierarchyPath => _parent is null ? GameObject.Name : $"{_parent.HierarchyPath}/{GameObject.Name}";

    private List<Transform> Siblings => _parent?._children ?? GameObject.Scene.RootList;

    private void DetachFromParent()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else GameObject.Scene.RootList.Remove(this);
    }

    internal void DetachForDestroy()
    {
        DetachFromParent();
        _parent = null;
    }

    internal void MoveToScene(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var child in _children) child.MoveToScene(scene);
    }

    internal void AttachToParentOnCreate(Transform? parent)
    {
        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else GameObject.Scene.RootList.Add(this);
    }

    private void MarkDirty()
    {
        // A dirty transform's whole branch is dirty already (a transform only comes clean after its
        // parent) and its stamp is still unseen (reading one cleans), so a further edit there has
        // nothing to add. An animator writing every bone of a figure so touches each bone once, and
        // bones that nothing reads between frames are not walked again at all.
        if (_worldDirty) return;
        _changeStamp = Interlocked.Increment(ref s_changeCounter);
        _worldDirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        // Scale, then rotation, then position (row vectors: the rows of the rotation, scaled).
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.Translation = _localPosition;
        if (_parent is null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            _localToWorld = local * _parent._localToWorld;
            _position = _localToWorld.Translation;
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _inverseDirty = true;
        _worldDirty = false;
    }

    /// <summary>
    /// Asks the processor to start loading what a local edit reads and writes (the destroyed and
    /// dirty flags, the local position and rotation), so that a caller with other work to do first
    /// finds them in cache. Only a hint: it changes nothing, and a stale address is harmless.
    /// </summary>
    internal unsafe void PrefetchLocal()
    {
        if (!Sse.IsSupported) return;
        Sse.Prefetch0(Unsafe.AsPointer(ref _worldDirty));
        Sse.Prefetch0(Unsafe.AsPointer(ref _localRotation.W));
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
