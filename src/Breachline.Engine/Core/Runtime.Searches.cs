/*
 * Finds objects and components by scanning _objects from the front, so the first match is the
 * earliest created. Destroyed objects remain in that list until Compact runs, hence the _destroyed
 * checks. Name and tag searches consider active objects only, while type searches can include
 * inactive ones.
 */
namespace Breachline.Engine;

// Object searches over the loaded scenes (FindObjectOfType, Find, tags).
public sealed partial class Runtime
{
    // ----- searches -----

    internal T FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            // T may be an interface. Without includeInactive a disabled behaviour is passed over,
            // but components that are not behaviours have no such test.
            foreach (var c in go._components)
                if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var r = new List<T>();
        FindObjectsOfType(r, includeInactive);
        return r.ToArray();
    }

    internal void FindObjectsOfType<T>(List<T> r, bool includeInactive) where T : class
    {
        // The caller's list is emptied and refilled, so it can be reused; one object may add
        // several matches.
        r.Clear();
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour b || b.enabled)) r.Add(t);
        }
    }

    /// <summary>Live game objects in creation order (systems walk this; foreach over it allocates nothing).</summary>
    public ObjectList AllObjects => new(_objects);

    internal GameObject FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // "/Level/Door/Handle" becomes the root name "Level" and the path "Door/Handle".
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in _objects)
                if (!go._destroyed && go.activeInHierarchy && go.transform.parent is null && go.name == parts[0])
                {
                    var t = go.transform.Find(parts[1]);
                    // Roots may share a name, so a miss here moves on to the next one.
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        // A plain name matches at any depth, not just among roots.
        foreach (var go in _objects)
            if (!go._destroyed && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal GameObject FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (!go._destroyed && go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var go in _objects)
            if (!go._destroyed && go.activeInHierarchy && go.tag == tag) r.Add(go);
        // No match gives an empty array, not null.
        return r.ToArray();
    }
}
