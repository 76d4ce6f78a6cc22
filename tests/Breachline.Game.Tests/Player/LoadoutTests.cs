/*
 * Covers GunDataManager, which hands saved weapons and grenades to the player and keeps the ammo
 * text, grenade count and gun icon up to date. BuildLoadout stores the saved keys, arms the
 * player, then creates the component and wires its UI objects. Tests step time around the
 * one-second and three-second marks, or change a slot's counts directly, and compare the slots
 * with what the UI shows. Slot numbers, magazine sizes and reserve limits come from the catalogue
 * in ArmedSceneTest.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Player;

public class LoadoutTests : ArmedSceneTest
{
    /// <summary>
    /// These fields stay null until BuildLoadout has run, so a test calls it before using them.
    /// </summary>
    GunDataManager _loadout;
    Text _bullets, _grenades;
    GameObject _grenadeButton, _videoButton;
    Image _gunImage;
    Sprite[] _icons;

    /// <summary>
    /// Takes keys as "Name=number" pairs separated by spaces; with none, nothing is saved. A null
    /// carried list leaves the player with slot 0 only. No frame runs after the component is added,
    /// so a test can still change slots before its first update.
    /// </summary>
    void BuildLoadout(string keys = "", int[] carried = null)
    {
        foreach (var pair in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            PlayerPrefs.SetInt(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        BuildArmed(carried);
        _loadout = new GameObject("HUD").AddComponent<GunDataManager>();
        _loadout.GunBullets = _bullets = new GameObject("GunBullets").AddComponent<Text>();
        _loadout.grenadesTxt = _grenades = new GameObject("Grenades").AddComponent<Text>();
        // A marker text: if it is still there later, the component never wrote the count.
        _grenades.text = "scene";
        _loadout.GrenadeBtnObj = _grenadeButton = new GameObject("GrenadeBtn");
        _loadout.VideoBtn = _videoButton = new GameObject("VideoBtn");
        _loadout.GunImage = _gunImage = new GameObject("GunImage").AddComponent<Image>();
        var sheet = new Texture2D(8, 1);
        // One sprite for each slot from 0 to 7, so an icon's index equals its weapon's slot
        // number.
        _icons = Enumerable.Range(0, 8).Select(i => new Sprite(sheet, new Rect(i, 0, 1, 1), name: "icon " + i)).ToArray();
        _loadout.GunIcons = _icons;
    }

    // saved keys -> slots carried 3 seconds in
    [Theory]
    [InlineData("", new[] { 0 })]
    [InlineData("MP5=1", new[] { 0, 4 })]
    [InlineData("MP5=2 Shotgun=-1 AK47=0", new[] { 0 })]          // only a 1 grants
    [InlineData("Shotgun=1 AK47=1", new[] { 0, 3, 5 })]
    [InlineData("M4Rifle=1 SniperRifle=1", new[] { 0, 6, 7 })]
    [InlineData("UnlockAllGuns=1", new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData("UnlockAllGuns=1 Shotgun=1", new[] { 0, 1, 2, 3, 4, 5, 6, 7 })] // granted twice, same state
    [InlineData("UnlockAllGuns=2", new[] { 0 })]
    public void Owned_weapons_are_carried_three_seconds_in_with_an_empty_magazine_and_a_full_reserve(string keys, int[] carried)
    {
        BuildLoadout(keys);
        Seconds(3.1f);

        // Carried lists slots in ascending order, so the expected arrays must be ascending too.
        Assert.Equal(carried, Carried);
        foreach (int slot in carried.Where(s => s != 0))
        {
            Assert.Equal(0, Slot(slot).bulletsLeft);
            Assert.Equal(Slot(slot).maxAmmo, Slot(slot).ammo);
        }
        // Slot 0 is the scene's own and keeps what it had; nothing is selected.
        Assert.Equal((12, 24), (Slot(0).bulletsLeft, Slot(0).ammo));
        Assert.Equal(0, Weapons.currentWeapon);
    }

    [Fact]
    public void The_store_owned_MP5_arrives_at_three_seconds_not_before()
    {
        BuildLoadout("MP5=1");
        Seconds(2.9f);
        Assert.False(Slot(4).haveWeapon);
        Seconds(0.2f);
        Assert.True(Slot(4).haveWeapon);
        // 120 is the MP5's maxReserve; its normal starting reserve would be 60.
        Assert.Equal((0, 120), (Slot(4).bulletsLeft, Slot(4).ammo));
    }

    [Fact]
    public void A_sniper_level_hands_over_the_rifle_at_one_second_and_the_owned_one_gets_a_full_reserve_at_three()
    {
        PlayerPrefs.SetInt(SavedKeys.SniperRifle, 1);
        BuildLoadout();
        _loadout.setWeapon(7, 5); // what the in-level controller does on a sniper level
        Assert.True(Log.Contains("7   5"));

        Seconds(0.9f);
        Assert.False(Slot(7).haveWeapon);
        // Now 1.5 s in: the handover at one second is done and the rifle has had time to be drawn.
        Seconds(0.6f);
        Assert.True(Slot(7).haveWeapon);
        Assert.Equal(7, Weapons.currentWeapon);
        Assert.Equal((0, 5), (Slot(7).bulletsLeft, Slot(7).ammo));

        // Reaches 3.1 s, when the saved rifle is granted on top of the one in hand: the reserve
        // rises from 5 to its limit of 20 and the magazine stays empty.
        Seconds(1.6f);
        Assert.Equal(20, Slot(7).ammo);
        Assert.Equal(0, Slot(7).bulletsLeft);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_grenade_button_and_count_show_only_when_grenades_are_owned(bool owned)
    {
        if (owned) PlayerPrefs.SetInt(SavedKeys.Grenades, 1);
        BuildLoadout();
        Seconds(3.1f);

        Assert.Equal(owned, _grenadeButton.activeSelf);
        Assert.Equal(owned, Weapons.grenadeWeapon.haveWeapon);
        // "4" is the catalogue's maxCount for grenades, not its starting count of 2.
        Assert.Equal(owned ? "4" : "scene", _grenades.text);
    }

    [Fact]
    public void The_ammo_text_follows_the_magazine_and_shows_a_new_reserve_only_at_the_next_magazine_change()
    {
        BuildLoadout(carried: new[] { 5 });
        var rifle = Slot(5);
        rifle.bulletsLeft = 13;
        rifle.ammo = 90;
        Frame();
        Assert.Equal("13/90", _bullets.text); // the first text already carries the reserve
        Assert.False(_videoButton.activeSelf);

        rifle.bulletsLeft = 12;
        Frame();
        Assert.Equal("12/90", _bullets.text);

        // Only the reserve changes here, so the text must hold its old value through three frames;
        // the next magazine change then brings in the 60.
        rifle.ammo = 60; // a pickup without a shot
        Frame(3);
        Assert.Equal("12/90", _bullets.text);
        rifle.bulletsLeft = 11;
        Frame();
        Assert.Equal("11/60", _bullets.text);
    }

    [Fact]
    public void The_ammo_text_shows_the_reserve_of_the_weapon_in_hand_at_the_start_and_after_a_handover()
    {
        PlayerPrefs.SetInt(SavedKeys.SniperRifle, 1);
        BuildLoadout();
        Frame();
        Assert.Equal("12/24", _bullets.text); // the pistol as the level starts, not 12/0
        // Emptying the pistol gives both weapons a magazine count of 0. A refresh that watched
        // only that count would miss the handover and go on showing 24 in reserve.
        Slot(0).bulletsLeft = 0;
        Frame();
        Assert.Equal("0/24", _bullets.text);

        _loadout.setWeapon(7, 5); // drawn empty too: the same magazine count
        Seconds(1.5f);
        Assert.Equal(7, Weapons.currentWeapon);
        Assert.Equal("0/5", _bullets.text); // the rifle's own reserve, not the pistol's
    }

    [Fact]
    public void The_icon_follows_the_weapon_in_hand()
    {
        BuildLoadout(carried: new[] { 0, 6 });
        Assert.Null(_gunImage.overrideSprite);
        Weapons.Select(6);
        // Selecting is not instant, so a second is allowed for the switch before the index and
        // icon are read.
        Seconds(1f);
        Assert.Equal(6, _loadout.CurrentGunIndex);
        Assert.Same(_icons[6], _gunImage.overrideSprite);
    }
}
