/*
 * Checks the ways to find objects and components, by type, name, tag, path and place in the
 * hierarchy, and the sending of messages to ancestors. Several tests share the small hierarchy
 * built by Tree, which mixes active and inactive objects, and compare what a search returns before
 * and after parts of it are switched. Expected arrays also fix the order of results, with Root
 * before Other.
 */
namespace Breachline.Engine.Tests;

public class SearchTests : RuntimeTest
{
    sealed class Marker : Behaviour { }

    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        void OnHit() => Heard.Add($"{name} hit");                 // private: still reached
        /// <summary>
        /// Takes object, so the int 25 arrives boxed and is heard as "Leaf 25".
        /// </summary>
        void OnDamage(object amount) => Heard.Add($"{name} {amount}");
    }

    /// <summary>Root (active) / Hidden (inactive) / Deep, and a second active root.</summary>
    (GameObject root, GameObject hidden, GameObject deep, GameObject other) Tree()
    {
        var root = new GameObject("Root") { tag = "Enemy" };
        root.AddComponent<Marker>();
        var hidden = new GameObject("Hidden") { tag = "Enemy" };
        hidden.transform.SetParent(root.transform);
        hidden.AddComponent<Marker>();
        var deep = new GameObject("Deep") { tag = "Enemy" };
        deep.transform.SetParent(hidden.transform);
        deep.AddComponent<Marker>();
        // Switched off last, after Deep is in place; Deep keeps its own active flag and is
        // inactive only through its parent.
        hidden.SetActive(false);
        var other = new GameObject("Other") { tag = "Enemy" };
        other.AddComponent<Marker>();
        return (root, hidden, deep, other);
    }

    [Fact]
    public void Type_searches_see_active_objects_only_unless_asked()
    {
        var (root, hidden, deep, other) = Tree();
        Assert.Equal(new[] { root, other }, Object.FindObjectsOfType<Marker>().Select(m => m.gameObject));
        Assert.Same(root, Object.FindObjectOfType<Marker>().gameObject);
        // Root, Hidden, Deep and Other each carry one Marker.
        Assert.Equal(4, Object.FindObjectsOfType<Marker>(true).Length);

        root.SetActive(false);
        Assert.Same(other, Object.FindObjectOfType<Marker>().gameObject);
        other.SetActive(false);
        Assert.Null(Object.FindObjectOfType<Marker>());
        Assert.Empty(Object.FindObjectsOfType<Marker>());
    }

    [Fact]
    public void A_type_search_into_a_list_replaces_its_contents_and_allocates_nothing_once_grown()
    {
        var (root, _, _, other) = Tree();
        // Five old entries against two results: if the search appended or only overwrote, the
        // leftover nulls would show.
        var found = new List<Marker> { null, null, null, null, null };
        Object.FindObjectsOfType(found);
        Assert.Equal(new[] { root, other }, found.Select(m => m.gameObject));
        Object.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(Object.FindObjectsOfType<Marker>(true), found);
        // The list has already held four results, so two fit without growing it and the search
        // itself must not allocate.
        Assert.Equal(0, Allocations.Steady(() => Object.FindObjectsOfType(found)));
    }

    [Fact]
    public void Name_and_tag_searches_skip_inactive_objects()
    {
        var (root, _, _, other) = Tree();
        Assert.Same(root, GameObject.Find("Root"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("Deep"));
        Assert.Null(GameObject.Find("Nobody"));
        Assert.Same(root, GameObject.FindWithTag("Enemy"));
        Assert.Equal(new[] { root, other }, GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Player"));

        root.SetActive(false);
        Assert.Same(other, GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.Find("Root"));
    }

    [Fact]
    public void Find_by_path_walks_down_from_a_root()
    {
        var (root, hidden, deep, _) = Tree();
        // Name searches skip inactive objects, so Hidden has to be on before Deep can be found by
        // path.
        hidden.SetActive(true);
        Assert.Same(deep, GameObject.Find("Root/Hidden/Deep"));
        // Relative to the transform it is called on, so the path leaves out Root.
        Assert.Same(deep.transform, root.transform.Find("Hidden/Deep"));
        Assert.Null(root.transform.Find("Hidden/Nope"));
    }

    [Fact]
    public void Component_searches_walk_up_and_down_the_hierarchy()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var c = new GameObject("C");
        b.transform.SetParent(a.transform);
        c.transform.SetParent(b.transform);
        var onA = a.AddComponent<Marker>();
        var onC = c.AddComponent<Marker>();

        // Both directions start with the object itself, so C finds its own Marker; B has none and
        // goes on to A.
        Assert.Same(onC, c.GetComponentInParent<Marker>());
        Assert.Same(onA, b.GetComponentInParent<Marker>());
        Assert.Same(onA, a.GetComponentInChildren<Marker>());
        Assert.Same(onC, b.GetComponentInChildren<Marker>());
        Assert.Null(c.GetComponentInParent<Listener>());
        Assert.Equal(new[] { onA, onC }, a.GetComponentsInChildren<Marker>());

        c.SetActive(false);
        // C holds the only Marker at or below B, so nothing is left once it is off.
        Assert.Null(b.GetComponentInChildren<Marker>());
        Assert.Same(onC, b.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(b.transform, c.GetComponent<Transform>().parent);
    }

    [Fact]
    public void A_message_sent_upwards_reaches_the_object_and_its_ancestors_private_methods_included()
    {
        var top = new GameObject("Top").AddComponent<Listener>();
        var mid = Make<Listener>("Mid", top.transform);
        var leaf = Make<Listener>("Leaf", mid.transform);
        var below = Make<Listener>("Below", leaf.transform);
        var aside = Make<Listener>("Aside", top.transform);

        leaf.SendMessageUpwards("OnHit");
        leaf.SendMessageUpwards("OnDamage", 25);
        // No listener has this method; the call is ignored without an exception.
        leaf.SendMessageUpwards("NoSuchMethod");

        Assert.Equal(new[] { "Leaf hit", "Leaf 25" }, leaf.Heard);
        Assert.Equal(new[] { "Mid hit", "Mid 25" }, mid.Heard);
        Assert.Equal(new[] { "Top hit", "Top 25" }, top.Heard);
        // Below is a child of Leaf and Aside a sibling of Mid, so neither is on the path from Leaf
        // up to Top.
        Assert.Empty(below.Heard);
        Assert.Empty(aside.Heard);
    }
}
