/*
 * Exercises carrying, switching, counting and dropping weapons on a rig that BuildPlayer sets up
 * with a chosen set of carried slots. BuildPlayer has to come first, because Weapons, Rig and
 * Input are read afterwards. A test then starts a switch, either by running SelectWeapon as a
 * coroutine or by setting a press flag on Input, and steps time with Frame or Seconds before it
 * reads the result. Switching takes many frames, so the number stepped decides which phase the
 * assertions see. AssertOnlyActive is the shared check that the slot objects agree with the slot
 * in hand.
 */
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class WeaponInventoryTests : WeaponTest
{
    /// <summary>
    /// Comparing activeSelf with i == slot catches both a second active weapon and a held weapon
    /// left inactive. The slots share one tag, so the tag search has to pick out the active one.
    /// </summary>
    void AssertOnlyActive(int slot)
    {
        for (int i = 0; i < Weapons.weaponOrder.Count; i++)
            Assert.True(Weapons.weaponOrder[i].activeSelf == (i == slot), $"slot {i} active: {Weapons.weaponOrder[i].activeSelf}");
        // The search the game's auto-fire uses finds the weapon in hand.
        Assert.Same(Weapons.weaponOrder[slot], GameObject.FindWithTag("GunNew"));
    }

    [Fact]
    public void The_slots_are_tagged_weapon_objects_and_only_the_one_in_hand_is_active()
    {
        // The first entry is the slot in hand at the start, here 1. Slot 2 is not carried but
        // still has its object, hence the count of four below.
        BuildPlayer(new[] { 1, 0, 3 });
        Assert.Equal(4, Weapons.weaponOrder.Count);
        Assert.All(Weapons.weaponOrder, go => Assert.Equal("GunNew", go.tag));
        Assert.Equal(1, Weapons.currentWeapon);
        AssertOnlyActive(1);
        Assert.Same(Slot(1), Weapons.CurrentWeaponBehavior);
        Assert.Same(Weapons.gameObject, Rig.control.weaponObj);
        // A weapon's number equals its index in weaponOrder, so one number serves for both.
        Assert.Equal(Enumerable.Range(0, 4), Weapons.weaponOrder.Select(go => go.GetComponent<WeaponBehavior>().weaponNumber));
    }

    [Fact]
    public void Selecting_lowers_the_weapon_in_hand_then_raises_the_new_one()
    {
        BuildPlayer();
        var routine = Weapons.SelectWeapon(3, false, false);
        Weapons.StartCoroutine(routine);
        Frame(6);
        // Halfway down: the pistol is still the weapon in hand.
        Assert.True(Weapons.isSwitching);
        Assert.Equal(0, Weapons.currentWeapon);
        AssertOnlyActive(0);
        // The range is wide because only the phase matters: after 6 frames the pistol is partly
        // lowered, by 12 the new weapon is in hand, and by 25 it is fully raised.
        Assert.InRange(Slot(0).viewModel.raised, 0.3f, 0.8f);
        Frame(6);
        Assert.Equal(3, Weapons.currentWeapon);
        AssertOnlyActive(3);
        Assert.True(Weapons.isSwitching);
        Frame(13);
        Assert.False(Weapons.isSwitching);
        Assert.Equal(1f, Slot(3).viewModel.raised);
        // Counting exactly one play of each clip fails a switch that starts its sounds twice.
        Assert.Equal(1, Played(FpsSounds.Holster(Slot(0).definition.kind).name));
        Assert.Equal(1, Played(FpsSounds.Draw(Slot(3).definition.kind).name));
    }

    [Fact]
    public void A_slot_that_is_not_carried_is_refused()
    {
        BuildPlayer(new[] { 0, 2 });
        var routine = Weapons.SelectWeapon(1, false, false);
        // A refused selection ends on its first step without yielding, so isSwitching is never
        // left set.
        Assert.False(routine.MoveNext());
        Assert.False(Weapons.isSwitching);
        // Slot 9 lies beyond the four that exist; Select answers false instead of throwing.
        Assert.False(Weapons.Select(9));
        Seconds(0.5f);
        Assert.Equal(0, Weapons.currentWeapon);
        AssertOnlyActive(0);
    }

    [Fact]
    public void A_later_selection_takes_over_from_one_under_way()
    {
        BuildPlayer();
        Weapons.StartCoroutine(Weapons.SelectWeapon(1, false, false));
        // Fifteen frames put slot 1 in hand, and the second selection starts from there without
        // waiting for the first to be confirmed finished.
        Frame(15);
        Assert.Equal(1, Weapons.currentWeapon);
        Weapons.StartCoroutine(Weapons.SelectWeapon(2, false, false));
        Seconds(0.8f);
        Assert.Equal(2, Weapons.currentWeapon);
        AssertOnlyActive(2);
        Assert.False(Weapons.isSwitching);
    }

    [Fact]
    public void Next_weapon_skips_slots_not_carried_and_wraps_round()
    {
        BuildPlayer(new[] { 0, 2, 3 });
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // The press is used up within one frame, so it has to be set again for each step.
            Input.selectNextPress = true;
            Frame();
            Assert.False(Input.selectNextPress);
            Seconds(0.5f);
            seen.Add(Weapons.currentWeapon);
        }
        // From slot 0 with 0, 2 and 3 carried: on to 2, then 3, round to 0, then 2 again. Slot 1
        // is passed over.
        Assert.Equal(new[] { 2, 3, 0, 2 }, seen);
        AssertOnlyActive(2);
    }

    [Fact]
    public void Two_quick_next_presses_move_two_slots()
    {
        BuildPlayer();
        Input.selectNextPress = true;
        Frame(3);
        // The first switch is still lowering slot 0, so this press must count from the slot being
        // switched to, 1, to reach 2. Counting from the weapon in hand would give 1 again.
        Input.selectNextPress = true;
        Seconds(0.8f);
        Assert.Equal(2, Weapons.currentWeapon);
    }

    [Fact]
    public void With_a_single_weapon_next_does_nothing()
    {
        BuildPlayer(new[] { 0 });
        Input.selectNextPress = true;
        Frame();
        // The press is consumed even when there is nowhere to go, so it cannot linger and act
        // later.
        Assert.False(Input.selectNextPress);
        Assert.False(Weapons.isSwitching);
        Assert.Equal(0, Weapons.currentWeapon);
    }

    [Theory]
    // carried slots -> weapons that count (the pistol does not), full at 3
    [InlineData(new[] { 0 }, 0, false)]
    [InlineData(new[] { 0, 1, 2 }, 2, false)]
    [InlineData(new[] { 0, 1, 2, 3 }, 3, true)]
    [InlineData(new[] { 1, 2, 3 }, 3, true)]
    public void The_total_counts_carried_weapons_that_count_against_the_limit(int[] carried, int total, bool full)
    {
        // Being full depends on totalWeapons, not on how many slots are carried: slots 0 to 3 and
        // slots 1 to 3 both total 3.
        BuildPlayer(carried, maxWeapons: 3);
        Assert.Equal(total, Weapons.totalWeapons);
        Assert.Equal(full, Weapons.isFull);
    }

    [Fact]
    public void A_weapon_given_by_setting_its_flag_counts_after_an_update()
    {
        BuildPlayer(new[] { 0 });
        Slot(3).haveWeapon = true;
        // The total is a stored count. Setting haveWeapon leaves it stale until UpdateTotalWeapons
        // runs.
        Assert.Equal(0, Weapons.totalWeapons);
        Weapons.UpdateTotalWeapons();
        Assert.Equal(1, Weapons.totalWeapons);
        // Given, not selected.
        Seconds(0.5f);
        Assert.Equal(0, Weapons.currentWeapon);
    }

    [Fact]
    public void Dropping_the_weapon_in_hand_puts_a_physical_copy_in_front_and_raises_the_next()
    {
        BuildPlayer(new[] { 2, 0, 3 });
        (WeaponBehavior w, GameObject go) reported = default;
        // Subscribed before the drop, because the result is checked straight after DropWeapon with
        // no frame stepped.
        Weapons.OnDropWeapon += (w, go) => reported = (w, go);

        var dropped = Weapons.DropWeapon(2);
        Assert.NotNull(dropped);
        Assert.Same(Slot(2), reported.w);
        Assert.Same(dropped, reported.go);
        Assert.False(Slot(2).haveWeapon);
        Assert.False(Slot(2).gameObject.activeSelf);
        // Slots 0 and 3 are left, and the pistol in slot 0 does not count.
        Assert.Equal(1, Weapons.totalWeapons);
        var info = dropped.GetComponent<DroppedWeapon>();
        Assert.Equal(2, info.weaponNumber);
        Assert.Equal(6, info.bulletsLeft);
        Assert.NotNull(dropped.GetComponent<Rigidbody>());
        Assert.NotNull(dropped.GetComponent<BoxCollider>());
        Assert.NotNull(dropped.GetComponentInChildren<MeshRenderer>());
        Assert.True(dropped.transform.position.Z > 0.4f);

        Seconds(1.5f);
        // The next weapon goes by slot number, so 3 follows 2 even though 0 was listed before it.
        Assert.Equal(3, Weapons.currentWeapon);
        AssertOnlyActive(3);
        // It fell out in front of the player and lies on the floor.
        var p = dropped.transform.position;
        Assert.True(p.Z > 0.5f && p.Y < 0.3f, $"lies at {p}");
    }

    [Fact]
    public void A_weapon_that_is_not_droppable_or_not_carried_stays()
    {
        BuildPlayer(new[] { 0, 1 });
        // Three separate refusals: slot 0 is carried but not droppable, slot 2 is not carried, and
        // slot 7 does not exist.
        Assert.Null(Weapons.DropWeapon(0));
        Assert.Null(Weapons.DropWeapon(2));
        Assert.Null(Weapons.DropWeapon(7));
        Assert.True(Slot(0).haveWeapon);
        Assert.Empty(Breachline.Engine.Object.FindObjectsOfType<DroppedWeapon>());
    }

    [Fact]
    public void A_drop_prefab_of_the_slot_is_copied_instead_of_the_model()
    {
        BuildPlayer(new[] { 0, 1 });
        var prefab = new GameObject("Rifle pickup");
        prefab.AddComponent<BoxCollider>();
        prefab.SetActive(false);
        // dropPrefabs is indexed by slot, so the null fills slot 0 and puts the prefab at slot 1.
        Weapons.dropPrefabs.AddRange(new GameObject[] { null, prefab });

        var dropped = Weapons.DropWeapon(1);
        Assert.NotSame(prefab, dropped);
        Assert.StartsWith("Rifle pickup", dropped.name);
        // The prefab was made inactive, so the drop has to switch its copy on.
        Assert.True(dropped.activeSelf);
        Assert.Null(dropped.GetComponent<DroppedWeapon>());
        Assert.True(Physics.GetIgnoreCollision(dropped.GetComponent<BoxCollider>(), Rig.controller));
    }

    [Fact]
    public void Without_any_weapon_the_hands_stay_empty_until_one_is_given()
    {
        BuildPlayer(Array.Empty<int>());
        Assert.Null(Weapons.heldObject);
        Assert.All(Weapons.weaponOrder, go => Assert.False(go.activeSelf));
        // Nothing selects the slot here. With empty hands the inventory raises a newly given
        // weapon by itself, unlike when one is already held.
        Slot(1).haveWeapon = true;
        Seconds(0.5f);
        Assert.Equal(1, Weapons.currentWeapon);
        AssertOnlyActive(1);
    }
}
