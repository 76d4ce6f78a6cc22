/*
 * Checks what Object.Instantiate copies: the hierarchy, component fields, active and enabled
 * states, and pose. Enemy builds a small tree whose components refer to one another and to objects
 * outside it. Tests copy all or part of that tree and compare the result with the source. The
 * central rule is that a reference to something inside the copied tree is redirected to its
 * counterpart, while any other reference is kept as it is. Life-cycle order is read from Calls,
 * which is cleared beforehand so that the source's own callbacks do not count.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

public class InstantiateTests : RuntimeTest
{
    /// <summary>
    /// Holds references as single fields, arrays and lists, next to plain values, since each shape
    /// has to be handled by the copy. Deriving from Recorder makes its callbacks appear in Calls.
    /// </summary>
    sealed class Brain : Recorder
    {
        public Transform head;
        public Brain self;
        public GameObject gun;
        public Transform[] parts;
        public List<Component> watched;
        public List<GameObject> spares;
        public Transform target;          // outside the copied hierarchy
        public GameObject[] allies;       // outside too
        public int health = 100;
        public string callSign;
        public float[] ranges;
        public Vector3 home;
    }

    sealed class Eye : Behaviour { public Brain owner; }

    (Brain brain, Transform head, GameObject gun, Transform player, GameObject ally) Enemy()
    {
        // These two stay without a parent, so they lie outside whatever is copied from the enemy.
        var player = new GameObject("Player").transform;
        var ally = new GameObject("Ally");
        var brain = Make<Brain>("Enemy");
        var head = new GameObject("Head").transform;
        head.SetParent(brain.transform, false);
        head.localPosition = new Vector3(0, 1.7f, 0);
        var gun = new GameObject("Gun");
        gun.transform.SetParent(head, false);
        var eye = gun.AddComponent<Eye>();
        // Points from a grandchild back up to the root, so a copy has to know its counterparts
        // across the whole tree before this can be redirected.
        eye.owner = brain;
        brain.head = head;
        brain.self = brain;
        brain.gun = gun;
        brain.parts = new[] { brain.transform, head, gun.transform };
        // One element inside the tree and one outside, so the choice to redirect must be made per
        // element and not per list.
        brain.watched = new List<Component> { eye, player };
        brain.spares = new List<GameObject> { gun, ally };
        brain.target = player;
        brain.allies = new[] { ally };
        brain.health = 42;
        brain.callSign = "Viper";
        brain.ranges = new[] { 5f, 10f };
        brain.home = new Vector3(3, 0, 4);
        return (brain, head, gun, player, ally);
    }

    [Fact]
    public void References_inside_the_copy_point_into_the_copy_and_outside_ones_stay()
    {
        var (brain, head, gun, player, ally) = Enemy();
        var copy = Object.Instantiate(brain);
        var copyHead = copy.transform.Find("Head");
        var copyGun = copyHead.Find("Gun").gameObject;

        Assert.NotSame(brain, copy);
        Assert.Same(copyHead, copy.head);
        Assert.Same(copy, copy.self);
        Assert.Same(copyGun, copy.gun);
        Assert.Equal(new[] { copy.transform, copyHead, copyGun.transform }, copy.parts);
        // The array itself must be new. A shared one would let a change to the copy reach the
        // source, or the redirected elements overwrite it.
        Assert.NotSame(brain.parts, copy.parts);
        Assert.Same(copyGun.GetComponent<Eye>(), copy.watched[0]);
        Assert.Same(player, copy.watched[1]);
        Assert.Same(copyGun, copy.spares[0]);
        Assert.Same(ally, copy.spares[1]);
        Assert.Same(copy, copyGun.GetComponent<Eye>().owner);
        Assert.Same(player, copy.target);
        Assert.Same(ally, copy.allies[0]);
        Assert.Equal((42, "Viper", new Vector3(3, 0, 4)), (copy.health, copy.callSign, copy.home));
        Assert.Equal(new[] { 5f, 10f }, copy.ranges);

        // The original is untouched.
        Assert.Same(head, brain.head);
        Assert.Same(gun, brain.gun);
        Assert.Same(brain, gun.GetComponent<Eye>().owner);
    }

    [Fact]
    public void A_copy_is_named_as_a_clone_and_its_children_keep_their_names()
    {
        var (brain, _, _, _, _) = Enemy();
        var copy = Object.Instantiate(brain.gameObject);
        Assert.Equal("Enemy(Clone)", copy.name);
        Assert.Equal("Head", copy.transform.GetChild(0).name);
        Assert.Equal("Gun", copy.transform.GetChild(0).GetChild(0).name);
    }

    [Fact]
    public void A_copy_wakes_at_once_and_starts_before_its_first_update()
    {
        var (brain, _, _, _, _) = Enemy();
        // Lets the source go through its own Awake and Start first, so that only the copy's
        // callbacks are left after the clear.
        Rt.Step(1 / 60f);
        Calls.Clear();
        Object.Instantiate(brain);
        // Checked before any step: both callbacks have to run inside Instantiate, whereas Start
        // waits for the next frame.
        Assert.Equal(new[] { "Enemy(Clone).Awake", "Enemy(Clone).OnEnable" }, Calls);
        Rt.Step(1 / 60f);
        Assert.Equal(new[] { "Enemy(Clone).Awake", "Enemy(Clone).OnEnable", "Enemy(Clone).Start", "Enemy(Clone).Update" },
            CallsOf("Enemy(Clone)").Where(c => !c.Contains("Fixed") && !c.Contains("Late")));
    }

    [Fact]
    public void A_copy_of_an_inactive_object_stays_asleep()
    {
        var (brain, _, _, _, _) = Enemy();
        brain.gameObject.SetActive(false);
        // Drops the source's own callbacks, including those from deactivating it.
        Calls.Clear();
        var copy = Object.Instantiate(brain.gameObject);
        Rt.Run(2);
        Assert.False(copy.activeSelf);
        Assert.Empty(Calls);
        copy.SetActive(true);
        // Awake was held back while the copy was inactive and comes with its first activation.
        Assert.Equal(new[] { "Enemy(Clone).Awake", "Enemy(Clone).OnEnable" }, Calls);
    }

    [Fact]
    public void An_inactive_child_is_copied_inactive()
    {
        var (brain, head, _, _, _) = Enemy();
        head.gameObject.SetActive(false);
        var copy = Object.Instantiate(brain.gameObject);
        var copyHead = copy.transform.Find("Head").gameObject;
        Assert.False(copyHead.activeSelf);
        // The gun was never switched off itself; it is inactive only through its copied parent.
        Assert.False(copyHead.transform.Find("Gun").gameObject.activeInHierarchy);
        Assert.True(copy.activeInHierarchy);
    }

    [Fact]
    public void A_copy_takes_the_given_pose_or_the_original_one()
    {
        var (brain, _, _, _, _) = Enemy();
        brain.transform.position = new Vector3(1, 2, 3);
        brain.transform.rotation = Quaternion.Euler(0, 45, 0);
        brain.transform.localScale = new Vector3(2, 2, 2);

        var same = Object.Instantiate(brain);
        Near(new Vector3(1, 2, 3), same.transform.position);
        SameRotation(Quaternion.Euler(0, 45, 0), same.transform.rotation);
        Near(new Vector3(2, 2, 2), same.transform.localScale);

        var placed = Object.Instantiate(brain, new Vector3(-5, 0, 9), Quaternion.Euler(0, 180, 0));
        Near(new Vector3(-5, 0, 9), placed.transform.position);
        SameRotation(Quaternion.Euler(0, 180, 0), placed.transform.rotation);
        // The head sits 1.7 above the root and the copy keeps the scale of 2, so it ends 3.4 up.
        // The half turn about the vertical axis does not move it.
        Near(new Vector3(-5, 0 + 1.7f * 2, 9), placed.head.position);

        var parent = new GameObject("Squad").transform;
        parent.position = new Vector3(100, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        var child = Object.Instantiate(brain, parent);
        Assert.Same(parent, child.transform.parent);
        // Without a given pose the source's position is taken as local to the new parent, so in
        // the world the copy is not where the source is.
        Near(new Vector3(1, 2, 3), child.transform.localPosition);

        var placedChild = Object.Instantiate(brain, new Vector3(7, 0, 7), Quaternion.identity, parent);
        Assert.Same(parent, placedChild.transform.parent);
        // A given pose is in world space even with a parent, so the parent's offset of 100 and its
        // quarter turn must not show here.
        Near(new Vector3(7, 0, 7), placedChild.transform.position);
        SameRotation(Quaternion.identity, placedChild.transform.rotation);
    }

    [Fact]
    public void Copying_a_component_copies_its_object_and_returns_the_matching_component()
    {
        var (brain, _, gun, _, _) = Enemy();
        // Only the gun's object is copied, not the head or the enemy above it, so the copy becomes
        // a root.
        var eyeCopy = Object.Instantiate(gun.GetComponent<Eye>());
        Assert.Equal("Gun(Clone)", eyeCopy.name);
        Assert.Null(eyeCopy.transform.parent);
        Assert.Same(brain, eyeCopy.owner); // the brain lies outside what was copied
    }

    [Fact]
    public void A_disabled_behaviour_is_copied_disabled()
    {
        var (brain, _, _, _, _) = Enemy();
        brain.enabled = false;
        var copy = Object.Instantiate(brain);
        Rt.Step(1 / 60f);
        Assert.False(copy.enabled);
        Assert.Equal(0, copy.Updates);
    }

    [Fact]
    public void A_copy_made_under_a_destroyed_parent_is_a_root_at_the_original_s_place()
    {
        var original = new GameObject("Crate");
        original.transform.position = new Vector3(3, 1, -2);
        var shelf = new GameObject("Shelf");
        shelf.transform.position = new Vector3(50, 0, 0);
        Object.Destroy(shelf);
        // The step carries out the destroy. The variable shelf still refers to the dead object,
        // whose transform is then passed as the parent.
        Rt.Step(1 / 60f);

        var copy = Object.Instantiate(original, shelf.transform);

        Assert.True(copy.transform.parent == null);
        // The shelf's offset of 50 must not be added: with the dead parent ignored, the copy
        // stands exactly where the source does.
        Assert.Equal(new Vector3(3, 1, -2), copy.transform.position);
    }
}
