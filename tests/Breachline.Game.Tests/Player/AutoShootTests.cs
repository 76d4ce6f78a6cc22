/*
 * Puts a target box in front of an armed player and checks when AutoShootScript pulls the trigger.
 * The script casts a ray from the camera against its layer mask and fires the weapon held in
 * weaponComponent. That reference is not renewed on a weapon switch, only through findGunDelay().
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game.Tests.Player;

public class AutoShootTests : ArmedSceneTest
{
    const int TargetLayer = 8;
    readonly AutoShootScript _auto;

    public AutoShootTests()
    {
        BuildArmed(new[] { 5, 6 });
        var target = new GameObject("Target") { isStatic = true, layer = TargetLayer };
        target.transform.position = new Vector3(0f, 1.62f, 10f);
        target.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 1f);
        _auto = new GameObject("AutoShoot").AddComponent<AutoShootScript>();
        _auto.rayShooter = Rig.camera.gameObject;
        // The mask has one bit per layer: 1 << 8 selects layer 8 alone.
        _auto.layer = 1 << TargetLayer;
        _auto.range = 50f;
        _auto.autoshoot = true;
    }

    WeaponBehavior Rifle => Slot(5);

    [Fact]
    public void With_the_aim_on_a_target_the_weapon_fires_at_its_own_rate_from_one_second_on()
    {
        Seconds(0.95f);
        Assert.Equal(0, Rifle.shotsFired);
        Seconds(0.1f);
        // Shots are compared with this count, since the exact number fired in the first moments
        // does not matter.
        int first = Rifle.shotsFired;
        Assert.True(first > 0);

        Seconds(1f);
        Assert.Equal(10, Rifle.shotsFired - first); // one shot every 0.1 s

        _auto.autoShootFunc(false);
        int off = Rifle.shotsFired;
        Seconds(0.5f);
        Assert.Equal(off, Rifle.shotsFired);
    }

    // range, target on the ray's layers -> fires
    [Theory]
    [InlineData(50f, true, true)]
    [InlineData(0f, true, false)]   // a ray of length 0 meets nothing
    [InlineData(5f, true, false)]   // the target is 10 m away
    [InlineData(50f, false, false)] // only the layer mask decides what counts
    public void Auto_fire_needs_a_target_on_its_layers_within_range(float range, bool onLayers, bool fires)
    {
        _auto.range = range;
        // The mask moves to layer 9 while the target stays on 8, so the ray passes it by.
        if (!onLayers) _auto.layer = 1 << (TargetLayer + 1);
        Seconds(2f);
        Assert.Equal(fires, Rifle.shotsFired > 0);
    }

    [Fact]
    public void After_a_switch_it_keeps_pulling_the_old_trigger_until_told_to_look_again()
    {
        Seconds(1.2f);
        Weapons.Select(6);
        Seconds(1f);
        Assert.Equal(0, Slot(6).shotsFired);
        Assert.Same(Rifle, _auto.weaponComponent);

        // The new look-up takes about a second: nothing is fired after 0.9 s, and after 1.2 s the
        // new weapon is held and shooting.
        _auto.findGunDelay();
        Seconds(0.9f);
        Assert.Equal(0, Slot(6).shotsFired);
        Seconds(0.3f);
        Assert.Same(Slot(6), _auto.weaponComponent);
        Assert.True(Slot(6).shotsFired > 0);
    }
}
