/*
 * Covers the blood mark left on the ground behind a body that was shot. One test fires a real shot
 * through the player's weapon; the others call WeaponEffects.BloodSplat directly with a point and
 * a direction. BloodSplat returns null when it places no mark, and it recycles a limited set of
 * marks, which are recognised here by their shared SplatMaterial.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class BloodSplatTests : WeaponTest
{
    [Fact]
    public void A_shot_through_a_body_leaves_a_small_mark_on_the_ground_just_behind_it()
    {
        var zone = Zone("Chest", new Vector3(0f, 1.3f, 10f));
        BuildPlayer();
        // Aims at the chest 10 units ahead. Positive pitch looks down, hence the minus: from an
        // eye at 1.6, say, the angle to 1.3 is -1.7 degrees and the pitch becomes +1.7.
        Rig.look.pitch = -MathF.Atan2(1.3f - Eye.Y, 10f) * 180f / MathF.PI;
        Frame();
        Input.firePress = true;
        Frame(2);
        Assert.Single(zone.hits);

        var marks = Breachline.Engine.Object.FindObjectsOfType<MeshRenderer>().Where(r => r.material == WeaponEffects.SplatMaterial && r.gameObject.activeInHierarchy).ToList();
        var mark = Assert.Single(marks).transform;
        Assert.InRange(mark.position.Y, 0f, 0.02f);
        Assert.InRange(mark.position.Z, 10f, 11f);
    }

    [Fact]
    public void No_mark_when_the_ground_is_out_of_reach_or_is_itself_a_body()
    {
        BuildPlayer();
        var fx = WeaponEffects.Instance;
        Assert.Null(fx.BloodSplat(new Vector3(0f, 6f, 5f), Vector3.UnitZ));
        // This body lies between the start of the next splat and the ground. The last call starts
        // at the same height over clear ground and succeeds, so the body, not the height, causes
        // the null.
        Zone("Fallen Body", new Vector3(0f, 0.3f, 20.5f), 1f);
        Assert.Null(fx.BloodSplat(new Vector3(0f, 1.2f, 20f), Vector3.UnitZ));
        Assert.NotNull(fx.BloodSplat(new Vector3(0f, 1.2f, 30f), Vector3.UnitZ));
    }

    [Fact]
    public void A_long_fight_reuses_the_same_marks()
    {
        BuildPlayer();
        var fx = WeaponEffects.Instance;
        fx.Warm();
        // Passing true counts inactive marks too, so one that is made but hidden cannot escape the
        // count.
        int Made() => Breachline.Engine.Object.FindObjectsOfType<MeshRenderer>(true).Count(r => r.material == WeaponEffects.SplatMaterial);
        // Twice the limit forces reuse already in this loop, so the second loop starts from a full
        // set and must add nothing.
        for (int i = 0; i < fx.maxSplats * 2; i++) Assert.NotNull(fx.BloodSplat(new Vector3(i * 0.3f, 1.2f, 5f), Vector3.UnitZ));
        int before = Made();
        for (int i = 0; i < fx.maxSplats * 2; i++) Assert.NotNull(fx.BloodSplat(new Vector3(i * 0.3f, 1.2f, 8f), Vector3.UnitZ));
        Assert.Equal(before, Made());
        Assert.True(before <= fx.maxSplats + 1, $"{before} marks made");
    }
}
