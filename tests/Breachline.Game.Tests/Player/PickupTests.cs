using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Kits.Indicators;

namespace Breachline.Game.Tests.Player;

public class PickupTests : ArmedSceneTest
{
    /// <summary>Where a pickup floats in the player's view, within reach.</summary>
    static readonly Vector3 InView = new(0f, 1.55f, 1.5f);

    readonly OffScreenIndicators _overlay;
    readonly AudioClip _pickupSound = SoundLibrary.Pickup, _fullSound = FpsSounds.EmptyClick;
    readonly List<GameObject> _dropped = new();

    public PickupTests()
    {
        _overlay = new GameObject("Indicators").AddComponent<OffScreenIndicators>();
    }

    void Arm(int[] carried, int maxWeapons = 4)
    {
        BuildArmed(carried, maxWeapons);
        Weapons.OnDropWeapon += (_, go) => _dropped.Add(go);
    }

    WeaponPickup Place(int slot, bool removeOnUse = true)
    {
        var p = PickupBuilder.Weapon(Catalog.ForSlot(slot), InView, Quaternion.Identity, new PickupOptions { removeOnUse = removeOnUse });
        Frame();
        Assert.True(_overlay.HasIndicator(p.transform));
        return p;
    }

    /// <summary>Presses the pick-up button while looking at the pickup, as the on-screen button would.</summary>
    void PressPickUp()
    {
        Input.PickWeapon(true);
        Frame();
        Input.PickWeapon(false);
        Frame();
    }

    // reserve before, removed on use, melee swing delay -> reserve after, pickup removed
    [Theory]
    [InlineData(80, true, 0f, 90, true)]    // one magazine of 30, capped at 90
    [InlineData(30, true, 0f, 60, true)]
    [InlineData(90, true, 0f, 90, false)]   // full: the full sound, and the pickup stays
    [InlineData(80, false, 0f, 80, false)]  // a pickup that stays never tops up
    [InlineData(80, true, 0.5f, 80, false)] // melee weapons take no ammunition
    public void A_pickup_of_a_carried_weapon_tops_up_its_reserve_once(int reserve, bool removeOnUse, float melee, int after, bool removed)
    {
        Arm(new[] { 5 });
        Slot(5).ammo = reserve;
        Slot(5).meleeSwingDelay = melee;
        var pickup = Place(5, removeOnUse);
        var t = pickup.transform;

        PressPickUp();

        Assert.Equal(after, Slot(5).ammo);
        Assert.Equal(removed, pickup == null);
        Assert.Equal(removed ? 1 : 0, Played(_pickupSound));
        Assert.Equal(removed ? 0 : 1, Played(_fullSound));
        // Used, it is no longer marked, even when it stays.
        Assert.False(_overlay.HasIndicator(t));
    }

    [Fact]
    public void Looking_at_a_pickup_shows_its_name_on_the_pick_up_panel()
    {
        Arm(new[] { 0 });
        var panel = new GameObject("PickUpPanel");
        panel.SetActive(false);
        Input.ItemPickUpObj = panel;
        Input.ItemInfoTxt = new GameObject("ItemInfo").AddComponent<Text>();

        Place(5);
        Frame();
        Assert.True(panel.activeSelf);
        Assert.Equal("AK47", Input.ItemInfoTxt.text);

        PressPickUp();
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void A_weapon_not_carried_is_handed_over_and_raised()
    {
        Arm(new[] { 0 });
        var pickup = Place(5);

        PressPickUp();
        Seconds(1f);

        Assert.Equal(new[] { 0, 5 }, Carried);
        Assert.Equal(5, Weapons.currentWeapon);
        Assert.Equal(1, Weapons.totalWeapons);
        Assert.False(Slot(5).dropWillDupe);
        Assert.True(pickup == null);
    }

    [Fact]
    public void A_pickup_that_stays_hands_out_copies_and_then_only_plays_the_full_sound()
    {
        Arm(new[] { 0 });
        var pickup = Place(5, removeOnUse: false);
        Slot(5).ammo = 10;

        PressPickUp();
        Seconds(1f);
        Assert.True(Slot(5).haveWeapon);
        Assert.True(Slot(5).dropWillDupe); // dropping it must not leave a second copy behind
        Assert.True(pickup != null);

        PressPickUp();
        Assert.Equal(10, Slot(5).ammo);
        Assert.Equal(1, Played(_fullSound));
    }

    [Fact]
    public void A_full_inventory_drops_a_droppable_weapon_in_hand_as_a_pickup_and_raises_the_new_one()
    {
        Arm(new[] { 4, 6 }, maxWeapons: 2);
        PickupBuilder.UseAsDrops(Weapons);
        Place(5);

        PressPickUp();
        Seconds(1f);

        Assert.Equal(new[] { 5, 6 }, Carried);
        Assert.Equal(5, Weapons.currentWeapon);
        var drop = Assert.Single(_dropped);
        var left = drop.GetComponent<WeaponPickup>();
        Assert.NotNull(left);
        Assert.Equal(4, left.weaponNumber);
        Assert.True(_overlay.HasIndicator(drop.transform));
    }

    [Fact]
    public void With_a_pickup_that_stays_the_weapon_in_hand_goes_away_without_a_copy()
    {
        Arm(new[] { 4, 6 }, maxWeapons: 2);
        Place(5, removeOnUse: false);

        PressPickUp();
        Seconds(1f);

        Assert.Equal(new[] { 5, 6 }, Carried);
        Assert.Empty(_dropped);
        Assert.True(Slot(5).dropWillDupe);
    }

    [Fact]
    public void A_weapon_in_hand_that_cannot_be_dropped_makes_room_with_the_next_droppable_one()
    {
        Arm(new[] { 0, 3, 6 }, maxWeapons: 2); // the pistol in hand is kept
        var pickup = Place(5);

        PressPickUp();
        Seconds(1f);

        Assert.Equal(3, pickup.weaponToDrop);
        Assert.Equal(new[] { 0, 5, 6 }, Carried);
        Assert.Single(_dropped);
        Assert.Equal(5, Weapons.currentWeapon);
    }

    // name, ammo to add -> label
    [Theory]
    [InlineData("", 1, " +1")]
    [InlineData("Rifle rounds", 30, "Rifle rounds +30")]
    public void An_ammo_box_is_labelled_with_what_it_adds(string name, int ammoToAdd, string label)
    {
        var box = PickupBuilder.Ammo(5, ammoToAdd, InView, Quaternion.Identity);
        box.NameOfItem = name;
        Assert.Equal(label, box.getNameOfItem());
    }

    // carried, reserve before, removed on use -> reserve after, carried after, box removed
    [Theory]
    [InlineData(true, 80, true, 85, true, true)]
    [InlineData(true, 88, true, 90, true, true)]
    [InlineData(true, 90, true, 90, true, false)]   // full: the full sound, the box stays
    [InlineData(true, 80, false, 80, true, false)]  // a box that stays never tops up, used twice
    [InlineData(false, 0, true, 0, true, true)]     // a box for a weapon not carried hands it over, as a weapon pickup does
    [InlineData(false, 0, false, 0, true, false)]   // ...and one that stays hands over a copy
    public void An_ammo_box_follows_the_weapon_pickups_rules_with_its_own_rounds(bool carried, int reserve, bool removeOnUse, int after, bool carriedAfter, bool removed)
    {
        Arm(carried ? new[] { 5 } : new[] { 0 });
        Slot(5).ammo = reserve;
        var box = PickupBuilder.Ammo(5, 5, InView, Quaternion.Identity, new PickupOptions { removeOnUse = removeOnUse });
        Frame();

        PressPickUp();
        if (!removeOnUse && carried) { Seconds(0.5f); PressPickUp(); }

        Assert.Equal(after, Slot(5).ammo);
        Assert.Equal(carriedAfter, Slot(5).haveWeapon);
        Assert.Equal(removed, box == null);
        if (!carried) Assert.Equal(!removeOnUse, Slot(5).dropWillDupe);
    }

    [Fact]
    public void A_timed_removal_takes_the_pickup_away_and_gives_its_bullet_holes_back_to_the_pool()
    {
        Arm(new[] { 0 });
        var pickup = Place(5);
        var decalSource = new GameObject("Bullet hole");
        decalSource.SetActive(false);
        var pool = ObjectPool.For(decalSource);
        var hole = pool.Get(pickup.transform.position, Quaternion.Identity, pickup.transform);

        pickup.StartCoroutine(pickup.DestroyWeapon(2f));
        Seconds(1.9f);
        Assert.True(pickup != null);
        Seconds(0.2f);
        Assert.True(pickup == null);
        Assert.True(hole != null);
        Assert.False(hole.activeSelf);
        Assert.Same(pool.transform, hole.transform.parent);
    }
}
