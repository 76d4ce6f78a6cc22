/*
 * Follows the ammunition of the weapon in slot 1 through reloading, firing dry and changing
 * weapons. The constructor builds the player and switches to that weapon, which starts with 30
 * rounds loaded and 60 in reserve; tests then overwrite bulletsLeft and ammo to set up their case.
 * Some act through Input and need a frame for it to take effect, others call Reload or Fire
 * directly and check the returned bool.
 */
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class WeaponAmmoTests : WeaponTest
{
    public WeaponAmmoTests()
    {
        BuildPlayer();
        Switch(1);
    }

    WeaponBehavior Rifle => Slot(1);

    /// <summary>
    /// The magazine holds 30. With 12 left it lacks 18, so 60 falls to 42; with a reserve of 5 it
    /// gets those 5 and ends at 17 and 0.
    /// </summary>
    [Theory]
    // magazine left, reserve -> magazine, reserve afterwards
    [InlineData(0, 60, 30, 30)]
    [InlineData(12, 60, 30, 42)]
    [InlineData(12, 5, 17, 0)]
    [InlineData(0, 1, 1, 0)]
    [InlineData(29, 90, 30, 89)]
    public void A_reload_moves_what_the_magazine_lacks_from_the_reserve(int left, int reserve, int leftAfter, int reserveAfter)
    {
        Rifle.bulletsLeft = left;
        Rifle.ammo = reserve;
        Input.reloadPress = true;
        Frame();
        Assert.False(Input.reloadPress);
        Assert.True(Rifle.isReloading);
        // Slightly longer than the reload time of 1.5 s, so rounding of the frame times does not
        // matter.
        Seconds(1.6f);
        Assert.False(Rifle.isReloading);
        Assert.Equal((leftAfter, reserveAfter), (Rifle.bulletsLeft, Rifle.ammo));
    }

    [Theory]
    [InlineData(30, 60)]
    [InlineData(10, 0)]
    public void A_full_magazine_or_an_empty_reserve_does_not_reload(int left, int reserve)
    {
        Rifle.bulletsLeft = left;
        Rifle.ammo = reserve;
        Assert.False(Rifle.Reload());
        Assert.False(Rifle.isReloading);
        Assert.Equal((left, reserve), (Rifle.bulletsLeft, Rifle.ammo));
    }

    [Fact]
    public void A_reload_takes_the_weapons_reload_time_and_blocks_fire_meanwhile()
    {
        Rifle.bulletsLeft = 3;
        Assert.True(Rifle.Reload());
        // 1.5 s at 60 frames a second: done on frame 90, not before.
        Frame(89);
        Assert.True(Rifle.isReloading);
        Assert.Equal(3, Rifle.bulletsLeft);
        Assert.False(Rifle.Fire());
        Frame();
        Assert.False(Rifle.isReloading);
        Assert.Equal(30, Rifle.bulletsLeft);
        // 30 - 3 = 27 rounds moved, which leaves 60 - 27 = 33.
        Assert.Equal(33, Rifle.ammo);
    }

    [Fact]
    public void Pulling_the_trigger_on_an_empty_magazine_reloads_from_the_reserve()
    {
        Rifle.bulletsLeft = 0;
        // Fire reports false because no shot left, yet the same call starts the reload.
        Assert.False(Rifle.Fire());
        Assert.True(Rifle.isReloading);
        Seconds(1.6f);
        Assert.Equal((30, 30), (Rifle.bulletsLeft, Rifle.ammo));
    }

    [Fact]
    public void The_last_bullet_starts_a_reload_once_its_interval_has_passed()
    {
        Rifle.bulletsLeft = 2;
        Input.fireHold = true;
        Frame();
        // The first round goes off in the frame before; six frames are 0.1 s, one firing interval,
        // so the second and last follows here.
        Frame(6);
        Input.fireHold = false;
        Assert.Equal(0, Rifle.bulletsLeft);
        // The trigger is already released, so the reload after this interval comes from the empty
        // magazine and not from another attempt to fire.
        Frame(6);
        Assert.True(Rifle.isReloading);
        Seconds(1.6f);
        Assert.Equal(30, Rifle.bulletsLeft);
    }

    [Fact]
    public void An_empty_weapon_without_reserve_only_clicks()
    {
        // A target straight ahead would register a hit or an alert if the dry weapon fired after
        // all.
        var zone = Zone("Target", Eye + Aim * 10f);
        Frame();
        Rifle.bulletsLeft = 0;
        Rifle.ammo = 0;
        string dry = FpsSounds.DryFire(Rifle.definition.kind).name;
        int clicks = Played(dry);

        Assert.False(Rifle.Fire());
        Frame();
        Assert.Equal(clicks + 1, Played(dry));
        Assert.Equal(1, Rifle.emptyClicks);
        Assert.False(Rifle.isReloading);
        Assert.Equal((0, 0, 0), (Rifle.bulletsLeft, Rifle.ammo, Rifle.shotsFired));
        Assert.Empty(zone.hits);
        Assert.Equal(0, zone.alerts);

        // Held, it clicks now and then rather than every frame.
        Input.fireHold = true;
        Seconds(1f);
        // The direct call above already counted one click, so holding the trigger for a second
        // adds between two and five.
        Assert.InRange(Rifle.emptyClicks, 3, 6);
    }

    [Fact]
    public void Changing_weapons_cancels_a_reload_and_keeps_the_counts()
    {
        Rifle.bulletsLeft = 4;
        Assert.True(Rifle.Reload());
        Frame(10);
        Switch(0);
        Assert.False(Rifle.isReloading);
        // Rounds move at the end of a reload, so breaking it off after ten frames leaves both
        // numbers as they were.
        Assert.Equal((4, 60), (Rifle.bulletsLeft, Rifle.ammo));
    }
}
