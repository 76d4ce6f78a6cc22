/*
 * Covers the object pool that hands out copies of a prefab, and the helper that plays a clip at a
 * point. The pool tests follow a copy from Get to Release, through the reuse of the oldest one at
 * the limit, to the loss of copies along with a destroyed parent. The counters countAll,
 * countActive and countInactive show whether copies were reused or newly made.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class PlayerPoolAndSoundTests : PlayerTest
{
    /// <summary>
    /// The prefab is switched off, so a copy that is active after Get was switched on by the pool.
    /// </summary>
    static GameObject Decal()
    {
        var d = new GameObject("Bullet hole");
        d.SetActive(false);
        return d;
    }

    [Fact]
    public void A_released_copy_waits_inactive_under_the_pool_and_is_handed_out_again()
    {
        var pool = ObjectPool.For(Decal(), 8);
        var a = pool.Get(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.True(a.activeInHierarchy);
        Assert.Equal(new Vector3(1f, 2f, 3f), a.transform.position);
        pool.Release(a);
        Assert.False(a.activeSelf);
        Assert.Same(pool.transform, a.transform.parent);
        var b = pool.Get(Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, b);
        Assert.Equal(1, pool.countAll);
        // Asking again with the same prefab finds the existing pool rather than making a second
        // one.
        Assert.Same(pool, ObjectPool.For(pool.prefab));
    }

    [Fact]
    public void A_full_pool_moves_the_oldest_copy()
    {
        var pool = ObjectPool.For(Decal(), 3);
        var first = pool.Get(new Vector3(1f, 0f, 0f), Quaternion.Identity);
        pool.Get(new Vector3(2f, 0f, 0f), Quaternion.Identity);
        pool.Get(new Vector3(3f, 0f, 0f), Quaternion.Identity);
        // All three copies are in use, so the fourth request takes back the one handed out first
        // and moves it to the new place; the count stays at 3.
        var fourth = pool.Get(new Vector3(4f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, fourth);
        Assert.Equal(new Vector3(4f, 0f, 0f), fourth.transform.position);
        Assert.Equal(3, pool.countAll);
        Assert.Equal(3, pool.countActive);
    }

    [Fact]
    public void Copies_stuck_to_an_object_go_back_before_it_is_destroyed_and_lost_ones_are_replaced()
    {
        var pool = ObjectPool.For(Decal(), 2);
        var crate = new GameObject("Crate");
        crate.transform.localScale = new Vector3(2f, 2f, 2f);
        var hole = pool.Get(new Vector3(0f, 1f, 0f), Quaternion.Identity, crate.transform);
        Assert.Same(crate.transform, hole.transform.parent);
        // Under a parent of scale 2 the copy keeps a world scale of 1, so a decal does not grow
        // with the object it sticks to.
        Assert.Equal(Vector3.One, hole.transform.lossyScale);
        ObjectPool.ReleaseChildren(crate.transform);
        Assert.Same(pool.transform, hole.transform.parent);
        Assert.Equal(1, pool.countInactive);

        var other = new GameObject("Barrel");
        pool.Get(Vector3.Zero, Quaternion.Identity, other.transform);
        pool.Get(Vector3.Zero, Quaternion.Identity, other.transform);
        // Both copies hang under the barrel and go down with it, as they were not released first.
        // The pool must drop them from its count, otherwise its limit of 2 would be used up by
        // dead objects.
        Breachline.Engine.Object.Destroy(other);
        Frame();
        Assert.Equal(0, pool.countAll);
        Assert.True(pool.Get(Vector3.Zero, Quaternion.Identity) != null);
    }

    [Fact]
    public void A_clip_played_at_a_point_sounds_there_with_its_settings_and_cleans_up_after_itself()
    {
        var clip = FpsSounds.EmptyClick;
        var src = FpsAudio.PlayClipAt(clip, new Vector3(3f, 0f, 4f), 0.75f, 1f, 1.2f, 1f, 500f);
        Assert.Equal(new Vector3(3f, 0f, 4f), src.transform.position);
        Assert.Equal((0.75f, 1f, 1.2f, 1f, 500f), (src.volume, src.spatialBlend, src.pitch, src.minDistance, src.maxDistance));
        // The play is logged once a frame has run, not by the call itself.
        Frame();
        Assert.Equal(1, Played(clip.name));
        Assert.Equal(1.2f, Audio.Plays[^1].Pitch, 3);
        Seconds(clip.length + 0.5f);
        // The variable still holds a reference; the engine's own == reports a destroyed object as
        // null. Assert.Null compares the plain reference and would fail here.
        Assert.True(src == null, "the temporary object is gone");
        Assert.Null(FpsAudio.PlayClipAt(null, Vector3.Zero, 1f, 1f, 1f, 1f, 500f));
    }
}
