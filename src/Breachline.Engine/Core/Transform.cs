using System.Collections;
using System.Numerics;

namespace Breachline.Engine;

/// <summary>Position, rotation and scale of an object, and its place among parent and children.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    [NonSerialized] Transform _parent;
    [NonSerialized] internal readonly List<Transform> _children = new();
    [NonSerialized] Matrix4x4 _world = Matrix4x4.Identity;
    [NonSerialized] bool _worldDirty = true;
    // World rotation and scale are cached like the matrix: rigs and colliders ask for them many times a frame.
    [NonSerialized] Quaternion _worldRotation = Quaternion.Identity;
    [NonSerialized] Vector3 _worldScale = Vector3.One;
    [NonSerialized] bool _rotationDirty = true, _scaleDirty = true;
    [NonSerialized] int _version;
    [NonSerialized] bool _hasChanged = true;
    // True while this transform and its whole subtree were marked and nothing about them has been read or
    // cleared since: marking such a subtree again would change nothing anyone can see, so the walk stops there.
    // A rig's hierarchy is marked several times a frame (pose, turn, move), mostly with no read in between.
    [NonSerialized] bool _fresh;

    /// <summary>Set whenever the transform or an ancestor moves; cleared by whoever watches it.</summary>
    public bool hasChanged
    {
        get => _hasChanged;
        set { Unfresh(); _hasChanged = value; }
    }

    /// <summary>Grows each time the world pose changes; systems compare it to skip work for still objects.</summary>
    public int version
    {
        get { Unfresh(); return _version; }
    }

    public Transform parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkScaleDirty(); MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty) ComputeWorld();
            return _world;
        }
    }

    // The parent's cached matrix is used where it lies rather than copied out through the property at each level.
    void ComputeWorld()
    {
        // Scale, rotation, translation built in place: the same figures as multiplying the three matrices.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        float sx = _localScale.X, sy = _localScale.Y, sz = _localScale.Z;
        local.M11 *= sx; local.M12 *= sx; local.M13 *= sx;
        local.M21 *= sy; local.M22 *= sy; local.M23 *= sy;
        local.M31 *= sz; local.M32 *= sz; local.M33 *= sz;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        if (_fresh) Unfresh();
        var p = _parent;
        if (p is null) _world = local;
        else
        {
            if (p._worldDirty) p.ComputeWorld();
            _world = local * p._world;
        }
        _worldDirty = false;
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            if (_rotationDirty)
            {
                Unfresh();
                _worldRotation = _parent.rotation * _localRotation;
                _rotationDirty = false;
            }
            return _worldRotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            if (_parent is null) return _localScale;
            if (_scaleDirty)
            {
                Unfresh();
                _worldScale = _parent.lossyScale * _localScale;
                _scaleDirty = false;
            }
            return _worldScale;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        _localPosition = p;
        _localRotation = Quaternion.Normalize(r);
        MarkDirty();
    }

    // A rig sets the local pose of many parts of one hierarchy in a row, then marks the top part once,
    // instead of marking each part's subtree again and again.
    internal void SetLocalPoseUnmarked(Vector3 p, Quaternion r)
    {
        _localPosition = p;
        _localRotation = Quaternion.Normalize(r);
    }

    internal void SetLocalRotationUnmarked(Quaternion r) => _localRotation = Quaternion.Normalize(r);

    internal void MarkMoved() => MarkDirty();

    // Moving or turning leaves every lossy scale below as it was; only a scale change or a new parent drops them.
    void MarkDirty()
    {
        if (_fresh) return;
        _worldDirty = true;
        _rotationDirty = true;
        _hasChanged = true;
        _version++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
        _fresh = true;
    }

    void MarkScaleDirty()
    {
        _scaleDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkScaleDirty();
    }

    // A fresh transform's ancestors may be fresh too; once it is observed none of them is any longer.
    void Unfresh()
    {
        for (var t = this; t is not null && t._fresh; t = t._parent) t._fresh = false;
    }

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t is not null; t = t._parent)
            if (t == this) throw new InvalidOperationException("A transform cannot be parented to itself or its child");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var oldRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?.Unfresh();
        newParent?._children.Add(this);
        DropRotationAndScale();
        var rt = Runtime.Current;
        if (rt is not null && gameObject is not null) rt.OnParentChanged(this, oldRoot);
        if (worldPositionStays)
        {
            localRotation = _parent is null ? wr : Quaternion.Inverse(_parent.rotation) * wr;
            var ps = _parent is null ? Vector3.One : _parent.lossyScale;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            MarkScaleDirty();
            position = wp;
        }
        MarkDirty();
        if (gameObject is not null) rt?.OnActiveChanged(gameObject, parentChange: true);
    }

    // The cached world rotation and scale follow the new parent at once, before the pose is restored.
    void DropRotationAndScale()
    {
        _rotationDirty = true;
        _scaleDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].DropRotationAndScale();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? (Runtime.Current?.RootIndexOf(this) ?? 0) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { Runtime.Current?.SetRootIndex(this, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; a path such as "Arm/Hand" walks down level by level.</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform p)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == p) return true;
        return false;
    }

    public void DetachChildren()
    {
        foreach (var c in _children.ToArray()) c.SetParent(null);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) position += TransformDirection(delta);
        else position += delta;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        position = point + q.Rotate(position - point);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 point) => LookAt(point, Vector3.UnitY);

    public void LookAt(Vector3 point, Vector3 worldUp)
    {
        var d = point - position;
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.LookRotation(d, worldUp);
    }

    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)_children.ToArray()).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
