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
    // The top of this hierarchy; null while this transform is the top itself.
    [NonSerialized] Transform _top;
    // World pose is pulled, not pushed: a change only marks its own transform and bumps its hierarchy's stamp,
    // and a reader brings its own line of parents up to date. Moving a figure's root thus costs nothing until
    // a part is read, and a part read again with nothing in its hierarchy changed costs one comparison.
    [NonSerialized] int _stamp;
    [NonSerialized] int _checkedAt = -1;
    [NonSerialized] bool _localDirty = true, _scaleDirty = true;
    [NonSerialized] Matrix4x4 _world = Matrix4x4.Identity;
    [NonSerialized] int _version, _seenParentVersion;
    [NonSerialized] Vector3 _worldScale = Vector3.One;
    [NonSerialized] int _scaleVersion, _seenParentScale;
    // World rotation is cached like the matrix: rigs and colliders ask for it many times a frame.
    [NonSerialized] Quaternion _worldRotation = Quaternion.Identity;
    [NonSerialized] int _rotationAt = -1;
    [NonSerialized] bool _hasChanged = true;

    /// <summary>Set whenever the transform or an ancestor moves; cleared by whoever watches it.</summary>
    public bool hasChanged
    {
        get { Refresh(); return _hasChanged; }
        set { Refresh(); _hasChanged = value; }
    }

    /// <summary>Grows each time the world pose changes; systems compare it to skip work for still objects.</summary>
    public int version
    {
        get { Refresh(); return _version; }
    }

    public Transform parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root => _top ?? this;

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Moved(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Moved(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; _scaleDirty = true; Moved(); }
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
            Refresh();
            return _world;
        }
    }

    void Moved()
    {
        _localDirty = true;
        (_top ?? this)._stamp++;
    }

    // Brings the world matrix, lossy scale and version up to date, parents first. Nothing changed anywhere in
    // the hierarchy since the last check: nothing to do, and that check is made where the pose is read.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Refresh()
    {
        if (_checkedAt != (_top ?? this)._stamp) Recompute();
    }

    void Recompute()
    {
        int stamp = (_top ?? this)._stamp;
        var p = _parent;
        if (p is null)
        {
            if (_localDirty)
            {
                _world = Local();
                if (_scaleDirty) { _worldScale = _localScale; _scaleVersion++; _scaleDirty = false; }
                Changed();
            }
        }
        else
        {
            p.Refresh();
            if (_localDirty || p._version != _seenParentVersion)
            {
                _world = Local() * p._world;
                _seenParentVersion = p._version;
                // Moving or turning leaves the lossy scale as it was; only a scale change above or here drops it.
                if (_scaleDirty || p._scaleVersion != _seenParentScale)
                {
                    _worldScale = p._worldScale * _localScale;
                    _seenParentScale = p._scaleVersion;
                    _scaleVersion++;
                    _scaleDirty = false;
                }
                Changed();
            }
        }
        _checkedAt = stamp;
    }

    void Changed()
    {
        _localDirty = false;
        _version++;
        _hasChanged = true;
    }

    // Scale, rotation, translation built in place: the same figures as multiplying the three matrices.
    Matrix4x4 Local()
    {
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        float sx = _localScale.X, sy = _localScale.Y, sz = _localScale.Z;
        local.M11 *= sx; local.M12 *= sx; local.M13 *= sx;
        local.M21 *= sy; local.M22 *= sy; local.M23 *= sy;
        local.M31 *= sz; local.M32 *= sz; local.M33 *= sz;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        return local;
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
            Refresh();
            if (_rotationAt != _version)
            {
                _worldRotation = _parent.rotation * _localRotation;
                _rotationAt = _version;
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
            Refresh();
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
        Moved();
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
        newParent?._children.Add(this);
        Rehang(newParent is null ? null : newParent._top ?? newParent);
        _localDirty = true;
        _scaleDirty = true;
        var rt = Runtime.Current;
        if (rt is not null && gameObject is not null) rt.OnParentChanged(this, oldRoot);
        if (worldPositionStays)
        {
            localRotation = _parent is null ? wr : Quaternion.Inverse(_parent.rotation) * wr;
            var ps = _parent is null ? Vector3.One : _parent.lossyScale;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            _scaleDirty = true;
            position = wp;
        }
        Moved();
        if (gameObject is not null) rt?.OnActiveChanged(gameObject, parentChange: true);
    }

    // The subtree now belongs to another hierarchy, whose stamps mean nothing to it: every part checks again.
    void Rehang(Transform top)
    {
        _top = top;
        _checkedAt = -1;
        for (int i = 0; i < _children.Count; i++) _children[i].Rehang(top ?? this);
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
