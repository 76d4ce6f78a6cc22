/*
 * Copies a game object tree in two passes. CopyTree first builds the new objects and components
 * and records each original with its copy in a map; CopyFields then fills the components, sending
 * engine references through that map. The second pass needs the complete map, because a field may
 * point at an object anywhere in the tree. Lifecycle calls are held back throughout, and
 * AwakenHierarchy runs once the copy is placed and its active state worked out.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Breachline.Engine;

/// <summary>Lets a field value decide how it is copied by Instantiate (event lists holding component targets, for instance).</summary>
public interface ICloneRemappable
{
    /// <summary>Returns a copy of this value whose engine references go through <paramref name="remap"/>.</summary>
    object CloneRemapped(Func<object, object> remap);
}

/// <summary>
/// Deep copy of an object and its children. Every engine reference that pointed inside the original
/// points inside the copy; references to anything outside stay as they are. Arrays and lists are copied.
/// </summary>
internal static class Cloner
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    public static Object Instantiate(Object original, Vector3? position, Quaternion? rotation, Transform parent)
    {
        if (original == null) throw new ArgumentException("The object to copy is null or destroyed");
        var rt = Runtime.Require();
        // Given a component, the whole object it sits on is copied, and the return at the end
        // looks up that component's counterpart in the map.
        GameObject srcGo = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException($"Cannot copy a {original.GetType().Name}");

        // Keys are compared by identity, so a type's own Equals cannot make two originals share an
        // entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        using (rt.SuppressLifecycle())
        {
            copy = CopyTree(srcGo, map);
            foreach (var (src, dst) in map.ToArray())
                if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
            var t = copy.transform;
            if (parent != null) t.SetParent(parent, false);
            // With a parent and no position, the copied local position stays. Without a parent the
            // source's world position is taken: a source at local (1,0,0) under an unrotated,
            // unscaled parent at (10,0,0) gives a copy at (11,0,0), not (1,0,0). Rotation follows
            // the same rule.
            if (position is { } p) t.position = p;
            else if (parent == null) t.position = srcGo.transform.position;
            if (rotation is { } r) t.rotation = r;
            else if (parent == null) t.rotation = srcGo.transform.rotation;
            if (parent == null) t.localScale = srcGo.transform.localScale;
            // CopyTree writes _activeSelf directly, so the derived active state is recomputed
            // here, from the root down, before anything awakens.
            FixActive(copy);
        }
        rt.AwakenHierarchy(copy);
        return original is GameObject ? copy : (Object)map[original];
    }

    static void FixActive(GameObject go)
    {
        go.RecomputeActive();
        foreach (var c in go.transform._children) FixActive(c.gameObject);
    }

    static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var tr = (Transform)Activator.CreateInstance(src.transform.GetType(), nonPublic: true);
        // The map is empty only for the root, so only the root gains the suffix: "Crate" becomes
        // "Crate(Clone)", its children keep their names, and copying the copy adds no second
        // suffix.
        var go = new GameObject(src.name.EndsWith("(Clone)") || map.Count > 0 ? src.name : src.name + "(Clone)", tr, register: true)
        {
            tag = src.tag,
            layer = src.layer,
            isStatic = src.isStatic,
        };
        go._activeSelf = src._activeSelf;
        map[src] = go;
        map[src.transform] = tr;
        tr.SetLocalPositionAndRotation(src.transform.localPosition, src.transform.localRotation);
        tr.localScale = src.transform.localScale;
        if (tr is RectTransform rt && src.transform is RectTransform srt) rt.CopyLayoutFrom(srt);
        foreach (var c in src._components)
        {
            // The transform was made above. A destroyed component gets no copy and no map entry.
            if (c is Transform || c._destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true);
            go.AttachComponent(nc, false);
            map[c] = nc;
        }
        foreach (var child in src.transform._children)
        {
            var cc = CopyTree(child.gameObject, map);
            cc.transform.SetParent(tr, false);
            cc.transform.SetLocalPositionAndRotation(child.localPosition, child.localRotation);
            cc.transform.localScale = child.localScale;
        }
        return go;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Stops at the engine's base classes, so their own fields are not copied. Each level
            // is read separately because reflection does not return a base class's private fields
            // from the derived type. Readonly fields keep what the copy's constructor gave them.
            for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(Object); x = x.BaseType)
                foreach (var fi in x.GetFields(Flags))
#pragma warning disable SYSLIB0050 // [NonSerialized] is the engine's marker for run-time state, not formatter use
                    if (!fi.IsNotSerialized && !fi.IsInitOnly && !fi.IsLiteral) list.Add(fi);
#pragma warning restore SYSLIB0050
            f = list.ToArray();
            _fields[t] = f;
            return f;
        }
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        if (src is Transform) return;
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        // The enabled flag lives in Behaviour, where FieldsOf stops, so it is carried over through
        // the property.
        if (src is Behaviour sb && dst is Behaviour db) db.enabled = sb.enabled;
        if (src is Collider scol && dst is Collider dcol) dcol.enabled = scol.enabled;
    }

    static object Remap(object v, Dictionary<object, object> map) =>
        v is not null && map.TryGetValue(v, out var m) ? m : v;

    /// <summary>
    /// Arrays and lists are not entered in the map, so two fields sharing one list end up with two
    /// separate lists.
    /// </summary>
    static object CopyValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case Object: return Remap(v, map);
            case string: return v;
            case ICloneRemappable cr: return cr.CloneRemapped(o => Remap(o, map));
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                // Elements without references, as in float[] or Vector3[], need no remapping, so
                // one shallow clone is enough.
                if (et.IsPrimitive || et.IsEnum || (et.IsValueType && !HasRefs(et))) return arr.Clone();
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            // Only List<T> itself matches; a class derived from it falls through to default and is
            // returned as it is. The count passed below is just the capacity, so the new list
            // starts empty.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
                return v; // plain values and shared records stay shared
        }
    }

    /// <summary>
    /// Looks through nested structs: Vector3 holds only floats and gives false, a struct with a
    /// string gives true. The test against t ends the recursion at primitives, whose single field
    /// has their own type.
    /// </summary>
    static bool HasRefs(Type t) => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Any(f => !f.FieldType.IsValueType || (f.FieldType != t && HasRefs(f.FieldType)));
}
