/*
 * Pins down when Object.Destroy takes effect and what is left afterwards. A destroy only marks the
 * object: it stays usable until the end of the frame, or until its delay in game time has run out,
 * and from then on it compares equal to null even though the C# reference is still held. Tests ask
 * for the destroy, step frames, and check the object through comparisons, searches and the
 * hierarchy.
 */
namespace Breachline.Engine.Tests;

public class DestroyTests : RuntimeTest
{
    /// <summary>
    /// Destroys its victim from Update and looks at it again in LateUpdate, which observes the
    /// object later in the very frame that destroyed it. The flag is cleared first so the request
    /// is made once.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public GameObject Victim;
        public bool DestroyNow;
        public bool VictimAliveInLateUpdate;

        protected override void Update()
        {
            if (!DestroyNow) return;
            DestroyNow = false;
            Destroy(Victim);
        }

        protected override void LateUpdate() => VictimAliveInLateUpdate = Victim != null;
    }

    [Fact]
    public void A_destroyed_object_stays_until_the_end_of_the_frame_then_equals_null()
    {
        var victim = Make<Recorder>("Victim");
        var holder = Make<Holder>("Holder");
        holder.Victim = victim.gameObject;
        Rt.Step(1 / 60f);

        holder.DestroyNow = true;
        Rt.Step(1 / 60f);

        Assert.True(holder.VictimAliveInLateUpdate, "still there for the rest of the frame");
        // The variable still refers to a managed object, so these checks depend on the engine's
        // own operators, bool conversion and Equals. All of them have to agree that it is gone.
        Assert.True(holder.Victim == null);
        Assert.False(holder.Victim != null);
        Assert.False(holder.Victim);
        Assert.True(victim == null, "its components are gone too");
        Assert.True(holder.Victim.Equals(null));
        Assert.False(holder.Victim.activeInHierarchy);
    }

    [Fact]
    public void A_destroy_asked_between_frames_happens_at_the_end_of_the_next_one()
    {
        var go = new GameObject("Crate");
        Object.Destroy(go);
        Assert.True(go != null);
        Assert.Same(go, GameObject.Find("Crate"));
        Rt.Step(1 / 60f);
        Assert.True(go == null);
        Assert.Null(GameObject.Find("Crate"));
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 4f)]
    [InlineData(2f, 1f)]
    public void A_delayed_destroy_counts_game_time(float timeScale, float realSeconds)
    {
        Time.timeScale = timeScale;
        var go = new GameObject("Corpse");
        Object.Destroy(go, 2f);
        // Two game seconds at half speed take 4 real ones: the object must still exist at 3.95 s
        // and be gone by 4.05 s.
        Wait(realSeconds - 0.05f);
        Assert.True(go != null);
        Wait(0.1f);
        Assert.True(go == null);
    }

    [Fact]
    public void A_delayed_destroy_waits_through_a_pause()
    {
        var go = new GameObject("Corpse");
        Object.Destroy(go, 1f);
        Time.timeScale = 0f;
        Wait(5f);
        Assert.True(go != null);
        Time.timeScale = 1f;
        // The pause used up none of the delay, so the full second has to pass here.
        Wait(1.05f);
        Assert.True(go == null);
    }

    [Fact]
    public void Destroying_an_object_takes_its_children_and_leaves_its_parent()
    {
        var parent = new GameObject("Parent");
        var mid = new GameObject("Mid");
        var leaf = new GameObject("Leaf");
        mid.transform.SetParent(parent.transform);
        leaf.transform.SetParent(mid.transform);
        Object.Destroy(mid);
        Rt.Step(1 / 60f);

        Assert.True(mid == null);
        Assert.True(leaf == null);
        Assert.True(parent != null);
        // The parent must also drop the destroyed child from its list, not merely outlive it.
        Assert.Equal(0, parent.transform.childCount);
    }

    [Fact]
    public void A_destroyed_object_is_not_found_by_searches()
    {
        var r = Make<Recorder>("Ghost");
        r.tag = "Enemy";
        Object.Destroy(r.gameObject);
        Rt.Step(1 / 60f);
        Assert.Null(Object.FindObjectOfType<Recorder>());
        Assert.Empty(Object.FindObjectsOfType<Recorder>(true));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
    }

    [Fact]
    public void Destroying_twice_or_destroying_null_is_harmless()
    {
        var go = Make<Recorder>("Twice").gameObject;
        Object.Destroy(go);
        // A second, later request must neither postpone the first nor lead to a second OnDestroy.
        Object.Destroy(go, 1f);
        Object.Destroy(null);
        Rt.Step(1 / 60f);
        Object.Destroy(go);
        // Runs past the one-second delay of the second request, which falls due when the object is
        // long gone.
        Wait(1.5f);
        Assert.Single(Calls, "Twice.OnDestroy");
    }
}
